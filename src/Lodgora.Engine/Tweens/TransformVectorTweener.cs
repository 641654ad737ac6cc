/*
 * Tweens one vector property of a transform, chosen by a channel value instead of a getter and
 * setter. Read and Store each switch on that channel and must agree, or the tween would start from
 * one property and write another. Euler channels are handled as plain vectors, unlike the
 * quaternions of TransformRotationTweener.
 */
using System.Numerics;

namespace Lodgora.Engine;

/// <summary>A vector value of a transform: no delegates to make, so a move or scale costs one object.</summary>
internal sealed class TransformVectorTweener(Transform transform, TransformChannel channel, Vector3 end, float duration)
    : ValueTweener<Vector3, Vector3Math>(end, duration)
{
    private Transform transform = transform;
    private TransformChannel channel = channel;

    internal TransformVectorTweener Reuse(Transform t, TransformChannel c, Vector3 to, float seconds)
    {
        // Resets the base's value and duration; the target and channel live here and must be
        // replaced too.
        ResetValue(to, seconds);
        transform = t;
        channel = c;
        return this;
    }

    /// <summary>
    /// LocalEulerAngles is the fallback here and in Store, so a new channel needs its own case in
    /// both.
    /// </summary>
    private protected override Vector3 Read() => channel switch
    {
        TransformChannel.Position => transform.Position,
        TransformChannel.LocalPosition => transform.LocalPosition,
        TransformChannel.LocalScale => transform.LocalScale,
        TransformChannel.EulerAngles => transform.EulerAngles,
        _ => transform.LocalEulerAngles,
    };

    private protected override void Store(Vector3 value)
    {
        switch (channel)
        {
            case TransformChannel.Position: transform.Position = value; break;
            case TransformChannel.LocalPosition: transform.LocalPosition = value; break;
            case TransformChannel.LocalScale: transform.LocalScale = value; break;
            case TransformChannel.EulerAngles: transform.EulerAngles = value; break;
            default: transform.LocalEulerAngles = value; break;
        }
    }
}
