using System.Collections;
using Lodgora.Engine;
using Lodgora.PhoneServices;

namespace Lodgora.Game;

/// <summary>
/// Asks the player for a store review: counts the opportunities the game reports, turns the initial threshold's
/// and then every interval's opportunity into a prompt (remote settings), checks the connection with a ping and
/// runs the store's review flow in two steps.
/// </summary>
public static class VorRateUsController
{
    private sealed class RunState
    {
        public RemoteBool RateUsEnabled = new("rateUsEnabled", true);
        public RemoteInt RateUsInitialThreshold = new("rateUsInitialThreshold", 2);
        public RemoteInt RateUsInterval = new("rateUsInterval", 3);
        public ReviewInfo? ReviewInfo;
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    private static readonly VorLog Log = new("VorRateUsController", DebugLevels.Debug);

    public static RemoteBool RateUsEnabled => S.RateUsEnabled;
    public static RemoteInt RateUsInitialThreshold => S.RateUsInitialThreshold;
    public static RemoteInt RateUsInterval => S.RateUsInterval;

    public static int RateUsTotalTryCount { get => Prefs.GetInt("rateUsTotalTryCount", 0); set => Prefs.SetInt("rateUsTotalTryCount", value); }
    public static bool RateUsInitialShown { get => Prefs.GetInt("rateUsInGameInitialShown", 0) == 1; set => Prefs.SetInt("rateUsInGameInitialShown", value ? 1 : 0); }
    public static int RateUsSuccessfulShownCount { get => Prefs.GetInt("rateUsSuccessfulShownCount", 0); set => Prefs.SetInt("rateUsSuccessfulShownCount", value); }
    public static bool RateUsShown { get => Prefs.GetInt("vantorRateUsShown", 0) == 1; set => Prefs.SetInt("vantorRateUsShown", value ? 1 : 0); }

    /// <summary>Makes the three remote settings of the run.</summary>
    public static void Initialize() => _ = S;

    /// <summary>
    /// True when <paramref name="count"/> is a whole multiple of the setting (negative as its size; 0 never). The size is
    /// taken as a long: the smallest int has no int size, and a server may send it.
    /// </summary>
    public static bool IsMultiple(int count, int setting) => setting != 0 && count % Math.Abs((long)setting) == 0;

    /// <summary>One review opportunity.</summary>
    public static void ShowRateUs()
    {
        RateUsTotalTryCount += 1;
        if (!VorGm.IsInitialized || !RateUsEnabled.Value) return;
        int count = RateUsTotalTryCount;
        if (!RateUsInitialShown)
        {
            if (!IsMultiple(count, RateUsInitialThreshold.Value)) return;
            RateUsTotalTryCount = 0;
            RateUsInitialShown = true;
        }
        else if (!IsMultiple(count, RateUsInterval.Value)) return;
        PingAndInitiate();
    }

    public static void PingAndInitiate()
        => InternetConnectionController.PingGoogle(ok =>
        {
            if (ok) InitiateRateUs();
            else Log.Warning("Ping not successful");
        });

    public static void InitiateRateUs()
    {
        RateUsShown = true;
        RateUsSuccessfulShownCount += 1;
        Log.Debug("Initiate Rate Us Android");
        CoroutineController.StartCoroutine(RequestReviewInfo(), false, stopped =>
        {
            Log.Debug("Review info is " + (S.ReviewInfo is null ? "missing" : "present"));
            if (!stopped && S.ReviewInfo is not null) CoroutineController.StartCoroutine(LaunchReviewFlow());
        });
    }

    private static IReviewService Store => PhoneServices.PlatformServices.Review;

    public static IEnumerator RequestReviewInfo()
    {
        Log.Debug("Start", "RequestReviewInfo");
        bool answered = false;
        ReviewInfo? info = null;
        string? error = null;
        Store.RequestReviewInfo((i, e) => { info = i; error = e; answered = true; });
        yield return new WaitUntil(() => answered);
        if (error is not null)
        {
            Log.Warning("Request Review Info Error: " + error, "RequestReviewInfo");
            Log.Warning("Error", "RequestReviewInfo");
            yield break;
        }
        if (info is not null)
        {
            S.ReviewInfo = info;
            Log.Debug("Finished", "RequestReviewInfo");
        }
        else Log.Warning("Error", "RequestReviewInfo");
    }

    public static IEnumerator LaunchReviewFlow()
    {
        Log.Debug("Start", "LaunchReviewFlow");
        if (S.ReviewInfo is not { } info)
        {
            Log.Warning("The review information is missing", "LaunchReviewFlow");
            yield break;
        }
        bool done = false;
        string? error = null;
        Store.LaunchReviewFlow(info, e => { error = e; done = true; });
        yield return new WaitUntil(() => done);
        S.ReviewInfo = null;
        if (error is not null) Log.Warning("Launch Review Flow Error: " + error, "LaunchReviewFlow");
        Log.Debug("Finished", "LaunchReviewFlow");
    }
}
