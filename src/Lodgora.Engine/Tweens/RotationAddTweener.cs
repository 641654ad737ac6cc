/*
 * Captures the starting rotation once and sets each step as that base combined with a scaled euler
 * turn, so rounding does not build up between steps.
 */
using System.Numerics;

namespace Lodgora.Engine;

/// <summary>Turns by euler degrees added about the world axes or the object's own axes.</summary>
internal sealed class RotationAddTweener(Transform transform, bool local, bool worldAxes, Vector3 euler, float duration) : Tweener(duration)
{
    private Quaternion _base;

    private protected override void Capture()
    {
        _base = local ? transform.LocalRotation : transform.Rotation;
        if (_speedBased)
        {
            float degrees = euler.Length();
            // When speed-based, the duration holds degrees per second until here: 180 degrees at
            // 90 becomes 2 seconds.
            _duration = _duration > 0f ? degrees / _duration : 0f;
        }
    }

    private protected override void ApplyEased(float eased, float p, int loop) => Set(eased, loop);
    private protected override void ApplyExact(bool atEnd, int loop) => Set(atEnd ? 1f : 0f, loop);

    private void Set(float amount, int loop)
    {
        // Each loop adds one whole turn: loop 2 at 0.5 applies 2.5 times the euler.
        if (_loopType == LoopType.Incremental) amount += loop;
        var add = MathX.Euler(euler * amount);
        // Multiplying on the left turns about the world axes, on the right about the object's own.
        var q = worldAxes ? add * _base : _base * add;
        if (local) transform.LocalRotation = q;
        else transform.Rotation = q;
    }
}
