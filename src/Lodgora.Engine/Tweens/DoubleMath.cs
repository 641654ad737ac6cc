/*
 * Double arithmetic for tweens, with float progress and factors widened as they are used.
 */
using System.Numerics;

namespace Lodgora.Engine;

internal struct DoubleMath : ITweenMath<double>
{
    public static double Lerp(double a, double b, float t) => a + (b - a) * t;
    public static double Add(double a, double b) => a + b;
    public static double Sub(double a, double b) => a - b;
    public static double Mul(double a, float k) => a * k;
    /// <summary>
    /// Subtracts before narrowing, so two large, close values keep their difference.
    /// </summary>
    public static float Distance(double a, double b) => (float)Math.Abs(b - a);
    public static double Snap(double v) => Math.Round(v);
}
