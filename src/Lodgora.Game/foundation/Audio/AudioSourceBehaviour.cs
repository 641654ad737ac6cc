using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// One named sound source of the game with a ready-made fade-out: the volume runs down to 0 over
/// <see cref="FadeOutDuration"/> seconds of game time, then the source stops and gets its volume back.
/// </summary>
public partial class AudioSourceBehaviour : Component
{
    [SerializeField] private AudioSource? _audioSource;
    [SerializeField] private float _fadeOutDur = 1f;

    private bool _isFadingOut;
    private float _fadeElapsed;
    private float _initialVolume = 1f;
    private bool _ready;

    public AudioSource? Source
    {
        get { EnsureReady(); return _audioSource; }
        set { _audioSource = value; _ready = false; EnsureReady(); }
    }

    public float FadeOutDuration { get => _fadeOutDur; set => _fadeOutDur = value; }
    public bool IsFadingOut => _isFadingOut;
    public bool IsPlaying => Source is { } s && s.IsPlaying;

    protected override void Awake() => EnsureReady();

    private void EnsureReady()
    {
        if (_ready) return;
        _audioSource ??= GetComponent<AudioSource>();
        if (_audioSource is null) return;
        _initialVolume = _audioSource.Volume;
        _ready = true;
    }

    /// <summary>Plays from the start; a running fade-out is completed first (volume restored).</summary>
    public void Play()
    {
        var source = Source;
        if (source is null) return;
        if (_isFadingOut) CompleteFade();
        source.Play();
    }

    public void Stop()
    {
        var source = Source;
        if (source is null) return;
        if (_isFadingOut) CompleteFade();
        else source.Stop();
    }

    /// <summary>Starts the fade-out from the source's normal volume.</summary>
    public void FadeOut()
    {
        var source = Source;
        if (source is null) return;
        _isFadingOut = true;
        _fadeElapsed = 0;
        source.Volume = _initialVolume;
    }

    protected override void Update()
    {
        if (!_isFadingOut || _audioSource is null) return;
        _fadeElapsed += Time.DeltaTime;
        float t = _fadeOutDur <= 0 ? 1 : Math.Clamp(_fadeElapsed / _fadeOutDur, 0, 1);
        _audioSource.Volume = _initialVolume * (1 - t);
        if (t >= 1) CompleteFade();
    }

    private void CompleteFade()
    {
        _isFadingOut = false;
        if (_audioSource is null) return;
        _audioSource.Volume = _initialVolume;
        _audioSource.Stop();
    }
}
