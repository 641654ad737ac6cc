/*
 * Checks that generated names depend only on the arguments and that flag lookup copes with odd
 * codes. Each test gets its own GameTestHost, whose Errors list shows what the game logged, so the
 * order of the lookups and the checks on that list matters.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Leaderboards;

/// <summary>Rival and default player names: the same for the same player on every start, and never too long.</summary>
public sealed class NameGeneratorTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_player_id_gives_the_same_short_name_after_a_restart()
    {
        // The seeds include zero, a negative number and the largest int, where careless arithmetic
        // on the seed would overflow or give a negative index.
        int[] seeds = [0, 1, 42, 123456789, -7, int.MaxValue];
        var first = seeds.Select(s => NameGenerator.GenerateName(17, s)).ToArray();
        Assert.Equal(first, seeds.Select(s => NameGenerator.GenerateName(17, s)));

        _game.Restart();
        Assert.Equal(first, seeds.Select(s => NameGenerator.GenerateName(17, s)));

        // many players: every name fits in 16 characters, starts with a capital, and the optional number has two digits
        for (int seed = 0; seed < 2000; seed++)
        {
            string name = NameGenerator.GenerateName(17, seed);
            Assert.InRange(name.Length, 4, 16);
            Assert.True(char.IsUpper(name[0]), name);
            // Collects the digits at the end: a name ending in 42 is read backwards as 24, then
            // turned round again.
            string digits = new(name.Reverse().TakeWhile(char.IsDigit).Reverse().ToArray());
            Assert.True(digits.Length is 0 or 2, name);
        }
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Flags_are_found_by_code_in_any_case_and_a_missing_code_gives_the_default_flag()
    {
        var flags = CountryFlagsContainer.FromContent();
        Assert.Same(flags.Flags["us"], flags.GetFlag("US"));
        Assert.Same(flags.Flags["row"], flags.GetFlag("row"));
        Assert.Same(flags.DefaultFlag, flags.GetFlag("zz"));
        Assert.Empty(_game.Errors);

        Assert.Same(flags.DefaultFlag, flags.GetFlag(""));
        Assert.Same(flags.DefaultFlag, flags.GetFlag(null));
        // One error each for the empty and the null code; the unknown code zz above logged none.
        Assert.Equal(2, _game.Errors.Count(e => e.Message.Contains("Country Code is NULL or EMPTY!!!")));

        for (int i = 0; i < 200; i++) Assert.Contains(flags.GetRandomCountryCode(), flags.Flags.Keys);
    }
}
