/*
 * Whole-number arithmetic for tweens, rounding fractional results to the nearest integer.
 */
using System.Numerics;

namespace Lodgora.Engine;

internal struct IntMath : ITweenMath<int>
{
    /// <summary>
    /// Widening to double keeps b - a from overflowing; 0 to 5 at 0.5 is 2.5, stored as 3.
    /// </summary>
    public static int Lerp(int a, int b, float t) => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
    public static int Add(int a, int b) => a + b;
    public static int Sub(int a, int b) => a - b;
    public static int Mul(int a, float k) => (int)Math.Round(a * (double)k, MidpointRounding.AwayFromZero);
    public static float Distance(int a, int b) => MathF.Abs((float)b - a);
    public static int Snap(int v) => v;
}
