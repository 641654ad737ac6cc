using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A serialisable list of content types.</summary>
[Serializable]
public sealed class ListContainer
{
    public List<string> List = new();

    public ListContainer() { }
    public ListContainer(IEnumerable<string> items) => List.AddRange(items);

    public bool Contains(string contentType) => List.Contains(contentType, StringComparer.Ordinal);
}

/// <summary>Panel content type to the popup content types that must not open while that panel is active.</summary>
public sealed class PanelBlackListDictionary : Dictionary<string, ListContainer>
{
    public PanelBlackListDictionary() : base(StringComparer.Ordinal) { }
}

/// <summary>Optional interface of a panel that plays animations before popups may open over it.</summary>
public interface IPanelAnimationsHandler
{
    event Action<bool>? AllAnimationsFinished;
    bool IsAnimationsFinished();
}

/// <summary>
/// Runs the dialogs: one popup is shown at a time; the others wait in a wait list (Stack entries at the
/// front, Queue entries at the back; entries are always taken from the front), held back while the active
/// panel blacklists them.
/// </summary>
public class PopupManager : ContentManagerBase
{
    /// <summary>One wait-list entry: a popup to open, or one to show again.</summary>
    public sealed class ViewInfo
    {
        public PopupParams Params { get; }
        public bool Restore { get; }
        public object? RestoreArgs { get; }

        private ViewInfo(PopupParams p, bool restore, object? args)
        {
            Params = p;
            Restore = restore;
            RestoreArgs = args;
        }

        public static ViewInfo CreateOpenInfo(PopupParams p) => new(p, false, null);
        public static ViewInfo CreateRestoreInfo(PopupParams p, object? args) => new(p, true, args);

        public override string ToString() => (Restore ? "restore " : "open ") + Params.ContentType;
    }

    private readonly StackQueue<ViewInfo> _waitStackQueue = new();
    public ListContainer _noDuplicateList = new();
    public PanelBlackListDictionary _panelBlackListDictionary = new();
    public List<string> _popupsWithTransparentBackground = new();
    public List<string> _popupsWithNoRaycastingBackground = new();

    /// <summary>The master switch of the open loop.</summary>
    public bool ShouldOpenPopup = true;

    private Routine? _openLoop;
    private Routine? _deferredRestart;
    private bool _waitingForPanel;
    private IPanelAnimationsHandler? _animationsHooked;

    public event Action? IncomingPopupScreen;
    public event Action? AllPopupsClosed;
    /// <summary>Raised when a run of the open loop ends with no popup shown while entries stay held back.</summary>
    public event Action? NothingToOpen;

    public PopupManager() => Logger = new VorLog("PopupManager", DebugLevels.Info);

    public IReadOnlyList<string> PopupsWithTransparentBackground => _popupsWithTransparentBackground;
    public IReadOnlyList<string> PopupsWithNoRaycastingBackground => _popupsWithNoRaycastingBackground;
    public PopupView? ActivePopupView => ActiveView as PopupView;
    public bool IsQueueStackEmpty => _waitStackQueue.Count == 0;
    public int WaitingCount => _waitStackQueue.Count;
    /// <summary>The waiting entries from front to back.</summary>
    public IEnumerable<ViewInfo> Waiting => _waitStackQueue;

    public PopupView? GetPopupView(string contentType) => FindDefinition(contentType) as PopupView;

    public void EmptyQueue() => _waitStackQueue.Clear();

    public bool ExistsInQueue(string contentType)
    {
        foreach (var e in _waitStackQueue) if (e.Params.ContentType == contentType) return true;
        return false;
    }

    // ------------------------------------------------------------ asking for popups

    public void Register(string contentType, NavigationType navigationType = NavigationType.Stack)
        => Register(new PopupParams(contentType, navigationType, false));

    public void Register(PopupParams parameters)
    {
        var info = ViewInfo.CreateOpenInfo(parameters);
        var type = parameters.ContentType;
        if (_noDuplicateList.Contains(type) && (CompareActiveContentType(type) || ExistsInQueue(type)))
        {
            Logger.Warning("Same content with type " + type + " exists in queue. Discarding...");
            return;
        }
        IncomingPopupScreen?.Invoke();
        if (IsBlacklisted(parameters) || !ShouldOpen(false)) parameters.NavigationType = NavigationType.Stack;
        if (parameters.NavigationType == NavigationType.Stack) _waitStackQueue.Push(info);
        else _waitStackQueue.Enqueue(info);
        StartOpenLoop(false);
    }

    public bool Restore(string contentType, object? argument = null)
    {
        if (GetPopupView(contentType)?.Params is not PopupParams p)
        {
            Logger.Warning("ATTEMPTED TO RESTORE A POPUP NEVER OPENED BEFORE! THIS IS NOT ALLOWED!");
            return false;
        }
        IncomingPopupScreen?.Invoke();
        _waitStackQueue.Push(ViewInfo.CreateRestoreInfo(p, argument));
        StartOpenLoop(false);
        return true;
    }

    public PopupView? Open(string contentType, NavigationType navigationType = NavigationType.Stack)
        => Open(new PopupParams(contentType, navigationType, false));

    /// <summary>
    /// Opens a popup at once, past the wait list. A popup already shown is first taken down: it goes back to
    /// the front of the wait list (and shows again after this one) or, while it still loads or when it is the
    /// same popup, it is closed at once. Never two popups active.
    /// </summary>
    public PopupView? Open(PopupParams parameters)
    {
        if (FindDefinition(parameters.ContentType) is not PopupView target)
        {
            Initialize(parameters);
            return null;
        }
        if (ActiveView is PopupView shown) TakeDownForOpen(shown, target);
        if (Initialize(parameters) is not PopupView view) return null;
        return view.OpenPopup(parameters) ? view : null;
    }

    private void TakeDownForOpen(PopupView shown, PopupView incoming)
    {
        var shownParams = ActiveParams as PopupParams ?? shown.PopupParameters;
        if (!ReferenceEquals(shown, incoming) && shownParams is not null && !shown.IsClosing && shown.Suspend())
        {
            DetachActive();
            _waitStackQueue.Push(ViewInfo.CreateRestoreInfo(shownParams, null));
            return;
        }
        base.Close();
        shown.ClosePopupNow();
    }

    public override void Close()
    {
        base.Close();
        if (ActiveView is PopupView p)
        {
            Logger.Warning("Closing active view...", "Close");
            p.ClosePopup();
        }
    }

    public void Close(string contentType)
    {
        if (ActiveView is null) return;
        if (!CompareActiveContentType(contentType))
        {
            Logger.Warning("Popup is NOT active: " + contentType);
            return;
        }
        Close();
    }

    public void CloseNow()
    {
        base.Close();
        if (ActiveView is PopupView p)
        {
            Logger.Warning("Closing active view Now!", "Close");
            p.ClosePopupNow();
        }
    }

    public void CloseNow(string contentType)
    {
        if (ActiveView is null) return;
        if (!CompareActiveContentType(contentType))
        {
            Logger.Warning("Popup is NOT active: " + contentType);
            return;
        }
        CloseNow();
    }

    public void CloseButtonClicked()
    {
        if (ActivePopupView is { } p) p.CloseButtonClicked();
        else Logger.Warning("ActivePopupView is NULL!");
    }

    // ------------------------------------------------------------ the open loop

    public bool IsBlacklisted(PopupParams? parameters)
    {
        if (parameters is null) return false;
        var panel = Nav.Panel?.ActivePanelView;
        if (panel is null) return false;
        return _panelBlackListDictionary.TryGetValue(panel.ContentType, out var list) && list.Contains(parameters.ContentType);
    }

    public bool ShouldOpen(bool registerForPanelOpening)
    {
        var front = _waitStackQueue.PeekStack();
        if (ShouldOpenPopup && front is not null && front.Params.ForceShow) return true;
        if (ActiveParams is PopupParams active && IsBlacklisted(active))
        {
            if (registerForPanelOpening) WaitForPanel();
            return false;
        }
        if (front is null) return ShouldOpenPopup;
        if (IsBlacklisted(front.Params))
        {
            if (registerForPanelOpening) WaitForPanel();
            return false;
        }
        return ShouldOpenPopup;
    }

    private void WaitForPanel()
    {
        var panels = Nav.Panel;
        if (panels is not null && !_waitingForPanel)
        {
            _waitingForPanel = true;
            panels.Opening += PanelOnOpened;
        }
        _openLoop?.Stop();
        _openLoop = null;
    }

    public void PanelOnOpened(string panelContentType)
    {
        _ = panelContentType;
        if (_waitingForPanel && Nav.Panel is { } panels) panels.Opening -= PanelOnOpened;
        _waitingForPanel = false;
        StartOpenLoop(false);
    }

    public void OnAllPanelAnimationsFinished(bool finished)
    {
        _ = finished;
        if (_animationsHooked is not null) _animationsHooked.AllAnimationsFinished -= OnAllPanelAnimationsFinished;
        _animationsHooked = null;
        StartOpenLoop(true);
    }

    /// <summary>Starts the open loop, replacing a loop that runs; its first step comes one frame later.</summary>
    private void StartOpenLoop(bool skipPanelAnimationCheck)
    {
        _openLoop?.Stop();
        _openLoop = StartRoutine(OpenFromQueue(skipPanelAnimationCheck));
    }

    private IEnumerator OpenFromQueue(bool skipPanelAnimationCheck)
    {
        yield return null;
        while (true)
        {
            bool permission = ShouldOpen(true);
            if (_openLoop is null || _openLoop.IsDone)
            {
                // Stopped by the check: waiting for the next panel to open.
                if (ActiveView is null) NothingToOpen?.Invoke();
                yield break;
            }
            yield return WaitForEndOfFrame.Instance;
            if (permission) break;
            if (ActiveView is null) NothingToOpen?.Invoke();
            yield return null;
        }
        if (ActiveView is not null) yield break;
        if (!skipPanelAnimationCheck && Nav.Panel?.ActivePanelView is IPanelAnimationsHandler handler && !handler.IsAnimationsFinished())
        {
            _animationsHooked = handler;
            handler.AllAnimationsFinished += OnAllPanelAnimationsFinished;
            yield break;
        }
        var entry = _waitStackQueue.Pop();
        if (entry is null)
        {
            AllPopupsClosed?.Invoke();
            yield break;
        }
        if (entry.Restore)
        {
            if (Initialize(entry.Params) is PopupView view) view.RestorePopup(entry.RestoreArgs);
        }
        else Open(entry.Params);
    }

    public override void ContentClosed(bool success)
    {
        base.ContentClosed(success);
        _deferredRestart?.Stop();
        _deferredRestart = StartRoutine(RunAfterFixedStep(() => StartOpenLoop(false)));
    }

    protected override void OnDestroy()
    {
        if (_waitingForPanel && Nav.Panel is { } panels) panels.Opening -= PanelOnOpened;
        if (_animationsHooked is not null) _animationsHooked.AllAnimationsFinished -= OnAllPanelAnimationsFinished;
    }
}
