/*
 * Keeps the map rows in step with the player's zone and with the portals' unlock states. The first
 * opening collects the portals, uncovers the zones already unlocked and subscribes to later
 * changes, which UpdateMapUI then applies. The pin is refreshed on each opening and after each map
 * transition. The action passed to OnOpen is kept until OnClose runs it.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The map phone: the zones' areas as rows, a pin on the player's zone, and a cover on every zone not reached yet.</summary>
public class MapPanelComponent : PhonePanelBase
{
    [SerializeField] private List<MapPanelAreaElement> _mapPanelAreaElements = new();
    [SerializeField] private ScrollRect? _scroll;
    private List<PortalTrigger> _portalTriggers = new();
    /// <summary>
    /// True once the portals have been collected, so later openings do not subscribe to them again.
    /// </summary>
    private bool _onStart;
    private Action? _closeAction;

    public IReadOnlyList<MapPanelAreaElement> Rows => _mapPanelAreaElements;
    public ScrollRect? Scroll => _scroll;

    public void SetParts(List<MapPanelAreaElement> rows, ScrollRect scroll)
    {
        _mapPanelAreaElements = rows;
        _scroll = scroll;
    }

    protected override void Register()
    {
        MapPanelButtonElement.OpenMapPanel += OnOpen;
        MapPortal.MapTransitionCompleted += UpdateYouAreHereIndicator;
    }

    protected override void Unregister()
    {
        MapPanelButtonElement.OpenMapPanel -= OnOpen;
        MapPortal.MapTransitionCompleted -= UpdateYouAreHereIndicator;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Portals already destroyed are skipped; the rest would otherwise keep calling into a
        // destroyed panel.
        foreach (var portal in _portalTriggers) if (Alive(portal)) portal.AreaStateChanged -= UpdateMapUI;
    }

    public void OnOpen(Action? closeAction)
    {
        // A request while the panel is open is ignored along with its action, so the action of the
        // first opener is kept.
        if (_isOpen) return;
        _closeAction = closeAction;
        UpdateYouAreHereIndicator();
        var found = FindObjectsOfType<PortalTrigger>(true);
        if (!_onStart)
        {
            _portalTriggers = new List<PortalTrigger>(found);
            foreach (var portal in _portalTriggers)
            {
                portal.AreaStateChanged += UpdateMapUI;
                foreach (var row in _mapPanelAreaElements)
                {
                    row.SetAreaName();
                    // The event only reports changes from now on, so portals unlocked before the
                    // first opening are applied here.
                    if (row.Map == portal.GetPortalTo() && portal.CurrentState == AreaUnlockState.Unlocked) row.UnlockArea();
                }
            }
            _onStart = true;
        }
        Open();
    }

    /// <summary>Pins the player's zone and scrolls the list to it.</summary>
    public void UpdateYouAreHereIndicator()
    {
        int n = _mapPanelAreaElements.Count;
        for (int i = 0; i < n; i++)
        {
            var row = _mapPanelAreaElements[i];
            bool here = (int)row.Map == PlayerData.LastMap;
            row.Initialize(here);
            // 1 is the top of the list, so row index 2 of 8 gives 0.75. The cast avoids integer
            // division, which would give 1 for every row; if several rows share the zone, the last
            // one sets the scroll.
            if (here && _scroll is not null) _scroll.VerticalNormalizedPosition = 1f - (float)i / n;
        }
    }

    public void UpdateMapUI(AreaUnlocker pad, AreaUnlockState state, int amount)
    {
        // Only a finished unlock of a portal matters here; other states and other kinds of
        // unlocker leave the rows unchanged.
        if (state != AreaUnlockState.Unlocked || pad is not PortalTrigger portal) return;
        foreach (var row in _mapPanelAreaElements)
            if (row.Map == portal.GetPortalTo()) row.UnlockArea();
    }

    protected override void OnClose()
    {
        var a = _closeAction;
        // Cleared before the call, so the action runs once and may open the map again with a new
        // action without losing it.
        _closeAction = null;
        a?.Invoke();
    }
}
