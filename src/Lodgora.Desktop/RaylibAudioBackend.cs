/*
 * Plays sound files in two ways that share one cache of loaded sounds. Calls that take a path act
 * on the single cached sound of that file, while calls that take a voice id act on an alias made
 * for one playback. Both kinds of Play fetch the sound through Get, which loads it on first use.
 * Open has to succeed first, because until then Get hands out nothing and both do nothing.
 */
using Lodgora.Engine;
using Raylib_cs;

namespace Lodgora.Desktop;

/// <summary>
/// Plays WAV (and OGG, MP3) files through the machine's audio device. Without a device every call is silent.
/// Sounds are loaded once per path.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<int, Sound> _voices = new();
    /// <summary>
    /// Incremented before use, so the first voice is 1 and 0 is left to mean that nothing was
    /// started.
    /// </summary>
    private int _nextVoice;

    /// <summary>
    /// A null value records a failed load, so the file is neither tried nor warned about again.
    /// </summary>
    private readonly Dictionary<string, Sound?> _sounds = new(StringComparer.Ordinal);
    private bool _opened;

    public bool Available { get; private set; }

    /// <summary>Opens the audio device; false (and silence from then on) when there is none.</summary>
    public bool Open()
    {
        // The first attempt is final: later calls return its result without trying the device
        // again.
        if (_opened) return Available;
        _opened = true;
        Raylib.InitAudioDevice();
        Available = Raylib.IsAudioDeviceReady();
        if (!Available) Log.Info("No audio device: the game runs silent.");
        return Available;
    }

    public void Play(string path, float volume = 1f)
    {
        if (Get(path) is not { } s) return;
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(s);
    }

    public void Stop(string path)
    {
        // Looks in the cache rather than calling Get, so stopping a sound that was never played
        // does not load it.
        if (Available && _sounds.TryGetValue(path, out var s) && s is { } sound) Raylib.StopSound(sound);
    }

    public void SetVolume(string path, float volume)
    {
        if (Available && _sounds.TryGetValue(path, out var s) && s is { } sound)
            Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(string path) =>
        Available && _sounds.TryGetValue(path, out var s) && s is { } sound && Raylib.IsSoundPlaying(sound);

    // ---- engine voices: each voice is an alias of the loaded sound, so one-shots can overlap

    public int Play(AudioClip clip, in AudioVoiceSettings settings)
    {
        if (clip.FullPath is not { } path || Get(path) is not { } sound) return 0;
        // An alias shares the sound's samples but has its own volume, pitch and playback state.
        var voice = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(voice, Math.Clamp(settings.Volume, 0f, 1f));
        Raylib.SetSoundPitch(voice, Math.Clamp(settings.Pitch, 0.05f, 4f));
        Raylib.PlaySound(voice);
        if (settings.Paused) Raylib.PauseSound(voice);
        int id = ++_nextVoice;
        _voices[id] = voice;
        ReleaseFinished();
        return id;
    }

    public void Stop(int voice)
    {
        // Forgetting the id first makes a repeated Stop, or one for a voice already released, do
        // nothing.
        if (!_voices.Remove(voice, out var s)) return;
        Raylib.StopSound(s);
        Raylib.UnloadSoundAlias(s);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var s)) Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var s)) Raylib.SetSoundPitch(s, Math.Clamp(pitch, 0.05f, 4f));
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var s)) return;
        if (paused) Raylib.PauseSound(s);
        else Raylib.ResumeSound(s);
    }

    public void SetPosition(int voice, System.Numerics.Vector3 position, float spatialBlend) { }

    /// <summary>Frees aliases whose sound has ended (the engine stops the voices it still tracks itself).</summary>
    private void ReleaseFinished()
    {
        // The sweep costs a query per voice, so it waits: with 31 voices held it returns at once,
        // with 32 it runs.
        if (_voices.Count < 32) return;
        foreach (var (id, s) in _voices.ToArray())
            if (!Raylib.IsSoundPlaying(s)) { _voices.Remove(id); Raylib.UnloadSoundAlias(s); }
    }

    private Sound? Get(string path)
    {
        // Checked before the cache, so a path requested without a device is not remembered as
        // failed.
        if (!Available) return null;
        if (_sounds.TryGetValue(path, out var cached)) return cached;
        Sound? result = null;
        if (!File.Exists(path)) Log.Warning($"Sound \"{path}\" not found.");
        else
        {
            var s = Raylib.LoadSound(path);
            if (Raylib.IsSoundValid(s)) result = s;
            else Log.Warning($"Sound \"{path}\" could not be loaded.");
        }
        _sounds[path] = result;
        return result;
    }

    public void Dispose()
    {
        if (!Available) return;
        // Aliases go first because they still point into the samples of the sounds unloaded below.
        foreach (var v in _voices.Values) Raylib.UnloadSoundAlias(v);
        _voices.Clear();
        foreach (var s in _sounds.Values)
            if (s is { } sound) Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        Available = false;
    }
}
