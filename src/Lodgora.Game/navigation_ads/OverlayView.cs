using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A layer above panels and popups; scales in and out in real time unless its params switch the animation off.</summary>
public class OverlayView : ContentBase
{
    public readonly CloseButtonSlot CloseButton = new();
    private Routine? _tween;
    private bool _closingAtOnce;

    public OverlayParams? OverlayParams { get; private set; }
    public bool IsAnimating => _tween is { IsDone: false };

    public void OpenOverlay(OverlayParams parameters)
    {
        OverlayParams = parameters;
        Open(parameters);
        SetCloseButtonVisibility(false);
        StopTween();
        Transform.LocalScale = Vector3.One;
        if (!parameters.AnimationEnabled)
        {
            OnOpened();
            SetCloseButtonVisibility(true);
            return;
        }
        Transform.LocalScale = new Vector3(PopupView.OpenStartScale);
        _tween = UiAnim.Scale(Transform, 1f, PopupView.OpenDuration, UiEase.OutBack, () =>
        {
            _tween = null;
            OnOpened();
            SetCloseButtonVisibility(true);
        });
    }

    public virtual void Open(OverlayParams parameters)
    {
        Initialize(parameters);
        InternalActivateContent();
    }

    public override void Open(ContentParams parameters)
    {
        if (parameters is OverlayParams o) Open(o);
        else base.Open(parameters);
    }

    public override void Close()
    {
        SetCloseButtonVisibility(false);
        // An opening still running is stopped first so that only one scale animation moves the overlay.
        StopTween();
        if (_closingAtOnce || OverlayParams is { AnimationEnabled: false })
        {
            Finish();
            return;
        }
        _tween = UiAnim.Scale(Transform, PopupView.OpenStartScale, PopupView.CloseDuration, UiEase.InBack, () =>
        {
            _tween = null;
            Finish();
        });
    }

    /// <summary>
    /// Closes at once, without animation (an overlay replaced by another one): the overlay's own close runs
    /// as when it is closed by hand, so that what it started (listeners, loops) ends with it.
    /// </summary>
    public void CloseNow()
    {
        _closingAtOnce = true;
        try { Close(); }
        finally { _closingAtOnce = false; }
        // an overlay whose own close keeps it up still leaves the screen when it is replaced
        if (IsShown)
        {
            SetCloseButtonVisibility(false);
            StopTween();
            Finish();
        }
    }

    private void Finish()
    {
        DeactivateContent();
        Transform.LocalScale = Vector3.One;
        OnClosed();
    }

    public void CloseOverlay() => Close();

    public virtual void CloseButtonClicked()
    {
        if (CloseButton.IsShown) Nav.Overlay?.Close();
    }

    public void SetCloseButtonVisibility(bool show) => CloseButton.SetVisible(show, CloseButtonClicked);

    private void StopTween()
    {
        _tween?.Stop();
        _tween = null;
    }

    protected override void OnDestroy() => StopTween();
}

/// <summary>A full-screen layer, one at a time; no animation, no close button.</summary>
public class PanelView : ContentBase
{
    private readonly VorLog _log = new("PanelView", DebugLevels.Info);

    public PanelParams? Parameters { get; private set; }

    public PanelParams? GetParameters() => Parameters?.CreateShallowCopy();

    public void OpenPanel(PanelParams parameters)
    {
        Parameters = parameters;
        Open(parameters);
    }

    public virtual void Open(PanelParams parameters)
    {
        _ = _log;
        Initialize(parameters);
        InternalActivateContent();
    }

    public override void Open(ContentParams parameters)
    {
        if (parameters is PanelParams p) Open(p);
        else base.Open(parameters);
    }

    public void ClosePanel()
    {
        Close();
        OnClosed();
    }
}
