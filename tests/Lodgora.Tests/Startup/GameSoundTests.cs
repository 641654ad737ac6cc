/*
 * Checks the sounds that SoundManager holds, on a game started through the real start-up or, for
 * the payment loop, through a town run. The music test goes through the settings popup as a player
 * would and restarts the game to see the setting kept. The clip test looks only at lengths, loops
 * and file paths, so it finds a missing or doubled clip without playing anything.
 */
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Navigation;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Startup;

/// <summary>The game's own sounds on the started game: the music behind its switch, the named loops in play.</summary>
public sealed class GameSoundTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private StartupRun Start()
    {
        var run = new StartupRun(_game);
        run.RunToLateInitialized();
        // While the crossfade still covers the screen the game is not ready for taps, so the start
        // counts as done only when it is gone.
        Assert.True(_game.Host.RunUntil(() => !run.Scene.Crossfade.IsCovering, 3));
        return run;
    }

    private static AudioSourceBehaviour Music => SoundManager.Instance!.MusicSource!;

    /// <summary>
    /// Flips the switch, whatever its position, so two calls cancel each other out. It closes the
    /// popup again, which lets the next call open it afresh.
    /// </summary>
    private void TapMusicSwitch(StartupRun run)
    {
        var settings = run.Scene.Navigation.Settings!;
        Nav.Popup!.Register(GameContentTypes.SettingsPopup);
        // A tap during the opening animation could miss the moving row, hence the wait for both
        // conditions.
        Assert.True(_game.Host.RunUntil(() => settings.IsShown && !settings.IsAnimating, 3));
        var row = NavigationScene.Find(settings.GameObject, "MusicRow");
        // Searched inside the music row, because the name Switch alone does not say which setting
        // it belongs to.
        _game.Host.Tap(NavigationScene.Find(row, "Switch"));
        _game.RunSeconds(0.7);
        _game.Host.Tap(NavigationScene.Find(settings.GameObject, "CloseButton"));
        _game.RunSeconds(0.7);
    }

    [Fact]
    public void The_music_plays_from_the_start_while_the_music_setting_is_on_and_never_while_it_is_off()
    {
        var run = Start();
        Assert.False(PlayerData.MusicEnabled);
        Assert.False(Music.IsPlaying);
        var clip = Music.Source!.Clip!;
        Assert.True(Music.Source.Loop);
        Assert.InRange(clip.Length, 8f, 30f);

        TapMusicSwitch(run);
        Assert.True(PlayerData.MusicEnabled);
        Assert.True(Music.IsPlaying);
        // Runs one second past the end of the clip, so a clip played just once would be silent by
        // now.
        _game.RunSeconds(clip.Length + 1);
        Assert.True(Music.IsPlaying, "the music loops");

        _game.Restart();
        // The run is taken anew, since the tap below needs the scene of the restarted game and not
        // the old one.
        run = Start();
        Assert.True(Music.IsPlaying, "the saved music setting starts the music with the level");

        TapMusicSwitch(run);
        Assert.False(Music.IsPlaying);
        _game.Restart();
        Start();
        // Gives the music two seconds in which a late start would show.
        _game.RunSeconds(2);
        Assert.False(Music.IsPlaying);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Every_named_source_has_a_looping_clip_and_every_one_shot_a_clip_of_its_own()
    {
        Start();
        var sound = SoundManager.Instance!;
        var sources = new[]
        {
            sound.MusicSource, sound.FootstepSource, sound.FurnitureDragSource, sound.BuyProgressSource, sound.PortalProgressSource,
            sound.CleaningSource, sound.FixingSource, sound.FireSource, sound.FortuneWheelSource,
        };
        foreach (var source in sources)
        {
            Assert.NotNull(source);
            Assert.True(source!.Source!.Loop, source.GameObject.Name + " loops");
            Assert.True(source.Source.Clip is { Length: > 0.1f }, source.GameObject.Name + " has its clip");
        }
        // Compares the count of different paths with the count of sources: if two of the nine
        // shared a file, there would be 8 paths and the test would fail.
        Assert.Equal(sources.Length, sources.Select(s => s!.Source!.Clip!.Path).Distinct().Count());
        var clips = new[]
        {
            sound.PopupSlideOpenClip, sound.PopupSlideCloseClip, sound.CarHornClip, sound.PurchaseClip,
            sound.CollectMoneyClip, sound.ClaimMissionClip, sound.PlaceItemClip, sound.OpenFurnitureBoxClip,
        };
        // The pattern also fails on null, so a clip that was not loaded is caught here before its
        // path is read.
        Assert.All(clips, c => Assert.True(c is { Length: > 0.05f and < 2f }));
        Assert.Equal(clips.Length, clips.Select(c => c!.Path).Distinct().Count());
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_buy_progress_loop_runs_while_the_player_pays_at_a_pad_and_stops_when_the_house_is_bought()
    {
        var run = new TownRun(_game);
        var buying = SoundManager.Instance!.BuyProgressSource!;
        var pad = run.Pad("n_house_1");
        Assert.False(buying.IsPlaying);

        run.WalkOnto(pad);
        // Also ends when the pad is unlocked, so a payment that never started the loop fails at
        // the next line with its own message.
        Assert.True(_game.Host.RunUntil(() => buying.IsPlaying || pad.CurrentState == AreaUnlockState.Unlocked, 5));
        Assert.True(buying.IsPlaying, "the loop plays during the payment");
        Assert.True(_game.Host.RunUntil(() => pad.CurrentState == AreaUnlockState.Unlocked, 5));
        // The loop gets one step after the unlocking to stop.
        _game.Step();
        Assert.False(buying.IsPlaying);
    }
}
