using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The league-rewards plug-in: rewards the server grants are stored in the preference "reward_unclaimedRewards"
/// and written to the save file at once, turned into reward popups once per start, and forgotten when a popup
/// claims them. The server offers a reward again until the game names a board that came with it, so each reward
/// id is taken once for good ("reward_grantedRewardIds"). A claim and its payment reach the save file in the same write.
/// </summary>
public static class CorRewardsController
{
    public const string UnclaimedRewardsKey = RewardData.UnclaimedRewardsKey;
    public const string PaySource = "LeagueReward";

    private sealed class RunState
    {
        public readonly List<string> PendingRewardIds = new();
        public readonly CorGmRewards Rewards = new();
    }

    private static RunState S => World.Current.Services.Get<RunState>();

    private static readonly VorLog _log = new("CorRewardsController", DebugLevels.Info);

    public static CorGmRewards Rewards => S.Rewards;

    private static ObservableList<RewardDTO> Unclaimed => RewardData.Instance.UnclaimedRewards;

    /// <summary>
    /// Stores the records whose id the game never took before (same source type and id: the first one counts, even
    /// once claimed) and writes the save at once, waiting for the file.
    /// </summary>
    public static void AddRewards(RewardCollectionDTO collection)
    {
        var data = RewardData.Instance;
        bool added = false;
        foreach (var record in collection.Rewards ?? [])
        {
            if (data.WasGranted(record.GetId())) continue;
            data.Grant(record);
            data.Store();
            added = true;
        }
        // a granted reward must survive a crash: the server stops offering it once the game names the boards that came with it
        if (added) Save(waitForWrite: true);
    }

    public static bool HasRewards() => Unclaimed.Count > 0;

    public static void NotifyRewards()
    {
        if (HasRewards()) NotifyRewardsAsPack(ExtractAndMergeRewards());
    }

    public static List<RewardModel> ExtractAndMergeRewards()
    {
        var mapper = CorTypeMapper.Get<RewardDTO, RewardModel>();
        var models = new List<RewardModel>();
        foreach (var record in Unclaimed.ToList())
        {
            var model = mapper.Map(record);
            if (!model.Validate()) continue;
            string descriptor = model.CustomReward!.GetDescriptor();
            var same = models.FirstOrDefault(m => m.CustomReward!.GetDescriptor() == descriptor);
            if (same is not null) same.CustomReward!.Merge(model.CustomReward);
            else models.Add(model);
        }
        return models;
    }

    public static void NotifyRewardsAsPack(List<RewardModel> models)
    {
        var back = CorTypeMapper.Get<RewardModel, RewardDTO>();
        _log.Debug("Begin notify: " + string.Join(",", models.Select(m => back.Map(m).ToString())));
        Unclaimed.Clear();
        foreach (var model in models)
        {
            var record = back.Map(model);
            string id = record.GetId();
            _log.Debug(string.Format(CultureInfo.InvariantCulture, "Request to notify with popup => reward id: {0}", id));
            Unclaimed.Add(record);
            if (S.PendingRewardIds.Contains(id)) continue;
            _log.Debug(string.Format(CultureInfo.InvariantCulture, "Not pending, notify reward: {0} => {1}", id, record));
            if (model.SourceType == RewardSourceType.Leaderboard)
            {
                if (Singleton<LeaderboardConfig>.Instance.LeaderboardEnabled) Nav.Popup?.Register(new LeagueRewardPopupParams(model));
                else Unclaimed.Remove(record);
            }
            S.PendingRewardIds.Add(id);
        }
    }

    /// <summary>Forgets one reward and stores the rest (the file is written with the next save).</summary>
    public static void ClaimReward(string rewardId)
    {
        for (int i = 0; i < Unclaimed.Count; i++)
        {
            if (Unclaimed[i].GetId() != rewardId) continue;
            Unclaimed.RemoveAt(i);
            break;
        }
        S.PendingRewardIds.Remove(rewardId);
        RewardData.Instance.Store();
    }

    /// <summary>True while the reward waits in the unclaimed list.</summary>
    public static bool IsUnclaimed(string rewardId) => Unclaimed.Any(r => r.GetId() == rewardId);

    /// <summary>
    /// Pays a reward's soft currency and claims it, written to the save in one go; a reward that was claimed
    /// already pays nothing. Gives whether it paid.
    /// </summary>
    public static bool ClaimAndPay(RewardModel model, bool pay = true, bool delayedCounter = false)
    {
        string id = model.GetId();
        if (!IsUnclaimed(id)) return false;
        if (pay && model.CustomReward is { } content)
            foreach (var (type, amount) in content.Enumerate())
                if (type == RewardTypes.SoftCurrency && float.IsFinite(amount) && amount > 0)
                    PlayerData.GainCurrency((int)Math.Min(MathF.Round(amount, MidpointRounding.ToEven), int.MaxValue), PaySource, AccrualType.Earned, delayedCounter);
        ClaimReward(id);
        Save(waitForWrite: false);
        return true;
    }

    public static void QuickReward(int sourceType, CustomRewardBase content)
        => Nav.Popup?.Register(new CorRewardPopupParams(new RewardModel { SourceType = sourceType, SourceId = sourceType, CustomReward = content }));

    private static void Save(bool waitForWrite)
    {
        if (PlayerStats.IsInitialized) PlayerStats.SaveDirtyStats(waitForWrite);
        else if (waitForWrite) Prefs.Save();
        else Prefs.SaveInBackground();
    }
}

/// <summary>The plug-in's reward popup for a reward model.</summary>
public class CorRewardPopupParams : PopupParams
{
    public const string Content = "CorRewardPopup";

    public RewardModel Reward { get; }

    public CorRewardPopupParams(RewardModel reward, string contentType = Content) : base(contentType, NavigationType.Queue, false) => Reward = reward;
}

/// <summary>The league reward popup's params ("LeagueRewardPopup").</summary>
public class LeagueRewardPopupParams : CorRewardPopupParams
{
    public new const string Content = "LeagueRewardPopup";

    public LeagueRewardPopupParams(RewardModel reward) : base(reward, Content) { }
}

/// <summary>
/// Reward popup params that may carry their own title and message, which then replace the league popup's texts.
/// </summary>
public class GameRewardPopupParams : CorRewardPopupParams
{
    /// <summary>The texts that replace the popup's own.</summary>
    public sealed class PopupTextViewContent
    {
        public string Title { get; }
        public string Message { get; }

        public PopupTextViewContent(string title, string message)
        {
            Title = title;
            Message = message;
        }
    }

    public PopupTextViewContent? ContentOverride { get; }

    public GameRewardPopupParams(RewardModel reward, PopupTextViewContent? contentOverride) : base(reward, Content) => ContentOverride = contentOverride;
}
