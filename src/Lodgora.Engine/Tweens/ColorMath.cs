/*
 * Channel-wise colour arithmetic for tweens, alpha included; Lerp is unclamped, so an overshooting
 * ease can carry a channel past its end value.
 */
using System.Numerics;

namespace Lodgora.Engine;

internal struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color Sub(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color Mul(Color a, float k) => a * k;
    /// <summary>
    /// Straight-line length over four channels: a fade of alpha alone from 0 to 1 measures 1.
    /// </summary>
    public static float Distance(Color a, Color b)
        => MathF.Sqrt((b.R - a.R) * (b.R - a.R) + (b.G - a.G) * (b.G - a.G) + (b.B - a.B) * (b.B - a.B) + (b.A - a.A) * (b.A - a.A));
    public static Color Snap(Color v) => v;
}
