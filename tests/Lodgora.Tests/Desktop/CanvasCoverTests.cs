using Lodgora.Desktop;
using Lodgora.Engine;

namespace Lodgora.Tests.Desktop;

/// <summary>
/// The scene is left out only of the rows the canvas paints over whole with opaque bars from an edge; anything the
/// scene could show through (a see-through, rounded, narrower, turned or clipped bar) keeps its rows drawn.
/// </summary>
public class CanvasCoverTests
{
    private const int W = 540, H = 960;

    private static UiDrawCommand Bar(float y, float height, float alpha = 1f, float radius = 0f, float x = 0f, float width = W, float rotation = 0f) =>
        new() { Kind = UiDrawKind.Rect, Rect = new Rect(x, y, width, height), Color = new Color(0.1f, 0.1f, 0.2f, alpha), CornerRadius = radius, Rotation = rotation };

    public static TheoryData<string, int, int> Cases => new()
    {
        { "banner", 0, 881 },
        { "banner_and_top_bar", 39, 881 },
        { "stacked_bars", 0, 851 },
        { "bar_above_the_bottom", 0, H },
        { "see_through", 0, H },
        { "almost_opaque", 0, 881 },
        { "rounded", 0, H },
        { "narrower", 0, H },
        { "turned", 0, H },
        { "clipped", 0, H },
        { "whole_window", 0, 0 },
        { "nothing", 0, H },
    };

    private static List<UiDrawCommand> Canvas(string name) => name switch
    {
        "banner" => [Bar(880, 80)],
        "banner_and_top_bar" => [Bar(0, 40), Bar(880, 80)],
        // the upper bar only counts as it meets the lower one
        "stacked_bars" => [Bar(850, 60), Bar(900, 60)],
        "bar_above_the_bottom" => [Bar(800, 60)],
        "see_through" => [Bar(880, 80, alpha: 0.9f)],
        "almost_opaque" => [Bar(880, 80, alpha: 0.999f)],
        "rounded" => [Bar(880, 80, radius: 12f)],
        "narrower" => [Bar(880, 80, x: 2f, width: W - 2f)],
        "turned" => [Bar(880, 80, rotation: 3f)],
        "clipped" => [new() { Kind = UiDrawKind.PushClip, Rect = new Rect(0, 0, W, 900) }, Bar(880, 80), new() { Kind = UiDrawKind.PopClip }],
        "whole_window" => [Bar(0, H)],
        "nothing" => [],
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_scene_is_drawn_on_every_row_the_canvas_does_not_paint_over_whole(string canvas, int first, int end)
    {
        Assert.Equal((first, end), CanvasCover.SceneRows(Canvas(canvas), W, H));
    }
}
