using System.Numerics;

namespace Lodgora.Engine;

/// <summary>How one voice starts: its clip position, effective volume and pitch, and where it sounds.</summary>
public readonly record struct AudioVoiceSettings(float StartTime, float Volume, float Pitch, Vector3 Position, float SpatialBlend, bool Paused);

/// <summary>
/// The sound output the host installs in <see cref="Platform.Audio"/>. The engine keeps all timing (a clip
/// ends, a loop starts again as a new voice) and only tells the backend to start, change and stop voices.
/// A voice handle is a positive number the backend chooses; 0 means the voice could not start. The volume
/// given is already the effective one (source volume, one-shot scale, mute and the listener's volume).
/// Calls come from the main thread. A backend that throws is replaced by the silent one, with an error line.
/// </summary>
public interface IAudioBackend
{
    int Play(AudioClip clip, in AudioVoiceSettings settings);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetPaused(int voice, bool paused);
    void SetPosition(int voice, Vector3 position, float spatialBlend);
}

/// <summary>The backend without a device: it plays nothing and keeps the list of live voices (tests read it).</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private int _next;
    private readonly Dictionary<int, Voice> _voices = new();

    public sealed class Voice
    {
        public AudioClip Clip { get; internal set; } = null!;
        public float Volume { get; set; }
        public float Pitch { get; set; }
        public bool Paused { get; set; }
        public Vector3 Position { get; set; }
        public float SpatialBlend { get; set; }
        public float StartTime { get; internal set; }
    }

    // Stopped voices are used again: a looping sound starts a voice at every turn of its clip, and the game's
    // frames should cost nothing more headless than in the window, whose voices are no objects of their own.
    private readonly Stack<Voice> _free = new();

    /// <summary>Voices started and not yet stopped.</summary>
    public IReadOnlyCollection<Voice> Voices => _voices.Values;

    /// <summary>Every voice started since the backend was made.</summary>
    public int PlayCount { get; private set; }

    public int Play(AudioClip clip, in AudioVoiceSettings s)
    {
        PlayCount++;
        int id = ++_next;
        var v = _free.Count > 0 ? _free.Pop() : new Voice();
        v.Clip = clip;
        v.Volume = s.Volume;
        v.Pitch = s.Pitch;
        v.Paused = s.Paused;
        v.Position = s.Position;
        v.SpatialBlend = s.SpatialBlend;
        v.StartTime = s.StartTime;
        _voices[id] = v;
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) _free.Push(v);
    }

    public void SetVolume(int voice, float volume) { if (_voices.TryGetValue(voice, out var v)) v.Volume = volume; }
    public void SetPitch(int voice, float pitch) { if (_voices.TryGetValue(voice, out var v)) v.Pitch = pitch; }
    public void SetPaused(int voice, bool paused) { if (_voices.TryGetValue(voice, out var v)) v.Paused = paused; }

    public void SetPosition(int voice, Vector3 position, float spatialBlend)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Position = position;
        v.SpatialBlend = spatialBlend;
    }
}

/// <summary>Calls into the installed backend; a failing backend is logged once and replaced by the silent one.</summary>
internal static class AudioOut
{
    public static int Play(AudioClip clip, in AudioVoiceSettings s)
    {
        try { return Math.Max(0, Platform.Audio.Play(clip, s)); }
        catch (Exception e) { Fail(e); return 0; }
    }

    // One method per call rather than a delegate: volumes, pitches and positions are sent every frame while
    // a sound fades or moves, and a closure per call would be garbage every frame.
    public static void Stop(int voice)
    {
        try { Platform.Audio.Stop(voice); }
        catch (Exception e) { Fail(e); }
    }

    public static void SetVolume(int voice, float volume)
    {
        try { Platform.Audio.SetVolume(voice, volume); }
        catch (Exception e) { Fail(e); }
    }

    public static void SetPitch(int voice, float pitch)
    {
        try { Platform.Audio.SetPitch(voice, pitch); }
        catch (Exception e) { Fail(e); }
    }

    public static void SetPaused(int voice, bool paused)
    {
        try { Platform.Audio.SetPaused(voice, paused); }
        catch (Exception e) { Fail(e); }
    }

    public static void SetPosition(int voice, Vector3 position, float spatialBlend)
    {
        try { Platform.Audio.SetPosition(voice, position, spatialBlend); }
        catch (Exception e) { Fail(e); }
    }

    private static void Fail(Exception e)
    {
        Log.Error($"Audio: the sound output failed ({e.GetType().Name}: {e.Message}); sound is off from now on.");
        Platform.Audio = new SilentAudioBackend();
    }
}
