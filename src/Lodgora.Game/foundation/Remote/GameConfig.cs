using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The game's own remote settings, each keyed by its field name, created together in this order the first
/// time a run uses the table. Feature code reads a setting through its implicit conversion and subscribes to
/// its <see cref="RemoteVariable.ValueUpdated"/> where it must react to the server value arriving later.
/// List settings stay texts here ("{_list:[1,1.7,3]}", key unquoted); <see cref="RemoteListText"/> reads them.
/// </summary>
public static class GameConfig
{
    /// <summary>The upper bound of a money bag's amount.</summary>
    public const int MaxMoneyBagAmount = 2500;

    /// <summary>economy tables</summary>
    public static RemoteString EconomyStats => S.EconomyStats;
    /// <summary>interstitial loop, seconds between checks.</summary>
    public static RemoteFloat InterstitialCheckInterval => S.InterstitialCheckInterval;
    /// <summary>cargo boost.</summary>
    public static RemoteBool RewardedCargoEnabled => S.RewardedCargoEnabled;
    /// <summary>cargo boost duration in seconds.</summary>
    public static RemoteInt RewardedCargoActiveTime => S.RewardedCargoActiveTime;
    /// <summary>agent boost.</summary>
    public static RemoteBool RewardedAgentEnabled => S.RewardedAgentEnabled;
    /// <summary>agent boost duration in seconds.</summary>
    public static RemoteInt RewardedAgentActiveTime => S.RewardedAgentActiveTime;
    /// <summary>furniture mover's indicator.</summary>
    public static RemoteBool ShowObjectMovingIndicator => S.ShowObjectMovingIndicator;
    /// <summary>staff hiring screen.</summary>
    public static RemoteBool EmployeeHireWithRewarded => S.EmployeeHireWithRewarded;
    /// <summary>the game-analytics service's switch (read by its forwarder, not by the table's own readers).</summary>
    public static RemoteBool DevToDevEnabled => S.DevToDevEnabled;
    /// <summary>pay pads and tutorial.</summary>
    public static RemoteBool AlternativeBuildingProgress => S.AlternativeBuildingProgress;
    /// <summary>copied into the player's sound setting at the first start and whenever the server value changes.</summary>
    public static RemoteBool SoundEnabled => S.SoundEnabled;
    /// <summary>copied into the player's music setting in the same way.</summary>
    public static RemoteBool MusicEnabled => S.MusicEnabled;
    /// <summary>music switch shown and music played.</summary>
    public static RemoteBool MusicUIBarEnabled => S.MusicUIBarEnabled;
    /// <summary>sound switch shown and sounds played.</summary>
    public static RemoteBool SoundUIBarEnabled => S.SoundUIBarEnabled;
    /// <summary>guest votes.</summary>
    public static RemoteBool ShowTenantRating => S.ShowTenantRating;
    /// <summary>cleaner and technician speeds, staff upgrade screen.</summary>
    public static RemoteBool ImprovedStaffUpgrades => S.ImprovedStaffUpgrades;
    /// <summary>house status on the map screen.</summary>
    public static RemoteBool HouseStatusEnabled => S.HouseStatusEnabled;
    /// <summary>interstitial loop.</summary>
    public static RemoteBool InterstitialFadeEnabled => S.InterstitialFadeEnabled;
    /// <summary>money bags.</summary>
    public static RemoteBool MoneyBagEnabled => S.MoneyBagEnabled;
    /// <summary>guest offers and economy.</summary>
    public static RemoteBool CustomerIncomeMultiplier => S.CustomerIncomeMultiplier;
    /// <summary>chance of a VIP offer.</summary>
    public static RemoteInt SpawnVipRatio => S.SpawnVipRatio;
    /// <summary>pedestrians.</summary>
    public static RemoteBool RandomCharactersOnMap => S.RandomCharactersOnMap;
    /// <summary>furniture store prices by house level.</summary>
    public static RemoteString HouseObjectPriceFactorByHouse => S.HouseObjectPriceFactorByHouse;
    /// <summary>furniture income by house level.</summary>
    public static RemoteString HouseObjectIncomeFactorByHouse => S.HouseObjectIncomeFactorByHouse;
    /// <summary>VIP rating requirement.</summary>
    public static RemoteFloat VipRatingRequirementFactor => S.VipRatingRequirementFactor;
    /// <summary>VIP rating requirement per house level.</summary>
    public static RemoteString VipRatingRequirementList => S.VipRatingRequirementList;
    /// <summary>interstitial loop after no-ads.</summary>
    public static RemoteFloat NoAdsDelayOnInterstitialsDisabled => S.NoAdsDelayOnInterstitialsDisabled;
    /// <summary>staff building pad prices.</summary>
    public static RemoteString StaffBuildingAdditionalMultiplier => S.StaffBuildingAdditionalMultiplier;
    /// <summary>security building pad prices.</summary>
    public static RemoteString SecurityBuildingAdditionalMultiplier => S.SecurityBuildingAdditionalMultiplier;
    /// <summary>group guests' stay in seconds.</summary>
    public static RemoteString GroupCustomerStayTime => S.GroupCustomerStayTime;
    /// <summary>group guests' offer multiplier.</summary>
    public static RemoteString GroupCustomerOfferDayMultiplier => S.GroupCustomerOfferDayMultiplier;
    /// <summary>group guests' base offer.</summary>
    public static RemoteInt GroupCustomerBaseOffer => S.GroupCustomerBaseOffer;
    /// <summary>rent countdown shortening in minutes.</summary>
    public static RemoteInt ReduceGroupTimeAmountMinutes => S.ReduceGroupTimeAmountMinutes;
    /// <summary>thief catching.</summary>
    public static RemoteBool CatchThiefMiniGameEnabled => S.CatchThiefMiniGameEnabled;
    /// <summary>group guests offered by houses.</summary>
    public static RemoteBool CanGroupCustomersSpawn => S.CanGroupCustomersSpawn;
    /// <summary>tutorial and task chain version.</summary>
    public static RemoteBool AlternateTutorialEnabled => S.AlternateTutorialEnabled;
    /// <summary>kiosk targeter.</summary>
    public static RemoteBool OldKioskTargeterEnabled => S.OldKioskTargeterEnabled;
    /// <summary>HUD profile and coin animation.</summary>
    public static RemoteBool NewProfileUIEnabled => S.NewProfileUIEnabled;
    /// <summary>map button.</summary>
    public static RemoteBool MapUIEnabled => S.MapUIEnabled;
    /// <summary>rate-us prompt from guest offers.</summary>
    public static RemoteInt RateUsShowLimit => S.RateUsShowLimit;
    /// <summary>golden furniture.</summary>
    public static RemoteBool GoldenFurnitureEnabled => S.GoldenFurnitureEnabled;
    /// <summary>skin button.</summary>
    public static RemoteBool SkinCustomizationEnabled => S.SkinCustomizationEnabled;
    /// <summary>task chain and progress bar.</summary>
    public static RemoteBool TaskSystemEnabled => S.TaskSystemEnabled;
    /// <summary>tasks left out of the chain.</summary>
    public static RemoteString DisabledTasks => S.DisabledTasks;
    /// <summary>missions, mission button, reward hat.</summary>
    public static RemoteBool MissionSystemEnabled => S.MissionSystemEnabled;
    /// <summary>no reader.</summary>
    public static RemoteBool CustomerRequestEnabled => S.CustomerRequestEnabled;
    /// <summary>no reader.</summary>
    public static RemoteInt CustomerRequestTimeSpan => S.CustomerRequestTimeSpan;
    /// <summary>paying tickets instead of watching ads.</summary>
    public static RemoteBool TicketSystemEnabled => S.TicketSystemEnabled;
    /// <summary>tickets per skipped ad.</summary>
    public static RemoteInt ReqTicketsPerRewarded => S.ReqTicketsPerRewarded;
    /// <summary>gems per wheel spin.</summary>
    public static RemoteInt ReqGemsForSpinWheel => S.ReqGemsForSpinWheel;
    /// <summary>ticket price base of furniture.</summary>
    public static RemoteInt HouseObjectTicketCostBase => S.HouseObjectTicketCostBase;
    /// <summary>every how many slots a ticket slot comes.</summary>
    public static RemoteInt HouseSlotWithTicketInterval => S.HouseSlotWithTicketInterval;
    /// <summary>fortune wheel.</summary>
    public static RemoteBool FortuneWheelEnabled => S.FortuneWheelEnabled;
    /// <summary>street troubles and happiness.</summary>
    public static RemoteBool NeighborhoodDirtEnabled => S.NeighborhoodDirtEnabled;
    /// <summary>seconds between street troubles.</summary>
    public static RemoteInt NeighborhoodDirtTimeSpan => S.NeighborhoodDirtTimeSpan;
    /// <summary>daily login reward.</summary>
    public static RemoteBool DailyLoginEnabled => S.DailyLoginEnabled;
    /// <summary>shop and no-ads buttons.</summary>
    public static RemoteBool IAPEnabled => S.IAPEnabled;
    /// <summary>tickets of the shop products.</summary>
    public static RemoteString IAPTicketRewards => S.IAPTicketRewards;
    /// <summary>gems of the shop products.</summary>
    public static RemoteString IAPGemRewards => S.IAPGemRewards;
    /// <summary>interstitials before the no-ads popup.</summary>
    public static RemoteInt IntersCountToNoAdsPopupShow => S.IntersCountToNoAdsPopupShow;
    /// <summary>special offer duration.</summary>
    public static RemoteInt SpecialOfferDurationMinutes => S.SpecialOfferDurationMinutes;
    /// <summary>pause between special offers.</summary>
    public static RemoteInt SpecialOfferBreakMinutes => S.SpecialOfferBreakMinutes;
    /// <summary>gem prices of the cash packs.</summary>
    public static RemoteString IAPMoneyCosts => S.IAPMoneyCosts;
    /// <summary>cash of the cash packs.</summary>
    public static RemoteString IAPMoneyRewards => S.IAPMoneyRewards;
    /// <summary>starter pack gems.</summary>
    public static RemoteInt IAPStarterPackGemAmount => S.IAPStarterPackGemAmount;
    /// <summary>starter pack tickets.</summary>
    public static RemoteInt IAPStarterPackTicketAmount => S.IAPStarterPackTicketAmount;
    /// <summary>skin pack gems.</summary>
    public static RemoteInt IAPCharPackGemAmount => S.IAPCharPackGemAmount;
    /// <summary>skin pack tickets.</summary>
    public static RemoteInt IAPCharPackTicketAmount => S.IAPCharPackTicketAmount;
    /// <summary>gem counter.</summary>
    public static RemoteBool GemSystemEnabled => S.GemSystemEnabled;
    /// <summary>language choice.</summary>
    public static RemoteBool LocalizationEnabled => S.LocalizationEnabled;
    /// <summary>local notifications.</summary>
    public static RemoteBool NotificationsEnabled => S.NotificationsEnabled;
    /// <summary>come-back notification.</summary>
    public static RemoteBool ComeBackNotificationsEnabled => S.ComeBackNotificationsEnabled;
    /// <summary>find-house mini game.</summary>
    public static RemoteBool FindHouseMiniGameEnabled => S.FindHouseMiniGameEnabled;
    /// <summary>every how many kiosk entries the mini game opens.</summary>
    public static RemoteInt FindHouseMiniGameKioskInterval => S.FindHouseMiniGameKioskInterval;
    /// <summary>interstitials start from the second house.</summary>
    public static RemoteBool InterstitialStartSecondHouse => S.InterstitialStartSecondHouse;
    /// <summary>interstitial-free mode, Android.</summary>
    public static RemoteBool NoInterstitialSystemEnabledAndroid => S.NoInterstitialSystemEnabledAndroid;
    /// <summary>the same on the other mobile platform; not read on Android.</summary>
    public static RemoteBool NoInterstitialSystemEnabledIos => S.NoInterstitialSystemEnabledIos;
    /// <summary>interstitial chest, Android.</summary>
    public static RemoteBool InterstitialChestSystemEnabledAndroid => S.InterstitialChestSystemEnabledAndroid;
    /// <summary>the same on the other mobile platform; not read on Android.</summary>
    public static RemoteBool InterstitialChestSystemEnabledIos => S.InterstitialChestSystemEnabledIos;
    /// <summary>play without a connection.</summary>
    public static RemoteBool CanPlayWithNoInternet => S.CanPlayWithNoInternet;

    /// <summary>The interstitial-free switch of this platform (the Android one).</summary>
    public static RemoteBool NoInterstitialSystemEnabled => NoInterstitialSystemEnabledAndroid;

    /// <summary>The interstitial-chest switch of this platform (the Android one).</summary>
    public static RemoteBool InterstitialChestSystemEnabled => InterstitialChestSystemEnabledAndroid;

    // One table per run, its variables made in this order (each listens to the run's settings provider).
    private sealed class RunState
    {
        public readonly RemoteString EconomyStats = new RemoteString("EconomyStats", "");
        public readonly RemoteFloat InterstitialCheckInterval = new RemoteFloat("InterstitialCheckInterval", 2f);
        public readonly RemoteBool RewardedCargoEnabled = new RemoteBool("RewardedCargoEnabled", true);
        public readonly RemoteInt RewardedCargoActiveTime = new RemoteInt("RewardedCargoActiveTime", 300);
        public readonly RemoteBool RewardedAgentEnabled = new RemoteBool("RewardedAgentEnabled", true);
        public readonly RemoteInt RewardedAgentActiveTime = new RemoteInt("RewardedAgentActiveTime", 120);
        public readonly RemoteBool ShowObjectMovingIndicator = new RemoteBool("ShowObjectMovingIndicator", true);
        public readonly RemoteBool EmployeeHireWithRewarded = new RemoteBool("EmployeeHireWithRewarded", true);
        public readonly RemoteBool DevToDevEnabled = new RemoteBool("DevToDevEnabled", false);
        public readonly RemoteBool AlternativeBuildingProgress = new RemoteBool("AlternativeBuildingProgress", true);
        public readonly RemoteBool SoundEnabled = new RemoteBool("SoundEnabled", true);
        public readonly RemoteBool MusicEnabled = new RemoteBool("MusicEnabled", false);
        public readonly RemoteBool MusicUIBarEnabled = new RemoteBool("MusicUIBarEnabled", true);
        public readonly RemoteBool SoundUIBarEnabled = new RemoteBool("SoundUIBarEnabled", true);
        public readonly RemoteBool ShowTenantRating = new RemoteBool("ShowTenantRating", true);
        public readonly RemoteBool ImprovedStaffUpgrades = new RemoteBool("ImprovedStaffUpgrades", false);
        public readonly RemoteBool HouseStatusEnabled = new RemoteBool("HouseStatusEnabled", false);
        public readonly RemoteBool InterstitialFadeEnabled = new RemoteBool("InterstitialFadeEnabled", true);
        public readonly RemoteBool MoneyBagEnabled = new RemoteBool("MoneyBagEnabled", true);
        public readonly RemoteBool CustomerIncomeMultiplier = new RemoteBool("CustomerIncomeMultiplier", true);
        public readonly RemoteInt SpawnVipRatio = new RemoteInt("SpawnVipRatio", 30);
        public readonly RemoteBool RandomCharactersOnMap = new RemoteBool("RandomCharactersOnMap", false);
        public readonly RemoteString HouseObjectPriceFactorByHouse = new RemoteString("HouseObjectPriceFactorByHouse", "{_list:[1.0,2.0,3.0]}");
        public readonly RemoteString HouseObjectIncomeFactorByHouse = new RemoteString("HouseObjectIncomeFactorByHouse", "{_list:[1.0,1.2,1.6]}");
        public readonly RemoteFloat VipRatingRequirementFactor = new RemoteFloat("VipRatingRequirementFactor", 0.15f);
        public readonly RemoteString VipRatingRequirementList = new RemoteString("VipRatingRequirementList", "3.5,4,4.5");
        public readonly RemoteFloat NoAdsDelayOnInterstitialsDisabled = new RemoteFloat("NoAdsDelayOnInterstitialsDisabled", 480f);
        public readonly RemoteString StaffBuildingAdditionalMultiplier = new RemoteString("StaffBuildingAdditionalMultiplier", "{_list:[1.0,3.0,2.0]}");
        public readonly RemoteString SecurityBuildingAdditionalMultiplier = new RemoteString("SecurityBuildingAdditionalMultiplier", "{_list:[1.0,2.0,1.4]}");
        public readonly RemoteString GroupCustomerStayTime = new RemoteString("GroupCustomerStayTime", "{_list:[120,300,600]}");
        public readonly RemoteString GroupCustomerOfferDayMultiplier = new RemoteString("GroupCustomerOfferDayMultiplier", "{_list:[1,1.7,3]}");
        public readonly RemoteInt GroupCustomerBaseOffer = new RemoteInt("GroupCustomerBaseOffer", 300);
        public readonly RemoteInt ReduceGroupTimeAmountMinutes = new RemoteInt("ReduceGroupTimeAmountMinutes", 3);
        public readonly RemoteBool CatchThiefMiniGameEnabled = new RemoteBool("CatchThiefMiniGameEnabled", true);
        public readonly RemoteBool CanGroupCustomersSpawn = new RemoteBool("CanGroupCustomersSpawn", false);
        public readonly RemoteBool AlternateTutorialEnabled = new RemoteBool("AlternateTutorialEnabled", true);
        public readonly RemoteBool OldKioskTargeterEnabled = new RemoteBool("OldKioskTargeterEnabled", false);
        public readonly RemoteBool NewProfileUIEnabled = new RemoteBool("NewProfileUIEnabled", false);
        public readonly RemoteBool MapUIEnabled = new RemoteBool("MapUIEnabled", false);
        public readonly RemoteInt RateUsShowLimit = new RemoteInt("RateUsShowLimit", 3);
        public readonly RemoteBool GoldenFurnitureEnabled = new RemoteBool("GoldenFurnitureEnabled", true);
        public readonly RemoteBool SkinCustomizationEnabled = new RemoteBool("SkinCustomizationEnabled", true);
        public readonly RemoteBool TaskSystemEnabled = new RemoteBool("TaskSystemEnabled", true);
        public readonly RemoteString DisabledTasks = new RemoteString("DisabledTasks", "");
        public readonly RemoteBool MissionSystemEnabled = new RemoteBool("MissionSystemEnabled", false);
        public readonly RemoteBool CustomerRequestEnabled = new RemoteBool("CustomerRequestEnabled", false);
        public readonly RemoteInt CustomerRequestTimeSpan = new RemoteInt("CustomerRequestTimeSpan", 60);
        public readonly RemoteBool TicketSystemEnabled = new RemoteBool("TicketSystemEnabled", true);
        public readonly RemoteInt ReqTicketsPerRewarded = new RemoteInt("ReqTicketsPerRewarded", 10);
        public readonly RemoteInt ReqGemsForSpinWheel = new RemoteInt("ReqGemsForSpinWheel", 10);
        public readonly RemoteInt HouseObjectTicketCostBase = new RemoteInt("HouseObjectTicketCostBase", 10);
        public readonly RemoteInt HouseSlotWithTicketInterval = new RemoteInt("HouseSlotWithTicketInterval", 3);
        public readonly RemoteBool FortuneWheelEnabled = new RemoteBool("FortuneWheelEnabled", false);
        public readonly RemoteBool NeighborhoodDirtEnabled = new RemoteBool("NeighborhoodDirtEnabled", false);
        public readonly RemoteInt NeighborhoodDirtTimeSpan = new RemoteInt("NeighborhoodDirtTimeSpan", 120);
        public readonly RemoteBool DailyLoginEnabled = new RemoteBool("DailyLoginEnabled", false);
        public readonly RemoteBool IAPEnabled = new RemoteBool("IAPEnabled", true);
        public readonly RemoteString IAPTicketRewards = new RemoteString("IAPTicketRewards", "{_list:[150,400,1500]}");
        public readonly RemoteString IAPGemRewards = new RemoteString("IAPGemRewards", "{_list:[50,135,300,750,1500,3500]}");
        public readonly RemoteInt IntersCountToNoAdsPopupShow = new RemoteInt("IntersCountToNoAdsPopupShow", 3);
        public readonly RemoteInt SpecialOfferDurationMinutes = new RemoteInt("SpecialOfferDurationMinutes", 1440);
        public readonly RemoteInt SpecialOfferBreakMinutes = new RemoteInt("SpecialOfferBreakMinutes", 120);
        public readonly RemoteString IAPMoneyCosts = new RemoteString("IAPMoneyCosts", "{_list:[30,85,250]}");
        public readonly RemoteString IAPMoneyRewards = new RemoteString("IAPMoneyRewards", "{_list:[3000,10000,25000]}");
        public readonly RemoteInt IAPStarterPackGemAmount = new RemoteInt("IAPStarterPackGemAmount", 300);
        public readonly RemoteInt IAPStarterPackTicketAmount = new RemoteInt("IAPStarterPackTicketAmount", 400);
        public readonly RemoteInt IAPCharPackGemAmount = new RemoteInt("IAPCharPackGemAmount", 100);
        public readonly RemoteInt IAPCharPackTicketAmount = new RemoteInt("IAPCharPackTicketAmount", 150);
        public readonly RemoteBool GemSystemEnabled = new RemoteBool("GemSystemEnabled", true);
        public readonly RemoteBool LocalizationEnabled = new RemoteBool("LocalizationEnabled", true);
        public readonly RemoteBool NotificationsEnabled = new RemoteBool("NotificationsEnabled", true);
        public readonly RemoteBool ComeBackNotificationsEnabled = new RemoteBool("ComeBackNotificationsEnabled", false);
        public readonly RemoteBool FindHouseMiniGameEnabled = new RemoteBool("FindHouseMiniGameEnabled", false);
        public readonly RemoteInt FindHouseMiniGameKioskInterval = new RemoteInt("FindHouseMiniGameKioskInterval", 50);
        public readonly RemoteBool InterstitialStartSecondHouse = new RemoteBool("InterstitialStartSecondHouse", false);
        public readonly RemoteBool NoInterstitialSystemEnabledAndroid = new RemoteBool("NoInterstitialSystemEnabledAndroid", true);
        public readonly RemoteBool NoInterstitialSystemEnabledIos = new RemoteBool("NoInterstitialSystemEnabledIos", false);
        public readonly RemoteBool InterstitialChestSystemEnabledAndroid = new RemoteBool("InterstitialChestSystemEnabledAndroid", false);
        public readonly RemoteBool InterstitialChestSystemEnabledIos = new RemoteBool("InterstitialChestSystemEnabledIos", false);
        public readonly RemoteBool CanPlayWithNoInternet = new RemoteBool("CanPlayWithNoInternet", true);
    }

    private static RunState S => World.Current.Services.Get<RunState>();
}
