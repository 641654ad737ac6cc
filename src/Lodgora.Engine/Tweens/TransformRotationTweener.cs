/*
 * Tweens a transform's rotation as a quaternion, with QuaternionMath for the arithmetic; Read and
 * Store follow one flag, so both use the same space.
 */
using System.Numerics;

namespace Lodgora.Engine;

/// <summary>A transform's world or local rotation, without delegates.</summary>
internal sealed class TransformRotationTweener(Transform transform, bool local, Quaternion end, float duration)
    : ValueTweener<Quaternion, QuaternionMath>(end, duration)
{
    /// <summary>
    /// This field hides the constructor parameter of the same name, so Reuse can point the object
    /// at another transform.
    /// </summary>
    private Transform transform = transform;
    private bool local = local;

    internal TransformRotationTweener Reuse(Transform t, bool isLocal, Quaternion to, float seconds)
    {
        ResetValue(to, seconds);
        transform = t;
        local = isLocal;
        return this;
    }

    private protected override Quaternion Read() => local ? transform.LocalRotation : transform.Rotation;

    private protected override void Store(Quaternion value)
    {
        if (local) transform.LocalRotation = value;
        else transform.Rotation = value;
    }
}
