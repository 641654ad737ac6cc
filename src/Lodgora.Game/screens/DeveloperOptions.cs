/*
 * Exposes properties and methods, marked with DebugOption, that read and change the running game.
 * Most forward straight to PlayerData, VorGm or a manager found through Singleton, so an edit acts
 * on live state and an absent manager turns the option into a no-op. Amount properties such as
 * AddingMoneyAmount are held on this object and used only when the matching button method is
 * pressed. Clearing preferences and a confirmed A/B test change share DeleteSaveAndQuit, which
 * wipes the save and ends the run.
 */
using System.Reflection;
using System.Text;
using Lodgora.Engine;
using Lodgora.PhoneServices;

namespace Lodgora.Game;

/// <summary>
/// The developers' options page shown by the debug console: build information, cheats on the save, shortcuts into
/// the tasks, missions and daily reward, ad and analytics tests and the game-master test settings. It exists only
/// in a development build.
/// </summary>
public sealed class DeveloperOptions
{
    public const string BuildCategory = "Build Information";
    /// <summary>
    /// Passed as the source of the coin, ticket and gem gains made from this page, which keeps them
    /// distinct from gains such as the daily reward's "DailyLogin".
    /// </summary>
    public const string DebugSource = "DeveloperOptions";
    public const string RewardedTestReason = "DeveloperTest";

    /// <summary>
    /// Holds the last value fetched by GetCurrentOG, and stays 0 until that is pressed.
    /// </summary>
    private int _averageIncome;
    /// <summary>
    /// The listener of a rewarded test still waiting for its result, kept so that it can be
    /// unsubscribed; null when no test is pending.
    /// </summary>
    private Action<AdFormat, AdUserResult>? _rewardedListener;

    /// <summary>
    /// Looks for the value among the key and value pairs stored in the assembly as AssemblyMetadata
    /// attributes. The first match wins, and a build that did not write the key gives an empty text
    /// rather than an error.
    /// </summary>
    private static string Metadata(string key)
        => typeof(DeveloperOptions).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value ?? "";

    // ------------------------------------------------------------------ build record

    [DebugOption("Item Name", Category = BuildCategory)]
    public string ItemName => typeof(DeveloperOptions).Assembly.GetName().Name ?? "";

    /// <summary>
    /// Reads the assembly version, so it changes with the build's version setting and not with the
    /// application version shown as Bundle Version.
    /// </summary>
    [DebugOption("Build Number", Category = BuildCategory)]
    public string BuildNumber => typeof(DeveloperOptions).Assembly.GetName().Version?.ToString() ?? "";

    /// <summary>
    /// The parameters are stored as one comma-separated text and shown one per line, so "A,B" takes
    /// two lines. A value that itself holds a comma would be split as well.
    /// </summary>
    [DebugOption("Build Parameters", Category = BuildCategory)]
    public string BuildParameters => Metadata("BuildParameters").Replace(",", "\n", StringComparison.Ordinal);

    [DebugOption("Branch", Category = BuildCategory)]
    public string Branch => Metadata("BuildBranch") + " " + Metadata("BuildCommit");

    [DebugOption("Bundle Identifier", Category = "Player Settings Informations")]
    public string BundleIdentifier => Application.Identifier;

    [DebugOption("Bundle Version", Category = "Player Settings Informations")]
    public string BundleVersion => Application.Version;

    [DebugOption("Bundle Version Code", Category = "Player Settings Informations")]
    public string BundleVersionCode => BuildNumber;

    [DebugOption("Clear Preferences", Category = "Device Options")]
    public void ClearPreferences() => DeleteSaveAndQuit();

    // The run goes on until the host stops it, and quitting saves the stats and settings still held in memory
    // (and a lost focus or the save loop may save before that): once the emptied file is written, everything the
    // run writes from here on goes to a store that is never written, so nothing brings the cleared save back.
    private static void DeleteSaveAndQuit()
    {
        // The order matters: the emptied preferences must be saved while the real store is still
        // in place, because after the swap to the in-memory store a save no longer reaches the
        // file.
        Prefs.DeleteAll();
        Prefs.Save();
        Prefs.Store = PreferencesStore.InMemory();
        Log.Info("DeveloperOptions: the save was cleared; the game quits without saving again.");
        Application.Quit();
    }

    // ------------------------------------------------------------------ game play

    [DebugOption("PlayerId", Category = "GamePlay")]
    public string PlayerId => VorGm.PlayerId == 0 ? "Not Initialized yet." : VorGm.PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The address is read from VorGm each time, so the text follows a change of server.
    /// </summary>
    [DebugOption("ConnectedServer", Category = "GamePlay")]
    public string ConnectedServer => "GM" + " : " + VorGm.VorGmTrackerUrl;

    /// <summary>
    /// Writes the saved player level directly; nothing here reloads or rebuilds the level being
    /// played.
    /// </summary>
    [DebugOption("Level", Category = "GamePlay")]
    public int Level { get => PlayerData.PlayerLevel; set => PlayerData.PlayerLevel = value; }

    [DebugOption("CompleteTask", Category = "GamePlay")]
    public void CompleteTask() => Singleton<TaskManager>()?.CompleteCurrentTask();

    /// <summary>
    /// Checks HasInstance before touching Instance and returns null when the manager does not
    /// exist. Callers use the result with a null-conditional call, so options pressed before the
    /// managers are up do nothing.
    /// </summary>
    private static T? Singleton<T>() where T : SingletonBehaviour<T> => SingletonBehaviour<T>.HasInstance ? SingletonBehaviour<T>.Instance : null;

    [DebugOption("ResetDailyMissions", Category = "Missions")]
    public void ResetDailyMissions() => Singleton<MissionManager>()?.ReconstructAndResetDailyMissions();

    [DebugOption("ResetWeeklyMissions", Category = "Missions")]
    public void ResetWeeklyMissions() => Singleton<MissionManager>()?.ReconstructAndResetWeeklyMissions();

    [DebugOption("CompleteNextDailyMission", Category = "Missions")]
    public void CompleteNextDailyMission() => Singleton<MissionManager>()?.CompleteNextDailyMission();

    [DebugOption("CompleteNextWeeklyMission", Category = "Missions")]
    public void CompleteNextWeeklyMission() => Singleton<MissionManager>()?.CompleteNextWeeklyMission();

    [DebugOption("CompleteNextAchievementMission", Category = "Missions")]
    public void CompleteNextAchievementMission() => Singleton<MissionManager>()?.CompleteNextAchievementMission();

    /// <summary>
    /// Takes a snapshot for CurrentOg to show. The shown number does not follow later changes in
    /// the economy until this is pressed again, and it becomes 0 when there is no economy manager.
    /// </summary>
    [DebugOption("GetCurrentOG", Category = "average income")]
    public void GetCurrentOG() => _averageIncome = Singleton<EconomyManager>()?.GetAverageCurrencyReward() ?? 0;

    [DebugOption("CurrentOg", Category = "average income")]
    public int CurrentOg => _averageIncome;

    /// <summary>
    /// Sets the balance to an exact value, unlike AddMoneyForScore, which goes through GainCurrency
    /// with a source and an accrual type.
    /// </summary>
    [DebugOption("Coin Amount", Category = "Player")]
    public int CoinAmount { get => PlayerData.CurrencyAmount; set => PlayerData.SetCurrencyAmount(value); }

    [DebugOption("Rank Score", Category = "Player")]
    public int RankScore { get => PlayerData.TotalRankScore; set => PlayerData.TotalRankScore = value; }

    [DebugOption("Disable House Visuals", Category = "Player")]
    public void DisableHouseVisuals() => Level_()?.DisableHouseVisuals();

    /// <summary>
    /// Returns null when there is no in-game controller or no level is loaded, and the visuals
    /// option then does nothing.
    /// </summary>
    private static LevelBehaviour? Level_() => InGameController.HasInstance ? InGameController.Instance?.CurrentLevel : null;

    [DebugOption("Special Reward Score")]
    public int SpecialRewardScore { get => PlayerData.TotalClaimedTaskReward; set => PlayerData.TotalClaimedTaskReward = value; }

    [DebugOption("Nationality")]
    public Nationality Nationality
    {
        // Without a game controller the getter shows the enum's zero value, and the setter drops
        // the change, so a value entered then is not remembered.
        get => GameController.HasInstance && GameController.Instance is { } g ? g.CurrentLocalization : default;
        set { if (GameController.HasInstance && GameController.Instance is { } g) g.CurrentLocalization = value; }
    }

    // ------------------------------------------------------------------ wallet

    [DebugOption("AddingMoneyAmount", Category = "AddMoneyForLeague")]
    public int AddingMoneyAmount { get; set; }

    /// <summary>
    /// Uses the amount entered beside it, which starts at 0 and is kept after the press, so
    /// pressing again adds the same amount once more.
    /// </summary>
    [DebugOption("Add money for score", Category = "AddMoneyForLeague")]
    public void AddMoneyForScore() => PlayerData.GainCurrency(AddingMoneyAmount, DebugSource, AccrualType.Earned);

    [DebugOption("AddingTicketAmount", Category = "Ticket")]
    public int AddingTicketAmount { get; set; }

    [DebugOption("Add Ticket", Category = "Ticket")]
    public void AddTicket() => PlayerData.GainTicket(AddingTicketAmount, DebugSource, AccrualType.Earned);

    [DebugOption("AddingGemAmount", Category = "Gem")]
    public int AddingGemAmount { get; set; }

    [DebugOption("Add Gem", Category = "Gem")]
    public void AddGem() => PlayerData.GainGems(AddingGemAmount, DebugSource, AccrualType.Earned);

    [DebugOption("UnlockAllSkins", Category = "Skin")]
    public void UnlockAllSkins()
    {
        // Replaces the record of each skin kind instead of editing it. The loop runs over the enum
        // values and not over the list, so removing and adding entries inside it does not disturb
        // the iteration.
        var list = PlayerData.SkinSaveData;
        foreach (var skin in Enum.GetValues<SkinType>())
        {
            // A skin without a record simply gets a new one, so kinds the player never touched are
            // unlocked too.
            var old = list.FirstOrDefault(r => r.SkinType == skin);
            if (old is not null) list.Remove(old);
            list.Add(new SkinSaveData(skin, true, 0));
        }
    }

    [DebugOption("DiscountToAdd", Category = "Discount")]
    public Discount DiscountToAdd { get; set; }

    [DebugOption("Add Discount", Category = "Discount")]
    public void AddDiscount()
    {
        // The entered value may be a number that names no discount, including the property's
        // starting value if the enum has no member for 0. Such a value is ignored rather than
        // handed to the controller.
        if (!Enum.IsDefined(DiscountToAdd)) return;
        Singleton<DiscountController>()?.AddDiscount(DiscountToAdd, 1);
    }

    // ------------------------------------------------------------------ daily login

    [DebugOption("Current Date", Category = "Daily Login")]
    public string CurrentDate => PlayerData.DailyLoginCurrentDate.ToString("u", System.Globalization.CultureInfo.InvariantCulture);

    [DebugOption("Last Claim Date", Category = "Daily Login")]
    public string LastClaimDate => PlayerData.LastDailyLogin.ToString("u", System.Globalization.CultureInfo.InvariantCulture);

    [DebugOption("Increase Daily Login Day", Category = "Daily Login")]
    public void IncreaseDailyLoginDay() => Singleton<GameController>()?.ChangeDailyLoginDate(1, 0);

    /// <summary>
    /// The calendar compares only the date part of the current time, so going from 10:00 to 11:00
    /// offers nothing new, while passing midnight does.
    /// </summary>
    [DebugOption("Increase Daily Login Hour", Category = "Daily Login")]
    public void IncreaseDailyLoginHour() => Singleton<GameController>()?.ChangeDailyLoginDate(0, 1);

    /// <summary>
    /// Cards get their status when the popup opens, so reopen it after changing the date to see the
    /// effect.
    /// </summary>
    [DebugOption("Open Daily Login Popup", Category = "Daily Login")]
    public void OpenDailyLoginPopup() => Nav.Popup?.Register(InGamePanel.DailyRewardPopup, NavigationType.Stack);

    // ------------------------------------------------------------------ A/B test

    [DebugOption("ABTestId", Category = "AbTest", Sort = 4)]
    public int AbTestId
    {
        // Both test values live in VorGm's configuration and not on this page. Until that
        // configuration exists they read as 0 and edits are dropped.
        get => VorGm.Config?.AbTestId ?? 0;
        set { if (VorGm.Config is { } c) c.AbTestId = value; }
    }

    [DebugOption("ABTestGroup", Category = "AbTest", Sort = 5)]
    public int AbTestGroup
    {
        get => VorGm.Config?.AbTestGroup ?? 0;
        set { if (VorGm.Config is { } c) c.AbTestGroup = value; }
    }

    /// <summary>
    /// Sends the values currently held in the configuration, so set the id and group first; an edit
    /// alone reports nothing and does not restart the game.
    /// </summary>
    [DebugOption("Update AbTest", Category = "AbTest", Sort = 6)]
    public void UpdateAbTest() => PostAbTest(AbTestId, AbTestGroup);

    /// <summary>
    /// Reports id 0 and group 0 without changing the two fields in the configuration itself.
    /// </summary>
    [DebugOption("Clear AbTest", Category = "AbTest", Sort = 7)]
    public void ClearAbTest() => PostAbTest(0, 0);

    /// <summary>
    /// The save is wiped and the game quits only after the report succeeds. On failure nothing
    /// happens, so the player's progress stays and the button can be pressed again.
    /// </summary>
    private static void PostAbTest(int id, int group)
        => VorGm.Reporting.UpdateAbTestAttributes(id, group, ok => { if (ok) DeleteSaveAndQuit(); });

    // ------------------------------------------------------------------ ads and analytics

    [DebugOption("StartBanner", Category = "Ads")]
    public void StartBanner() => Singleton<VorAd>()?.StartBannerAd();

    [DebugOption("StartInterstitial", Category = "Ads")]
    public void StartInterstitial() => Singleton<InterstitialController>()?.StartInterstitial();

    [DebugOption("StartRewarded", Category = "Ads")]
    public void StartRewarded()
    {
        // Drops the listener of an earlier test that never got its result, so repeated presses
        // leave one listener and one log line per result.
        if (_rewardedListener is not null) VorAdController.AdFinished -= _rewardedListener;
        _rewardedListener = (format, result) =>
        {
            // The event also reports other ad formats. Those are passed over with the listener
            // still attached, so an interstitial finishing meanwhile does not end the test.
            if (format != AdFormat.RewardedVideo) return;
            // The lambda unsubscribes itself through the field, because it cannot name its own
            // delegate. The field must therefore keep this listener until the result arrives, and
            // is cleared only after the unsubscription.
            VorAdController.AdFinished -= _rewardedListener;
            _rewardedListener = null;
            Log.Info("Rewarded finished with: " + result);
        };
        // Subscribed before the ad starts, so a result reported straight from the start call is
        // still caught.
        VorAdController.AdFinished += _rewardedListener;
        Singleton<VorAd>()?.StartRewardedVideo(RewardedTestReason, null);
    }

    [DebugOption("ToggleAds", Category = "Ads")]
    public void ToggleAds() { }

    [DebugOption("SendStringAndIntParameter", Category = "AnalyticsTest")]
    public void SendStringAndIntParameter()
        => VorAnalyticsController.Report("Test Event 1", 0, new Dictionary<string, object> { ["TestKey1"] = "TestValue1", ["TestKey2"] = 33 });

    [DebugOption("SendOnlyStringParameter", Category = "AnalyticsTest")]
    public void SendOnlyStringParameter()
        => VorAnalyticsController.Report("Test Event 2", null, new Dictionary<string, object> { ["TestKey1"] = "TestValue1", ["TestKey2"] = "TestValue2" });

    /// <summary>
    /// Tells only whether the platform supplied an analytics service, as "True" or "False"; it does
    /// not test that events arrive.
    /// </summary>
    [DebugOption("Engine Analytics Enabled", Category = "AnalyticsTest")]
    public string EngineAnalyticsEnabled => (PlatformServices.EngineAnalytics is not null).ToString();

    [DebugOption("RemoveAds", Category = "Purchase")]
    public void RemoveAds() { }

    // ------------------------------------------------------------------ ladder and project settings

    [DebugOption("LeagueData", Category = "Leaderboard")]
    public string LeagueData
    {
        get
        {
            // Takes the game-over panel from the navigation definitions, so the league table can
            // be read without that panel being open. A missing navigator, a missing definition or
            // a view of another type all give null.
            var panel = Nav.Panel?.Definitions.TryGetValue(GameContentTypes.GameOverPanel, out var view) == true ? view as GameOverPanel : null;
            if (panel?.LeaderboardTableElement is not { } table) return "";
            var text = new StringBuilder();
            // Each league adds four labelled lines and a closing line break, with a blank line
            // between leagues. The text is built anew on each read.
            foreach (var league in table.LeagueData)
            {
                text.Append("\nLeague Name: ").Append(league.LeagueName);
                text.Append("\nTotal Competitors: ").Append(league.PlayerCount);
                text.Append("\nMin Progress: ").Append(league.MINProgressAmount);
                text.Append("\nMax Progress: ").Append(league.MAXProgressAmount).Append('\n');
            }
            return text.ToString();
        }
    }

    /// <summary>
    /// Written straight to the saved player data with no range check, so the value entered should
    /// be a valid index into the leagues listed by LeagueData.
    /// </summary>
    [DebugOption("League", Category = "Leaderboard")]
    public int League { get => PlayerData.LeaderboardLeagueIndex; set => PlayerData.LeaderboardLeagueIndex = value; }

    [DebugOption("PositionInTheLeague", Category = "Leaderboard")]
    public int PositionInTheLeague { get => PlayerData.LeaderboardPosition; set => PlayerData.LeaderboardPosition = value; }

    /// <summary>
    /// The switch and the number below are static values on VorGmControllerBase, so they are shared
    /// by the whole run and do not belong to this page object.
    /// </summary>
    [DebugOption("ForceCustomBuildNumberUsage", Category = "Project Settings")]
    public bool ForceCustomBuildNumberUsage { get => VorGmControllerBase.IsCustomBuildNumberUsageForced; set => VorGmControllerBase.IsCustomBuildNumberUsageForced = value; }

    [DebugOption("CustomBuildNumber", Category = "Project Settings")]
    public float CustomBuildNumber { get => VorGmControllerBase.CustomBuildNumber; set => VorGmControllerBase.CustomBuildNumber = value; }

    // ------------------------------------------------------------------ kept on the page only

    [DebugOption("OverrideDescription", Category = "Descriptions")]
    public bool OverrideDescription { get; set; }

    [DebugOption("DescriptionType", Category = "Descriptions")]
    public DescriptionType DescriptionType { get; set; }

    [DebugOption("DescriptionIndex", Category = "Descriptions")]
    public int DescriptionIndex { get; set; }

    [DebugOption("OverrideComment", Category = "Comments")]
    public bool OverrideComment { get; set; }

    [DebugOption("CommentType", Category = "Comments")]
    public CommentType CommentType { get; set; }

    [DebugOption("CommentIndex", Category = "Comments")]
    public int CommentIndex { get; set; }
}
