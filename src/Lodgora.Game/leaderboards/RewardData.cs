using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The unclaimed rewards, read once per run from the preference "reward_unclaimedRewards", and the ids of every
/// reward the game ever took ("reward_grantedRewardIds"): the server offers a reward again until it learns that an
/// answer carrying it arrived, so an id taken before is never taken again, claimed or not.
/// </summary>
public sealed class RewardData : Singleton<RewardData>
{
    public const string UnclaimedRewardsKey = "reward_unclaimedRewards";
    public const string GrantedRewardIdsKey = "reward_grantedRewardIds";

    /// <summary>How many granted ids are kept; the oldest go first (the server stops offering a reward long before).</summary>
    public const int GrantedIdsKept = 1000;

    private readonly ListStat<RewardDTO> _unclaimedRewards = new(Prefs.GetString(UnclaimedRewardsKey, ""));
    private readonly ListStat<string> _grantedRewardIds = new(Prefs.GetString(GrantedRewardIdsKey, ""));

    public RewardData()
    {
        // a save from before the granted ids were kept: what waits unclaimed was granted
        foreach (var reward in _unclaimedRewards.Value)
            if (!_grantedRewardIds.Value.Contains(reward.GetId())) _grantedRewardIds.Value.Add(reward.GetId());
    }

    public ObservableList<RewardDTO> UnclaimedRewards => _unclaimedRewards.Value;

    public ObservableList<string> GrantedRewardIds => _grantedRewardIds.Value;

    /// <summary>Whether the reward of this id was taken before (in this run or an earlier one).</summary>
    public bool WasGranted(string rewardId) => _grantedRewardIds.Value.Contains(rewardId);

    /// <summary>Takes the reward into the unclaimed list and its id among the granted ones.</summary>
    public void Grant(RewardDTO reward)
    {
        _unclaimedRewards.Value.Add(reward);
        var ids = _grantedRewardIds.Value;
        ids.Add(reward.GetId());
        while (ids.Count > GrantedIdsKept) ids.RemoveAt(0);
    }

    /// <summary>The list's stored form.</summary>
    public string Text => _unclaimedRewards.Current;

    /// <summary>Puts both lists' texts into the preferences (the file is written by the caller).</summary>
    public void Store()
    {
        Prefs.SetString(UnclaimedRewardsKey, _unclaimedRewards.Current);
        Prefs.SetString(GrantedRewardIdsKey, _grantedRewardIds.Current);
    }
}

/// <summary>The receiver the game-master client hands granted rewards to.</summary>
public sealed class CorGmRewards
{
    public void PushRewardData(string rewardsData) => CorRewardsController.AddRewards(GetRewardsCollection(rewardsData));

    /// <summary>Reads a reward array; a text that is not one throws to the caller.</summary>
    public RewardCollectionDTO GetRewardsCollection(string rewardsData)
    {
        if (string.IsNullOrWhiteSpace(rewardsData)) throw new FormatException("The rewards text is empty.");
        return Json.Deserialize<RewardCollectionDTO>(CorJsonUtility.WrapAsObject(rewardsData, "rewards"))
               ?? throw new FormatException("The rewards text is not a reward array.");
    }
}
