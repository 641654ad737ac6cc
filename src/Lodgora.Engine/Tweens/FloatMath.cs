/*
 * Plain float arithmetic for tweens; Lerp does not clamp t.
 */
using System.Numerics;

namespace Lodgora.Engine;

internal struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Add(float a, float b) => a + b;
    public static float Sub(float a, float b) => a - b;
    public static float Mul(float a, float k) => a * k;
    public static float Distance(float a, float b) => MathF.Abs(b - a);
    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2, 3.5 gives 4.
    /// </summary>
    public static float Snap(float v) => MathF.Round(v);
}
