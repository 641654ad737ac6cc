using System.Numerics;
using Lodgora.Desktop;
using Lodgora.Engine;

namespace Lodgora.Tests.Desktop;

/// <summary>
/// The kept frame redraws a canvas command's tiles only where its picture can fall: a box that misses a pixel the
/// command paints leaves stale pixels there when it changes, so every turned corner lies inside it, and a command
/// drawn in a clip changes nothing outside the clip.
/// </summary>
public class CanvasBoundsTests
{
    private const int W = 540, H = 960;
    private static readonly Color Blue = new(0.1f, 0.2f, 0.8f, 1f), Red = new(0.9f, 0.1f, 0.1f, 1f);

    // opens the font files only: measuring or drawing would need a window
    private static CanvasPainter Painter() => new(new FontCache(Path.Combine(ContentPaths.Root, "fonts")), new TextureCache(ContentPaths.Root));

    private static UiDrawCommand Box(float x, float y, float w, float h, Color? color = null, float rotation = 0f, Vector2 pivot = default) =>
        new() { Kind = UiDrawKind.Rect, Rect = new Rect(x, y, w, h), Color = color ?? Blue, Rotation = rotation, Pivot = pivot };

    private static UiDrawCommand Clip(float x, float y, float w, float h) => new() { Kind = UiDrawKind.PushClip, Rect = new Rect(x, y, w, h) };

    private static readonly UiDrawCommand Pop = new() { Kind = UiDrawKind.PopClip };

    [Theory]
    [InlineData(UiDrawKind.Rect, 10f, 20f, 30f, 40f)]
    [InlineData(UiDrawKind.Sprite, 100.5f, 0.25f, 1f, 7.75f)]
    [InlineData(UiDrawKind.Texture, -20f, 900f, 600f, 100f)]
    public void A_plain_command_reaches_its_rectangle_and_a_margin_round_it(UiDrawKind kind, float x, float y, float w, float h)
    {
        var cmd = new UiDrawCommand { Kind = kind, Rect = new Rect(x, y, w, h), Color = Blue };
        float m = CanvasPainter.BoundsMargin;
        Assert.Equal(new Rect(x - m, y - m, w + 2 * m, h + 2 * m), Painter().Bounds(cmd));
    }

    public static TheoryData<float, float, float, float, float, float, float> Turned => new()
    {
        // x, y, width, height, pivot x, pivot y, degrees: off-centre pivots tell the turn's sense apart
        { 100, 100, 80, 20, 0f, 0f, 30f },
        { 100, 100, 80, 20, 1f, 1f, -75f },
        { 200, 300, 120, 40, 0.5f, 0.5f, 90f },
        { 50, 400, 60, 200, 0.2f, 0.9f, 200f },
        { 300, 50, 10, 150, 0f, 1f, 359f },
        { 0, 0, 500, 30, 0f, 0.5f, 12.5f },
        // too little to turn a pixel: drawn unturned
        { 100, 100, 80, 20, 0f, 0f, 0.005f },
    };

    [Theory]
    [MemberData(nameof(Turned))]
    public void Every_corner_of_a_turned_command_lies_in_its_box_and_the_box_hugs_them(float x, float y, float w, float h, float px, float py, float degrees)
    {
        var cmd = Box(x, y, w, h, rotation: degrees, pivot: new Vector2(px, py));
        var b = Painter().Bounds(cmd);
        // clockwise on screen (Y down) about the pivot
        var pivot = new Vector2(x + px * w, y + py * h);
        var turn = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, pivot);
        var corners = new[] { new Vector2(x, y), new Vector2(x + w, y), new Vector2(x, y + h), new Vector2(x + w, y + h) }
            .Select(c => Vector2.Transform(c, turn)).ToArray();
        foreach (var c in corners)
            Assert.True(c.X >= b.X && c.X <= b.XMax && c.Y >= b.Y && c.Y <= b.YMax, $"corner {c} outside {b}");
        // no wider than the margin turned with the rectangle and a pixel for rounding
        float slack = CanvasPainter.BoundsMargin * MathF.Sqrt(2f) + 1.01f;
        Assert.True(b.X >= corners.Min(c => c.X) - slack && b.XMax <= corners.Max(c => c.X) + slack
            && b.Y >= corners.Min(c => c.Y) - slack && b.YMax <= corners.Max(c => c.Y) + slack, $"{b} is loose round the turned corners");
    }

    public static TheoryData<string> Changes => new()
    {
        "moved", "recoloured_half_inside_a_clip", "moved_outside_its_clip", "moved_after_the_clip_is_closed",
        "recoloured_in_nested_clips", "clip_cut_shorter_within_a_tile", "turned",
    };

    /// <summary>The canvas before and after, and the tiles to redraw.</summary>
    private static (UiDrawCommand[] Before, UiDrawCommand[] After, (int, int)[] Tiles) Change(string name) => name switch
    {
        "moved" => ([Box(40, 40, 20, 20)], [Box(400, 600, 20, 20)], [(1, 1), (12, 18), (13, 18), (12, 19), (13, 19)]),
        "recoloured_half_inside_a_clip" => ([Clip(100, 100, 100, 100), Box(50, 50, 200, 200), Pop],
            [Clip(100, 100, 100, 100), Box(50, 50, 200, 200, Red), Pop], Tiles(3, 3, 6, 6)),
        "moved_outside_its_clip" => ([Clip(100, 100, 100, 100), Box(300, 300, 50, 50), Pop],
            [Clip(100, 100, 100, 100), Box(350, 400, 50, 50), Pop], []),
        "moved_after_the_clip_is_closed" => ([Clip(100, 100, 100, 100), Pop, Box(300, 300, 20, 20)],
            [Clip(100, 100, 100, 100), Pop, Box(40, 40, 20, 20)], [(9, 9), (10, 9), (9, 10), (10, 10), (1, 1)]),
        "recoloured_in_nested_clips" => ([Clip(0, 0, 200, 200), Clip(150, 150, 200, 200), Box(0, 0, W, H), Pop, Pop],
            [Clip(0, 0, 200, 200), Clip(150, 150, 200, 200), Box(0, 0, W, H, Red), Pop, Pop], Tiles(4, 4, 6, 6)),
        // the last row of the clip's tiles keeps the command but shows less of it
        "clip_cut_shorter_within_a_tile" => ([Clip(100, 100, 100, 100), Box(50, 50, 200, 200), Pop],
            [Clip(100, 100, 100, 95), Box(50, 50, 200, 200), Pop], Tiles(3, 3, 6, 6)),
        // a bar turned a quarter about its left end, from along row 3 to down columns 2 and 3 (x 93 … 107)
        "turned" => ([Box(100, 100, 150, 10, pivot: new Vector2(0, 0.5f))], [Box(100, 100, 150, 10, rotation: 90f, pivot: new Vector2(0, 0.5f))],
            [.. Tiles(2, 3, 7, 3), .. Tiles(2, 4, 3, 8)]),
        _ => throw new ArgumentException(name),
    };

    private static (int, int)[] Tiles(int c0, int r0, int c1, int r1) =>
        (from r in Enumerable.Range(r0, r1 - r0 + 1) from c in Enumerable.Range(c0, c1 - c0 + 1) select (c, r)).ToArray();

    private static void Frame(DirtyTiles tiles, CanvasPainter painter, UiDrawCommand[] commands, long frame)
    {
        tiles.Begin(W, H);
        painter.AddTo(tiles, commands, frame);
        DirtyTilesTests.AssertSound(tiles, W, H, tiles.Finish());
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_command_redraws_the_tiles_it_showed_on_and_shows_on(string change)
    {
        var (before, after, expected) = Change(change);
        var painter = Painter();
        var tiles = new DirtyTiles();
        Frame(tiles, painter, before, 1);
        Frame(tiles, painter, before, 2);
        Assert.Empty(tiles.Rects.ToArray());
        Frame(tiles, painter, after, 3);
        Assert.Equal(expected.ToHashSet(), DirtyTilesTests.Redrawn(tiles));
    }

    [Fact]
    public void A_camera_picture_is_redrawn_every_frame_though_its_command_keeps_still()
    {
        var picture = new UiDrawCommand { Kind = UiDrawKind.Texture, Rect = new Rect(40, 40, 20, 20), Color = Blue, Texture = new RenderTexture(64, 64) };
        var painter = Painter();
        var tiles = new DirtyTiles();
        UiDrawCommand[] commands = [Box(300, 300, 20, 20), picture];
        Frame(tiles, painter, commands, 1);
        for (long frame = 2; frame < 5; frame++)
        {
            Frame(tiles, painter, commands, frame);
            Assert.Equal([(1, 1)], DirtyTilesTests.Redrawn(tiles));
        }
    }
}
