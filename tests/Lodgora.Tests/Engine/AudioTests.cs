/*
 * Checks how audio sources, clips and the listener behave, using a host whose frames are stepped
 * by hand and a silent backend that records voices instead of making sound. A frame is 0.1 s, so
 * clip lengths translate directly into frame counts. The first class installs the backend in the
 * static Platform before it creates the source, and undoes that on disposal. Listener and platform
 * state is static, so a test that changes it has to leave it usable for the next.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Tests.Engine;

public sealed class AudioTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameDelta = 0.1f };
    private readonly SilentAudioBackend _backend = new();
    private readonly AudioSource _source;

    public AudioTests()
    {
        // Installed before the source exists, so that the voices started by the tests land in
        // _backend, where they can be counted.
        Platform.Audio = _backend;
        _source = new GameObject("Speaker").AddComponent<AudioSource>();
        _host.Step();
    }

    public void Dispose()
    {
        Platform.ResetToHeadless();
        _host.Dispose();
    }

    /// <summary>
    /// The expected frame count is length / pitch / 0.1: a 1 s clip at pitch 2 lasts 0.5 s, which
    /// is 5 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 10)]   // 1 s clip: playing for 10 frames of 0.1 s
    [InlineData(1f, 2f, false, 5)]    // twice the pitch: half the time
    [InlineData(1f, 1f, true, 10)]    // time scale 0 (an ad): sound time still runs in real time
    public void IsPlaying_ends_by_itself_after_the_clip_length(float length, float pitch, bool freezeGame, int frames)
    {
        _source.Clip = AudioClip.Create("beep", length);
        _source.Pitch = pitch;
        if (freezeGame) _host.World.Time.TimeScale = 0;
        _source.Play();
        Assert.Single(_backend.Voices);

        // Stopping one frame short pins the end to an exact frame: with 10 frames the source must
        // still play after 9 and be done after the tenth.
        _host.StepFrames(frames - 1);
        Assert.True(_source.IsPlaying);
        _host.Step();
        Assert.False(_source.IsPlaying);
        Assert.Empty(_backend.Voices);
        Assert.Equal(0, AudioListener.ActiveSourceCount);
    }

    [Fact]
    public void Pauses_hold_the_time_and_a_loop_starts_again()
    {
        _source.Clip = AudioClip.Create("loop", 0.5f);
        _source.Loop = true;
        _source.Play();
        _host.StepFrames(3);

        _source.Pause();
        Assert.False(_source.IsPlaying);
        Assert.True(_backend.Voices.Single().Paused);
        // Twenty frames are 2 s, four times the clip length, so a clock that kept running during
        // the pause could not stay at 0.3 s.
        _host.StepFrames(20);
        Assert.Equal(0.3f, _source.Time, 3);
        _source.UnPause();

        // The listener's pause holds the source in the same way without a call on the source
        // itself. It is static, hence the reset below.
        AudioListener.Pause = true;
        _host.StepFrames(20);
        Assert.Equal(0.3f, _source.Time, 3);
        AudioListener.Pause = false;

        // From 0.3 s, three more frames reach 0.6 s; less the 0.5 s length, the loop is 0.1 s into
        // its second round.
        _host.StepFrames(3);
        Assert.True(_source.IsPlaying);
        Assert.Equal(0.1f, _source.Time, 3);
        // One play for the start and one for the loop's restart. Pausing and resuming must keep
        // the same voice, or the count would be higher.
        Assert.Equal(2, _backend.PlayCount);
        _source.Stop();
        Assert.Empty(_backend.Voices);
    }

    [Fact]
    public void One_shots_overlap_and_volumes_follow_mute_and_the_listener()
    {
        var click = AudioClip.Create("click", 0.2f);
        var coin = AudioClip.Create("coin", 0.45f);
        _source.Volume = 0.8f;
        _source.SpatialBlend = 1f;
        _source.Transform.Position = new Vector3(2, 0, 3);
        _source.PlayOneShot(click, 0.5f);
        _source.PlayOneShot(coin);

        // A voice's volume is the source volume times the one-shot scale: 0.8 * 0.5 = 0.4 for the
        // click and 0.8 * 1 for the coin. Sorting makes the check independent of voice order.
        Assert.Equal(new[] { 0.4f, 0.8f }, _backend.Voices.Select(v => v.Volume).Order());
        Assert.All(_backend.Voices, v => Assert.Equal(new Vector3(2, 0, 3), v.Position));
        // Volume and mute changes must reach voices that are already playing, not just later ones.
        AudioListener.Volume = 0;
        Assert.All(_backend.Voices, v => Assert.Equal(0f, v.Volume));
        AudioListener.Volume = 1;
        _source.Mute = true;
        Assert.All(_backend.Voices, v => Assert.Equal(0f, v.Volume));

        // After 0.2 s the click is over and the 0.45 s coin remains. Three more frames make 0.5 s,
        // past the coin's end, and only then does the source stop counting as playing.
        _host.StepFrames(2);
        Assert.Single(_backend.Voices);
        Assert.True(_source.IsPlaying);
        _host.StepFrames(3);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Disabling_stops_and_a_failing_output_turns_silent_without_crashing()
    {
        _source.Clip = AudioClip.Create("music", 5f);
        _source.Play();
        _source.GameObject.SetActive(false);
        Assert.False(_source.IsPlaying);
        // Play on an inactive object has no effect, so the source has to be active again before
        // the next part.
        _source.Play();
        Assert.False(_source.IsPlaying);
        _source.GameObject.SetActive(true);

        // The first backend call throws. The error is logged, a silent backend takes the place of
        // the broken one, and the source goes on keeping time: 0.5 s of a 5 s clip leaves it
        // playing.
        Platform.Audio = new ThrowingBackend();
        _source.Play();
        _host.StepFrames(5);
        Assert.True(_source.IsPlaying);
        Assert.IsType<SilentAudioBackend>(Platform.Audio);
        Assert.True(_host.LogContains("sound output failed", LogLevel.Error));
    }

    [Fact]
    public void Wav_headers_give_the_length_of_the_shipped_clips()
    {
        AudioClip.ClearCache();
        var coin = AudioClip.Load("Sounds/coin");
        Assert.NotNull(coin);
        Assert.Equal(0.30f, coin.Length, 3);
        Assert.Equal(22050, coin.Frequency);
        // The path with and without its extension must lead to one cached clip.
        Assert.Same(coin, AudioClip.Load("Sounds/coin.wav"));
        Assert.Equal(0.04f, AudioClip.Load("Sounds/click")!.Length, 3);
        Assert.Equal(0.45f, AudioClip.Load("Sounds/whoosh")!.Length, 3);

        Assert.Null(AudioClip.Load("Sounds/missing"));
        Assert.Null(AudioClip.Load("../../etc/passwd"));
        Assert.True(_host.LogContains("leaves the content folder", LogLevel.Error));
    }

    [Fact]
    public void A_clip_is_read_from_the_content_root_of_the_world_that_loads_it()
    {
        var shipped = ContentPaths.Root;
        var roots = new[] { ("coin", 0.30f), ("whoosh", 0.45f) }.Select(pair =>
        {
            var root = Directory.CreateTempSubdirectory("lodgora-sounds").FullName;
            Directory.CreateDirectory(Path.Combine(root, "Sounds"));
            File.Copy(Path.Combine(shipped, "Sounds", pair.Item1 + ".wav"), Path.Combine(root, "Sounds", "tone.wav"));
            // ToArray runs the copying once. Left lazy, the query would create new folders at each
            // enumeration, and the cleanup would delete those instead of the ones that were read.
            return (root, pair.Item2);
        }).ToArray();
        try
        {
            foreach (var (root, length) in roots)
            {
                // Both roots hold a clip under the same path but with different lengths, so a
                // cache keyed by path alone would return 0.30 again for the second root.
                using var host = new HeadlessHost(setup: new WorldSetup { ContentRoot = root });
                Assert.Equal(length, AudioClip.Load("Sounds/tone")!.Length, 3);
            }
        }
        finally
        {
            // The inner hosts changed the current world, so the outer one is put back before the
            // folders go.
            World.Current = _host.World;
            foreach (var (root, _) in roots) Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Throws from every call, so the fallback test does not depend on which one the engine makes
    /// first.
    /// </summary>
    private sealed class ThrowingBackend : IAudioBackend
    {
        public int Play(AudioClip clip, in AudioVoiceSettings settings) => throw new InvalidOperationException("no device");
        public void Stop(int voice) => throw new InvalidOperationException("no device");
        public void SetVolume(int voice, float volume) => throw new InvalidOperationException("no device");
        public void SetPitch(int voice, float pitch) => throw new InvalidOperationException("no device");
        public void SetPaused(int voice, bool paused) => throw new InvalidOperationException("no device");
        public void SetPosition(int voice, Vector3 position, float spatialBlend) => throw new InvalidOperationException("no device");
    }
}

public sealed class AudioContentTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Shipped_sounds_load_through_resources()
    {
        var clip = Lodgora.Engine.Resources.Load<AudioClip>("Sounds/coin");
        Assert.NotNull(clip);
        Assert.True(clip!.Length > 0.1f);
    }
}
