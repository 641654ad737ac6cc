using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Tests.Engine;

/// <summary>A host with a 1000 × 800 screen and a canvas at scale 1, for UI tests.</summary>
public abstract class UiTestBase : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly Canvas Canvas;

    protected UiTestBase()
    {
        Host.World.Screen.Width = 1000;
        Host.World.Screen.Height = 800;
        Canvas = NewCanvas("Canvas", 0);
    }

    protected Canvas NewCanvas(string name, int order)
    {
        var go = new GameObject(name, new RectTransform());
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = order;
        return c;
    }

    protected static RectTransform Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var rt = UiKit.Create(parent, name).Rect();
        rt.AnchorMin = anchorMin; rt.AnchorMax = anchorMax; rt.Pivot = pivot;
        rt.SizeDelta = size; rt.AnchoredPosition = pos;
        return rt;
    }

    protected static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    public void Dispose() => Host.Dispose();
}

public sealed class UiLayoutTests : UiTestBase
{
    public static TheoryData<float[], float[]> Placements => new()
    {
        // anchorMin x,y, anchorMax x,y, pivot x,y, pos x,y, size x,y  =>  screen x, y, w, h (Y down)
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50], [450, 375, 100, 50] },
        { [0, 0, 0, 0, 0, 0, 10, 20, 100, 50], [10, 730, 100, 50] },
        { [1, 1, 1, 1, 1, 1, -10, -20, 100, 50], [890, 20, 100, 50] },
        { [0, 1, 0, 1, 0.5f, 0.5f, 60, -40, 100, 50], [10, 15, 100, 50] },
        { [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -60], [20, 30, 960, 740] },
        { [0, 0, 1, 0, 0.5f, 0, 0, 0, 0, 120], [0, 680, 1000, 120] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndStretchGiveScreenPixels(float[] a, float[] expected)
    {
        var rt = Node("N", Canvas.Transform, new(a[0], a[1]), new(a[2], a[3]), new(a[4], a[5]), new(a[6], a[7]), new(a[8], a[9]));
        AssertRect(new Rect(expected[0], expected[1], expected[2], expected[3]), rt.GetScreenRect());
    }

    [Fact]
    public void OffsetsScaleRotationAndScalerAreHonoured()
    {
        var panel = UiKit.Create(Canvas.Transform, "Panel").Rect();
        panel.AnchorMin = Vector2.Zero; panel.AnchorMax = Vector2.One;
        panel.OffsetMin = new Vector2(10, 20);
        panel.OffsetMax = new Vector2(-30, -40);
        AssertRect(new Rect(10, 40, 960, 740), panel.GetScreenRect());

        // a child at the panel's centre, scaled 2x and turned 90 degrees: 100 x 50 becomes 100 x 200 on screen
        var child = Node("Child", panel, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50));
        child.LocalScale = new Vector3(2, 2, 1);
        child.LocalEulerAngles = new Vector3(0, 0, 90);
        var c = panel.GetScreenRect().Center;
        AssertRect(new Rect(c.X - 50, c.Y - 100, 100, 200), child.GetScreenRect());
        var local = child.ScreenToLocal(c + new Vector2(0, -90)); // 90 px up on screen = +45 along the child's local x after the turn
        Assert.True(MathF.Abs(local.X - 45) < 0.01f && MathF.Abs(local.Y) < 0.01f, local.ToString());

        // the world position of UI objects is the screen in pixels, Y up
        Assert.True(Vector3.Distance(new Vector3(c.X, 800 - c.Y, 0), child.Position) < 0.01f, child.Position.ToString());

        // the reference-resolution scaler: the kit's 540 x 960 on a 1080 x 1920 screen is scale 2
        Host.World.Screen.Width = 1080; Host.World.Screen.Height = 1920;
        var scaled = UiKit.ScreenCanvas("Scaled");
        var full = Node("Full", scaled.Transform, Vector2.Zero, new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 200));
        AssertRect(new Rect(0, 1520, 1080, 400), full.GetScreenRect());
        Assert.Equal(2f, scaled.ScaleFactor, 3);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPositionAndReparentingKeepsTheScreenPlace()
    {
        var a = Node("A", Canvas.Transform, new(0, 0), new(0, 0), new(0, 0), new(100, 100), new(50, 50));
        a.Position += new Vector3(30, 0, 0);
        Assert.Equal(new Vector2(130, 100), a.AnchoredPosition);

        var other = Node("Other", Canvas.Transform, new(1, 1), new(1, 1), new(1, 1), new(-100, -100), new(400, 300));
        var before = a.GetScreenRect();
        a.SetParent(other, true);
        AssertRect(before, a.GetScreenRect());
        var kept = a.AnchoredPosition;
        a.SetParent(Canvas.Transform, false);
        Assert.Equal(kept, a.AnchoredPosition);
    }

    [Fact]
    public void SafeAreaFitsTheScreenSafeArea()
    {
        Host.World.Screen.SafeAreaOverride = new Rect(0, 50, 1000, 700);
        var safe = UiKit.Create(Canvas.Transform, "Safe");
        safe.AddComponent<SafeArea>();
        Host.Step();
        AssertRect(new Rect(0, 50, 1000, 700), safe.Rect().GetScreenRect());
    }

    [Fact]
    public void LayoutGroupsPlaceChildrenAndFittersSizeToContent()
    {
        var column = Node("Column", Canvas.Transform, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(300, 0));
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 20, 5);
        group.Spacing = 8;
        group.ChildForceExpandHeight = false;
        column.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = new RectTransform[3];
        for (int i = 0; i < 3; i++)
        {
            rows[i] = UiKit.Create(column, "Row" + i).Rect();
            rows[i].GameObject.AddComponent<LayoutElement>().PreferredHeight = 40 + i * 10;
        }
        rows[1].GameObject.SetActive(false);

        AssertRect(new Rect(0, 0, 300, 20 + 40 + 8 + 60 + 5), column.GetScreenRect());
        AssertRect(new Rect(10, 20, 280, 40), rows[0].GetScreenRect());
        AssertRect(new Rect(10, 68, 280, 60), rows[2].GetScreenRect());

        // a row of fixed-size children, centred, not controlled
        var row = Node("Row", Canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 100));
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.ChildControlWidth = h.ChildControlHeight = false;
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        h.ChildAlignment = TextAlign.MiddleCenter;
        h.Spacing = 20;
        var left = Node("L", row, default, default, new(0.5f, 0.5f), default, new(100, 50));
        var right = Node("R", row, default, default, new(0.5f, 0.5f), default, new(60, 30));
        // total 180 wide inside 400: starts 110 from the row's left (300 on screen)
        AssertRect(new Rect(410, 375, 100, 50), left.GetScreenRect());
        AssertRect(new Rect(530, 385, 60, 30), right.GetScreenRect());
    }

    [Fact]
    public void TextPreferredSizeWrapsWithTheMeasurer()
    {
        var box = Node("Box", Canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(60, 100));
        var text = box.GameObject.AddComponent<Text>();
        text.FontSize = 20; // 11 px a character, lines 24 apart
        text.Value = "<b>aaaa</b> <color=#FF0000>bbbb</color> cc";
        Assert.Equal("aaaa bbbb cc", text.PlainText);
        Assert.Equal(12 * 11f, text.PreferredWidth, 3);
        Assert.Equal(3 * 24f, text.PreferredHeight, 3); // "aaaa" / "bbbb" / "cc" at 60 wide

        var cmd = Host.World.Ui.BuildDrawList().Single(c => c.Kind == UiDrawKind.Text);
        Assert.Equal("aaaa\nbbbb\ncc", cmd.Text);
        Assert.Equal(Color.Red, cmd.Color);
        Assert.Equal(20f, cmd.FontSize, 3);
    }

    [Fact]
    public void TemplateCopiesKeepTheirLayoutAndWork()
    {
        GameObject template;
        using (Host.World.BeginTemplateScope())
        {
            var root = UiKit.Create(null, "Card");
            var rt = root.Rect();
            rt.AnchorMin = rt.AnchorMax = new Vector2(1, 0);
            rt.Pivot = new Vector2(1, 0);
            rt.SizeDelta = new Vector2(200, 120);
            rt.AnchoredPosition = new Vector2(-20, 30);
            var img = root.AddComponent<Image>();
            img.CornerRadius = 12;
            root.AddComponent<Button>().TargetGraphic = img;
            UiKit.Text(root.Transform, "Label", "Rent");
            template = root;
        }
        var copy = EngineObject.Instantiate(template, Canvas.Transform);
        AssertRect(new Rect(1000 - 20 - 200, 800 - 30 - 120, 200, 120), copy.Rect().GetScreenRect());
        Assert.Equal(12f, copy.GetComponent<Image>()!.CornerRadius);
        Assert.Same(copy.GetComponent<Image>(), copy.GetComponent<Button>()!.TargetGraphic);
        int clicks = 0;
        copy.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        Host.Tap(copy);
        Assert.Equal(1, clicks);
        Assert.Contains(Host.World.Ui.BuildDrawList(), c => c.Kind == UiDrawKind.Text && c.Text == "Rent");
    }

    [Fact]
    public void AutoSizedTextShrinksToFit()
    {
        var box = Node("Box", Canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(110, 30));
        var text = box.GameObject.AddComponent<Text>();
        text.Wrap = false;
        text.AutoSize = true;
        text.MinFontSize = 8; text.MaxFontSize = 40;
        text.Value = "0123456789"; // 10 characters at 0.55 per unit of size: fits 110 wide at size 20
        var cmd = Host.World.Ui.BuildDrawList().Single(c => c.Kind == UiDrawKind.Text);
        Assert.Equal(20f, cmd.FontSize, 3);
    }
    [Theory]
    // room enough: one line at its own size
    [InlineData(600f, 70f, 0, 38f, "Keine Internetverbindung")]
    // too narrow for one line: shrinks until the two words fit on two lines, the long word whole
    [InlineData(340f, 70f, 0, 29f, "Keine\nInternetverbindung")]
    // the same box for a title that keeps to one line while it can
    [InlineData(340f, 70f, 1, 25f, "Keine Internetverbindung")]
    // ... but not below a size of 26: then two lines
    [InlineData(340f, 70f, 1, 29f, "Keine\nInternetverbindung", 26f)]
    // a title's two lines are made even rather than leaving one word alone below
    [InlineData(340f, 76f, 1, 31f, "Better offers\nfor you", 30f, "Better offers for you")]
    // too small even at the minimum: the word that does not fit is cut with an ellipsis, never split over lines
    [InlineData(120f, 40f, 1, 14f, "Keine\nInternetverbin…")]
    public void ATextTooLongForItsBoxShrinksBreaksBetweenWordsAndNeverSpills(float width, float height, int maxLines, float font, string drawn, float oneLineMin = 0f,
        string value = "Keine Internetverbindung")
    {
        var box = Node("Title", Canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(width, height));
        var text = box.GameObject.AddComponent<Text>();
        text.FontSize = 38; // 0.55 of the size a character, lines 1.2 of the size apart
        text.ShrinkToFit = true;
        text.MinFontSize = 14;
        text.PreferredMaxLines = maxLines;
        text.PreferredMinFontSize = oneLineMin;
        text.Value = value;
        var cmd = Host.World.Ui.BuildDrawList().Single(c => c.Kind == UiDrawKind.Text);
        Assert.Equal(font, cmd.FontSize, 3);
        Assert.Equal(drawn, cmd.Text);
        var m = Host.World.Ui.TextMeasurer;
        var lines = cmd.Text!.Split('\n');
        Assert.All(lines, line => Assert.True(m.MeasureWidth(line, cmd.FontSize) <= width + 0.01f, $"\"{line}\" is wider than {width}"));
        Assert.True(lines.Length * m.LineHeight(cmd.FontSize) <= height + 0.01f);
    }

    [Fact]
    public void JapaneseBreaksBetweenCharactersButNotBeforeClosingPunctuation()
    {
        var box = Node("Body", Canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(45, 100));
        var text = box.GameObject.AddComponent<Text>();
        text.FontSize = 20; // 11 a character: four fit on a line
        text.Value = "接続を確。認してください";
        var cmd = Host.World.Ui.BuildDrawList().Single(c => c.Kind == UiDrawKind.Text);
        Assert.Equal("接続を\n確。認し\nてくださ\nい", cmd.Text);
    }
    [Theory]
    // Hebrew reads from the right: drawn left to right, its letters come reversed
    [InlineData("עברית", true, "תירבע")]
    // digits and Latin words inside keep their own order
    [InlineData("שלום 123 abc", true, "123 abc םולש")]
    // Arabic letters take their joined shapes: initial, medial and final forms; lam and alef become one letter
    [InlineData("العربية", true, "\uFE94\uFEF4\uFE91\uFEAE\uFECC\uFEDF\uFE8D")]
    [InlineData("لا", true, "\uFEFB")]
    // a left-to-right text is left alone
    [InlineData("Level 3", false, "Level 3")]
    public void RightToLeftTextsAreDrawnInTheOrderTheyAreRead(string value, bool rightToLeft, string drawn)
    {
        var box = Node("Label", Canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 60));
        var text = box.GameObject.AddComponent<Text>();
        text.FontSize = 20;
        text.RightToLeft = rightToLeft;
        text.Value = value;
        Assert.Equal(drawn, Host.World.Ui.BuildDrawList().Single(c => c.Kind == UiDrawKind.Text).Text);
    }

    // 11 px a character at font 20, lines 24 apart; the 220 × 48 box is centred on (500, 400), so it starts at x 390
    [Theory]
    [InlineData("abc <link=\"x\">de</link> f", 500f)]        // left to right: after "abc " (44 px) of the centred 88-px line
    [InlineData("אבג <link=\"x\">דה</link> ו", 478f)] // right to left: "אבג " is read first, at the right
    public void A_link_inside_a_text_is_drawn_where_its_words_stand_and_a_tap_there_finds_it(string value, float linkX)
    {
        var box = Node("Box", Canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(220, 48));
        var text = box.GameObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Color = Color.Black;
        text.LinkColor = Color.Blue;
        text.Value = value;
        var drawn = Host.World.Ui.BuildDrawList().Where(c => c.Kind == UiDrawKind.Text).ToList();
        var link = drawn.Single(c => c.Color == Color.Blue);
        Assert.Equal(linkX, link.Rect.X, 2);
        Assert.Equal(22f, link.Rect.Width, 2);
        Assert.All(drawn.Where(c => c.Color != Color.Blue), c => Assert.False(c.Rect.X < link.Rect.XMax && link.Rect.X < c.Rect.XMax));
        Assert.True(text.TryGetLinkRect("x", out var r));
        Assert.Equal("x", text.LinkAt(r.Center));
        Assert.Null(text.LinkAt(r.Center - new Vector2(12, 0)));
        Assert.Null(text.LinkAt(r.Center + new Vector2(12, 0)));
    }

    [Fact]
    public void A_link_broken_over_two_lines_answers_on_both_and_underlined_words_get_a_rule_of_their_width()
    {
        var box = Node("Box", Canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 48));
        var text = box.GameObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Alignment = TextAlign.UpperLeft;
        text.Value = "aaaa <u><link=\"page\">bbbb cccc</link></u>";
        var drawn = Host.World.Ui.BuildDrawList();
        var words = drawn.Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text).ToList();
        Assert.Equal(new[] { "aaaa ", "bbbb", "cccc" }, words);
        var rules = drawn.Where(c => c.Kind == UiDrawKind.Rect).ToList();
        Assert.Equal(2, rules.Count);
        Assert.All(rules, r => Assert.Equal(44f, r.Rect.Width, 2));
        var screen = box.GetScreenRect();
        Assert.Equal("page", text.LinkAt(new Vector2(screen.X + 70, screen.Y + 12)));
        Assert.Equal("page", text.LinkAt(new Vector2(screen.X + 20, screen.Y + 36)));
        Assert.Null(text.LinkAt(new Vector2(screen.X + 20, screen.Y + 12)));
        Assert.Null(text.LinkAt(new Vector2(screen.X + 70, screen.Y + 36)));
    }
}
