using Lodgora.Engine;
using Raylib_cs;

namespace Lodgora.Desktop;

/// <summary>
/// Plays WAV (and OGG, MP3) files through the machine's audio device. Without a device every call is silent.
/// Sounds are loaded once per path.
/// </summary>
public sealed class RaylibAudioBackend : IDisposable
{
    private readonly Dictionary<string, Sound?> _sounds = new(StringComparer.Ordinal);
    private bool _opened;

    public bool Available { get; private set; }

    /// <summary>Opens the audio device; false (and silence from then on) when there is none.</summary>
    public bool Open()
    {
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
        if (Available && _sounds.TryGetValue(path, out var s) && s is { } sound) Raylib.StopSound(sound);
    }

    public void SetVolume(string path, float volume)
    {
        if (Available && _sounds.TryGetValue(path, out var s) && s is { } sound)
            Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(string path) =>
        Available && _sounds.TryGetValue(path, out var s) && s is { } sound && Raylib.IsSoundPlaying(sound);

    private Sound? Get(string path)
    {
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
        foreach (var s in _sounds.Values)
            if (s is { } sound) Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        Available = false;
    }
}
