/*
 * Whole-number arithmetic for tweens on longs, rounding fractional results to the nearest integer.
 */
using System.Numerics;

namespace Lodgora.Engine;

internal struct LongMath : ITweenMath<long>
{
    /// <summary>
    /// The difference is taken in double so it cannot overflow; beyond 2^53 a double no longer
    /// holds each whole number.
    /// </summary>
    public static long Lerp(long a, long b, float t) => (long)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
    public static long Add(long a, long b) => a + b;
    public static long Sub(long a, long b) => a - b;
    public static long Mul(long a, float k) => (long)Math.Round(a * (double)k, MidpointRounding.AwayFromZero);
    public static float Distance(long a, long b) => MathF.Abs((float)b - a);
    public static long Snap(long v) => v;
}
