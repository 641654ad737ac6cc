using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A street spot that can turn into a trouble (an open manhole, dog poop, a broken bench …). While open it takes
/// happiness from the neighbourhood; the player clears it by standing on it until the circle fills.
/// </summary>
public abstract class BaseDirtyNeighborhoodBehaviour : Component
{
    [SerializeField] protected int _id = default;
    [SerializeField] protected int _happinessFactor = default;
    [SerializeField] protected float _fillFactor = 10f;
    [SerializeField] protected GameObject? _objectToHide = default;
    /// <summary>The trouble's own look, shown while it is open.</summary>
    [SerializeField] protected GameObject? _troubleObject = default;
    [SerializeField] protected ProgressFill? _circleImage = default;
    [SerializeField] protected GameObject? _dirtyIcon = default;
    [SerializeField] protected GameObject? _canvas = default;
    [SerializeField] protected Collider? _collider = default;

    protected Tweener? _fillTween;
    protected PlayerController? _player;
    private bool _created;

    /// <summary>Raised when the trouble opens (true) or is cleared (false).</summary>
    public event Action<BaseDirtyNeighborhoodBehaviour, bool>? OnNeighborhoodStateChanged;

    public int Id => _id;
    public int HappinessFactor => _happinessFactor;
    public float FillFactor => _fillFactor;
    public float RemainingTime { get; protected set; }
    public bool IsActive { get; protected set; }
    public float Fill => _circleImage?.FillAmount ?? 0f;

    protected override void Awake() => EnsureCreated();

    private void EnsureCreated()
    {
        if (_created) return;
        _created = true;
        _collider ??= GetComponent<Collider>();
        if (_objectToHide is not null) Transform.Position = _objectToHide.Transform.Position;
        RemainingTime = _fillFactor;
        if (_collider is not null) _collider.Enabled = false;
        _troubleObject?.SetActive(false);
        _canvas?.SetActive(false);
        OnCreated();
    }

    protected override void OnDestroy() => KillFill();

    /// <summary>The kind's own set-up when the trouble is created.</summary>
    protected virtual void OnCreated() { }

    /// <summary>Opens the trouble: the look, then the kind's opening, which ends with <see cref="OnActivate"/>.</summary>
    public void Open()
    {
        EnsureCreated();
        OpenObjectVisuals();
        OnStart();
    }

    protected abstract void OnStart();

    /// <summary>Reopening after a restart or an arrival in the zone.</summary>
    public virtual void OnLoad() => Open();

    public void OpenObjectVisuals()
    {
        IsActive = true;
        KillFill();
        if (_circleImage is not null) _circleImage.FillAmount = 0f;
        RemainingTime = _fillFactor;
        _troubleObject?.SetActive(true);
        _canvas?.SetActive(true);
        _objectToHide?.SetActive(false);
    }

    /// <summary>The opening is done: the trigger takes the player and the trouble counts.</summary>
    public void OnActivate()
    {
        if (_collider is not null) _collider.Enabled = true;
        OnNeighborhoodStateChanged?.Invoke(this, true);
    }

    /// <summary>Starts or resumes clearing from the circle's current fill.</summary>
    public void StartCleaning()
    {
        if (!IsActive) return;
        FillImage();
        OnCleaning();
    }

    public void FillImage()
    {
        float current = Fill;
        RemainingTime = (1f - current) * _fillFactor;
        KillFill();
        _fillTween = Tween.To(() => Fill, v => { if (_circleImage is not null) _circleImage.FillAmount = v; }, 1f, RemainingTime)
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .OnComplete(() =>
            {
                _fillTween = null;
                IsActive = false;
                Clear();
                OnNeighborhoodStateChanged?.Invoke(this, false);
            });
        if (_circleImage is null) RemainingTime = _fillFactor;
    }

    protected virtual void OnCleaning() => PlaySound();

    protected virtual void OnCleanPaused()
    {
        StopSound();
        KillFill();
        if (_circleImage is not null) RemainingTime = (1f - Fill) * _fillFactor;
    }

    /// <summary>The player left the clearing state while the trouble is open: the clearing pauses.</summary>
    public void OnPlayerExitedState()
    {
        if (IsActive) OnCleanPaused();
    }

    public void Clear()
    {
        if (_player is not null && Alive(_player) && _player.CurrentNeighborhoodBehaviour == this) _player.SetNeighborhoodInteraction(null);
        if (_collider is not null) _collider.Enabled = false;
        KillFill();
        if (_circleImage is not null) _circleImage.FillAmount = 0f;
        _objectToHide?.SetActive(true);
        OnClear();
        _troubleObject?.SetActive(false);
        _canvas?.SetActive(false);
    }

    protected virtual void OnClear()
    {
        StopSound();
        if (_player is not null && Alive(_player) && _player.CurrentState == StateType.NeighborhoodInteraction)
            _player.PlayerStateController?.SwitchToIdleState();
    }

    public void ResetProperties()
    {
        KillFill();
        IsActive = false;
        RemainingTime = _fillFactor;
        if (_circleImage is not null) _circleImage.FillAmount = 0f;
    }

    protected virtual void PlaySound() { }
    protected virtual void StopSound() { }

    protected void KillFill()
    {
        _fillTween?.Kill();
        _fillTween = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var player = other.GetComponentInParent<PlayerController>();
        if (player is null) return;
        _player = player;
        player.SetNeighborhoodInteraction(this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var player = other.GetComponentInParent<PlayerController>();
        if (player is null) return;
        if (player.CurrentNeighborhoodBehaviour == this) player.SetNeighborhoodInteraction(null);
        OnCleanPaused();
    }
}
