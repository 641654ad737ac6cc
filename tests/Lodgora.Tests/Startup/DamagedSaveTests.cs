using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Startup;

/// <summary>
/// A played game whose save is damaged between two starts, on a real data folder: what the next start loads, and
/// that the starter gems and cash are never given a second time.
/// </summary>
public sealed class DamagedSaveTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private string MainPath => _game.PrefsPath;
    private string BackupPath => _game.PrefsPath + ".bak";

    private void StartAndPlay() => new StartupRun(_game).RunToLateInitialized();

    private void QuitAndStartAgain(Action? betweenStarts = null)
    {
        _game.Host.Quit();
        betweenStarts?.Invoke();
        _game.Restart(saveFirst: false);
        StartAndPlay();
    }

    /// <summary>The text up to the entry of <paramref name="key"/>: the file as a write cut short there leaves it.</summary>
    private static void CutBefore(string path, string key)
    {
        string text = File.ReadAllText(path);
        File.WriteAllText(path, text[..text.IndexOf($"\"{key}\"", StringComparison.Ordinal)]);
    }

    private static void Replace(string path, string from, string to)
    {
        string text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    /// <summary>
    /// The first start grants 150 cash and 10 gems; the player then has 4321 cash in one save and 5555 in the next,
    /// which leaves 4321 in the backup. The cut comes before the cash flag's entry, so what is cut off holds both
    /// one-time flags and the gems.
    /// </summary>
    [Theory]
    [InlineData("main cut short, backup whole", 4321, 10)]
    [InlineData("main cut short, no backup", 5555, 0)]
    [InlineData("main missing, backup cut short", 4321, 0)]
    [InlineData("both cut short", 5555, 0)]
    [InlineData("flags stored as text", 5555, 10)]
    [InlineData("flags stored as 64-bit integers", 5555, 10)]
    public void A_damaged_save_of_a_played_game_loads_one_whole_state_or_salvages_without_granting_again(string damage, int cash, int gems)
    {
        StartAndPlay();
        Assert.Equal((150, 10), (PlayerData.CurrencyAmount, PlayerData.GemAmount));
        PlayerData.SetCurrencyAmount(4321);
        PlayerStats.SaveDirtyStats(waitForWrite: true);
        PlayerData.SetCurrencyAmount(5555);

        QuitAndStartAgain(() =>
        {
            switch (damage)
            {
                case "main cut short, backup whole": CutBefore(MainPath, "InitialCurrencyAdded"); break;
                case "main cut short, no backup": CutBefore(MainPath, "InitialCurrencyAdded"); File.Delete(BackupPath); break;
                case "main missing, backup cut short": File.Delete(MainPath); CutBefore(BackupPath, "InitialCurrencyAdded"); break;
                case "both cut short": CutBefore(MainPath, "InitialCurrencyAdded"); CutBefore(BackupPath, "InitialCurrencyAdded"); break;
                case "flags stored as text":
                    Replace(MainPath, "\"StarterGemProvided\":{\"b\":true}", "\"StarterGemProvided\":{\"s\":\"true\"}");
                    Replace(MainPath, "\"InitialCurrencyAdded\":{\"b\":true}", "\"InitialCurrencyAdded\":{\"s\":\"true\"}");
                    break;
                default:
                    Replace(MainPath, "\"StarterGemProvided\":{\"b\":true}", "\"StarterGemProvided\":{\"l\":1}");
                    Replace(MainPath, "\"InitialCurrencyAdded\":{\"b\":true}", "\"InitialCurrencyAdded\":{\"l\":1}");
                    break;
            }
        });

        Assert.Equal(cash, PlayerData.CurrencyAmount);
        Assert.Equal(gems, PlayerData.GemAmount);
        Assert.True(PlayerData.StarterGemProvided);
        Assert.True(PlayerData.InitialCurrencyAdded);

        // the flags were written again as they should be: the start after grants nothing either
        QuitAndStartAgain();
        Assert.Equal((cash, gems), (PlayerData.CurrencyAmount, PlayerData.GemAmount));
        Assert.False(Prefs.Store.IsSalvaged);
    }

    [Fact]
    public void A_flag_that_does_not_read_from_a_save_with_nothing_played_still_grants_the_first_start()
    {
        File.WriteAllText(MainPath, "{\"format\":\"lodgora-prefs\",\"version\":1,\"entries\":{\"StarterGemProvided\":{\"s\":\"true\"}}}");
        _game.Restart(saveFirst: false);

        StartAndPlay();

        Assert.Equal((150, 10), (PlayerData.CurrencyAmount, PlayerData.GemAmount));
    }
}
