/*
 * Keeps the player's saved progress and wallet behind static members. Plain properties pass
 * straight through to PlayerStats under a string key that CreateRegistry must also have added, and
 * PlayerStats has to be initialised with Stats before they are used. The wallet methods change a
 * balance through Gain or Pay first and then raise an event through Report, so a failing listener
 * is logged and the balance change stands. Registry, event subscribers and the two hook delegates
 * live in a RunState fetched from the current world, not in static fields. A few setters also
 * notify the platform or listeners.
 */
using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The game-analytics accrual kind of a gain.</summary>
public enum AccrualType
{
    /// <summary>
    /// Default kind in the three gain methods. The kind is handed on to the CurrencyAccrued
    /// listeners and has no effect on how much is added.
    /// </summary>
    Earned = 0,
    /// <summary>
    /// Has to be passed explicitly by a caller, because a gain that names no kind is reported as
    /// Earned.
    /// </summary>
    Bought = 1,
}

/// <summary>The player's three balances.</summary>
public enum WalletCurrency
{
    /// <summary>
    /// The enum tells CounterDelayRunner which counter to use. The stat key travels beside it as a
    /// separate string, so a call to Gain must pair the two correctly: MainCurrency with
    /// "CurrencyAmount", Ticket with "TicketAmount", Gem with "GemAmount".
    /// </summary>
    MainCurrency = 0,
    Ticket = 1,
    Gem = 2,
}

/// <summary>
/// The game's persisted model: one static property per saved stat of the player-stats store, the key being the
/// property's name (the league index is kept under "LeaderboardLeagueTypeIndex"). <see cref="Stats"/> is the
/// registry the start-up controller hands to <see cref="PlayerStats.Initialize"/> before anything is read.
/// Integer stats have their default as their minimum (so balances never go below 0 and the level never below 1).
/// List and dictionary properties are changed in place through the collection they return.
/// </summary>
public static partial class PlayerData
{
    /// <summary>
    /// Holds what would otherwise be static fields, so that registry and subscribers belong to a
    /// world's services and not to the process.
    /// </summary>
    private sealed class RunState
    {
        /// <summary>
        /// Runs once per RunState, so repeated reads of Stats return the same dictionary and the
        /// same stat objects. A direct call to CreateRegistry builds a separate set instead.
        /// </summary>
        public Dictionary<string, BaseStat> Stats = CreateRegistry();
        /// <summary>
        /// Null while nobody is subscribed. The places that raise these events use ?.Invoke, so a
        /// gain or payment without listeners simply reports to no one.
        /// </summary>
        public Action<string, int, string, AccrualType>? CurrencyAccrued;
        public Action<string, string, int, int, string>? VirtualCurrencyPaid;
        public Action<int>? LevelReached;
        public Action<string, string>? PushTagRequested;
        public Action<long>? LeaderboardScoreGained;
        /// <summary>
        /// A single slot and not an event: assigning a new delegate replaces the previous one.
        /// CounterDelayRunner works the same way.
        /// </summary>
        public Func<bool>? LeaderboardScoreEnabled;
        public Action<WalletCurrency, Action>? CounterDelayRunner;
    }

    /// <summary>
    /// Looked up again at each access and not cached, so a change of World.Current also changes
    /// which registry and subscribers are used. A listener added under one world's RunState is not
    /// carried over to another. There must be a current world before an event is subscribed to or a
    /// wallet method is called.
    /// </summary>
    private static RunState S => World.Current.Services.Get<RunState>();

    /// <summary>The default of every date stat: 2022-01-01 01:01:01 (kind unspecified).</summary>
    public static readonly DateTime DefaultDate = new(2022, 1, 1, 1, 1, 1, DateTimeKind.Unspecified);


    /// <summary>The registry of the 88 stats, in their save order.</summary>
    public static Dictionary<string, BaseStat> Stats => S.Stats;

    /// <summary>
    /// A fresh registry with every stat at its default. The flags marked <see cref="BoolStat.OneTime"/> record what is
    /// given once (the starter gems and cash, the first free cargo and agent, the special reward, the first find-house
    /// game's bigger reward): lost from a played game, they count as given.
    /// </summary>
    public static Dictionary<string, BaseStat> CreateRegistry()
    {
        // The capacity of 96 leaves room for the 88 entries without growing the table. Add throws
        // on a repeated key, so a stat registered twice fails here at once and does not silently
        // replace the first.
        var r = new Dictionary<string, BaseStat>(96);
        // The first argument is both default and minimum, the second the maximum. The floor of 0
        // given here is what stops a payment from leaving a negative balance, since Pay itself can
        // compute one.
        r.Add("CurrencyAmount", new IntStat(0, int.MaxValue));
        // Starting at 1 matters to the PlayerLevel setter: on a new game its first test finds
        // level 1 stored, so the first set reports that level.
        r.Add("PlayerLevel", new IntStat(1, int.MaxValue));
        r.Add("FirstLevelCompleted", new BoolStat(false));
        r.Add("Vibration", new BoolStat(true));
        r.Add("SoundEnabled", new BoolStat(true));
        // Here the default is -1, one below the first valid list index, so "no league yet" can be
        // told from index 0.
        r.Add("LeaderboardLeagueTypeIndex", new IntStat(-1, int.MaxValue));
        r.Add("LeaderboardPosition", new IntStat(1, int.MaxValue));
        r.Add("UpgradeLevelDataList", new ListStat<global::Lodgora.Game.UpgradeLevelData>(""));
        r.Add("NewHouseSaveData", new ListStat<global::Lodgora.Game.HouseSaveData>(""));
        r.Add("EmployeeSaveData", new ListStat<global::Lodgora.Game.EmployeeSaveData>(""));
        r.Add("MoneyStackData", new ListStat<global::Lodgora.Game.MoneyStackData>(""));
        r.Add("NewAreaLockSave", new ListStat<global::Lodgora.Game.AreaSaveData>(""));
        // A new once-only grant needs the OneTime mark here as well as its own flag. Without the
        // mark, a flag lost from a played game would not count as given, and the grant could be
        // made again.
        r.Add("InitialCurrencyAdded", new BoolStat(false) { OneTime = true });
        r.Add("FirstCustomerSpawned", new BoolStat(false));
        r.Add("UnlockedHouseCount", new IntStat(0, int.MaxValue));
        r.Add("LastMap", new IntStat(0, int.MaxValue));
        r.Add("MusicEnabled", new BoolStat(false));
        r.Add("OtherCurrencyUIEnabled", new BoolStat(false));
        r.Add("TutorialStatusSave", new ListStat<global::Lodgora.Game.TutorialStatusSaveData>(""));
        r.Add("CarouselTutorialPlayed", new BoolStat(false));
        r.Add("GetTenantsTutorialProgress", new IntStat(0, int.MaxValue));
        r.Add("BuyFurnitureTutorialProgress", new IntStat(0, int.MaxValue));
        r.Add("GetTenantsSecondTutorialProgress", new IntStat(0, int.MaxValue));
        r.Add("DragFurnitureTutorialProgress", new IntStat(0, int.MaxValue));
        r.Add("FixItemTutorialProgress", new IntStat(0, int.MaxValue));
        r.Add("MakeBedTutorialProgress", new IntStat(0, int.MaxValue));
        r.Add("TotalRankScore", new IntStat(0, int.MaxValue));
        r.Add("PrizeBoxLevel", new IntStat(0, int.MaxValue));
        r.Add("ClaimPrizeBox", new BoolStat(false));
        r.Add("TotalVoteCount", new IntStat(0, int.MaxValue));
        r.Add("LastTenRank", new ListStat<global::Lodgora.Game.CommitData>(""));
        r.Add("NewLastTenRank", new ListStat<global::Lodgora.Game.NewCommentData>(""));
        r.Add("RemainingClaimCoin", new IntStat(0, int.MaxValue));
        r.Add("RemainingRewardedClaimCoin", new IntStat(0, int.MaxValue));
        r.Add("RealRankScore", new IntStat(0, int.MaxValue));
        r.Add("TaskProgress", new DictStat<string, int>(""));
        r.Add("TotalClaimedTaskReward", new IntStat(0, int.MaxValue));
        r.Add("LastReceivedDailyMissionIDs", new ListStat<string>(""));
        r.Add("LastReceivedWeeklyMissionIDs", new ListStat<string>(""));
        // The stat takes raw ticks, which carry no DateTimeKind, so the unspecified kind of
        // DefaultDate is not passed on by this call.
        r.Add("LastDailyMissionStartDate", new DateStat(DefaultDate.Ticks));
        r.Add("LastWeeklyMissionStartDate", new DateStat(DefaultDate.Ticks));
        r.Add("ClaimedMissionIDs", new ListStat<string>(""));
        r.Add("SpecialRewardEquipped", new BoolStat(false));
        r.Add("SpecialRewardClaimed", new BoolStat(false) { OneTime = true });
        r.Add("NewMissionButtonUsed", new BoolStat(false));
        r.Add("ClaimedDailyMedal", new IntStat(0, int.MaxValue));
        r.Add("ClaimedWeeklyMedal", new IntStat(0, int.MaxValue));
        r.Add("ClaimedDailyChests", new ListStat<int>(""));
        r.Add("ClaimedWeeklyChests", new ListStat<int>(""));
        // 110 is the floor as well as the starting value, so a lower multiplier such as 100 cannot
        // be kept. Lowering the floor means changing this number, not the code that sets the
        // property.
        r.Add("DailyOGMultiplier", new IntStat(110, int.MaxValue));
        r.Add("WeeklyOGMultiplier", new IntStat(110, int.MaxValue));
        r.Add("RewardedCargoRemainingTime", new IntStat(0, int.MaxValue));
        r.Add("RewardedCargoFirstFreeUsed", new BoolStat(false) { OneTime = true });
        r.Add("RewardedAgentRemainingTime", new ListStat<global::Lodgora.Game.AgentRemainingTimeSaveData>(""));
        r.Add("RewardedAgentFirstFreeUsed", new BoolStat(false) { OneTime = true });
        r.Add("DTDTutorialStartEventSent", new BoolStat(false));
        r.Add("DTDTutorialFinishEventSent", new BoolStat(false));
        r.Add("DTDLevel", new IntStat(0, int.MaxValue));
        r.Add("RewardedCargoInfoShown", new BoolStat(false));
        r.Add("ActiveNeighborhoodTroubles", new ListStat<int>(""));
        r.Add("NeighborhoodTroublesEnabled", new BoolStat(false));
        r.Add("TicketAmount", new IntStat(0, int.MaxValue));
        r.Add("GemAmount", new IntStat(0, int.MaxValue));
        r.Add("StarterGemProvided", new BoolStat(false) { OneTime = true });
        r.Add("Discounts", new ListStat<global::Lodgora.Game.Discount>(""));
        r.Add("LastDailyLogin", new DateStat(DefaultDate.Ticks));
        // The one integer stat with a small maximum: it holds 0 to 6, seven values. A count raised
        // from 6 to 7 does not fit, so code that needs to go further has to start again from a
        // lower number or have this limit changed.
        r.Add("DailyLoginClaimCount", new IntStat(0, 6));
        r.Add("DailyLoginCurrentDate", new DateStat(DefaultDate.Ticks));
        r.Add("FortuneWheelRewardSave", new ListStat<global::Lodgora.Game.FortuneWheelRewardData>(""));
        r.Add("SkinPackPurchased", new BoolStat(false));
        r.Add("NoAdsPurchased", new BoolStat(false));
        r.Add("SpecialOfferShown", new BoolStat(false));
        r.Add("StarterPackPurchased", new BoolStat(false));
        r.Add("NoAdsPopupShown", new BoolStat(false));
        r.Add("InterstitialShowCount", new IntStat(0, int.MaxValue));
        r.Add("SpecialOfferExpireDate", new DateStat(DefaultDate.Ticks));
        r.Add("LastNotificationRegisteredForSpecialOfferExpire", new DateStat(DefaultDate.Ticks));
        r.Add("SkinSaveData", new ListStat<global::Lodgora.Game.SkinSaveData>(""));
        r.Add("SelectedSkinType", new IntStat(0, int.MaxValue));
        r.Add("SelectedLanguageIndex", new IntStat(0, int.MaxValue));
        r.Add("DeviceLanguageTaken", new BoolStat(false));
        r.Add("LastComeBackNotificationID", new StringStat(""));
        r.Add("FirstFindHouseMiniGameCompleted", new BoolStat(false) { OneTime = true });
        r.Add("FindHouseMiniGameRequestIndex", new IntStat(0, int.MaxValue));
        r.Add("FirstSettingsPopupOpened", new BoolStat(false));
        r.Add("PreviousRemoteSoundEnabledValue", new BoolStat(false));
        r.Add("PreviousRemoteMusicEnabledValue", new BoolStat(false));
        r.Add("InitialSoundRemoteKeysChecked", new BoolStat(false));
        return r;
    }

    public static bool FirstLevelCompleted
    {
        // Pattern of the plain properties below: the value is read from the store each time and no
        // copy is kept here. The literal key must be the same in getter, setter and
        // CreateRegistry, and the type argument must suit the stat registered there. The compiler
        // checks neither, so a rename has to change the three places together.
        get => PlayerStats.Get<bool>("FirstLevelCompleted");
        set => PlayerStats.Set("FirstLevelCompleted", value);
    }

    public static bool SoundEnabled
    {
        get => PlayerStats.Get<bool>("SoundEnabled");
        set => PlayerStats.Set("SoundEnabled", value);
    }

    public static int LeaderboardLeagueIndex
    {
        // The key is not the property's name. Changing it to match would ask the store for a stat
        // that CreateRegistry does not add.
        get => PlayerStats.Get<int>("LeaderboardLeagueTypeIndex");
        set => PlayerStats.Set("LeaderboardLeagueTypeIndex", value);
    }

    public static int LeaderboardPosition
    {
        get => PlayerStats.Get<int>("LeaderboardPosition");
        set => PlayerStats.Set("LeaderboardPosition", value);
    }

    /// <summary>
    /// There is no setter: callers add, remove or edit entries in the returned list. The element
    /// type must be the one given to ListStat in CreateRegistry, as with the other list properties.
    /// </summary>
    public static ObservableList<global::Lodgora.Game.UpgradeLevelData> UpgradeLevelDataList => PlayerStats.Get<ObservableList<global::Lodgora.Game.UpgradeLevelData>>("UpgradeLevelDataList");

    public static ObservableList<global::Lodgora.Game.HouseSaveData> NewHouseSaveData => PlayerStats.Get<ObservableList<global::Lodgora.Game.HouseSaveData>>("NewHouseSaveData");

    public static ObservableList<global::Lodgora.Game.EmployeeSaveData> EmployeeSaveData => PlayerStats.Get<ObservableList<global::Lodgora.Game.EmployeeSaveData>>("EmployeeSaveData");

    public static ObservableList<global::Lodgora.Game.MoneyStackData> MoneyStackData => PlayerStats.Get<ObservableList<global::Lodgora.Game.MoneyStackData>>("MoneyStackData");

    public static ObservableList<global::Lodgora.Game.AreaSaveData> NewAreaLockSave => PlayerStats.Get<ObservableList<global::Lodgora.Game.AreaSaveData>>("NewAreaLockSave");

    public static bool InitialCurrencyAdded
    {
        // The wallet methods do not look at this flag. Whoever grants the starting cash has to
        // test it first and set it afterwards.
        get => PlayerStats.Get<bool>("InitialCurrencyAdded");
        set => PlayerStats.Set("InitialCurrencyAdded", value);
    }

    public static bool FirstCustomerSpawned
    {
        get => PlayerStats.Get<bool>("FirstCustomerSpawned");
        set => PlayerStats.Set("FirstCustomerSpawned", value);
    }

    public static int UnlockedHouseCount
    {
        get => PlayerStats.Get<int>("UnlockedHouseCount");
        set => PlayerStats.Set("UnlockedHouseCount", value);
    }

    public static int LastMap
    {
        get => PlayerStats.Get<int>("LastMap");
        set => PlayerStats.Set("LastMap", value);
    }

    public static bool MusicEnabled
    {
        get => PlayerStats.Get<bool>("MusicEnabled");
        set => PlayerStats.Set("MusicEnabled", value);
    }

    public static bool OtherCurrencyUIEnabled
    {
        get => PlayerStats.Get<bool>("OtherCurrencyUIEnabled");
        set => PlayerStats.Set("OtherCurrencyUIEnabled", value);
    }

    public static ObservableList<global::Lodgora.Game.TutorialStatusSaveData> TutorialStatusSave => PlayerStats.Get<ObservableList<global::Lodgora.Game.TutorialStatusSaveData>>("TutorialStatusSave");

    public static bool CarouselTutorialPlayed
    {
        get => PlayerStats.Get<bool>("CarouselTutorialPlayed");
        set => PlayerStats.Set("CarouselTutorialPlayed", value);
    }

    public static int GetTenantsTutorialProgress
    {
        get => PlayerStats.Get<int>("GetTenantsTutorialProgress");
        set => PlayerStats.Set("GetTenantsTutorialProgress", value);
    }

    public static int BuyFurnitureTutorialProgress
    {
        get => PlayerStats.Get<int>("BuyFurnitureTutorialProgress");
        set => PlayerStats.Set("BuyFurnitureTutorialProgress", value);
    }

    public static int GetTenantsSecondTutorialProgress
    {
        get => PlayerStats.Get<int>("GetTenantsSecondTutorialProgress");
        set => PlayerStats.Set("GetTenantsSecondTutorialProgress", value);
    }

    public static int DragFurnitureTutorialProgress
    {
        get => PlayerStats.Get<int>("DragFurnitureTutorialProgress");
        set => PlayerStats.Set("DragFurnitureTutorialProgress", value);
    }

    public static int FixItemTutorialProgress
    {
        get => PlayerStats.Get<int>("FixItemTutorialProgress");
        set => PlayerStats.Set("FixItemTutorialProgress", value);
    }

    public static int MakeBedTutorialProgress
    {
        get => PlayerStats.Get<int>("MakeBedTutorialProgress");
        set => PlayerStats.Set("MakeBedTutorialProgress", value);
    }

    public static int TotalRankScore
    {
        get => PlayerStats.Get<int>("TotalRankScore");
        set => PlayerStats.Set("TotalRankScore", value);
    }

    public static bool ClaimPrizeBox
    {
        get => PlayerStats.Get<bool>("ClaimPrizeBox");
        set => PlayerStats.Set("ClaimPrizeBox", value);
    }

    public static int TotalVoteCount
    {
        get => PlayerStats.Get<int>("TotalVoteCount");
        set => PlayerStats.Set("TotalVoteCount", value);
    }

    public static ObservableList<global::Lodgora.Game.CommitData> LastTenRank => PlayerStats.Get<ObservableList<global::Lodgora.Game.CommitData>>("LastTenRank");

    public static ObservableList<global::Lodgora.Game.NewCommentData> NewLastTenRank => PlayerStats.Get<ObservableList<global::Lodgora.Game.NewCommentData>>("NewLastTenRank");

    public static int RemainingClaimCoin
    {
        get => PlayerStats.Get<int>("RemainingClaimCoin");
        set => PlayerStats.Set("RemainingClaimCoin", value);
    }

    public static int RemainingRewardedClaimCoin
    {
        get => PlayerStats.Get<int>("RemainingRewardedClaimCoin");
        set => PlayerStats.Set("RemainingRewardedClaimCoin", value);
    }

    public static int RealRankScore
    {
        get => PlayerStats.Get<int>("RealRankScore");
        set => PlayerStats.Set("RealRankScore", value);
    }

    /// <summary>
    /// The one dictionary stat. Code that looks up a task should allow for a missing key, since a
    /// fresh registry has no progress stored for it.
    /// </summary>
    public static ObservableDict<string, int> TaskProgress => PlayerStats.Get<ObservableDict<string, int>>("TaskProgress");

    public static int TotalClaimedTaskReward
    {
        get => PlayerStats.Get<int>("TotalClaimedTaskReward");
        set => PlayerStats.Set("TotalClaimedTaskReward", value);
    }

    public static ObservableList<string> LastReceivedDailyMissionIDs => PlayerStats.Get<ObservableList<string>>("LastReceivedDailyMissionIDs");

    public static ObservableList<string> LastReceivedWeeklyMissionIDs => PlayerStats.Get<ObservableList<string>>("LastReceivedWeeklyMissionIDs");

    public static DateTime LastDailyMissionStartDate
    {
        // DateTime cannot be null, so a date that was not yet set reads as DefaultDate, 2022-01-01
        // 01:01:01. Comparing with that field tells "not set" from a stored date; the same goes
        // for the other date properties.
        get => PlayerStats.Get<DateTime>("LastDailyMissionStartDate");
        set => PlayerStats.Set("LastDailyMissionStartDate", value);
    }

    public static DateTime LastWeeklyMissionStartDate
    {
        get => PlayerStats.Get<DateTime>("LastWeeklyMissionStartDate");
        set => PlayerStats.Set("LastWeeklyMissionStartDate", value);
    }

    public static ObservableList<string> ClaimedMissionIDs => PlayerStats.Get<ObservableList<string>>("ClaimedMissionIDs");

    public static bool SpecialRewardEquipped
    {
        get => PlayerStats.Get<bool>("SpecialRewardEquipped");
        set => PlayerStats.Set("SpecialRewardEquipped", value);
    }

    public static bool SpecialRewardClaimed
    {
        // Marked OneTime in the registry, while SpecialRewardEquipped is not: if both were lost
        // from a played game, just the claim would be treated as given.
        get => PlayerStats.Get<bool>("SpecialRewardClaimed");
        set => PlayerStats.Set("SpecialRewardClaimed", value);
    }

    public static bool NewMissionButtonUsed
    {
        get => PlayerStats.Get<bool>("NewMissionButtonUsed");
        set => PlayerStats.Set("NewMissionButtonUsed", value);
    }

    public static int ClaimedDailyMedal
    {
        get => PlayerStats.Get<int>("ClaimedDailyMedal");
        set => PlayerStats.Set("ClaimedDailyMedal", value);
    }

    public static int ClaimedWeeklyMedal
    {
        get => PlayerStats.Get<int>("ClaimedWeeklyMedal");
        set => PlayerStats.Set("ClaimedWeeklyMedal", value);
    }

    public static ObservableList<int> ClaimedDailyChests => PlayerStats.Get<ObservableList<int>>("ClaimedDailyChests");

    public static ObservableList<int> ClaimedWeeklyChests => PlayerStats.Get<ObservableList<int>>("ClaimedWeeklyChests");

    public static int DailyOGMultiplier
    {
        get => PlayerStats.Get<int>("DailyOGMultiplier");
        set => PlayerStats.Set("DailyOGMultiplier", value);
    }

    public static int WeeklyOGMultiplier
    {
        get => PlayerStats.Get<int>("WeeklyOGMultiplier");
        set => PlayerStats.Set("WeeklyOGMultiplier", value);
    }

    public static int RewardedCargoRemainingTime
    {
        // The minimum of 0 lets a countdown overshoot: with 3 left, taking off 5 gives -2, and the
        // stat stays at 0.
        get => PlayerStats.Get<int>("RewardedCargoRemainingTime");
        set => PlayerStats.Set("RewardedCargoRemainingTime", value);
    }

    public static bool RewardedCargoFirstFreeUsed
    {
        get => PlayerStats.Get<bool>("RewardedCargoFirstFreeUsed");
        set => PlayerStats.Set("RewardedCargoFirstFreeUsed", value);
    }

    public static ObservableList<global::Lodgora.Game.AgentRemainingTimeSaveData> RewardedAgentRemainingTime => PlayerStats.Get<ObservableList<global::Lodgora.Game.AgentRemainingTimeSaveData>>("RewardedAgentRemainingTime");

    public static bool RewardedAgentFirstFreeUsed
    {
        get => PlayerStats.Get<bool>("RewardedAgentFirstFreeUsed");
        set => PlayerStats.Set("RewardedAgentFirstFreeUsed", value);
    }

    public static bool DTDTutorialStartEventSent
    {
        get => PlayerStats.Get<bool>("DTDTutorialStartEventSent");
        set => PlayerStats.Set("DTDTutorialStartEventSent", value);
    }

    public static bool DTDTutorialFinishEventSent
    {
        get => PlayerStats.Get<bool>("DTDTutorialFinishEventSent");
        set => PlayerStats.Set("DTDTutorialFinishEventSent", value);
    }

    public static int DTDLevel
    {
        get => PlayerStats.Get<int>("DTDLevel");
        set => PlayerStats.Set("DTDLevel", value);
    }

    public static bool RewardedCargoInfoShown
    {
        get => PlayerStats.Get<bool>("RewardedCargoInfoShown");
        set => PlayerStats.Set("RewardedCargoInfoShown", value);
    }

    public static ObservableList<int> ActiveNeighborhoodTroubles => PlayerStats.Get<ObservableList<int>>("ActiveNeighborhoodTroubles");

    public static bool NeighborhoodTroublesEnabled
    {
        get => PlayerStats.Get<bool>("NeighborhoodTroublesEnabled");
        set => PlayerStats.Set("NeighborhoodTroublesEnabled", value);
    }

    public static int TicketAmount
    {
        // Assigning here changes the tickets without raising an event. GainTicket and PayTicket
        // write the same stat and do report, so use them where listeners need to hear of the
        // change.
        get => PlayerStats.Get<int>("TicketAmount");
        set => PlayerStats.Set("TicketAmount", value);
    }

    public static int GemAmount
    {
        // ProvideStarterGem goes through this property and so stays unreported, whereas GainGems
        // and PayGems use the key directly and then report.
        get => PlayerStats.Get<int>("GemAmount");
        set => PlayerStats.Set("GemAmount", value);
    }

    public static bool StarterGemProvided
    {
        // ProvideStarterGem neither reads nor sets this flag, so the caller keeps the once-only
        // rule by checking it before the grant and setting it with the grant.
        get => PlayerStats.Get<bool>("StarterGemProvided");
        set => PlayerStats.Set("StarterGemProvided", value);
    }

    public static ObservableList<global::Lodgora.Game.Discount> Discounts => PlayerStats.Get<ObservableList<global::Lodgora.Game.Discount>>("Discounts");

    public static DateTime LastDailyLogin
    {
        get => PlayerStats.Get<DateTime>("LastDailyLogin");
        set => PlayerStats.Set("LastDailyLogin", value);
    }

    public static int DailyLoginClaimCount
    {
        // Limited to 0 to 6 by the registry, so do not rely on reading back a larger number that
        // was just assigned.
        get => PlayerStats.Get<int>("DailyLoginClaimCount");
        set => PlayerStats.Set("DailyLoginClaimCount", value);
    }

    public static DateTime DailyLoginCurrentDate
    {
        get => PlayerStats.Get<DateTime>("DailyLoginCurrentDate");
        set => PlayerStats.Set("DailyLoginCurrentDate", value);
    }

    public static ObservableList<global::Lodgora.Game.FortuneWheelRewardData> FortuneWheelRewardSave => PlayerStats.Get<ObservableList<global::Lodgora.Game.FortuneWheelRewardData>>("FortuneWheelRewardSave");

    public static bool SkinPackPurchased
    {
        get => PlayerStats.Get<bool>("SkinPackPurchased");
        set => PlayerStats.Set("SkinPackPurchased", value);
    }

    public static bool NoAdsPurchased
    {
        get => PlayerStats.Get<bool>("NoAdsPurchased");
        set => PlayerStats.Set("NoAdsPurchased", value);
    }

    public static bool SpecialOfferShown
    {
        get => PlayerStats.Get<bool>("SpecialOfferShown");
        set => PlayerStats.Set("SpecialOfferShown", value);
    }

    public static bool StarterPackPurchased
    {
        get => PlayerStats.Get<bool>("StarterPackPurchased");
        set => PlayerStats.Set("StarterPackPurchased", value);
    }

    public static bool NoAdsPopupShown
    {
        get => PlayerStats.Get<bool>("NoAdsPopupShown");
        set => PlayerStats.Set("NoAdsPopupShown", value);
    }

    public static int InterstitialShowCount
    {
        get => PlayerStats.Get<int>("InterstitialShowCount");
        set => PlayerStats.Set("InterstitialShowCount", value);
    }

    public static DateTime SpecialOfferExpireDate
    {
        // Before an offer date is stored this reads as a moment in 2022, so a comparison with the
        // present time sees an offer that has already run out.
        get => PlayerStats.Get<DateTime>("SpecialOfferExpireDate");
        set => PlayerStats.Set("SpecialOfferExpireDate", value);
    }

    public static DateTime LastNotificationRegisteredForSpecialOfferExpire
    {
        get => PlayerStats.Get<DateTime>("LastNotificationRegisteredForSpecialOfferExpire");
        set => PlayerStats.Set("LastNotificationRegisteredForSpecialOfferExpire", value);
    }

    public static ObservableList<global::Lodgora.Game.SkinSaveData> SkinSaveData => PlayerStats.Get<ObservableList<global::Lodgora.Game.SkinSaveData>>("SkinSaveData");

    public static int SelectedSkinType
    {
        get => PlayerStats.Get<int>("SelectedSkinType");
        set => PlayerStats.Set("SelectedSkinType", value);
    }

    public static int SelectedLanguageIndex
    {
        // Zero is both the default and a value that can be stored, so the index alone cannot show
        // whether a language was ever picked.
        get => PlayerStats.Get<int>("SelectedLanguageIndex");
        set => PlayerStats.Set("SelectedLanguageIndex", value);
    }

    public static bool DeviceLanguageTaken
    {
        get => PlayerStats.Get<bool>("DeviceLanguageTaken");
        set => PlayerStats.Set("DeviceLanguageTaken", value);
    }

    public static string LastComeBackNotificationID
    {
        get => PlayerStats.Get<string>("LastComeBackNotificationID");
        set => PlayerStats.Set("LastComeBackNotificationID", value);
    }

    public static bool FirstFindHouseMiniGameCompleted
    {
        // Because the flag is OneTime, losing it from a played game makes the first game count as
        // done, and the bigger first reward is not offered a second time.
        get => PlayerStats.Get<bool>("FirstFindHouseMiniGameCompleted");
        set => PlayerStats.Set("FirstFindHouseMiniGameCompleted", value);
    }

    public static int FindHouseMiniGameRequestIndex
    {
        get => PlayerStats.Get<int>("FindHouseMiniGameRequestIndex");
        set => PlayerStats.Set("FindHouseMiniGameRequestIndex", value);
    }

    public static bool FirstSettingsPopupOpened
    {
        get => PlayerStats.Get<bool>("FirstSettingsPopupOpened");
        set => PlayerStats.Set("FirstSettingsPopupOpened", value);
    }

    public static bool PreviousRemoteSoundEnabledValue
    {
        // False is also the default, so this value alone does not show that a remote setting was
        // ever received.
        get => PlayerStats.Get<bool>("PreviousRemoteSoundEnabledValue");
        set => PlayerStats.Set("PreviousRemoteSoundEnabledValue", value);
    }

    public static bool PreviousRemoteMusicEnabledValue
    {
        get => PlayerStats.Get<bool>("PreviousRemoteMusicEnabledValue");
        set => PlayerStats.Set("PreviousRemoteMusicEnabledValue", value);
    }

    public static bool InitialSoundRemoteKeysChecked
    {
        get => PlayerStats.Get<bool>("InitialSoundRemoteKeysChecked");
        set => PlayerStats.Set("InitialSoundRemoteKeysChecked", value);
    }

    // ---------------------------------------------------------------- wallet
    //
    // The wallet: every payment or grant of cash, tickets or gems goes through these operations, which report it.
    // The services that hear the reports (analytics, attribution, leaderboards, push, the HUD counters) subscribe
    // to the static events and delegates below when they start.

    public const string MainCurrencyName = "MainCurrency";
    /// <summary>
    /// The names sent to listeners differ from the stat keys: "Ticket" is reported while
    /// "TicketAmount" is stored. Changing a name alters what listeners receive but not where the
    /// balance is saved.
    /// </summary>
    public const string TicketCurrencyName = "Ticket";
    public const string GemCurrencyName = "Gem";

    /// <summary>A gain was made: currency name, the amount as passed, source, accrual kind.</summary>
    public static event Action<string, int, string, AccrualType>? CurrencyAccrued { add => S.CurrencyAccrued += value; remove => S.CurrencyAccrued -= value; }

    /// <summary>A payment was made: purchase id, purchase type, purchase amount, the price as passed, currency name.</summary>
    public static event Action<string, string, int, int, string>? VirtualCurrencyPaid { add => S.VirtualCurrencyPaid += value; remove => S.VirtualCurrencyPaid -= value; }

    /// <summary>"Level reached" with the level, for the social, app-analytics and attribution forwarders.</summary>
    public static event Action<int>? LevelReached { add => S.LevelReached += value; remove => S.LevelReached -= value; }

    /// <summary>A push-notification tag to set: tag name, value text ("current_level").</summary>
    public static event Action<string, string>? PushTagRequested { add => S.PushTagRequested += value; remove => S.PushTagRequested -= value; }

    /// <summary>Cash gained that counts as league score (sign kept, 64 bits).</summary>
    public static event Action<long>? LeaderboardScoreGained { add => S.LeaderboardScoreGained += value; remove => S.LeaderboardScoreGained -= value; }

    /// <summary>True when gains count as league score (leaderboards on and the progress popup switch off); none: never.</summary>
    public static Func<bool>? LeaderboardScoreEnabled { get => S.LeaderboardScoreEnabled; set => S.LeaderboardScoreEnabled = value; }

    /// <summary>
    /// Runs a balance increase inside the HUD counter of that balance, so that the counter animates it with
    /// flying coins; none (no HUD): the increase runs directly. Either way the balance has changed on return.
    /// </summary>
    public static Action<WalletCurrency, Action>? CounterDelayRunner { get => S.CounterDelayRunner; set => S.CounterDelayRunner = value; }


    // ---------------------------------------------------------------- balances

    public static int CurrencyAmount
    {
        get => PlayerStats.Get<int>("CurrencyAmount");
        // Sets the balance as given, without the absolute value, clamped sum or event that
        // GainCurrency and PayCurrency add. SetCurrencyAmount goes through here.
        set => PlayerStats.Set("CurrencyAmount", value);
    }

    /// <summary>Sets the cash balance directly, without a report.</summary>
    public static void SetCurrencyAmount(int amount) => CurrencyAmount = amount;

    public static void GainCurrency(int amount, string source, AccrualType accrualType = AccrualType.Earned, bool updateWithDelay = false)
    {
        // The balance changes before the reports go out, so a listener that reads CurrencyAmount
        // sees the new total.
        Gain("CurrencyAmount", WalletCurrency.MainCurrency, amount, updateWithDelay);
        // The lambda runs at once inside Report, and even the lookup of S happens there, under its
        // try block. A null source reaches listeners as an empty string.
        Report(() => S.CurrencyAccrued?.Invoke(MainCurrencyName, amount, source ?? "", accrualType));
        // Cash won as a league reward must not feed back into the league score, so that source is
        // ruled out before the delegate is even asked. A gain of 200 from "LeagueReward" raises
        // CurrencyAccrued alone; from another source it also raises LeaderboardScoreGained with
        // 200, provided the delegate is set and returns true.
        if (source != "LeagueReward" && LeaderboardScoreEnabled is { } enabled && Safe(enabled))
            Report(() => S.LeaderboardScoreGained?.Invoke(amount));
    }

    public static void GainTicket(int amount, string source, AccrualType accrualType = AccrualType.Earned, bool updateWithDelay = false)
    {
        // Same path as cash but without the league score, which is fed by GainCurrency alone.
        Gain("TicketAmount", WalletCurrency.Ticket, amount, updateWithDelay);
        Report(() => S.CurrencyAccrued?.Invoke(TicketCurrencyName, amount, source ?? "", accrualType));
    }

    public static void GainGems(int amount, string source, AccrualType accrualType = AccrualType.Earned, bool updateWithDelay = false)
    {
        // The key and the enum value must name the same balance: the key decides what is saved,
        // the enum value which counter is asked to animate.
        Gain("GemAmount", WalletCurrency.Gem, amount, updateWithDelay);
        Report(() => S.CurrencyAccrued?.Invoke(GemCurrencyName, amount, source ?? "", accrualType));
    }

    /// <summary>Takes the price off the cash balance (never below 0). Callers check the balance first.</summary>
    public static void PayCurrency(int price, string purchaseId, string purchaseType, int purchaseAmount = 1)
    {
        // There is no result to say whether the balance was enough. With 30 in the wallet and a
        // price of 50 the balance ends at 0, and the report below still carries 50.
        Pay("CurrencyAmount", price);
        // Sent after the balance has been reduced. Null ids and types become empty strings, so
        // listeners need no null check for them.
        Report(() => S.VirtualCurrencyPaid?.Invoke(purchaseId ?? "", purchaseType ?? "", purchaseAmount, price, MainCurrencyName));
    }

    public static void PayTicket(int price, string purchaseId, string purchaseType, int purchaseAmount = 1)
    {
        // The sign of the price is dropped in Pay, so 5 and -5 both take five tickets off.
        Pay("TicketAmount", price);
        Report(() => S.VirtualCurrencyPaid?.Invoke(purchaseId ?? "", purchaseType ?? "", purchaseAmount, price, TicketCurrencyName));
    }

    public static void PayGems(int price, string purchaseId, string purchaseType, int purchaseAmount = 1)
    {
        Pay("GemAmount", price);
        // purchaseAmount is passed on for the report and does not multiply the price: three items
        // at 10 gems must be paid with a price of 30.
        Report(() => S.VirtualCurrencyPaid?.Invoke(purchaseId ?? "", purchaseType ?? "", purchaseAmount, price, GemCurrencyName));
    }

    /// <summary>Adds the amount as passed to the gems, without a report (the one-time starter gems).</summary>
    public static void ProvideStarterGem(int amount) => GemAmount = ClampedSum(GemAmount, amount);

    /// <summary>
    /// Adds |amount| in 64 bits and clamps at the balance's maximum, so a large gain fills the balance instead
    /// of wrapping round to a negative number.
    /// </summary>
    private static void Gain(string key, WalletCurrency currency, int amount, bool updateWithDelay)
    {
        // Widening to long comes before Math.Abs because the absolute value of int.MinValue,
        // 2147483648, does not fit an int and Math.Abs would throw. The balance is read when the
        // function runs, so a change made in the meantime by the runner is included.
        void Increase() => PlayerStats.Set(key, ClampedSum(PlayerStats.Get<int>(key), Math.Abs((long)amount)));
        // A delayed update without a runner falls through to the direct increase, so callers may
        // ask for the animation without checking that a HUD exists.
        if (updateWithDelay && CounterDelayRunner is { } runner)
        {
            // Shared between the action given to the runner and the check after it, to show
            // whether the increase has been made yet.
            bool ran = false;
            // A runner has to call the action before it returns, because the flag is read straight
            // afterwards. Setting the flag ahead of Increase makes a second call do nothing: a
            // gain of 100 on 40 gives 140, even if the runner calls twice.
            try { runner(currency, () => { if (ran) return; ran = true; Increase(); }); }
            catch (Exception e) { Log.Exception(e); }
            // Covers a runner that threw or returned without calling the action, so a failed
            // animation does not cost the player the gain.
            if (!ran) Increase();
        }
        else Increase();
    }

    /// <summary>
    /// Works out balance minus |price| in 64 bits. A balance of 30 and a price of 50 give -20,
    /// which ClampedSum lets through; the stat's own minimum then brings it to 0.
    /// </summary>
    private static void Pay(string key, int price) => PlayerStats.Set(key, ClampedSum(PlayerStats.Get<int>(key), -Math.Abs((long)price)));

    /// <summary>
    /// The long delta makes the addition 64-bit, and clamping first means the cast loses nothing:
    /// 2147483600 + 100 is 2147483700, which becomes 2147483647. The lower bound is int.MinValue
    /// and not 0, so the floor of a balance is left to its stat.
    /// </summary>
    private static int ClampedSum(int balance, long delta) => (int)Math.Clamp(balance + delta, int.MinValue, int.MaxValue);

    private static void Report(Action report)
    {
        // Listeners run synchronously on the caller's thread. If one throws, the later listeners
        // of that same event are not reached, but the wallet method or setter continues.
        try { report(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static bool Safe(Func<bool> f)
    {
        // A delegate that throws counts as "no", so the gain stays in the balance and is just not
        // scored.
        try { return f(); }
        catch (Exception e) { Log.Exception(e); return false; }
    }

    // ---------------------------------------------------------------- setters that do more

    /// <summary>The player's haptics setting; setting it also switches the haptics on or off.</summary>
    public static bool Vibration
    {
        get => PlayerStats.Get<bool>("Vibration");
        set
        {
            // The haptics are switched before the value is stored, so if the platform call throws,
            // the saved setting keeps its old value.
            Platform.Haptics.Enabled = value;
            PlayerStats.Set("Vibration", value);
        }
    }

    /// <summary>
    /// The level number (at least 1). Every set while the level is 1 reports "level reached" 1; a new value of
    /// 2, 3 or 5 reports that level after it is stored.
    /// </summary>
    public static int PlayerLevel
    {
        get => PlayerStats.Get<int>("PlayerLevel");
        set
        {
            // Tests the stored level, not the new one, and so must stand before the Set below.
            // Going from 1 to 2 reports 1 and then 2; going from 2 to 3 reports just 3.
            if (PlayerStats.Get<int>("PlayerLevel") == 1) Report(() => S.LevelReached?.Invoke(1));
            PlayerStats.Set("PlayerLevel", value);
            // Looks at the assigned value alone, so storing 3 again while the level is already 3
            // reports it once more. Levels such as 4 or 6 pass without a report.
            if (value is 2 or 3 or 5) Report(() => S.LevelReached?.Invoke(value));
        }
    }

    /// <summary>The prize-box level; setting it also sets the push tag "current_level".</summary>
    public static int PrizeBoxLevel
    {
        get => PlayerStats.Get<int>("PrizeBoxLevel");
        set
        {
            // Stored before the tag is requested, so a listener that reads PrizeBoxLevel finds the
            // new level.
            PlayerStats.Set("PrizeBoxLevel", value);
            // The invariant culture keeps the tag text independent of the device's language
            // settings. It is built once here and shared by the log line and the event.
            string text = value.ToString(CultureInfo.InvariantCulture);
            Log.Warning("Current value of 'value.ToString' call: " + text);
            // The tag name says "current_level", but the number is the prize-box level and not
            // PlayerLevel, whose setter requests no tag. A failing push listener is logged and the
            // stored level stays.
            Report(() => S.PushTagRequested?.Invoke("current_level", text));
        }
    }
}
