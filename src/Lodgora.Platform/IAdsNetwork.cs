namespace Lodgora.PhoneServices;

/// <summary>The ad-unit kinds the ads network is initialised with, one call each.</summary>
public enum AdUnitKind { Banner, RewardedVideo, Interstitial }

/// <summary>Where the banner sits on the screen.</summary>
public enum BannerPosition { Top = 1, Bottom = 2 }

/// <summary>A failed load or show: the network's description and its integer code.</summary>
public sealed record AdError(int Code, string Description);

/// <summary>One impression as the network reports it; <see cref="Revenue"/> is null when the network gives none.</summary>
public sealed record AdImpression(string AdUnit, string AdNetwork, string InstanceName, string Country, string Placement,
    string EncryptedCpm, double? Revenue)
{
    /// <summary>The network's text form of the impression.</summary>
    public string AllData => $"adUnit: {AdUnit}, adNetwork: {AdNetwork}, instanceName: {InstanceName}, country: {Country}, placement: {Placement}, revenue: {Revenue?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"}";
}

/// <summary>
/// The ads mediation network: initialised per ad-unit kind with the app key; loads and shows banners,
/// interstitials and rewarded videos (it loads rewarded videos by itself) and answers through its events,
/// always on the main thread and never inside the call that caused the answer.
/// </summary>
public interface IAdsNetwork
{
    void Init(string appKey, AdUnitKind unit);
    void SetAdaptersDebug(bool enabled);
    void SetUserId(string userId);
    void OnApplicationPause(bool paused);
    void SetConsent(bool consent);
    void SetMetaData(string key, string value);

    void LoadBanner(BannerPosition position);
    void DisplayBanner();
    void HideBanner();

    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial();

    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo();

    /// <summary>The integration check, a debugging aid: it only logs.</summary>
    void ValidateIntegration();

    event Action? BannerLoaded;
    event Action<AdError>? BannerLoadFailed;

    event Action? InterstitialReady;
    event Action<AdError>? InterstitialLoadFailed;
    event Action? InterstitialShowSucceeded;
    event Action<AdError>? InterstitialShowFailed;
    event Action? InterstitialClosed;

    event Action? RewardedVideoOpened;
    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action? RewardedVideoClosed;
    event Action<AdError>? RewardedVideoShowFailed;
    event Action? RewardedVideoClicked;
    event Action? RewardedVideoRewarded;

    event Action<AdImpression>? ImpressionDataReady;
}
