using System.Collections;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The close button of a popup or an overlay: its object, its click event and the companion objects shown
/// and hidden with it. Clicks reach the screen only while the button is shown.
/// </summary>
public sealed class CloseButtonSlot
{
    public GameObject? Button;
    public UiEvent? Click;
    public List<GameObject> Elements = new();
    private Action? _hooked;

    public bool Exists => EngineObject.Alive(Button);
    public bool IsShown => Exists && Button!.ActiveSelf;

    public void SetVisible(bool show, Action onClick)
    {
        if (!Exists) return;
        foreach (var e in Elements) if (EngineObject.Alive(e)) e.SetActive(show);
        Button!.SetActive(show);
        if (_hooked is not null) { Click?.RemoveListener(_hooked); _hooked = null; }
        if (show && Click is not null)
        {
            _hooked = onClick;
            Click.AddListener(onClick);
        }
    }
}

/// <summary>
/// A dialog of the popup manager: scales in from 0.3 to 1 in 0.3 s and out to 0.3 in 0.2 s, in real time;
/// its close button is hidden while either animation runs.
/// </summary>
public class PopupView : ContentBase
{
    public const float OpenStartScale = 0.3f;
    public const float OpenDuration = 0.3f;
    public const float CloseDuration = 0.2f;

    public readonly CloseButtonSlot CloseButton = new();
    private Routine? _tween;

    public PopupParams? PopupParameters => Params as PopupParams;

    /// <summary>True while the opening or closing animation runs.</summary>
    public bool IsAnimating => _tween is { IsDone: false };

    /// <summary>True while the closing animation runs.</summary>
    public bool IsClosing => _closing && IsAnimating;
    private bool _closing;

    public virtual bool OpenPopup(PopupParams parameters)
    {
        Open(parameters);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
        return true;
    }

    public virtual bool RestorePopup(object? argument)
    {
        Restore(argument);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
        return true;
    }

    /// <summary>Shows the popup again with the params of its last opening; popups that use the argument override it.</summary>
    public virtual void Restore(object? argument)
    {
        _ = argument;
        InternalActivateContent();
    }

    /// <summary>Fills the popup from its params and shows it; popups override it and call the base.</summary>
    public virtual void Open(PopupParams parameters)
    {
        Initialize(parameters);
        InternalActivateContent();
    }

    public override void Open(ContentParams parameters)
    {
        if (parameters is PopupParams p) Open(p);
        else base.Open(parameters);
    }

    public virtual void ClosePopup() => Close();

    public override void Close()
    {
        SetCloseButtonVisibility(false);
        ClosingAnimation();
    }

    public virtual void ClosePopupNow()
    {
        StopTween();
        SetCloseButtonVisibility(false);
        DeactivateContent();
        OnClosed();
    }

    /// <summary>Hides the popup at once without reporting it closed (it is put back on the wait list).</summary>
    internal virtual bool Suspend()
    {
        StopTween();
        SetCloseButtonVisibility(false);
        DeactivateContent();
        Transform.LocalScale = Vector3.One;
        return true;
    }

    public virtual void CloseButtonClicked()
    {
        if (CloseButton.IsShown) Nav.Popup?.Close();
    }

    public void SetCloseButtonVisibility(bool show) => CloseButton.SetVisible(show, CloseButtonClicked);

    /// <summary>Drops the opener's close callback so that it is not called back.</summary>
    public void CleanCloseCallback() => CloseCallback = null;

    protected void StopTween()
    {
        _closing = false;
        _tween?.Stop();
        _tween = null;
    }

    public virtual void OpeningAnimation()
    {
        StopTween();
        Transform.LocalScale = new Vector3(OpenStartScale);
        _tween = UiAnim.Scale(Transform, 1f, OpenDuration, UiEase.OutBack, () =>
        {
            _tween = null;
            OnOpened();
            SetCloseButtonVisibility(true);
        });
    }

    public virtual void ClosingAnimation()
    {
        StopTween();
        Transform.LocalScale = Vector3.One;
        _closing = true;
        _tween = UiAnim.Scale(Transform, OpenStartScale, CloseDuration, UiEase.InBack, () =>
        {
            _tween = null;
            _closing = false;
            DeactivateContent();
            Transform.LocalScale = Vector3.One;
            OnClosed();
        });
    }

    protected override void OnDestroy() => StopTween();
}

/// <summary>
/// A popup that loads its content first: it shows a loading overlay, runs its content routine within an
/// optional time limit, and is shown only once the content is ready and the loading overlay has closed.
/// </summary>
public class AsyncPopupView : PopupView
{
    private readonly VorLog _log = new("AsyncPopupView", DebugLevels.Info);
    private Routine? _contentRoutine;
    private Routine? _watcher;
    private bool _contentInitialized;
    private bool _popupOpened;
    private bool _waitingForOverlay;
    private DateTime _toBeClosedAt;

    public AsyncPopupParams? PopupParams { get; private set; }

    public bool ContentInitialized => _contentInitialized;
    public bool IsLoading => PopupParams is not null && !_contentInitialized && _contentRoutine is { IsDone: false };

    public virtual bool CheckRequiredConditions(AsyncPopupParams? parameters) => true;

    /// <summary>Loads the popup's content; the base waits one frame.</summary>
    protected virtual IEnumerator InitializeContent()
    {
        yield return null;
    }

    public override bool OpenPopup(PopupParams parameters)
    {
        _contentInitialized = false;
        _popupOpened = false;
        _waitingForOverlay = false;
        var asyncParams = parameters as AsyncPopupParams;
        PopupParams = asyncParams ?? new AsyncPopupParams(parameters);
        Initialize(PopupParams);
        if (!CheckRequiredConditions(asyncParams))
        {
            Close();
            return false;
        }
        if (PopupParams.ShowLoadingOverlay)
            Nav.Overlay?.Open(new OverlayParams(PopupParams.LoadingOverlayContentType, false, false, false));
        _toBeClosedAt = PopupParams.WaitTimeInSeconds == -1
            ? DateTime.MaxValue
            : DeviceClock.UtcNow.AddSeconds(PopupParams.WaitTimeInSeconds);
        StopRoutines();
        _watcher = World.Routines.StartOnHost(WaitingTimer());
        var body = InitializeContent();
        _contentRoutine = World.Routines.StartOnHost(Wrap(body));
        return true;
    }

    private IEnumerator Wrap(IEnumerator body)
    {
        yield return null;
        yield return body;
        _contentRoutine = null;
        ContentFinished();
    }

    private IEnumerator WaitingTimer()
    {
        yield return null;
        while (true)
        {
            if (_toBeClosedAt < DeviceClock.UtcNow)
            {
                _log.Info("Waiting timer has finished. Closing popup!");
                _watcher = null;
                ClosePopup();
                yield break;
            }
            yield return new WaitForSecondsRealtime(0.1f);
        }
    }

    private void StopRoutines()
    {
        _contentRoutine?.Stop();
        _contentRoutine = null;
        _watcher?.Stop();
        _watcher = null;
    }

    private void ContentFinished()
    {
        _contentInitialized = true;
        var overlays = Nav.Overlay;
        if (PopupParams is { ShowLoadingOverlay: true } && overlays?.ActiveView is not null)
        {
            // Whatever overlay is shown by now stands for the loading: the popup shows when it closes.
            // The time limit keeps running until then.
            _waitingForOverlay = true;
            overlays.Closed += OnLoadingPopupClosed;
            overlays.Close();
        }
        else OnLoadingPopupClosed(PopupParams?.LoadingOverlayContentType ?? CommonContentTypes.LoadingOverlay);
    }

    private void OnLoadingPopupClosed(string contentType)
    {
        _ = contentType;
        if (_waitingForOverlay && Nav.Overlay is { } overlays) overlays.Closed -= OnLoadingPopupClosed;
        _waitingForOverlay = false;
        _watcher?.Stop();
        _watcher = null;
        if (!_contentInitialized || PopupParams is null) return;
        Open(PopupParams);
        SetCloseButtonVisibility(false);
        OpeningAnimation();
    }

    public override void ClosePopup()
    {
        if (!_contentInitialized || _waitingForOverlay) StopLoading();
        Close();
        _contentInitialized = false;
    }

    public override void ClosePopupNow()
    {
        StopLoading();
        _contentInitialized = false;
        base.ClosePopupNow();
    }

    /// <summary>
    /// Ends the loading: the routines stop and, while the content is still loading, whatever overlay is shown
    /// closes with the popup, since it stands for the loading (an overlay already closing after a finished
    /// load is left to finish).
    /// </summary>
    private void StopLoading()
    {
        bool stillLoading = IsLoading;
        StopRoutines();
        if (_waitingForOverlay && Nav.Overlay is { } o) o.Closed -= OnLoadingPopupClosed;
        _waitingForOverlay = false;
        var overlays = Nav.Overlay;
        if (stillLoading && overlays?.ActiveView is not null) overlays.Close();
    }

    internal override bool Suspend()
    {
        // A popup still loading cannot be shown again without its content: it is closed instead.
        if (!_contentInitialized || _waitingForOverlay) return false;
        return base.Suspend();
    }

    public override void OnOpened()
    {
        base.OnOpened();
        _popupOpened = true;
    }

    public override void CloseButtonClicked()
    {
        if (_popupOpened) base.CloseButtonClicked();
    }

    protected override void OnDestroy()
    {
        StopRoutines();
        base.OnDestroy();
    }
}
