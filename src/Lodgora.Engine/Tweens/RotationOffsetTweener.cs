/*
 * Captures the rotation once, then sets that base turned by the wave's offset at each step; exact
 * ends restore the captured base itself.
 */
using System.Numerics;

namespace Lodgora.Engine;

/// <summary>Punches or shakes a rotation by euler degrees about the object's own axes.</summary>
internal sealed class RotationOffsetTweener(Transform transform, bool local, OffsetWave wave, float duration) : Tweener(duration)
{
    private Quaternion _base;

    private protected override void Capture()
    {
        _base = local ? transform.LocalRotation : transform.Rotation;
        // A wave has no distance to divide by a speed, so the duration stays in seconds.
        _speedBased = false;
    }

    private protected override void ApplyEased(float eased, float p, int loop) => Set(_base * MathX.Euler(wave.At(p)));
    private protected override void ApplyExact(bool atEnd, int loop) => Set(_base);

    private void Set(Quaternion q)
    {
        if (local) transform.LocalRotation = q;
        else transform.Rotation = q;
    }
}
