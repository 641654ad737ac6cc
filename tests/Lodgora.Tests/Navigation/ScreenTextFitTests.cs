/*
 * Opens the listed popups and overlays one at a time in a given language and measures the texts as
 * drawn. The theory takes its languages from the game's own list, so a new language is tested
 * without a change here, while a new screen has to be added to one of the two arrays. A view is
 * opened, awaited until it rests, measured by AssertTextsFit and closed before the next one.
 */
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Navigation;

/// <summary>Every text of the common screens fits its box in every language the game has texts for.</summary>
public class ScreenTextFitTests
{
    /// <summary>
    /// Public and static because MemberData reads it, here and from SettingsPopupTests.
    /// </summary>
    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var info in Localization.LanguageInfos) data.Add(info.Code);
        return data;
    }

    private static readonly string[] PopupTypes =
        [CommonContentTypes.UpdateRequiredPopup, GameContentTypes.NoInternetPopup, GameContentTypes.SettingsPopup];

    private static readonly string[] OverlayTypes =
    [
        CommonContentTypes.LoadingOverlay, CommonContentTypes.NoInternetOverlay, GameContentTypes.PurchaseSuccessOverlay,
        GameContentTypes.PurchaseFailedOverlay, CommonContentTypes.IDFAAuthorizationOverlay, GameContentTypes.LanguagesOverlay,
    ];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_common_screen_fits_its_texts(string language)
    {
        using var s = new NavigationScene();
        Assert.True(Localization.SetLanguage(language));
        s.Host.Step();
        foreach (var type in PopupTypes)
        {
            Nav.Popup!.Register(type);
            var view = Nav.Popup.GetPopupView(type)!;
            Assert.True(s.Host.RunUntil(() => view.IsShown && !view.IsAnimating, 2), type);
            AssertTextsFit(s.Host, view.GameObject, language + " " + type);
            Nav.Popup.Close();
            Assert.True(s.Host.RunUntil(() => !view.IsShown, 2), type);
        }
        foreach (var type in OverlayTypes)
        {
            var view = Nav.Overlay!.Open(type)!;
            Assert.True(s.Host.RunUntil(() => view.IsShown && !view.IsAnimating, 2), type);
            AssertTextsFit(s.Host, view.GameObject, language + " " + type);
            Nav.Overlay.Close();
            Assert.True(s.Host.RunUntil(() => !view.IsShown, 2), type);
        }
    }

    /// <summary>
    /// Each drawn text: its lines inside its box, the lines in order are the text's own words (broken only at a
    /// space or between ideographs), and a word is cut with "…" only once the text is at its smallest size.
    /// </summary>
    private static void AssertTextsFit(HeadlessHost host, GameObject screen, string where)
    {
        // Built first so that the drawn text and font size read below belong to the language and
        // screen now shown.
        host.World.Ui.BuildDrawList();
        var m = host.World.Ui.TextMeasurer;
        foreach (var text in screen.GetComponentsInChildren<Text>())
        {
            var plain = text.ShapedText;
            if (plain.Length == 0) continue;
            var box = text.RectTransform.Rect;
            float font = text.DrawnFontSize;
            var lines = text.DrawnText.Split('\n');
            string at = $"{where}: {text.GameObject.Name} \"{plain}\" drawn as \"{text.DrawnText}\" at {font} in {box.Width}x{box.Height}";
            foreach (var line in lines)
                Assert.True(m.MeasureWidth(line, font) <= box.Width + 0.01f, "wider than its box: " + at);
            // Height is checked only for texts that shrink to fit; the others may run past the
            // bottom of their box.
            if (text.ShrinkToFit)
                Assert.True(lines.Length * m.LineHeight(font) <= box.Height + 0.01f, "taller than its box: " + at);
            // Index into the full text up to which lines have been matched. "Play now" drawn as
            // "Play" and "now": the first line moves it to 4, which is a space and so a fair
            // break; the space is skipped, and "now" moves it from 5 to 8, the end.
            int p = 0;
            foreach (var line in lines)
            {
                while (p < plain.Length && plain[p] is ' ' or '\n') p++;
                // An ellipsis counts as a cut only if the text itself does not go on that way; a
                // text that ends in "…" and is drawn whole is not cut.
                bool cut = line.EndsWith(TextLayout.Ellipsis) && !plain.AsSpan(p).StartsWith(line);
                var head = cut ? line[..^1] : line;
                Assert.True(plain.AsSpan(p).StartsWith(head), "lines out of order: " + at);
                if (cut)
                {
                    Assert.True(font <= text.MinFontSize + 0.01f, "cut before shrinking to the smallest size: " + at);
                    // The rest of a cut text is not drawn, so nothing remains to match.
                    break;
                }
                p += head.Length;
                bool atBreak = p == plain.Length || plain[p] is ' ' or '\n' or '\u200B'
                               || TextLayout.IsIdeographic(plain[p - 1]) || TextLayout.IsIdeographic(plain[p]);
                Assert.True(atBreak, "a word broken over two lines: " + at);
            }
        }
    }
}
