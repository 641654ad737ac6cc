/*
 * Records the social service's calls as text lines and plays out its start: Initialize answers
 * later, through the base class's delay, with the result set in InitializeSucceeds. The other
 * calls are recorded whether or not the start has finished.
 */
using Lodgora.Engine;

namespace Lodgora.PhoneServices;

public sealed class StandInSocial(int seed = 1) : StandInService("Social", seed), ISocialService
{
    public bool IsInitialized { get; private set; }
    public bool? AdvertiserTrackingEnabled { get; private set; }

    /// <summary>Whether a start succeeds (tests may make it fail).</summary>
    public bool InitializeSucceeds { get; set; } = true;

    public void Initialize(Action<bool> onInitialized, Action<bool>? onGameShown)
    {
        Call("Initialize");
        // The outcome is read now and not when the delay ends, so a change to InitializeSucceeds
        // touches only later calls.
        bool ok = InitializeSucceeds;
        After(Delay, () => { IsInitialized = ok; onInitialized(ok); });
    }

    public void SetAdvertiserTrackingEnabled(bool enabled)
    {
        AdvertiserTrackingEnabled = enabled;
        Call("SetAdvertiserTrackingEnabled " + (enabled ? "True" : "False"));
    }

    public void ActivateApp() => Call("ActivateApp");

    /// <summary>
    /// A valueToSum of 2.5 adds a space and 2.5 after the name; null leaves no gap.
    /// </summary>
    public void LogAppEvent(string name, double? valueToSum, IReadOnlyDictionary<string, object?>? parameters)
        => Call("LogAppEvent " + name + (valueToSum is { } v ? " " + v.ToString(System.Globalization.CultureInfo.InvariantCulture) : "") + StandInGameAnalytics.Describe(parameters));

    public void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object?>? parameters)
        => Call("LogPurchase " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + currency + StandInGameAnalytics.Describe(parameters));
}
