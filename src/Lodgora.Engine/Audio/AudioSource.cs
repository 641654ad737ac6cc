using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lodgora.Engine;

/// <summary>
/// A sound emitter on a game object. It plays its <see cref="Clip"/> (once or looping) and any number of
/// one-shots on top. Playback time runs in real time (like a sound card, unaffected by the time scale),
/// scaled by |<see cref="Pitch"/>|, and stands still while the source is paused or the listener is paused;
/// <see cref="IsPlaying"/> turns false by itself when the clip (and every one-shot) has run its length. A
/// looping clip starts again at its end. The time advances in the source's Update, so it moves only while
/// the component is enabled and its object active; disabling or destroying the source stops it.
/// A disabled or inactive source does not start playing. <see cref="SpatialBlend"/> 0 is plain 2D sound,
/// 1 fully placed at the object's position.
/// </summary>
public class AudioSource : Component
{
    [SerializeField] private AudioClip? _clip;
    [SerializeField] private float _volume = 1f;
    [SerializeField] private float _pitch = 1f;
    [SerializeField] private float _spatialBlend;
    [SerializeField] private bool _loop;
    [SerializeField] private bool _mute;
    [SerializeField] private bool _playOnAwake;

    private bool _playing;
    private bool _paused;
    private double _time;
    private int _voice;
    private bool _voicePaused;
    private Vector3 _sentPosition;
    private readonly List<OneShot> _oneShots = new();

    private sealed class OneShot
    {
        public int Voice;
        public double Remaining;
        public float Scale;
    }

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            // A new clip stops the old one (one-shots go on), as on a real player.
            StopMain();
            _clip = value;
            Release();
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = Clamp01(value); PushVolumes(); }
    }

    /// <summary>Playback rate: 2 plays twice as fast (and ends twice as soon); its sign is ignored.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 1f;
            float p = Math.Abs(_pitch);
            if (_voice != 0) AudioOut.SetPitch(_voice, p);
            foreach (var o in _oneShots) if (o.Voice != 0) AudioOut.SetPitch(o.Voice, p);
        }
    }

    public bool Loop { get => _loop; set => _loop = value; }

    /// <summary>Silences the source; it keeps playing (and its time runs).</summary>
    public bool Mute
    {
        get => _mute;
        set { _mute = value; PushVolumes(); }
    }

    /// <summary>0 = 2D, 1 = fully placed at the transform's position.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set { _spatialBlend = Clamp01(value); PushPosition(force: true); }
    }

    /// <summary>Plays the clip when the component is enabled.</summary>
    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    /// <summary>True while the clip plays (not paused) or a one-shot still sounds.</summary>
    public bool IsPlaying => (_playing && !_paused) || _oneShots.Count > 0;

    public bool IsPaused => _playing && _paused;

    /// <summary>The playback position in the clip, in seconds.</summary>
    public float Time
    {
        get => (float)_time;
        set
        {
            float len = _clip?.Length ?? 0;
            _time = float.IsFinite(value) ? Math.Clamp(value, 0, len) : 0;
            if (_playing) StartVoice();
        }
    }

    /// <summary>Plays the clip from its start (a playing or paused clip starts again).</summary>
    public void Play()
    {
        if (_clip is null || !CanSound()) return;
        _time = 0;
        _paused = false;
        _playing = true;
        StartVoice();
        Audio.Playing.Add(this);
    }

    /// <summary>Plays a clip once on top of whatever the source plays; <paramref name="volumeScale"/> scales the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanSound()) return;
        var shot = new OneShot { Remaining = clip.Length, Scale = Clamp01(volumeScale) };
        var listener = Audio;
        shot.Voice = AudioOut.Play(clip, new AudioVoiceSettings(0, EffectiveVolume(shot.Scale), Math.Abs(_pitch), Position(), _spatialBlend, listener.Paused));
        _oneShots.Add(shot);
        listener.Playing.Add(this);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var o in _oneShots) StopVoice(o.Voice);
        _oneShots.Clear();
        Release();
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> or <see cref="Play"/> go on (Play from the start).</summary>
    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        SyncPaused();
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        SyncPaused();
    }

    // ---------------------------------------------------------------- engine side

    protected internal override void OnEnable()
    {
        if (_playOnAwake && !_playing) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    protected internal override void Update()
    {
        if (!_playing && _oneShots.Count == 0) return;
        var listener = Audio;
        if (listener.Paused) return;
        double dt = World.Time.UnscaledDeltaTime * (double)Math.Abs(_pitch);

        if (_playing && !_paused)
        {
            double len = _clip?.Length ?? 0;
            _time += dt;
            if (_time >= len)
            {
                if (_loop && len > 0)
                {
                    _time %= len;
                    StartVoice();
                }
                else StopMain();
            }
        }

        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var o = _oneShots[i];
            o.Remaining -= dt;
            if (o.Remaining > 0) continue;
            StopVoice(o.Voice);
            _oneShots.RemoveAt(i);
        }

        PushPosition(force: false);
        if (!_playing && _oneShots.Count == 0) Release();
    }

    private bool CanSound() => IsAlive && IsActiveAndEnabled && !GameObject.IsTemplate;

    private void StartVoice()
    {
        StopVoice(_voice);
        _voice = 0;
        if (_clip is null) return;
        bool paused = _paused || Audio.Paused;
        _voice = AudioOut.Play(_clip, new AudioVoiceSettings((float)_time, EffectiveVolume(1f), Math.Abs(_pitch), Position(), _spatialBlend, paused));
        _voicePaused = paused;
    }

    private void StopMain()
    {
        StopVoice(_voice);
        _voice = 0;
        _playing = false;
        _paused = false;
        _time = 0;
    }

    private static void StopVoice(int voice)
    {
        if (voice != 0) AudioOut.Stop(voice);
    }

    private void Release()
    {
        if (!_playing && _oneShots.Count == 0 && _gameObject is not null) Audio.Playing.Remove(this);
    }

    internal void SyncPaused()
    {
        bool listenerPaused = Audio.Paused;
        bool mainPaused = _paused || listenerPaused;
        if (_voice != 0 && mainPaused != _voicePaused)
        {
            AudioOut.SetPaused(_voice, mainPaused);
            _voicePaused = mainPaused;
        }
        foreach (var o in _oneShots)
        {
            if (o.Voice != 0) AudioOut.SetPaused(o.Voice, listenerPaused);
        }
    }

    internal void PushVolumes()
    {
        if (_voice != 0) AudioOut.SetVolume(_voice, EffectiveVolume(1f));
        foreach (var o in _oneShots)
        {
            if (o.Voice != 0) AudioOut.SetVolume(o.Voice, EffectiveVolume(o.Scale));
        }
    }

    private void PushPosition(bool force)
    {
        if (_voice == 0 && _oneShots.Count == 0) return;
        if (!force && _spatialBlend <= 0) return;
        var p = Position();
        if (!force && p == _sentPosition) return;
        _sentPosition = p;
        float blend = _spatialBlend;
        if (_voice != 0) AudioOut.SetPosition(_voice, p, blend);
        foreach (var o in _oneShots) if (o.Voice != 0) AudioOut.SetPosition(o.Voice, p, blend);
    }

    private Vector3 Position() => _gameObject is null ? Vector3.Zero : Transform.Position;

    private float EffectiveVolume(float scale) => _mute ? 0f : _volume * scale * AudioListener.VolumeOf(World);

    private AudioWorldState Audio => AudioWorldState.Of(World);

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}

/// <summary>The listener state and the playing sources of one world.</summary>
internal sealed class AudioWorldState
{
    public bool Paused;
    public float Volume = 1f;
    public readonly HashSet<AudioSource> Playing = new();

    public static AudioWorldState Of(World world) => world.Services.Get<AudioWorldState>();
}

/// <summary>The ears of the current world: a global pause of all sound and the master volume.</summary>
public static class AudioListener
{
    /// <summary>Pauses every source (their time stands still) until set false again.</summary>
    public static bool Pause
    {
        get => AudioWorldState.Of(World.Current).Paused;
        set
        {
            var s = AudioWorldState.Of(World.Current);
            if (s.Paused == value) return;
            s.Paused = value;
            foreach (var src in s.Playing.ToArray()) src.SyncPaused();
        }
    }

    /// <summary>Master volume 0 to 1; 0 mutes everything.</summary>
    public static float Volume
    {
        get => AudioWorldState.Of(World.Current).Volume;
        set
        {
            var s = AudioWorldState.Of(World.Current);
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (s.Volume == v) return;
            s.Volume = v;
            foreach (var src in s.Playing.ToArray()) src.PushVolumes();
        }
    }

    /// <summary>Sources of the current world with a clip or one-shot sounding (paused ones included).</summary>
    public static int ActiveSourceCount => AudioWorldState.Of(World.Current).Playing.Count;

    internal static float VolumeOf(World world) => AudioWorldState.Of(world).Volume;
}
