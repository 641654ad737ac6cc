/*
 * Holds game settings in two shapes: a plain set of editor values, and the run's record, which can
 * also be read from JSON. A record built with the four-value constructor starts from the editor's
 * side, and CopyFrom then lays a second record over it in place. Null texts and a zero minimum
 * version in that second record mean "not given", while bools have no such mark and are taken as
 * they are. Readers use the get-only properties, so they see the overlaid values as soon as
 * CopyFrom returns.
 */
namespace Lodgora.Game;

/// <summary>The editor-set game settings of the game-master controller.</summary>
[Serializable]
public class GameSettings
{
    public string AppStoreId = "";
    public bool PersistentProgressEnabled;
    public bool SubscriptionEnabled;
    public bool LegacyMarketingEnabled;
}

/// <summary>
/// The game settings of a run: the editor's values, overlaid once with the handshake's "gameSettings". The JSON
/// keys are the field names; a bool the server leaves out becomes false.
/// </summary>
[Serializable]
public class VorGmGameSettings
{
    /// <summary>
    /// The field names double as JSON keys, so renaming one silently stops its value from arriving.
    /// Null means no token has been given by either side.
    /// </summary>
    public string? firstOpenEventToken;
    public string? firstLevelCompletedEventToken;
    public string? interstitialAttemptEventToken;
    public string? interstitialShownEventToken;
    public string? rewardedShownEventToken;
    public string? paymentStartedEventToken;
    public string? giftEventToken;
    /// <summary>
    /// Zero stands for "not given", see CopyFrom.
    /// </summary>
    public float minClientVersion;
    public string? appStoreId;
    public bool trackProgress;
    public bool pushEnabled;
    public bool liveTuneEnabled;
    public bool subscriptionEnabled;
    public bool leaderboardEnabled;
    public bool legacyMarketingEnabled;

    /// <summary>The editor's switch; never part of the JSON.</summary>
    [NonSerialized] public bool PersistentProgressEnabled;

    /// <summary>
    /// Leaves every text null, which is how CopyFrom tells a key that was not sent from one that
    /// was.
    /// </summary>
    public VorGmGameSettings() { }

    public VorGmGameSettings(string appStoreId, bool subscriptionEnabled, bool legacyMarketingEnabled, bool persistentProgressEnabled)
    {
        this.appStoreId = appStoreId ?? "";
        this.subscriptionEnabled = subscriptionEnabled;
        this.legacyMarketingEnabled = legacyMarketingEnabled;
        PersistentProgressEnabled = persistentProgressEnabled;
    }

    public string? FirstOpenEventToken => firstOpenEventToken;
    public string? FirstLevelCompletedEventToken => firstLevelCompletedEventToken;
    public string? InterstitialAttemptEventToken => interstitialAttemptEventToken;
    public string? InterstitialShownEventToken => interstitialShownEventToken;
    public string? RewardedShownEventToken => rewardedShownEventToken;
    public string? PaymentStartedEventToken => paymentStartedEventToken;
    public string? GiftEventToken => giftEventToken;
    public float MinClientVersion => minClientVersion;
    /// <summary>
    /// The field may be null in a record made without arguments; readers get an empty text instead.
    /// </summary>
    public string AppStoreId => appStoreId ?? "";
    public bool TrackProgress => trackProgress;
    public bool PushEnabled => pushEnabled;
    public bool LiveTuneEnabled => liveTuneEnabled;
    public bool SubscriptionEnabled => subscriptionEnabled;
    public bool LeaderboardEnabled => leaderboardEnabled;
    public bool LegacyMarketingEnabled => legacyMarketingEnabled;

    /// <summary>Takes the server's record: texts when given, the minimum version when not 0, every bool as sent.</summary>
    public void CopyFrom(VorGmGameSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // Only null keeps the present token. An empty text counts as given and replaces it.
        firstOpenEventToken = other.firstOpenEventToken ?? firstOpenEventToken;
        firstLevelCompletedEventToken = other.firstLevelCompletedEventToken ?? firstLevelCompletedEventToken;
        interstitialAttemptEventToken = other.interstitialAttemptEventToken ?? interstitialAttemptEventToken;
        interstitialShownEventToken = other.interstitialShownEventToken ?? interstitialShownEventToken;
        rewardedShownEventToken = other.rewardedShownEventToken ?? rewardedShownEventToken;
        paymentStartedEventToken = other.paymentStartedEventToken ?? paymentStartedEventToken;
        giftEventToken = other.giftEventToken ?? giftEventToken;
        // A minimum version of 1.5 replaces the present one, but 0 leaves it, so an overlay cannot
        // lower the minimum back to 0.
        if (Math.Abs(other.minClientVersion) > float.Epsilon) minClientVersion = other.minClientVersion;
        appStoreId = other.appStoreId ?? appStoreId;
        // With bools the other record wins even when false: a subscription switch that is true
        // here and absent there ends up false. PersistentProgressEnabled is left out on purpose of
        // the overlay and keeps its constructor value.
        trackProgress = other.trackProgress;
        pushEnabled = other.pushEnabled;
        liveTuneEnabled = other.liveTuneEnabled;
        subscriptionEnabled = other.subscriptionEnabled;
        leaderboardEnabled = other.leaderboardEnabled;
        legacyMarketingEnabled = other.legacyMarketingEnabled;
    }
}
