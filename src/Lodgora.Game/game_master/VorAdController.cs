/*
 * Relays the stages of showing an ad from the code that shows it to the services that listen. Each
 * Raise method invokes the delegate behind its event, in the caller's own call and in order of
 * subscription, and does nothing while nobody listens. The delegates are held in the current
 * world's services, so a handler hears only the signals raised while the world it subscribed in is
 * current.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The ad controller's signals (raised by the ad wrapper when it shows ads).</summary>
public static class VorAdController
{
    private sealed class RunState
    {
        public Action<AdFormat>? AdStarted;
        public Action<AdFormat, AdUserResult>? AdFinished;
        public Action<AdFormat, AdNetworkResult>? AdRequestResult;
        public Action<string, AdUserResult, IReadOnlyDictionary<string, object?>?>? RewardedVideoFinished;
        public Action? InterstitialStartAttempted;
        public Action? RewardedStartAttempted;
    }

    /// <summary>
    /// Looked up at each use and not stored, so adding, removing and raising follow a change of
    /// World.Current.
    /// </summary>
    private static RunState S => World.Current.Services.Get<RunState>();

    public static event Action<AdFormat>? AdStarted { add => S.AdStarted += value; remove => S.AdStarted -= value; }
    public static event Action<AdFormat, AdUserResult>? AdFinished { add => S.AdFinished += value; remove => S.AdFinished -= value; }
    public static event Action<AdFormat, AdNetworkResult>? AdRequestResult { add => S.AdRequestResult += value; remove => S.AdRequestResult -= value; }
    public static event Action<string, AdUserResult, IReadOnlyDictionary<string, object?>?>? RewardedVideoFinished { add => S.RewardedVideoFinished += value; remove => S.RewardedVideoFinished -= value; }
    public static event Action? InterstitialStartAttempted { add => S.InterstitialStartAttempted += value; remove => S.InterstitialStartAttempted -= value; }
    public static event Action? RewardedStartAttempted { add => S.RewardedStartAttempted += value; remove => S.RewardedStartAttempted -= value; }

    public static void RaiseAdStarted(AdFormat format) => S.AdStarted?.Invoke(format);
    public static void RaiseAdFinished(AdFormat format, AdUserResult result) => S.AdFinished?.Invoke(format, result);
    public static void RaiseAdRequestResult(AdFormat format, AdNetworkResult result) => S.AdRequestResult?.Invoke(format, result);
    /// <summary>
    /// Passes an empty reason on unchanged; VorAnalyticsController drops such a result itself, so
    /// other listeners must make their own check.
    /// </summary>
    public static void RaiseRewardedVideoFinished(string reason, AdUserResult result, IReadOnlyDictionary<string, object?>? parameters) => S.RewardedVideoFinished?.Invoke(reason, result, parameters);
    public static void RaiseInterstitialStartAttempted() => S.InterstitialStartAttempted?.Invoke();
    public static void RaiseRewardedStartAttempted() => S.RewardedStartAttempted?.Invoke();
}
