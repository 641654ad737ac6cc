/*
 * Holds the handlers for ad results and for attempts to start an ad, and calls them when the
 * matching Raise method runs. The handlers sit in one SignalState, found through the current
 * world, so listeners must subscribe under the same world in which the signals are raised. A
 * signal is not stored: whoever subscribes after a raise does not receive it.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The ad controller's signals the game-master services hear (raised by the ad wrapper when it shows ads).</summary>
public static partial class VorAdController
{
    private sealed class SignalState
    {
        public Action<AdFormat, AdUserResult>? AdFinished;
        public Action<AdFormat, AdNetworkResult>? AdRequestResult;
        public Action<string, AdUserResult, IReadOnlyDictionary<string, object?>?>? RewardedVideoFinished;
        public Action? InterstitialStartAttempted;
        public Action? RewardedStartAttempted;
    }

    /// <summary>
    /// Fetched anew on each access; keeping the result in a static field would tie the signals to
    /// one world.
    /// </summary>
    private static SignalState Signals => World.Current.Services.Get<SignalState>();

    public static event Action<AdFormat, AdUserResult>? AdFinished { add => Signals.AdFinished += value; remove => Signals.AdFinished -= value; }
    public static event Action<AdFormat, AdNetworkResult>? AdRequestResult { add => Signals.AdRequestResult += value; remove => Signals.AdRequestResult -= value; }
    public static event Action<string, AdUserResult, IReadOnlyDictionary<string, object?>?>? RewardedVideoFinished { add => Signals.RewardedVideoFinished += value; remove => Signals.RewardedVideoFinished -= value; }
    public static event Action? InterstitialStartAttempted { add => Signals.InterstitialStartAttempted += value; remove => Signals.InterstitialStartAttempted -= value; }
    public static event Action? RewardedStartAttempted { add => Signals.RewardedStartAttempted += value; remove => Signals.RewardedStartAttempted -= value; }

    /// <summary>
    /// The handlers run before this returns, and an exception from one reaches the caller and skips
    /// the handlers after it.
    /// </summary>
    public static void RaiseAdFinished(AdFormat format, AdUserResult result) => Signals.AdFinished?.Invoke(format, result);
    public static void RaiseAdRequestResult(AdFormat format, AdNetworkResult result) => Signals.AdRequestResult?.Invoke(format, result);
    public static void RaiseRewardedVideoFinished(string reason, AdUserResult result, IReadOnlyDictionary<string, object?>? parameters) => Signals.RewardedVideoFinished?.Invoke(reason, result, parameters);
    /// <summary>
    /// Marks an attempt only and carries no outcome; VorAnalyticsController passes it on as
    /// InterstitialAttempted.
    /// </summary>
    public static void RaiseInterstitialStartAttempted() => Signals.InterstitialStartAttempted?.Invoke();
    public static void RaiseRewardedStartAttempted() => Signals.RewardedStartAttempted?.Invoke();
}
