using Lodgora.Engine;

namespace Lodgora.Desktop;

/// <summary>
/// The rows of the window that the canvas covers whole, edge to edge, with opaque plain rectangles running in from
/// the top or the bottom (a bar or banner): the scene need not be drawn there, the canvas paints every pixel of them.
/// </summary>
public static class CanvasCover
{
    /// <summary>
    /// The first row of the window the canvas leaves the scene to show and the row past the last
    /// (<c>(0, height)</c> when it covers no edge).
    /// </summary>
    public static (int First, int End) SceneRows(IReadOnlyList<UiDrawCommand> commands, int width, int height)
    {
        float top = 0f, bottom = height;
        // a rectangle only counts where it meets the covered band: two bars stacked at an edge add up
        for (bool grew = true; grew;)
        {
            grew = false;
            int clips = 0;
            for (int i = 0; i < commands.Count; i++)
            {
                var c = commands[i];
                if (c.Kind == UiDrawKind.PushClip) { clips++; continue; }
                if (c.Kind == UiDrawKind.PopClip) { clips = Math.Max(0, clips - 1); continue; }
                if (clips > 0 || !Opaque(c)) continue;
                var r = c.Rect;
                if (r.X > 0f || r.XMax < width) continue;
                if (r.Y <= top && r.YMax > top) { top = r.YMax; grew = true; }
                if (r.YMax >= bottom && r.Y < bottom) { bottom = r.Y; grew = true; }
            }
        }
        if (top >= bottom) return (0, 0);
        // a row is painted when its centre is inside; one row more on each side for the rounding
        int first = Math.Clamp((int)MathF.Floor(top) - 1, 0, height);
        int end = Math.Clamp((int)MathF.Ceiling(bottom) + 1, first, height);
        return (first, end);
    }

    /// <summary>A plain, square-cornered, unrotated rectangle drawn at full strength (its colour replaces what is below).</summary>
    private static bool Opaque(in UiDrawCommand c) =>
        c.Kind == UiDrawKind.Rect && c.FillMethod == ImageFillMethod.None && c.CornerRadius <= 0.5f
        && MathF.Abs(c.Rotation) < 0.01f && CanvasPainter.ToRaylib(c.Color).A == 255
        && float.IsFinite(c.Rect.X) && float.IsFinite(c.Rect.Y) && c.Rect.Width > 0 && c.Rect.Height > 0;
}
