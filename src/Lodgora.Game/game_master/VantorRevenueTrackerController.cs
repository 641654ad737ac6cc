using System.Collections;
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Sums the install's ad revenue and sends each "revenue_reached" threshold event once, the first time the sum
/// reaches it. Impressions are cached in memory and added in batches: every interval and at each focus loss.
/// </summary>
public class VantorRevenueTrackerController : Component
{
    private static readonly System.Collections.Immutable.ImmutableArray<(float Threshold, string Suffix)> Table =
    [
        (0.03f, "_03"), (0.05f, "_05"), (0.1f, "_10"), (0.2f, "_20"), (0.3f, "_30"),
        (0.5f, "_50"), (1.0f, "_100"), (1.5f, "_150"), (2.0f, "_200"), (3.0f, "_300"),
    ];

    private readonly VorLog _log = new("VantorRevenueTrackerController", DebugLevels.Debug);
    [SerializeField] private int _revenueFlushIntervalInSeconds = 60;
    [SerializeField] private bool _sendAppsflyer = true, _sendFacebook = true, _sendFirebase = true;
    private List<VantorRevenueTracker>? _revenueTrackers;
    private readonly List<double> _cache = new();
    private bool _isLocked;

    public IReadOnlyList<VantorRevenueTracker> Trackers => _revenueTrackers ?? [];

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void OnEnable() => VorAd.ImpressionTracked += OnImpressionTracked;
    protected override void OnDisable() => VorAd.ImpressionTracked -= OnImpressionTracked;

    protected override void Start()
    {
        _revenueTrackers = Table.Select(t => new VantorRevenueTracker(t.Threshold, t.Suffix)).ToList();
        _log.Debug(string.Format(CultureInfo.InvariantCulture, "Initializing VorGMRevenueTracker.\nThread ID: {0}", Environment.CurrentManagedThreadId));
        _log.Debug(string.Format(CultureInfo.InvariantCulture, "{0} tracker found.", _revenueTrackers.Count));
        VantorRevenueTracker.SendAppsflyer = _sendAppsflyer;
        VantorRevenueTracker.SendFacebook = _sendFacebook;
        VantorRevenueTracker.SendFirebase = _sendFirebase;
        VorGm.DoAfterInitialized(() =>
        {
            foreach (var t in _revenueTrackers) t.TrySendRevenue(t.RevenueAmount);
            StartRoutine(FlushLoop());
        });
    }

    private IEnumerator FlushLoop()
    {
        while (GameObject.ActiveInHierarchy)
        {
            yield return new WaitForSeconds(_revenueFlushIntervalInSeconds);
            if (!GameObject.ActiveInHierarchy) yield break;
            FlushCachedRevenues();
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) FlushCachedRevenues();
    }

    private void OnImpressionTracked(VorImpressionData data) => Track(data.Revenue);

    /// <summary>Caches one impression's revenue for the next flush (after the running one, when a flush runs).</summary>
    public void Track(double revenue)
    {
        _log.Debug("Tracked/cached revenue for revenue tracker, the revenue was: " + revenue.ToString(CultureInfo.InvariantCulture));
        if (_isLocked) CoroutineController.DoAfterCondition(() => !_isLocked, () => _cache.Add(revenue));
        else _cache.Add(revenue);
    }

    /// <summary>Adds the cached revenues to every tracker's sum, in table order, and lets each send when it reached its threshold.</summary>
    public void FlushCachedRevenues()
    {
        if (_revenueTrackers is null || _isLocked) return;
        _isLocked = true;
        _log.Debug(string.Format(CultureInfo.InvariantCulture, "Flushing cached revenues to the related SDKs, sending {0} revenues.", _cache.Count));
        foreach (var tracker in _revenueTrackers)
            foreach (var revenue in _cache)
            {
                tracker.RevenueAmount += (float)revenue;
                tracker.TrySendRevenue(tracker.RevenueAmount);
            }
        _cache.Clear();
        _isLocked = false;
    }
}
