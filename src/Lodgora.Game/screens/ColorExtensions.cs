using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One colour key of a gradient: a colour at a time between 0 and 1.</summary>
public readonly record struct GradientColorKey(Color Color, float Time);

/// <summary>Colour helpers: another alpha, and a gradient walked over time on a text.</summary>
public static class ColorExtensions
{
    public static Color Alpha(this Color color, float alpha) => new(color.R, color.G, color.B, alpha);

    /// <summary>A sequence of linear colour tweens that walks the text through the gradient's keys in the total time.</summary>
    public static Sequence DOGradientColor(this Text target, IReadOnlyList<GradientColorKey> gradient, float duration)
    {
        var s = Tween.Sequence();
        float length = 0f;
        for (int i = 0; i < gradient.Count; i++)
        {
            var key = gradient[i];
            if (i == 0 && key.Time <= 0f)
            {
                target.Color = key.Color;
                continue;
            }
            float d = i == gradient.Count - 1 ? duration - length
                : i == 0 ? key.Time * duration
                : (key.Time - gradient[i - 1].Time) * duration;
            d = Math.Max(0f, d);
            s.Append(Tween.To(() => target.Color, c => target.Color = c, key.Color, d).SetEase(Ease.Linear));
            length += d;
        }
        s.SetTarget(target);
        return s;
    }
}
