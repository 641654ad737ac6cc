/*
 * Checks what the game writes to its preferences file and what a later start makes of it. Values
 * are set through Prefs or cached settings before the start, or through PlayerData after it, and
 * the game is then quit, paused or left running. Where the disk matters, the file is opened as a
 * separate PreferencesStore, because PlayerData would only show the state in memory. Saves can run
 * in the background, so a test waits for the writer before it reads the file, unless the pause or
 * quit itself must have finished the write.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;

namespace Lodgora.Tests.Startup;

public sealed class SaveCycleTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private StartupRun StartAndPlay()
    {
        var run = new StartupRun(_game);
        run.RunToLateInitialized();
        return run;
    }

    /// <summary>Quits through the host as the window does, then starts the game again in a new world on the same file.</summary>
    private StartupRun QuitAndStartAgain()
    {
        _game.Host.Quit();
        // No save is made here, so what the next start finds is the work of the quit alone.
        _game.Restart(saveFirst: false);
        return StartAndPlay();
    }

    /// <summary>
    /// With the mini game on, the start cash is 0, yet the flag is set all the same, so no later
    /// start makes up for it. The rank score of 42 is copied to the real one at the first start and
    /// stays.
    /// </summary>
    [Theory]
    [InlineData(false, 150)]
    [InlineData(true, 0)]
    public void FirstStartGrantsOnceAndASecondStartGrantsNothing(bool findHouseMiniGame, int startCash)
    {
        StartupRun.CacheSettings($"{{\"FindHouseMiniGameEnabled\":{(findHouseMiniGame ? "true" : "false")}}}");
        Prefs.SetInt("TotalRankScore", 42);

        StartAndPlay();
        Assert.Equal(10, PlayerData.GemAmount);
        Assert.True(PlayerData.StarterGemProvided);
        Assert.Equal(startCash, PlayerData.CurrencyAmount);
        Assert.True(PlayerData.InitialCurrencyAdded);
        Assert.Equal(42, PlayerData.RealRankScore);

        QuitAndStartAgain();
        Assert.Equal(10, PlayerData.GemAmount);
        Assert.Equal(startCash, PlayerData.CurrencyAmount);
        Assert.Equal(42, PlayerData.RealRankScore);
    }

    /// <summary>
    /// The first start copies a 0 and leaves the real score at 0, so the copy is tried again: the 7
    /// set afterwards arrives with the second start.
    /// </summary>
    [Fact]
    public void RankScoreIsCopiedOnEveryStartWhileTheRealOneIsZero()
    {
        StartAndPlay();
        Assert.Equal(0, PlayerData.RealRankScore);
        PlayerData.TotalRankScore = 7;

        QuitAndStartAgain();
        Assert.Equal(7, PlayerData.RealRankScore);
    }

    /// <summary>
    /// The start compares the remote value with the one remembered from before. In the last row
    /// remembered false meets remote true, so the sound goes on and true is remembered; where both
    /// are equal the player's own choice is kept.
    /// </summary>
    [Theory]
    // first start: the remote values are copied
    [InlineData(false, false, true, false, false, false)]
    [InlineData(false, true, false, true, true, true)]
    // later starts: the player's choice stands while the remote value is unchanged ...
    [InlineData(true, true, false, true, false, true)]
    [InlineData(true, false, true, false, true, false)]
    // ... and follows it once when it flips
    [InlineData(true, true, true, false, false, false)]
    [InlineData(true, false, false, true, true, true)]
    public void SoundFollowsTheRemoteSwitchOnTheFirstStartAndOnFlips(
        bool checkedBefore, bool previousRemote, bool playerSound, bool remoteSound, bool expectedSound, bool expectedPrevious)
    {
        Prefs.SetBool("InitialSoundRemoteKeysChecked", checkedBefore);
        // a player who has opened the settings popup has made the sound setting their own
        Prefs.SetBool("FirstSettingsPopupOpened", checkedBefore);
        Prefs.SetBool("PreviousRemoteSoundEnabledValue", previousRemote);
        Prefs.SetBool("SoundEnabled", playerSound);
        StartupRun.CacheSettings($"{{\"SoundEnabled\":{(remoteSound ? "true" : "false")}}}");

        StartAndPlay();

        Assert.Equal(expectedSound, PlayerData.SoundEnabled);
        Assert.Equal(expectedPrevious, PlayerData.PreviousRemoteSoundEnabledValue);
        Assert.True(PlayerData.InitialSoundRemoteKeysChecked);
    }

    [Fact]
    public void ARestartKeepsTheProgressAndTheFirstStartWroteEveryKey()
    {
        StartAndPlay();
        // The first save may still be with the writer, and keys not yet on disk would look
        // missing.
        Prefs.WaitForWrites();
        foreach (var key in PlayerData.Stats.Keys)
            Assert.True(PreferencesStore.Open(_game.PrefsPath).HasKey(key), key + " was not written on the first start");

        PlayerData.GainCurrency(500, "House");
        Assert.Equal(650, PlayerData.CurrencyAmount);

        QuitAndStartAgain();
        Assert.Equal(650, PlayerData.CurrencyAmount);
        Assert.Equal(10, PlayerData.GemAmount);
    }

    [Fact]
    public void PauseSavesAndResumeDoesNot()
    {
        StartAndPlay();
        PlayerData.GainCurrency(40, "House");
        // Lets earlier saves finish, so that the count taken next grows only through the pause.
        Prefs.WaitForWrites();
        int writes = Prefs.Store.WriteCount;

        _game.Host.Pause(true);
        // There is no wait before this check: the pause must have written by the time it returns.
        // The file then holds 150 + 40 = 190.
        Assert.Equal(writes + 1, Prefs.Store.WriteCount);
        Assert.Equal(190, PreferencesStore.Open(_game.PrefsPath).GetInt("CurrencyAmount"));

        PlayerData.GainCurrency(60, "House");
        // The 60 gained during the pause are in memory only, and resuming leaves both the count
        // and the file unchanged.
        _game.Host.Pause(false);
        Assert.Equal(writes + 1, Prefs.Store.WriteCount);
        Assert.Equal(190, PreferencesStore.Open(_game.PrefsPath).GetInt("CurrencyAmount"));
    }

    [Fact]
    public void TheSaveLoopWritesDirtyStatsEveryFifteenSecondsOfRealTime()
    {
        StartAndPlay();
        // Stops the game's scaled time, so a save loop that counted it would never come round.
        _game.World.Time.TimeScale = 0f;
        Prefs.WaitForWrites();
        int saved = PreferencesStore.Open(_game.PrefsPath).GetInt("CurrencyAmount");
        PlayerData.GainCurrency(25, "House");
        _game.RunSeconds(5);
        Prefs.WaitForWrites();
        // After 5 seconds the file still has the old amount. At 15.1 seconds in all the loop has
        // run, and 150 + 25 = 175 is on disk.
        Assert.Equal(saved, PreferencesStore.Open(_game.PrefsPath).GetInt("CurrencyAmount"));

        _game.RunSeconds(10.1);
        Prefs.WaitForWrites();
        Assert.Equal(175, PreferencesStore.Open(_game.PrefsPath).GetInt("CurrencyAmount"));
    }

    [Fact]
    public void QuittingWhileASaveIsBeingWrittenLeavesTheNewestStateOnDisk()
    {
        StartAndPlay();
        PlayerData.GainCurrency(500, "House");
        // handed to the writer, as the save loop does, and the game quits at once
        PlayerStats.SaveDirtyStats();
        // Comes after the save was handed over, so that save holds 650 at most and the quit has to
        // write once more to bring 651 to disk.
        PlayerData.GainCurrency(1, "House");

        _game.Host.Quit();

        // Quit returns only when the writer is idle, so no older write can land on the file
        // afterwards.
        Assert.False(Prefs.Store.IsWriting);
        Assert.Equal(651, PreferencesStore.Open(_game.PrefsPath).GetInt("CurrencyAmount"));
    }
}
