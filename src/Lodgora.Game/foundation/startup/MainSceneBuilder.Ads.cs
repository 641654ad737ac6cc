using System.Collections.Immutable;
using Lodgora.Engine;
using Lodgora.PhoneServices;

namespace Lodgora.Game;

public static partial class MainSceneBuilder
{
    /// <summary>The app key of the game at the ads network (the simulated network takes any non-empty key).</summary>
    public const string AdsAppKey = "lodgora-android";

    /// <summary>The countries where the player is asked for consent before ads load.</summary>
    public static readonly ImmutableArray<string> ConsentCountries =
    [
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU",
        "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "IS", "LI", "NO", "GB", "CH",
    ];

    /// <summary>
    /// The ads: the wrapper and its controller on one object, the template screens' controller and the pause on
    /// full-screen ads.
    /// </summary>
    private static void AddAds(GameObject managers)
    {
        AdUiController.Initialize();
        var ads = Child(managers, "Ads");
        var vorAd = ads.AddComponent<VorAd>();
        var keys = new PlatformSettings();
        keys.Android[AdEnvironment.Production] = new AdUnit { GameId = AdsAppKey };
        keys.Android[AdEnvironment.Test] = new AdUnit { GameId = AdsAppKey + "-test" };
        keys.IOS[AdEnvironment.Production] = new AdUnit { GameId = AdsAppKey };
        vorAd._adUnitKeys[Application.Identifier] = keys;
        vorAd._bannerAdPosition = BannerPosition.Bottom;
        vorAd.GDPR = new ConsentSettings { Locations = ConsentCountries.ToArray(), AutoConsent = false };
        vorAd.CCPA = new ConsentSettings { AutoConsent = true };
        ads.AddComponent<VorAdController>();
        ads.AddComponent<AdUiController>();
        Child(managers, "GamePauseOnAds").AddComponent<GamePauseOnAdsController>();
    }
}
