/*
 * Starts the game-analytics service and turns game events into named events with a parameter
 * dictionary. Start waits for the remote switch, InitializeService then starts the service, and
 * IdentifyPlayer runs once the game-master client is ready and sets IsInitialized as its last
 * step. The event methods all end in Forward, which reads that flag; user-card changes and the
 * buffer flush go to the service directly. The flag lives in the current World's services, so the
 * static members need a current world.
 */
using System.Globalization;
using Lodgora.Engine;
using Lodgora.PhoneServices;

namespace Lodgora.Game;

/// <summary>
/// Forwards the game's progress and economy events to the game-analytics service. The service starts when the
/// remote switch allows it; the forwarders pass events on only once the player has been identified to it
/// (after the game-master handshake) and drop them before, or with the switch off.
/// </summary>
public class VorDTDController : Component
{
    private sealed class RunState
    {
        public bool IsInitialized;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    private static readonly VorLog s_log = new("VorDTDController", DebugLevels.Debug);

    /// <summary>The service writes none of its own log lines and tracks the player.</summary>
    public static GameAnalyticsConfiguration Configuration => new(LogsEnabled: false, TrackingAllowed: true);

    [SerializeField] private string _androidAppKey = "lodgora-game-analytics";
    /// <summary>
    /// Null until Start has run, which is why InitializeService and OnDestroy test it before use.
    /// </summary>
    private RemoteBool? _switch;

    /// <summary>Set once the player has been identified to the service.</summary>
    public static bool IsInitialized { get => S.IsInitialized; private set => S.IsInitialized = value; }

    private static IGameAnalyticsService Service => PhoneServices.PlatformServices.GameAnalytics;

    protected override void Start()
    {
        // The object must outlive scene changes, since it holds the subscriptions to the switch
        // and to finished rewarded videos.
        DontDestroyOnLoad(GameObject);
        _switch = GameConfig.DevToDevEnabled;
        // A switch whose value has already arrived is acted on at once; otherwise the handler
        // waits for ValueUpdated.
        if (_switch.IsUpdated) InitializeService();
        else _switch.ValueUpdated += InitializeService;
    }

    protected override void OnEnable() => VorAdController.RewardedVideoFinished += OnRewardedVideoFinished;
    protected override void OnDisable() => VorAdController.RewardedVideoFinished -= OnRewardedVideoFinished;

    /// <summary>
    /// Covers an object destroyed while still waiting for the switch. Removing a handler that is
    /// not attached does nothing, so this is also right after InitializeService has run.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_switch is not null) _switch.ValueUpdated -= InitializeService;
        base.OnDestroy();
    }

    private void InitializeService()
    {
        // Detached before anything else so that a later update of the switch cannot start the
        // service a second time.
        if (_switch is not null) _switch.ValueUpdated -= InitializeService;
        // Comparing with true also stops on a null switch. The handler is already gone here, so a
        // switch that reads false is not looked at again by this component.
        if (_switch?.Value != true) return;
        Service.Initialize(_androidAppKey, Configuration, null);
        // The player id comes from the game-master client, so identification waits for it. Events
        // sent between Initialize and that moment are dropped in Forward, not queued.
        VorGm.DoAfterInitialized(IdentifyPlayer);
    }

    /// <summary>
    /// The order matters: user id first, then the cards, then the flag, so that the first event let
    /// through already belongs to an identified player with the A/B test cards set.
    /// </summary>
    private static void IdentifyPlayer()
    {
        string playerId = VorGm.PlayerId.ToString(CultureInfo.InvariantCulture);
        Log.Info("[DTDController][Initialize] setting user id to: " + playerId);
        Service.SetUserId(playerId);
        // The cast boxes the value as a long, a type that SetUserCard accepts; a boxed int would
        // be ignored without a message. Without a config the card is set to 0.
        SetUserCard("AbTestId", (long)(VorGm.Config?.AbTestId ?? 0));
        SetUserCard("AbTestGroup", (long)(VorGm.Config?.AbTestGroup ?? 0));
        string trackerId = PhoneServices.PlatformServices.Attribution.InstallId;
        SetUserCard("ad_tracker_id", trackerId);
        // The log gets the masked id, while the card above gets the full one.
        Log.Info("[DTDController][Initialize] ad_tracker_id: " + Platform.MaskId(trackerId));
        IsInitialized = true;
    }

    /// <summary>
    /// Reports the reason alone; the result and the caller's parameters are not part of this event.
    /// </summary>
    private static void OnRewardedVideoFinished(string reason, AdUserResult result, IReadOnlyDictionary<string, object?>? parameters)
        => CustomEvent("RewardedWatched", new Dictionary<string, object?> { ["Reason"] = reason });

    /// <summary>
    /// The one gate for events: a new event method should end here so that it keeps the rule about
    /// identified players.
    /// </summary>
    private static void Forward(string name, IReadOnlyDictionary<string, object?> parameters)
    {
        if (!IsInitialized) return;
        Service.Event(name, parameters);
    }

    public static void Tutorial(int step) => Forward("tutorial", new Dictionary<string, object?> { ["step"] = step });

    public static void LevelUp(int level, IReadOnlyDictionary<string, long>? resources = null)
    {
        var p = new Dictionary<string, object?> { ["level"] = level };
        // Resources become parameters beside the level: level 5 with gold 120 is sent as level=5,
        // gold=120.
        if (resources is not null) foreach (var (k, v) in resources) p[k] = v;
        Forward("levelUp", p);
    }

    /// <summary>
    /// The accrual type is sent by its enum member name, so renaming a member changes the reported
    /// value.
    /// </summary>
    public static void CurrencyAccrual(string currencyName, int amount, string source, AccrualType accrualType)
        => Forward("currencyAccrual", new Dictionary<string, object?> { ["currency"] = currencyName, ["amount"] = amount, ["source"] = source, ["type"] = accrualType.ToString() });

    public static void VirtualCurrencyPayment(string purchaseId, string purchaseType, int purchaseAmount, int purchasePrice, string purchaseCurrency)
        => Forward("virtualCurrencyPayment", new Dictionary<string, object?>
        {
            ["purchaseId"] = purchaseId,
            ["purchaseType"] = purchaseType,
            ["amount"] = purchaseAmount,
            ["price"] = purchasePrice,
            ["currency"] = purchaseCurrency,
        });

    /// <summary>
    /// A missing dictionary becomes an empty one, because Forward passes its parameters on as
    /// non-null.
    /// </summary>
    public static void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null)
        => Forward(eventName, parameters ?? new Dictionary<string, object?>());

    /// <summary>
    /// The phase is part of the event name: "castle" is sent as "progressionStart castle", and its
    /// end as "progressionFinish castle".
    /// </summary>
    public static void StartProgressionEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null)
        => Forward("progressionStart " + eventName, parameters ?? new Dictionary<string, object?>());

    /// <summary>
    /// Works on a copy, so the caller's dictionary stays as it was; a "success" entry already in it
    /// is replaced by true in the copy.
    /// </summary>
    public static void FinishProgressionEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null)
        => Forward("progressionFinish " + eventName, new Dictionary<string, object?>(parameters ?? new Dictionary<string, object?>()) { ["success"] = true });

    public static void CurrentBalance(IReadOnlyDictionary<string, long> resources)
        => Forward("currentBalance", resources.ToDictionary(p => p.Key, p => (object?)p.Value));

    /// <summary>A purchase the player started: its transaction, its default price as a number, its product and "USD".</summary>
    public static void RealCurrencyPayment(VorGMPurchaseController.LocalProduct product, bool userInitiated)
    {
        if (!userInitiated) return;
        // The invariant culture reads "4.99" as 4.99 on any device language, and
        // NumberStyles.Number also takes group separators, so "1,299.00" gives 1299.00. Text that
        // does not parse leaves the price at 0, and the event is still sent.
        decimal.TryParse(product.GMPurchaseProduct.DefaultPrice, NumberStyles.Number, CultureInfo.InvariantCulture, out var price);
        Forward("realCurrencyPayment", new Dictionary<string, object?>
        {
            ["orderId"] = product.TransactionId,
            ["price"] = price,
            ["productId"] = product.GMPurchaseProduct.Id,
            ["currency"] = "USD",
        });
    }

    public static void ForceSendEvents()
    {
        s_log.Debug("ForceSendEvents");
        Service.SendBufferedEvents();
    }

    /// <summary>Sets a bool, 64-bit integer, double or text on the player's user card; other kinds are ignored.</summary>
    public static void SetUserCard(string key, object value)
    {
        // There is no IsInitialized check here because IdentifyPlayer calls this before it sets
        // the flag; a gate would drop its cards.
        if (value is bool or long or double or string) Service.SetUserCard(key, value);
    }

    public static void UnsetUserCard(params string[] keys) => Service.UnsetUserCard(keys);
}
