using System.Numerics;

namespace Lodgora.Engine;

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
