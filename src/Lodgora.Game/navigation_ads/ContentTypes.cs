/*
 * Names the screens by string keys and states, in NavigationType, where a popup joins the wait
 * list. The constants are the keys that NavigationSetup passes to a manager's AddDefinition and
 * that Nav looks up in Definitions, so a screen is found only when both sides use the same string.
 * CommonContentTypes covers the shared template screens and GameContentTypes the game's own, with
 * All repeating the latter in a hand-written list.
 */
namespace Lodgora.Game;

/// <summary>Where a registered popup enters the popup wait list.</summary>
public enum NavigationType : byte
{
    /// <summary>
    /// Zero is the default of an enum, so a NavigationType field that is not set reads as Queue.
    /// </summary>
    Queue = 0,
    Stack = 1,
}

/// <summary>Content types of the shared template screens; each value equals its field name.</summary>
public static class CommonContentTypes
{
    /// <summary>
    /// Nav.HandleEscapeButton uses this key twice: compared with the active panel, where a second
    /// back press quits, and looked up in Definitions, so that a game without this panel keeps the
    /// one it shows.
    /// </summary>
    public const string MainMenuPanel = "MainMenuPanel";
    public const string UpdateRequiredPopup = "UpdateRequiredPopup";
    public const string LoadingOverlay = "LoadingOverlay";
    public const string NoInternetOverlay = "NoInternetOverlay";
    /// <summary>
    /// Has to stay a const, because IDFAAuthorizationOverlayParams uses it as a default argument.
    /// </summary>
    public const string IDFAAuthorizationOverlay = "IDFAAuthorizationOverlay";
}

/// <summary>Content types of the game's own screens; each value equals its field name.</summary>
public static class GameContentTypes
{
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
