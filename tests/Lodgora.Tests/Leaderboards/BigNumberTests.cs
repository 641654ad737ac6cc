/*
 * Checks how ScientificFloat keeps a number as a prefix and a power of ten, how arithmetic copes
 * with unequal powers, and which short text it is shown as. Most checks go through Of, which turns
 * a number into a tuple so that prefix and power are compared together. No game or server is
 * needed.
 */
using Quellix.FloatingPoint;

namespace Lodgora.Tests.Leaderboards;

/// <summary>The big number of the league scores and rewards and its short text.</summary>
public sealed class BigNumberTests
{
    /// <summary>
    /// Callers also pass plain int, float and double values, which reach the parameter through
    /// implicit conversions, so those conversions are what such checks test.
    /// </summary>
    private static (float, int) Of(ScientificFloat s) => (s.Prefix, s.Power);

    [Fact]
    public void Conversions_round_to_seven_digits_and_keep_out_of_range_values_finite()
    {
        Assert.Equal((1.234568f, 8), Of(123456789));
        Assert.Equal((0f, 0), Of(0));
        Assert.Equal((0f, 0), Of(0.0));
        Assert.Equal((0f, 0), Of(1.401298e-45f));
        Assert.Equal((0f, 0), Of(float.NaN));
        Assert.Equal(Of(ScientificFloat.MaxValue), Of(float.PositiveInfinity));
        Assert.Equal((-9.99999f, int.MaxValue), Of(double.NegativeInfinity));
        Assert.Equal((1f, 40), Of(1e40));
        // 250 with power 1 is 2500 and is normalised to 2.5 with power 3, whereas a prefix of 0.5
        // is refused.
        Assert.Equal((2.5f, 3), Of(new ScientificFloat(250, 1)));
        Assert.Throws<ArgumentException>(() => new ScientificFloat(0.5f, 0));
    }

    [Fact]
    public void Arithmetic_aligns_exponents_and_drops_what_is_too_small_to_matter()
    {
        var big = new ScientificFloat(1, 40);
        // The powers lie 35 apart, so the smaller number cannot change the result and the larger
        // operand itself comes back, not a copy.
        Assert.Same(big, big + new ScientificFloat(5, 5));
        Assert.Equal((-1f, 40), Of(new ScientificFloat(5, 5) - big));
        // A sum of 15.5 carries into the next power as 1.55 with power 1, and a difference of 0.5
        // moves down to 5 with power -1.
        Assert.Equal((1.55f, 1), Of(new ScientificFloat(9.5f, 0) + new ScientificFloat(6, 0)));
        Assert.Equal((5f, -1), Of(new ScientificFloat(5, 0) - new ScientificFloat(4.5f, 0)));
        Assert.True(ScientificFloat.Zero > new ScientificFloat(5, -2));
        Assert.True(new ScientificFloat(0, 0) == new ScientificFloat { Power = 4 });
        Assert.Equal((6f, 5), Of(new ScientificFloat(2, 2) * new ScientificFloat(3, 3)));
    }

    /// <summary>
    /// Rounding does not move a number to the next unit: 999.999 thousand becomes 1000k, not 1m.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 3, "1.5k")]
    [InlineData(1.23456f, 4, "12.35k")]
    [InlineData(2f, 6, "2m")]
    [InlineData(7.5f, 2, "750")]
    [InlineData(1f, 15, "1aa")]
    [InlineData(1f, 18, "1ab")]
    [InlineData(9.99999f, 5, "1000k")]
    [InlineData(9.9999f, 2, "1,000")]
    [InlineData(1.235f, 3, "1.24k")]
    public void Beautify_gives_the_short_text(float prefix, int power, string text)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // Separators follow the current culture, so it is pinned for the check and put back in
        // finally even when the assertion fails.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try { Assert.Equal(text, new ScientificFloat(prefix, power).Beautify(2)); }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// From power 15 on, each three powers move one letter pair further: (90 - 15) / 3 = 25 gives
    /// az, 26 gives ba, and (2040 - 15) / 3 = 675 gives zz, the last of 26 * 26 pairs.
    /// </summary>
    [Theory]
    [InlineData(5, "k")]
    [InlineData(15, "aa")]
    [InlineData(90, "az")]
    [InlineData(93, "ba")]
    [InlineData(2040, "zz")]
    public void Suffixes_run_from_k_to_two_letters(int power, string suffix) => Assert.Equal(suffix, Extensions.PresentationPostFix(power));
}
