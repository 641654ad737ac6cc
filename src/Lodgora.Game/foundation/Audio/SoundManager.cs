/*
 * Sends each sound request down one of two paths and keeps enough state to silence the effects
 * again later. Clip requests end in PlaySound, which borrows an idle AudioSource from the pool;
 * loop requests end in PlayAudioSourceBehaviour, which starts the given AudioSourceBehaviour and
 * remembers it in a set. Both ask CanPlaySound first, so Initialize has to run before either makes
 * a sound. A change of the player's sound stat comes back through OnSoundSettingChanged, which
 * stops the loops. Ads work on another level: their start and finish events pause and mute the
 * whole audio output, without touching single sources.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The one place where the game makes sound: short clips on a pool of one-shot sources (10, grown when all are
/// busy) and the named long or looping sources. Sounds play only while the remote <c>SoundUIBarEnabled</c> and
/// the player's <c>SoundEnabled</c> are both on, and only after the level root called <see cref="Initialize"/>.
/// While sound may not play, play requests are dropped but stop and fade requests are still carried out, and
/// switching sound off stops every named loop. Music follows <see cref="ToggleMusic"/> alone.
/// </summary>
public partial class SoundManager : SingletonBehaviour<SoundManager>
{
    public const int InitialOneShotSources = 10;

    [SerializeField] private AudioSourceBehaviour? _musicSource;
    [SerializeField] private AudioSourceBehaviour? _footstepSource;
    [SerializeField] private AudioSourceBehaviour? _furnitureDragSource;
    [SerializeField] private AudioSourceBehaviour? _buyProgressSource;
    [SerializeField] private AudioSourceBehaviour? _portalProgressSource;
    [SerializeField] private AudioSourceBehaviour? _cleaningSource;
    [SerializeField] private AudioSourceBehaviour? _fixingSource;
    [SerializeField] private AudioSourceBehaviour? _fireSource;
    [SerializeField] private AudioSourceBehaviour? _fortuneWheelSource;
    [SerializeField] private AudioSource? _oneShotSourceRef;

    [SerializeField] private AudioClip? _popupSlideOpen;
    [SerializeField] private AudioClip? _popupSlideClose;
    [SerializeField] private AudioClip? _carHorn;
    [SerializeField] private AudioClip? _purchase;
    [SerializeField] private AudioClip? _collectMoney;
    [SerializeField] private AudioClip? _claimMission;
    [SerializeField] private AudioClip? _placeItem;
    [SerializeField] private AudioClip? _openFurnitureBox;

    /// <summary>
    /// Holds busy and idle sources alike. It grows by one when a clip finds no idle source, and
    /// only loses entries that have been destroyed, so it settles at the largest number of clips
    /// that ever overlapped.
    /// </summary>
    private readonly List<AudioSource> _oneShotSourcePool = new();
    /// <summary>
    /// Sources started through PlayAudioSourceBehaviour, including ones that callers own and that
    /// have no field here; without this set, switching sound off could not reach those.
    /// </summary>
    private readonly HashSet<AudioSourceBehaviour> _played = new();
    private bool _isSoundEnabled;
    /// <summary>
    /// The stat object subscribed to, kept so that the handler is later removed from that same
    /// object even if the stats table holds another one by then.
    /// </summary>
    private BaseStat? _soundStat;

    public IReadOnlyList<AudioSource> OneShotSources => _oneShotSourcePool;

    /// <summary>The template of a one-shot source (a plain source when none is set).</summary>
    public AudioSource? OneShotSourceTemplate { get => _oneShotSourceRef; set => _oneShotSourceRef = value; }

    /// <summary>
    /// A clip may stay null: PlaySound drops the request, so an unset clip is silent rather than an
    /// error.
    /// </summary>
    public AudioClip? PopupSlideOpenClip { get => _popupSlideOpen; set => _popupSlideOpen = value; }
    public AudioClip? PopupSlideCloseClip { get => _popupSlideClose; set => _popupSlideClose = value; }
    public AudioClip? CarHornClip { get => _carHorn; set => _carHorn = value; }
    public AudioClip? PurchaseClip { get => _purchase; set => _purchase = value; }
    public AudioClip? CollectMoneyClip { get => _collectMoney; set => _collectMoney = value; }
    public AudioClip? ClaimMissionClip { get => _claimMission; set => _claimMission = value; }
    public AudioClip? PlaceItemClip { get => _placeItem; set => _placeItem = value; }
    public AudioClip? OpenFurnitureBoxClip { get => _openFurnitureBox; set => _openFurnitureBox = value; }

    /// <summary>
    /// Replacing a source does not stop the old one. If it was started through
    /// PlayAudioSourceBehaviour it is still in _played, and is stopped from there when sound goes
    /// off.
    /// </summary>
    public AudioSourceBehaviour? MusicSource { get => _musicSource; set => _musicSource = value; }
    public AudioSourceBehaviour? FootstepSource { get => _footstepSource; set => _footstepSource = value; }
    public AudioSourceBehaviour? FurnitureDragSource { get => _furnitureDragSource; set => _furnitureDragSource = value; }
    public AudioSourceBehaviour? BuyProgressSource { get => _buyProgressSource; set => _buyProgressSource = value; }
    public AudioSourceBehaviour? PortalProgressSource { get => _portalProgressSource; set => _portalProgressSource = value; }
    public AudioSourceBehaviour? CleaningSource { get => _cleaningSource; set => _cleaningSource = value; }
    public AudioSourceBehaviour? FixingSource { get => _fixingSource; set => _fixingSource = value; }
    public AudioSourceBehaviour? FireSource { get => _fireSource; set => _fireSource = value; }
    public AudioSourceBehaviour? FortuneWheelSource { get => _fortuneWheelSource; set => _fortuneWheelSource = value; }

    protected override void OnAwake()
    {
        // These sources copy the template as it is at this moment; a template set later shapes
        // only the sources added when the pool grows.
        for (int i = 0; i < InitialOneShotSources; i++) _oneShotSourcePool.Add(MakeOneShotSource(Vector3.Zero));
        VorAdController.AdStarted += OnAdStarted;
        VorAdController.AdFinished += OnAdFinished;
    }

    // the sound goes quiet while a full-screen ad plays
    private void OnAdStarted(AdFormat format)
    {
        // Other ad formats leave the output as it is. The finish handler must accept the same
        // formats, or the output would stay paused and muted after an ad.
        if (format is AdFormat.Interstitial or AdFormat.RewardedVideo) HandleAdStarted();
    }

    private void OnAdFinished(AdFormat format, AdUserResult result)
    {
        if (format is AdFormat.Interstitial or AdFormat.RewardedVideo) HandleAdFinished();
    }

    protected override void OnDestroy()
    {
        if (World.HasCurrent)
        {
            VorAdController.AdStarted -= OnAdStarted;
            VorAdController.AdFinished -= OnAdFinished;
        }
        if (_soundStat is not null) _soundStat.Changed -= OnSoundSettingChanged;
        _soundStat = null;
    }

    /// <summary>Opens the gate from the remote <c>SoundUIBarEnabled</c>; called by the level root at level start.</summary>
    public void Initialize()
    {
        // The remote switch is copied here, so a later change of it counts only after another
        // Initialize; the player's setting is read anew at each request.
        _isSoundEnabled = GameConfig.SoundUIBarEnabled;
        // Detaching first keeps a repeated Initialize from subscribing the handler twice.
        if (_soundStat is not null) _soundStat.Changed -= OnSoundSettingChanged;
        _soundStat = PlayerData.Stats.TryGetValue("SoundEnabled", out var stat) ? stat : null;
        if (_soundStat is not null) _soundStat.Changed += OnSoundSettingChanged;
    }

    public bool IsInitialized => _isSoundEnabled;

    /// <summary>
    /// The order matters: before Initialize the first test fails and the player's data is not
    /// touched, and the stat's existence is checked before its value is read.
    /// </summary>
    public bool CanPlaySound => _isSoundEnabled && PlayerStats.HasStat("SoundEnabled") && PlayerData.SoundEnabled;

    private void OnSoundSettingChanged()
    {
        // Switching sound on restarts nothing; a loop is heard again only after a new play
        // request.
        if (CanPlaySound) return;
        // The named fields also catch loops started directly on their source. Footsteps started
        // through PlayFootsteps appear in both lists, and Distinct stops them once. ToArray fixes
        // the list before any Stop runs. One-shot clips already sounding are not in it and play to
        // their end.
        foreach (var source in NamedLoops().Concat(_played).Distinct().ToArray())
            if (Alive(source)) source.Stop();
        _played.Clear();
    }

    /// <summary>
    /// Music is left out on purpose of the rule that it ignores the sound setting. A new looping
    /// effect belongs in this array, otherwise it is stopped only if it was started through
    /// PlayAudioSourceBehaviour.
    /// </summary>
    private IEnumerable<AudioSourceBehaviour> NamedLoops()
    {
        foreach (var s in new[] { _footstepSource, _furnitureDragSource, _buyProgressSource, _portalProgressSource, _cleaningSource, _fixingSource, _fireSource, _fortuneWheelSource })
            if (s is not null) yield return s;
    }

    // ---------------------------------------------------------------- one-shots

    private AudioSource MakeOneShotSource(Vector3 position)
    {
        AudioSource source;
        // A destroyed template counts as none, so a plain source is built instead of cloning a
        // dead object.
        if (_oneShotSourceRef is not null && Alive(_oneShotSourceRef)) source = Instantiate(_oneShotSourceRef, Transform);
        else
        {
            var go = new GameObject("OneShotSource");
            go.Transform.SetParent(Transform, false);
            source = go.AddComponent<AudioSource>();
        }
        source.Transform.Position = position;
        source.Transform.Rotation = Quaternion.Identity;
        return source;
    }

    private void PlaySound(AudioClip? clip, bool spatial, Vector3 position)
    {
        if (!CanPlaySound || clip is null) return;
        _oneShotSourcePool.RemoveAll(s => !Alive(s));
        // Only an idle source is reused, since moving or reblending a busy one would alter the
        // clip it is playing. With all 10 busy, the next clip gets an 11th source, which then
        // stays in the pool.
        var source = _oneShotSourcePool.FirstOrDefault(s => !s.IsPlaying);
        if (source is null)
        {
            source = MakeOneShotSource(position);
            _oneShotSourcePool.Add(source);
        }
        else source.Transform.Position = position;
        // Set for each clip, because a reused source still carries the blend of its last one: 1
        // places the sound in the world, 0 plays it flat.
        source.SpatialBlend = spatial ? 1f : 0f;
        source.PlayOneShot(clip);
    }

    public void PlaySimpleSound(AudioClip? clip) => PlaySound(clip, false, Vector3.Zero);
    public void PlaySpatialSound(AudioClip? clip, Vector3 position) => PlaySound(clip, true, position);
    public void PlayCarHorn(Vector3 position) => PlaySpatialSound(_carHorn, position);
    public void PlayPurchase() => PlaySimpleSound(_purchase);
    public void PlayPopupSlideOpen() => PlaySimpleSound(_popupSlideOpen);
    public void PlayPopupSlideClose() => PlaySimpleSound(_popupSlideClose);
    public void PlayCollectMoney() => PlaySimpleSound(_collectMoney);
    public void PlayClaimMission() => PlaySimpleSound(_claimMission);
    public void PlayPlaceItem() => PlaySimpleSound(_placeItem);
    public void PlayOpenFurnitureBox() => PlaySimpleSound(_openFurnitureBox);

    // ---------------------------------------------------------------- named sources

    /// <summary>Plays the source when sound may play; <paramref name="startFadeOut"/> starts its fade-out at once.</summary>
    public void PlayAudioSourceBehaviour(AudioSourceBehaviour? source, bool startFadeOut = false)
    {
        if (!CanPlaySound || source is null || !Alive(source)) return;
        source.Play();
        _played.Add(source);
        // The fade must follow Play: Play ends a running fade, so the other order would cancel it
        // at once.
        if (startFadeOut) source.FadeOut();
    }

    /// <summary>Stops the source, also while sound is off.</summary>
    public void StopAudioSourceBehaviour(AudioSourceBehaviour? source)
    {
        if (source is null || !Alive(source)) return;
        source.Stop();
        _played.Remove(source);
    }

    /// <summary>Starts the source's fade-out, also while sound is off.</summary>
    public void FadeOutAudioSourceBehaviour(AudioSourceBehaviour? source)
    {
        if (source is null || !Alive(source)) return;
        // A second request restarts the fade from normal volume. The source stays in _played after
        // the fade has ended, where a further Stop does no harm.
        source.FadeOut();
    }

    public void PlayFootsteps() => PlayAudioSourceBehaviour(_footstepSource);
    public void PlayFurnitureDrag() => PlayAudioSourceBehaviour(_furnitureDragSource);
    public void PlayBuyProgress() => PlayAudioSourceBehaviour(_buyProgressSource);
    public void PlayPortalProgress() => PlayAudioSourceBehaviour(_portalProgressSource);
    public void PlayCleaning() => PlayAudioSourceBehaviour(_cleaningSource);
    public void PlayFixing() => PlayAudioSourceBehaviour(_fixingSource);
    public void PlayFire(bool startFadeOut = false) => PlayAudioSourceBehaviour(_fireSource, startFadeOut);
    public void PlayFortuneWheel(bool startFadeOut = false) => PlayAudioSourceBehaviour(_fortuneWheelSource, startFadeOut);

    public void StopFootsteps() => StopAudioSourceBehaviour(_footstepSource);
    public void StopFurnitureDrag() => StopAudioSourceBehaviour(_furnitureDragSource);
    public void StopBuyProgress() => StopAudioSourceBehaviour(_buyProgressSource);
    public void StopPortalProgress() => StopAudioSourceBehaviour(_portalProgressSource);
    public void StopCleaning() => StopAudioSourceBehaviour(_cleaningSource);
    public void StopFixing() => StopAudioSourceBehaviour(_fixingSource);
    public void StopFire() => StopAudioSourceBehaviour(_fireSource);
    public void StopFortuneWheel() => StopAudioSourceBehaviour(_fortuneWheelSource);

    public void FadeOutFurnitureDrag() => FadeOutAudioSourceBehaviour(_furnitureDragSource);

    /// <summary>Plays or stops the music, only while the remote <c>MusicUIBarEnabled</c> is on (not gated by the sound setting).</summary>
    public void ToggleMusic(bool on)
    {
        if (!GameConfig.MusicUIBarEnabled || _musicSource is null) return;
        // Played directly on the source: PlayAudioSourceBehaviour would apply the sound gate and
        // add the music to _played, so switching sound off would stop it.
        if (on) _musicSource.Play();
        else _musicSource.Stop();
    }

    // ---------------------------------------------------------------- output

    /// <summary>Pauses the engine's audio output when <paramref name="enabled"/> is false, resumes it when true.</summary>
    public void ToggleAudioListener(bool enabled) => AudioListener.Pause = !enabled;

    /// <summary>
    /// Acts on the listener and so on everything heard, music included; the end of a full-screen ad
    /// sets it to 1.
    /// </summary>
    public void SetVolume(float value) => AudioListener.Volume = value;

    /// <summary>A full-screen ad started: all audio paused and muted. The ad controller calls it.</summary>
    public void HandleAdStarted()
    {
        ToggleAudioListener(false);
        SetVolume(0);
    }

    /// <summary>The ad finished (any result): output resumed at full volume.</summary>
    public void HandleAdFinished()
    {
        ToggleAudioListener(true);
        SetVolume(1);
    }
}
