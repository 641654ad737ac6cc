using Lodgora.Engine;

namespace Lodgora.PhoneServices;

/// <summary>The social network's app events.</summary>
public interface ISocialService
{
    bool IsInitialized { get; }
    /// <summary>Starts the service: <paramref name="onInitialized"/> later says whether it started; <paramref name="onGameShown"/> whether the game is on screen while the service shows its own.</summary>
    void Initialize(Action<bool> onInitialized, Action<bool>? onGameShown);
    void SetAdvertiserTrackingEnabled(bool enabled);
    void ActivateApp();
    void LogAppEvent(string name, double? valueToSum, IReadOnlyDictionary<string, object?>? parameters);
    void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object?>? parameters);
}
