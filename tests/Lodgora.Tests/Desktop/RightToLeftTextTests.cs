using Lodgora.Desktop;

namespace Lodgora.Tests.Desktop;

public class RightToLeftTextTests
{
    [Theory]
    [InlineData("Settings", "Settings")]
    [InlineData("עברית", "תירבע")]
    [InlineData("הרווחת 150 מטבעות!", "!תועבטמ 150 תחוורה")]
    [InlineData("45% מהשחקנים", "םינקחשהמ 45%")]
    [InlineData("שלום Lodgora!", "!Lodgora םולש")]
    [InlineData("(מה)", "(המ)")]
    [InlineData("Language: עברית", "Language: תירבע")]
    // Arabic letters take their joined forms: alef alone, lam initial, lam medial, ghain medial, teh marbuta final.
    [InlineData("اللغة", "\uFE94\uFED0\uFEE0\uFEDF\uFE8D")]
    // Lam and alef become one ligature; a vowel mark stays drawn after its letter.
    [InlineData("لا", "\uFEFB")]
    [InlineData("حسنًا", "\uFE8E\uFEE8\u064B\uFEB4\uFEA3")]
    public void A_line_comes_out_in_drawing_order(string logical, string visual)
        => Assert.Equal(visual, RightToLeftText.ToVisual(logical));

    [Fact]
    public void A_line_without_right_to_left_letters_is_returned_as_it_is()
    {
        var text = "Willkommen zurück, 日本語 150!";
        Assert.Same(text, RightToLeftText.ToVisual(text));
    }
}
