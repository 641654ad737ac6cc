/*
 * Moves a transform along a straight line and adds a row of equal parabolic hops on Y. Evaluate
 * builds the position, while Read and Store pick the local or world property by the same flag.
 */
using System.Numerics;

namespace Lodgora.Engine;

/// <summary>Moves to a point while hopping <c>count</c> times up to <c>power</c> units above the straight line.</summary>
internal sealed class JumpTweener(Transform transform, bool local, Vector3 end, float power, int count, float duration)
    : ValueTweener<Vector3, Vector3Math>(end, duration)
{
    private Transform transform = transform;
    private bool local = local;
    private float _power = power;
    /// <summary>
    /// At least one hop, here and in Reuse.
    /// </summary>
    private int _count = Math.Max(1, count);

    internal JumpTweener Reuse(Transform t, bool isLocal, Vector3 to, float hopPower, int hops, float seconds)
    {
        ResetValue(to, seconds);
        transform = t;
        local = isLocal;
        _power = hopPower;
        _count = Math.Max(1, hops);
        return this;
    }

    private protected override Vector3 Read() => local ? transform.LocalPosition : transform.Position;

    private protected override void Store(Vector3 value)
    {
        if (local) transform.LocalPosition = value;
        else transform.Position = value;
    }

    private protected override Vector3 Evaluate(float eased, float p)
    {
        // The line follows the eased value but the hops follow p, so easing does not change their
        // spacing.
        var flat = Vector3Math.Lerp(_start, _end, eased);
        float hop = p * _count;
        float f = hop - MathF.Floor(hop);
        // 4f(1 - f) is 0 at both ends of a hop and 1 halfway: with power 2 and two hops, p 0.25
        // gives f 0.5 and a rise of 2.
        return flat + new Vector3(0f, _power * 4f * f * (1f - f), 0f);
    }
}
