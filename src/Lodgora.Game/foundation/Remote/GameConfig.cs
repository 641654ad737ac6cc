namespace Lodgora.Game;

/// <summary>
/// The game's own remote settings, each keyed by its field name, created together in this order the first
/// time the table is used. Feature code reads a setting through its implicit conversion and subscribes to
/// its <see cref="RemoteVariable.ValueUpdated"/> where it must react to the server value arriving later.
/// List settings stay texts here ("{_list:[1,1.7,3]}", key unquoted); <see cref="RemoteListText"/> reads them.
/// </summary>
public static class GameConfig
{
    /// <summary>The upper bound of a money bag's amount.</summary>
    public const int MaxMoneyBagAmount = 2500;

    /// <summary>economy tables</summary>
    public static RemoteString EconomyStats = null!;
    /// <summary>interstitial loop, seconds between checks.</summary>
    public static RemoteFloat InterstitialCheckInterval = null!;
    /// <summary>cargo boost.</summary>
    public static RemoteBool RewardedCargoEnabled = null!;
    /// <summary>cargo boost duration in seconds.</summary>
    public static RemoteInt RewardedCargoActiveTime = null!;
    /// <summary>agent boost.</summary>
    public static RemoteBool RewardedAgentEnabled = null!;
    /// <summary>agent boost duration in seconds.</summary>
    public static RemoteInt RewardedAgentActiveTime = null!;
    /// <summary>furniture mover's indicator.</summary>
    public static RemoteBool ShowObjectMovingIndicator = null!;
    /// <summary>staff hiring screen.</summary>
    public static RemoteBool EmployeeHireWithRewarded = null!;
    /// <summary>not read through this table.</summary>
    public static RemoteBool DevToDevEnabled = null!;
    /// <summary>pay pads and tutorial.</summary>
    public static RemoteBool AlternativeBuildingProgress = null!;
    /// <summary>copied into the player's sound setting at the first start and whenever the server value changes.</summary>
    public static RemoteBool SoundEnabled = null!;
    /// <summary>copied into the player's music setting in the same way.</summary>
    public static RemoteBool MusicEnabled = null!;
    /// <summary>music switch shown and music played.</summary>
    public static RemoteBool MusicUIBarEnabled = null!;
    /// <summary>sound switch shown and sounds played.</summary>
    public static RemoteBool SoundUIBarEnabled = null!;
    /// <summary>guest votes.</summary>
    public static RemoteBool ShowTenantRating = null!;
    /// <summary>cleaner and technician speeds, staff upgrade screen.</summary>
    public static RemoteBool ImprovedStaffUpgrades = null!;
    /// <summary>house status on the map screen.</summary>
    public static RemoteBool HouseStatusEnabled = null!;
    /// <summary>interstitial loop.</summary>
    public static RemoteBool InterstitialFadeEnabled = null!;
    /// <summary>money bags.</summary>
    public static RemoteBool MoneyBagEnabled = null!;
    /// <summary>guest offers and economy.</summary>
    public static RemoteBool CustomerIncomeMultiplier = null!;
    /// <summary>chance of a VIP offer.</summary>
    public static RemoteInt SpawnVipRatio = null!;
    /// <summary>pedestrians.</summary>
    public static RemoteBool RandomCharactersOnMap = null!;
    /// <summary>furniture store prices by house level.</summary>
    public static RemoteString HouseObjectPriceFactorByHouse = null!;
    /// <summary>furniture income by house level.</summary>
    public static RemoteString HouseObjectIncomeFactorByHouse = null!;
    /// <summary>VIP rating requirement.</summary>
    public static RemoteFloat VipRatingRequirementFactor = null!;
    /// <summary>VIP rating requirement per house level.</summary>
    public static RemoteString VipRatingRequirementList = null!;
    /// <summary>interstitial loop after no-ads.</summary>
    public static RemoteFloat NoAdsDelayOnInterstitialsDisabled = null!;
    /// <summary>staff building pad prices.</summary>
    public static RemoteString StaffBuildingAdditionalMultiplier = null!;
    /// <summary>security building pad prices.</summary>
    public static RemoteString SecurityBuildingAdditionalMultiplier = null!;
    /// <summary>group guests' stay in seconds.</summary>
    public static RemoteString GroupCustomerStayTime = null!;
    /// <summary>group guests' offer multiplier.</summary>
    public static RemoteString GroupCustomerOfferDayMultiplier = null!;
    /// <summary>group guests' base offer.</summary>
    public static RemoteInt GroupCustomerBaseOffer = null!;
    /// <summary>rent countdown shortening in minutes.</summary>
    public static RemoteInt ReduceGroupTimeAmountMinutes = null!;
    /// <summary>thief catching.</summary>
    public static RemoteBool CatchThiefMiniGameEnabled = null!;
    /// <summary>group guests offered by houses.</summary>
    public static RemoteBool CanGroupCustomersSpawn = null!;
    /// <summary>tutorial and task chain version.</summary>
    public static RemoteBool AlternateTutorialEnabled = null!;
    /// <summary>kiosk targeter.</summary>
    public static RemoteBool OldKioskTargeterEnabled = null!;
    /// <summary>HUD profile and coin animation.</summary>
    public static RemoteBool NewProfileUIEnabled = null!;
    /// <summary>map button.</summary>
    public static RemoteBool MapUIEnabled = null!;
    /// <summary>rate-us prompt from guest offers.</summary>
    public static RemoteInt RateUsShowLimit = null!;
    /// <summary>golden furniture.</summary>
    public static RemoteBool GoldenFurnitureEnabled = null!;
    /// <summary>skin button.</summary>
    public static RemoteBool SkinCustomizationEnabled = null!;
    /// <summary>task chain and progress bar.</summary>
    public static RemoteBool TaskSystemEnabled = null!;
    /// <summary>tasks left out of the chain.</summary>
    public static RemoteString DisabledTasks = null!;
    /// <summary>missions, mission button, reward hat.</summary>
    public static RemoteBool MissionSystemEnabled = null!;
    /// <summary>no reader.</summary>
    public static RemoteBool CustomerRequestEnabled = null!;
    /// <summary>no reader.</summary>
    public static RemoteInt CustomerRequestTimeSpan = null!;
    /// <summary>paying tickets instead of watching ads.</summary>
    public static RemoteBool TicketSystemEnabled = null!;
    /// <summary>tickets per skipped ad.</summary>
    public static RemoteInt ReqTicketsPerRewarded = null!;
    /// <summary>gems per wheel spin.</summary>
    public static RemoteInt ReqGemsForSpinWheel = null!;
    /// <summary>ticket price base of furniture.</summary>
    public static RemoteInt HouseObjectTicketCostBase = null!;
    /// <summary>every how many slots a ticket slot comes.</summary>
    public static RemoteInt HouseSlotWithTicketInterval = null!;
    /// <summary>fortune wheel.</summary>
    public static RemoteBool FortuneWheelEnabled = null!;
    /// <summary>street troubles and happiness.</summary>
    public static RemoteBool NeighborhoodDirtEnabled = null!;
    /// <summary>seconds between street troubles.</summary>
    public static RemoteInt NeighborhoodDirtTimeSpan = null!;
    /// <summary>daily login reward.</summary>
    public static RemoteBool DailyLoginEnabled = null!;
    /// <summary>shop and no-ads buttons.</summary>
    public static RemoteBool IAPEnabled = null!;
    /// <summary>tickets of the shop products.</summary>
    public static RemoteString IAPTicketRewards = null!;
    /// <summary>gems of the shop products.</summary>
    public static RemoteString IAPGemRewards = null!;
    /// <summary>interstitials before the no-ads popup.</summary>
    public static RemoteInt IntersCountToNoAdsPopupShow = null!;
    /// <summary>special offer duration.</summary>
    public static RemoteInt SpecialOfferDurationMinutes = null!;
    /// <summary>pause between special offers.</summary>
    public static RemoteInt SpecialOfferBreakMinutes = null!;
    /// <summary>gem prices of the cash packs.</summary>
    public static RemoteString IAPMoneyCosts = null!;
    /// <summary>cash of the cash packs.</summary>
    public static RemoteString IAPMoneyRewards = null!;
    /// <summary>starter pack gems.</summary>
    public static RemoteInt IAPStarterPackGemAmount = null!;
    /// <summary>starter pack tickets.</summary>
    public static RemoteInt IAPStarterPackTicketAmount = null!;
    /// <summary>skin pack gems.</summary>
    public static RemoteInt IAPCharPackGemAmount = null!;
    /// <summary>skin pack tickets.</summary>
    public static RemoteInt IAPCharPackTicketAmount = null!;
    /// <summary>gem counter.</summary>
    public static RemoteBool GemSystemEnabled = null!;
    /// <summary>language choice.</summary>
    public static RemoteBool LocalizationEnabled = null!;
    /// <summary>local notifications.</summary>
    public static RemoteBool NotificationsEnabled = null!;
    /// <summary>come-back notification.</summary>
    public static RemoteBool ComeBackNotificationsEnabled = null!;
    /// <summary>find-house mini game.</summary>
    public static RemoteBool FindHouseMiniGameEnabled = null!;
    /// <summary>every how many kiosk entries the mini game opens.</summary>
    public static RemoteInt FindHouseMiniGameKioskInterval = null!;
    /// <summary>interstitials start from the second house.</summary>
    public static RemoteBool InterstitialStartSecondHouse = null!;
    /// <summary>interstitial-free mode, Android.</summary>
    public static RemoteBool NoInterstitialSystemEnabledAndroid = null!;
    /// <summary>the same on the other mobile platform; not read on Android.</summary>
    public static RemoteBool NoInterstitialSystemEnabledIos = null!;
    /// <summary>interstitial chest, Android.</summary>
    public static RemoteBool InterstitialChestSystemEnabledAndroid = null!;
    /// <summary>the same on the other mobile platform; not read on Android.</summary>
    public static RemoteBool InterstitialChestSystemEnabledIos = null!;
    /// <summary>play without a connection.</summary>
    public static RemoteBool CanPlayWithNoInternet = null!;

    /// <summary>The interstitial-free switch of this platform (the Android one).</summary>
    public static RemoteBool NoInterstitialSystemEnabled => NoInterstitialSystemEnabledAndroid;

    /// <summary>The interstitial-chest switch of this platform (the Android one).</summary>
    public static RemoteBool InterstitialChestSystemEnabled => InterstitialChestSystemEnabledAndroid;

    // The table registers its reset after its variables were made, so that at a reset the settings provider
    // is renewed first and the new variables listen to the new provider.
    static GameConfig()
    {
        Create();
        GameStatics.Register(Create);
    }

    private static void Create()
    {
        EconomyStats = new RemoteString("EconomyStats", "");
        InterstitialCheckInterval = new RemoteFloat("InterstitialCheckInterval", 2f);
        RewardedCargoEnabled = new RemoteBool("RewardedCargoEnabled", true);
        RewardedCargoActiveTime = new RemoteInt("RewardedCargoActiveTime", 300);
        RewardedAgentEnabled = new RemoteBool("RewardedAgentEnabled", true);
        RewardedAgentActiveTime = new RemoteInt("RewardedAgentActiveTime", 120);
        ShowObjectMovingIndicator = new RemoteBool("ShowObjectMovingIndicator", true);
        EmployeeHireWithRewarded = new RemoteBool("EmployeeHireWithRewarded", true);
        DevToDevEnabled = new RemoteBool("DevToDevEnabled", false);
        AlternativeBuildingProgress = new RemoteBool("AlternativeBuildingProgress", true);
        SoundEnabled = new RemoteBool("SoundEnabled", true);
        MusicEnabled = new RemoteBool("MusicEnabled", false);
        MusicUIBarEnabled = new RemoteBool("MusicUIBarEnabled", true);
        SoundUIBarEnabled = new RemoteBool("SoundUIBarEnabled", true);
        ShowTenantRating = new RemoteBool("ShowTenantRating", true);
        ImprovedStaffUpgrades = new RemoteBool("ImprovedStaffUpgrades", false);
        HouseStatusEnabled = new RemoteBool("HouseStatusEnabled", false);
        InterstitialFadeEnabled = new RemoteBool("InterstitialFadeEnabled", true);
        MoneyBagEnabled = new RemoteBool("MoneyBagEnabled", true);
        CustomerIncomeMultiplier = new RemoteBool("CustomerIncomeMultiplier", true);
        SpawnVipRatio = new RemoteInt("SpawnVipRatio", 30);
        RandomCharactersOnMap = new RemoteBool("RandomCharactersOnMap", false);
        HouseObjectPriceFactorByHouse = new RemoteString("HouseObjectPriceFactorByHouse", "{_list:[1.0,2.0,3.0]}");
        HouseObjectIncomeFactorByHouse = new RemoteString("HouseObjectIncomeFactorByHouse", "{_list:[1.0,1.2,1.6]}");
        VipRatingRequirementFactor = new RemoteFloat("VipRatingRequirementFactor", 0.15f);
        VipRatingRequirementList = new RemoteString("VipRatingRequirementList", "3.5,4,4.5");
        NoAdsDelayOnInterstitialsDisabled = new RemoteFloat("NoAdsDelayOnInterstitialsDisabled", 480f);
        StaffBuildingAdditionalMultiplier = new RemoteString("StaffBuildingAdditionalMultiplier", "{_list:[1.0,3.0,2.0]}");
        SecurityBuildingAdditionalMultiplier = new RemoteString("SecurityBuildingAdditionalMultiplier", "{_list:[1.0,2.0,1.4]}");
        GroupCustomerStayTime = new RemoteString("GroupCustomerStayTime", "{_list:[120,300,600]}");
        GroupCustomerOfferDayMultiplier = new RemoteString("GroupCustomerOfferDayMultiplier", "{_list:[1,1.7,3]}");
        GroupCustomerBaseOffer = new RemoteInt("GroupCustomerBaseOffer", 300);
        ReduceGroupTimeAmountMinutes = new RemoteInt("ReduceGroupTimeAmountMinutes", 3);
        CatchThiefMiniGameEnabled = new RemoteBool("CatchThiefMiniGameEnabled", true);
        CanGroupCustomersSpawn = new RemoteBool("CanGroupCustomersSpawn", false);
        AlternateTutorialEnabled = new RemoteBool("AlternateTutorialEnabled", true);
        OldKioskTargeterEnabled = new RemoteBool("OldKioskTargeterEnabled", false);
        NewProfileUIEnabled = new RemoteBool("NewProfileUIEnabled", false);
        MapUIEnabled = new RemoteBool("MapUIEnabled", false);
        RateUsShowLimit = new RemoteInt("RateUsShowLimit", 3);
        GoldenFurnitureEnabled = new RemoteBool("GoldenFurnitureEnabled", true);
        SkinCustomizationEnabled = new RemoteBool("SkinCustomizationEnabled", true);
        TaskSystemEnabled = new RemoteBool("TaskSystemEnabled", true);
        DisabledTasks = new RemoteString("DisabledTasks", "");
        MissionSystemEnabled = new RemoteBool("MissionSystemEnabled", false);
        CustomerRequestEnabled = new RemoteBool("CustomerRequestEnabled", false);
        CustomerRequestTimeSpan = new RemoteInt("CustomerRequestTimeSpan", 60);
        TicketSystemEnabled = new RemoteBool("TicketSystemEnabled", true);
        ReqTicketsPerRewarded = new RemoteInt("ReqTicketsPerRewarded", 10);
        ReqGemsForSpinWheel = new RemoteInt("ReqGemsForSpinWheel", 10);
        HouseObjectTicketCostBase = new RemoteInt("HouseObjectTicketCostBase", 10);
        HouseSlotWithTicketInterval = new RemoteInt("HouseSlotWithTicketInterval", 3);
        FortuneWheelEnabled = new RemoteBool("FortuneWheelEnabled", false);
        NeighborhoodDirtEnabled = new RemoteBool("NeighborhoodDirtEnabled", false);
        NeighborhoodDirtTimeSpan = new RemoteInt("NeighborhoodDirtTimeSpan", 120);
        DailyLoginEnabled = new RemoteBool("DailyLoginEnabled", false);
        IAPEnabled = new RemoteBool("IAPEnabled", true);
        IAPTicketRewards = new RemoteString("IAPTicketRewards", "{_list:[150,400,1500]}");
        IAPGemRewards = new RemoteString("IAPGemRewards", "{_list:[50,135,300,750,1500,3500]}");
        IntersCountToNoAdsPopupShow = new RemoteInt("IntersCountToNoAdsPopupShow", 3);
        SpecialOfferDurationMinutes = new RemoteInt("SpecialOfferDurationMinutes", 1440);
        SpecialOfferBreakMinutes = new RemoteInt("SpecialOfferBreakMinutes", 120);
        IAPMoneyCosts = new RemoteString("IAPMoneyCosts", "{_list:[30,85,250]}");
        IAPMoneyRewards = new RemoteString("IAPMoneyRewards", "{_list:[3000,10000,25000]}");
        IAPStarterPackGemAmount = new RemoteInt("IAPStarterPackGemAmount", 300);
        IAPStarterPackTicketAmount = new RemoteInt("IAPStarterPackTicketAmount", 400);
        IAPCharPackGemAmount = new RemoteInt("IAPCharPackGemAmount", 100);
        IAPCharPackTicketAmount = new RemoteInt("IAPCharPackTicketAmount", 150);
        GemSystemEnabled = new RemoteBool("GemSystemEnabled", true);
        LocalizationEnabled = new RemoteBool("LocalizationEnabled", true);
        NotificationsEnabled = new RemoteBool("NotificationsEnabled", true);
        ComeBackNotificationsEnabled = new RemoteBool("ComeBackNotificationsEnabled", false);
        FindHouseMiniGameEnabled = new RemoteBool("FindHouseMiniGameEnabled", false);
        FindHouseMiniGameKioskInterval = new RemoteInt("FindHouseMiniGameKioskInterval", 50);
        InterstitialStartSecondHouse = new RemoteBool("InterstitialStartSecondHouse", false);
        NoInterstitialSystemEnabledAndroid = new RemoteBool("NoInterstitialSystemEnabledAndroid", true);
        NoInterstitialSystemEnabledIos = new RemoteBool("NoInterstitialSystemEnabledIos", false);
        InterstitialChestSystemEnabledAndroid = new RemoteBool("InterstitialChestSystemEnabledAndroid", false);
        InterstitialChestSystemEnabledIos = new RemoteBool("InterstitialChestSystemEnabledIos", false);
        CanPlayWithNoInternet = new RemoteBool("CanPlayWithNoInternet", true);
    }
}
