/*
 * Lets tweens add, subtract and scale rotations, normalising those results to unit length against
 * rounding drift.
 */
using System.Numerics;

namespace Lodgora.Engine;

/// <summary>Rotations: relative means "turned further by", distance is in degrees.</summary>
internal struct QuaternionMath : ITweenMath<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    public static Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);
    /// <summary>
    /// The inverse goes on the left to match Add: Add(b, Sub(a, b)) gives a again.
    /// </summary>
    public static Quaternion Sub(Quaternion a, Quaternion b) => Quaternion.Normalize(Quaternion.Inverse(b) * a);
    /// <summary>
    /// Scales a turn by going the fraction k of the way from no rotation.
    /// </summary>
    public static Quaternion Mul(Quaternion a, float k) => Quaternion.Normalize(Quaternion.Slerp(Quaternion.Identity, a, k));
    public static float Distance(Quaternion a, Quaternion b) => MathX.Angle(a, b);
    public static Quaternion Snap(Quaternion v) => v;
}
