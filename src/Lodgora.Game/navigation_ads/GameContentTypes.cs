/*
 * Gives the game's own panels, popups and overlays their string keys, with a list of those keys.
 * NavigationSetup registers a view under such a key with the manager for its kind and also names
 * the view's scene object after it. A key is a plain string, so passing one to the wrong manager
 * still compiles.
 */
namespace Lodgora.Game;

/// <summary>Content types of the game's own screens; each value equals its field name.</summary>
public static class GameContentTypes
{
    /// <summary>
    /// A constant added here has to be added to All by hand as well; the list does not pick it up
    /// by itself.
    /// </summary>
    public const string GameOverPanel = "GameOverPanel";
    public const string InGamePanel = "InGamePanel";
    public const string LoadingPanel = "LoadingPanel";
    public const string NoAdsPopup = "NoAdsPopup";
    public const string StorePanel = "StorePanel";
    public const string CustomerAcceptPopup = "CustomerAcceptPopup";
    public const string EmployeePopup = "EmployeePopup";
    public const string ChestRewardedPopup = "ChestRewardedPopup";
    public const string MissionPopup = "MissionPopup";
    public const string FindHouseMiniGamePopup = "FindHouseMiniGamePopup";
    public const string SettingsPopup = "SettingsPopup";
    public const string FindHouseMiniGameEndPopup = "FindHouseMiniGameEndPopup";
    public const string PlayerInfoOverlay = "PlayerInfoOverlay";
    public const string FortuneWheelPopup = "FortuneWheelPopup";
    public const string FortuneWheelRewardPopup = "FortuneWheelRewardPopup";
    public const string SkinCustomizationPopup = "SkinCustomizationPopup";
    public const string IAPShopPopup = "IAPShopPopup";
    public const string PurchaseSuccessOverlay = "PurchaseSuccessOverlay";
    public const string PurchaseFailedOverlay = "PurchaseFailedOverlay";
    public const string SpecialOfferPopup = "SpecialOfferPopup";
    public const string LanguagesOverlay = "LanguagesOverlay";
    /// <summary>
    /// Not the same screen as CommonContentTypes.NoInternetOverlay: both show the same texts, but
    /// this one is a closable popup held by the PopupManager.
    /// </summary>
    public const string NoInternetPopup = "NoInternetPopup";

    /// <summary>Every name of the table, in table order.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        GameOverPanel, InGamePanel, LoadingPanel, NoAdsPopup, StorePanel, CustomerAcceptPopup, EmployeePopup,
        ChestRewardedPopup, MissionPopup, FindHouseMiniGamePopup, SettingsPopup, FindHouseMiniGameEndPopup,
        PlayerInfoOverlay, FortuneWheelPopup, FortuneWheelRewardPopup, SkinCustomizationPopup, IAPShopPopup,
        PurchaseSuccessOverlay, PurchaseFailedOverlay, SpecialOfferPopup, LanguagesOverlay, NoInternetPopup,
    ];
}
