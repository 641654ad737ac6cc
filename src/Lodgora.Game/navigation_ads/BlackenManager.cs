using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A scene object lifted above the dim background while one of its content types is shown.</summary>
[Serializable]
public sealed class NonBlockedObjectInfo
{
    public GameObject? Object;
    public Transform? OriginalParent;
    public List<string> ContentTypes = new();
}

/// <summary>
/// The dim background behind popups and overlays: it sits behind the overlay while one is shown, else
/// behind the popup, and is hidden whenever neither a popup nor an overlay is shown. Listed HUD objects
/// are lifted above it during their content types.
/// </summary>
public class BlackenManager : Component
{
    public Transform? _popupRoot;
    public Transform? _overlayRoot;
    public GameObject? _backgroundObject;
    /// <summary>The background's image; its alpha when the manager is created is the one popups get.</summary>
    public Image? _backgroundObjectImage;
    public List<NonBlockedObjectInfo> _nonBlockedObjects = new();

    /// <summary>The background's alpha as made (read from its image when one is set); transparent popups set 0, the others get this back.</summary>
    public float _initialAlphaValue = 0.6f;

    private PopupManager? _popups;
    private OverlayManager? _overlays;

    /// <summary>The background's current alpha and whether it catches touches; <see cref="LookChanged"/> applies them to its image.</summary>
    public float BackgroundAlpha { get; private set; }
    public bool BackgroundCatchesTouches { get; private set; } = true;
    public event Action? LookChanged;

    public bool IsBackgroundShown => Alive(_backgroundObject) && _backgroundObject!.ActiveSelf;

    protected override void Awake()
    {
        foreach (var info in _nonBlockedObjects)
            if (Alive(info.Object)) info.OriginalParent = info.Object!.Transform.Parent;
        if (Alive(_backgroundObjectImage)) _initialAlphaValue = _backgroundObjectImage!.Color.A;
        BackgroundAlpha = _initialAlphaValue;
        _overlays = Nav.Overlay;
        _popups = Nav.Popup;
        if (_overlays is not null)
        {
            _overlays.Opening += OverlayOpening;
            _overlays.Closed += OverlayClosed;
        }
        if (_popups is not null)
        {
            _popups.Opening += PopupOpening;
            _popups.Closed += PopupClosed;
            _popups.AllPopupsClosed += OnAllPopupsClosed;
            _popups.NothingToOpen += OnAllPopupsClosed;
        }
    }

    protected override void OnDestroy()
    {
        if (_overlays is not null)
        {
            _overlays.Opening -= OverlayOpening;
            _overlays.Closed -= OverlayClosed;
        }
        if (_popups is not null)
        {
            _popups.Opening -= PopupOpening;
            _popups.Closed -= PopupClosed;
            _popups.AllPopupsClosed -= OnAllPopupsClosed;
            _popups.NothingToOpen -= OnAllPopupsClosed;
        }
    }

    private void SetLook(float alpha, bool catchesTouches)
    {
        BackgroundAlpha = alpha;
        BackgroundCatchesTouches = catchesTouches;
        if (Alive(_backgroundObjectImage))
        {
            _backgroundObjectImage!.Color = _backgroundObjectImage.Color.WithAlpha(alpha);
            _backgroundObjectImage.RaycastTarget = catchesTouches;
        }
        LookChanged?.Invoke();
    }

    private void ShowBackground()
    {
        if (Alive(_backgroundObject) && !_backgroundObject!.ActiveSelf) _backgroundObject.SetActive(true);
    }

    private void HideBackground()
    {
        if (Alive(_backgroundObject) && _backgroundObject!.ActiveSelf) _backgroundObject.SetActive(false);
    }

    private void MoveBackgroundUnder(Transform? root)
    {
        if (!Alive(_backgroundObject) || root is null) return;
        var t = _backgroundObject!.Transform;
        if (t.Parent != root) t.SetParent(root, false);
        t.SetAsFirstSibling();
    }

    private void OverlayOpening(string contentType)
    {
        ShowBackground();
        Elevate(null, contentType);
        MoveBackgroundUnder(_overlayRoot);
    }

    private void PopupOpening(string contentType)
    {
        float alpha = _popups is not null && _popups.PopupsWithTransparentBackground.Contains(contentType) ? 0f : _initialAlphaValue;
        bool touches = _popups is null || !_popups.PopupsWithNoRaycastingBackground.Contains(contentType);
        SetLook(alpha, touches);
        Elevate(contentType, null);
        if (_overlays?.ActiveView is not null) return;
        ShowBackground();
        MoveBackgroundUnder(_popupRoot);
    }

    private void OverlayClosed(string contentType)
    {
        _ = contentType;
        Elevate(null, null);
        if (_popups?.ActiveView is null) HideBackground();
        else MoveBackgroundUnder(_popupRoot);
    }

    private void PopupClosed(string contentType)
    {
        _ = contentType;
        Elevate(null, null);
    }

    private void OnAllPopupsClosed()
    {
        if (_overlays?.ActiveView is null && _popups?.ActiveView is null) HideBackground();
    }

    private void Elevate(string? popupType, string? overlayType)
    {
        string overlayUsed = string.IsNullOrWhiteSpace(overlayType) ? _overlays?.ActiveParams?.ContentType ?? "" : overlayType;
        string popupUsed = string.IsNullOrWhiteSpace(popupType) ? _popups?.ActiveParams?.ContentType ?? "" : popupType;
        bool lifted = false;
        foreach (var info in _nonBlockedObjects)
        {
            if (!Alive(info.Object)) continue;
            var t = info.Object!.Transform;
            if (!lifted)
            {
                bool match = (string.IsNullOrWhiteSpace(overlayUsed) && info.ContentTypes.Contains(popupUsed))
                             || info.ContentTypes.Contains(overlayUsed);
                if (match && Alive(_backgroundObject))
                {
                    t.SetParent(_backgroundObject!.Transform, false);
                    lifted = true;
                    continue;
                }
            }
            if (info.OriginalParent is not null && t.Parent != info.OriginalParent)
            {
                t.SetParent(info.OriginalParent, false);
                t.SetAsFirstSibling();
            }
        }
    }
}
