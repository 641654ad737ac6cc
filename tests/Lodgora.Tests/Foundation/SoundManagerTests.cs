/*
 * Checks when SoundManager lets a sound through and what it does with its looping sources and its
 * pool of one-shot sources. Effects need Initialize, the player's sound setting and the remote
 * sound switch; music ignores the last two and has a remote switch of its own. The constructor
 * wires the sources and the purchase clip but leaves Initialize to the tests, which then change
 * settings or let game time pass.
 */
using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Tests.Foundation;

public sealed class SoundManagerTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly SoundManager _sound;
    private readonly AudioClip _beep = AudioClip.Create("beep", 0.5f);

    public SoundManagerTests()
    {
        _game.InitializeStats();
        _sound = new GameObject("Sound", typeof(SoundManager)).GetComponent<SoundManager>()!;
        _sound.FireSource = Loop("Fire");
        _sound.FootstepSource = Loop("Footsteps");
        _sound.MusicSource = Loop("Music");
        _sound.PurchaseClip = _beep;
    }

    public void Dispose() => _game.Dispose();

    private AudioSourceBehaviour Loop(string name)
    {
        var go = new GameObject(name);
        // The source is fully set up before AudioSourceBehaviour is added, so the behaviour finds
        // its volume in place. As 0.8 is not full volume, a fade that restored 1 instead would be
        // noticed.
        var source = go.AddComponent<AudioSource>();
        source.Clip = AudioClip.Create(name, 2f);
        source.Loop = true;
        source.Volume = 0.8f;
        return go.AddComponent<AudioSourceBehaviour>();
    }

    [Fact]
    public void Nothing_plays_before_the_level_initialises_the_manager()
    {
        _sound.PlayFire();
        _sound.PlayPurchase();
        Assert.False(_sound.FireSource!.IsPlaying);
        Assert.DoesNotContain(_sound.OneShotSources, s => s.IsPlaying);

        _sound.Initialize();
        _sound.PlayFire();
        _sound.PlayPurchase();
        Assert.True(_sound.FireSource.IsPlaying);
        // Exactly one source plays, so the purchase sound asked for before Initialize was dropped
        // and not kept for later.
        Assert.Single(_sound.OneShotSources, s => s.IsPlaying);
    }

    [Fact]
    public void With_the_remote_sound_switch_off_only_music_plays()
    {
        RemoteSettings.Receive("{\"SoundUIBarEnabled\":false}");
        _sound.Initialize();
        _sound.PlayFire();
        _sound.PlayPurchase();
        _sound.ToggleMusic(true);
        Assert.False(_sound.FireSource!.IsPlaying);
        Assert.DoesNotContain(_sound.OneShotSources, s => s.IsPlaying);
        Assert.True(_sound.MusicSource!.IsPlaying);
    }

    [Fact]
    public void Music_needs_its_remote_switch_but_not_the_sound_setting()
    {
        _sound.Initialize();
        PlayerData.SoundEnabled = false;
        _sound.ToggleMusic(true);
        Assert.True(_sound.MusicSource!.IsPlaying);
        _sound.ToggleMusic(false);
        Assert.False(_sound.MusicSource.IsPlaying);

        // The switch is read when music is asked for, so a text received after Initialize still
        // counts.
        RemoteSettings.Receive("{\"MusicUIBarEnabled\":false}");
        _sound.ToggleMusic(true);
        Assert.False(_sound.MusicSource.IsPlaying);
    }

    [Fact]
    public void Switching_sound_off_stops_the_loops_and_later_play_requests_are_ignored_but_stops_are_honoured()
    {
        _sound.Initialize();
        // This loop is in none of the manager's source fields. Switching sound off can reach it
        // only because it was passed to PlayAudioSourceBehaviour.
        var stereo = Loop("Stereo");
        _sound.PlayFire();
        _sound.PlayFootsteps();
        _sound.PlayAudioSourceBehaviour(stereo);

        PlayerData.SoundEnabled = false;
        // No step lies between the setting and these checks, so the loops stop inside the setter.
        Assert.False(_sound.FireSource!.IsPlaying);
        Assert.False(_sound.FootstepSource!.IsPlaying);
        Assert.False(stereo.IsPlaying);

        _sound.PlayFire();
        Assert.False(_sound.FireSource.IsPlaying);

        // A source that sounds anyway (started on its own) still stops on request while sound is off.
        stereo.Play();
        _sound.StopAudioSourceBehaviour(stereo);
        Assert.False(stereo.IsPlaying);
        stereo.Play();
        _sound.FadeOutAudioSourceBehaviour(stereo);
        _game.RunSeconds(1.2);
        Assert.False(stereo.IsPlaying);
        // The fade ends by putting the volume back, so the next Play is not silent.
        Assert.Equal(0.8f, stereo.Source!.Volume);
    }

    [Fact]
    public void Eleven_one_shots_at_once_grow_the_pool_to_eleven_sources()
    {
        _sound.Initialize();
        Assert.Equal(10, _sound.OneShotSources.Count);
        // No time passes in the loop, so the ten sources are all busy when the eleventh sound
        // comes and one is added. A second later the half-second clips are over, and the next
        // sound reuses a source.
        for (int i = 0; i < 11; i++) _sound.PlaySimpleSound(_beep);
        Assert.Equal(11, _sound.OneShotSources.Count);
        _game.RunSeconds(1);
        _sound.PlaySimpleSound(_beep);
        Assert.Equal(11, _sound.OneShotSources.Count);
    }

    [Fact]
    public void Play_during_a_fade_out_restores_the_volume_and_plays_from_the_start()
    {
        _sound.Initialize();
        _sound.PlayFire(startFadeOut: true);
        _game.RunSeconds(0.5);
        var source = _sound.FireSource!.Source!;
        Assert.True(source.Volume < 0.8f);

        _sound.PlayFire();
        Assert.Equal(0.8f, source.Volume);
        Assert.True(source.IsPlaying);
        Assert.False(_sound.FireSource.IsFadingOut);
        // The clip had been running for about 0.5 seconds, so a time below 0.05 proves a restart
        // and not just a restored volume.
        Assert.True(source.Time < 0.05f);
    }

    [Fact]
    public void An_ad_pauses_and_mutes_all_audio_and_its_end_restores_full_volume()
    {
        // The end of the ad sets the volume to 1; it does not bring back the 0.4 set here.
        AudioListener.Volume = 0.4f;
        _sound.HandleAdStarted();
        Assert.True(AudioListener.Pause);
        Assert.Equal(0f, AudioListener.Volume);
        _sound.HandleAdFinished();
        Assert.False(AudioListener.Pause);
        Assert.Equal(1f, AudioListener.Volume);
    }
}
