using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Base of the HUD's slide-in phones: a phone slides from its closed offset to (0, 0) in 0.5 s to open and back to
/// close, draws through its own canvas only while open or sliding, and tells the game through
/// <see cref="PhoneOpen"/> and <see cref="PhonePanelStatusChanged"/>.
/// </summary>
public abstract partial class PhonePanelBase : Component
{
    private sealed class State { public bool PhoneOpen; public Action<bool>? StatusChanged; }
    private static State S => World.Current.Services.Get<State>();

    public const float SlideDuration = 0.5f;

    /// <summary>True from the start of any phone's opening until the start of any phone's closing.</summary>
    public static bool PhoneOpen { get => S.PhoneOpen; set => S.PhoneOpen = value; }

    /// <summary>Raised with true when a phone starts to open and with false when one has finished closing.</summary>
    public static event Action<bool>? PhonePanelStatusChanged { add => S.StatusChanged += value; remove => S.StatusChanged -= value; }

    [SerializeField] protected Vector2 _closedPosOffset = new(0, -1100);
    [SerializeField] protected GameObject? _closeButton;
    protected Canvas? _canvas;
    protected bool _isOpen;
    protected PlayerController? _playerController;
    private bool _created;
    private Tweener? _slide;

    public bool IsOpen => _isOpen;

    /// <summary>True while the phone's canvas draws.</summary>
    public bool CanvasShown => _canvas is not null && _canvas.Enabled;

    protected RectTransform Rect => (RectTransform)Transform;

    /// <summary>Scene wiring: the closed offset and the close button.</summary>
    public void SetPhoneParts(Vector2 closedOffset, GameObject? closeButton)
    {
        _closedPosOffset = closedOffset;
        _closeButton = closeButton;
    }

    protected override void Awake()
    {
        if (_created) return;
        _created = true;
        OnCreated();
    }

    /// <summary>Runs once: the phone starts closed, its canvas off.</summary>
    protected virtual void OnCreated()
    {
        Rect.AnchoredPosition += _closedPosOffset;
        _playerController = FindObjectOfType<PlayerController>();
        _canvas = GetComponentInParent<Canvas>(true);
        if (_canvas is not null) _canvas.Enabled = false;
        _closeButton?.SetActive(false);
    }

    /// <summary>Runs after the closing slide, before the status event.</summary>
    protected abstract void OnClose();

    /// <summary>Runs whenever the phone's object becomes active: subscribe to what opens and refreshes the phone.</summary>
    protected abstract void Register();

    /// <summary>Undoes <see cref="Register"/>.</summary>
    protected abstract void Unregister();

    protected override void OnEnable() => Register();

    protected override void OnDisable() => Unregister();

    protected override void OnDestroy()
    {
        _slide?.Kill();
        if (_isOpen) S.PhoneOpen = false;
    }

    public void Open(Action? onComplete = null)
    {
        if (_isOpen) return;
        SoundManager.Instance?.PlayPopupSlideOpen();
        S.PhoneOpen = true;
        _isOpen = true;
        if (_canvas is not null) _canvas.Enabled = true;
        ToggleInputCanvas(true);
        _slide?.Kill();
        var rt = Rect;
        _slide = Tween.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, Vector2.Zero, SlideDuration).SetTarget(rt)
            .OnComplete(() =>
            {
                if (_playerController is null || !Alive(_playerController)) _playerController = FindObjectOfType<PlayerController>();
                _playerController?.ForceStop();
                onComplete?.Invoke();
            });
    }

    public virtual void Close()
    {
        if (!_isOpen)
        {
            _closeButton?.SetActive(false);
            return;
        }
        _isOpen = false;
        SoundManager.Instance?.PlayPopupSlideClose();
        S.PhoneOpen = false;
        _closeButton?.SetActive(false);
        _slide?.Kill();
        var rt = Rect;
        var to = rt.AnchoredPosition + _closedPosOffset;
        _slide = Tween.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, to, SlideDuration).SetTarget(rt)
            .OnComplete(() =>
            {
                if (_canvas is not null) _canvas.Enabled = false;
                OnClose();
                ToggleInputCanvas(false);
            });
    }

    /// <summary>Announces the phone's state and shows or hides its close button.</summary>
    public void ToggleInputCanvas(bool on)
    {
        S.StatusChanged?.Invoke(on);
        _closeButton?.SetActive(on);
    }

    /// <summary>Shows or hides only the phone's canvas.</summary>
    public void ToggleCanvas(bool on)
    {
        if (_canvas is not null) _canvas.Enabled = on;
    }
}
