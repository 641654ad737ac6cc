/*
 * Gives ValueTweener its Vector2 arithmetic through static members; Lerp extrapolates when t
 * leaves 0 to 1, and Snap rounds midpoints to even, so 2.5 becomes 2.
 */
using System.Numerics;

namespace Lodgora.Engine;

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Sub(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Mul(Vector2 a, float k) => a * k;
    public static float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
    public static Vector2 Snap(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}
