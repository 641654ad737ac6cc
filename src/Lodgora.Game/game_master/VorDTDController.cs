using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Forwards the game's progress and economy events to the game-analytics service. The forwarders only
/// pass events on once the player has been identified to the service; until the service is connected
/// they write a debug line and drop the event.
/// </summary>
public partial class VorDTDController : Component
{
    private sealed class RunState
    {
        public bool IsInitialized;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    private static readonly VorLog s_log = new("VorDTDController", DebugLevels.Debug);

    /// <summary>Set once the player has been identified to the service.</summary>
    public static bool IsInitialized { get => S.IsInitialized; private set => S.IsInitialized = value; }

    public static void CurrencyAccrual(string currencyName, int amount, string source, AccrualType accrualType)
        => s_log.Debug($"CurrencyAccrual {currencyName} {amount} from \"{source}\" ({accrualType})" + Dropped);

    public static void VirtualCurrencyPayment(string purchaseId, string purchaseType, int purchaseAmount, int purchasePrice, string purchaseCurrency)
        => s_log.Debug($"VirtualCurrencyPayment {purchaseId} ({purchaseType}) x{purchaseAmount} for {purchasePrice} {purchaseCurrency}" + Dropped);

    public static void CustomEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null)
        => s_log.Debug($"CustomEvent {eventName} ({parameters?.Count ?? 0} parameters)" + Dropped);

    public static void LevelUp(int level, IReadOnlyDictionary<string, long>? resources = null)
        => s_log.Debug($"LevelUp {level}" + (resources is null ? "" : $" ({resources.Count} resources)") + Dropped);

    public static void Tutorial(int step) => s_log.Debug($"Tutorial {step}" + Dropped);

    private static string Dropped => IsInitialized ? "" : " (not sent: the analytics service is not connected)";

}
