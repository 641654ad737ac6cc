using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The unclaimed rewards, read once per run from the preference "reward_unclaimedRewards".</summary>
public sealed class RewardData : Singleton<RewardData>
{
    public const string UnclaimedRewardsKey = "reward_unclaimedRewards";

    private readonly ListStat<RewardDTO> _unclaimedRewards = new(Prefs.GetString(UnclaimedRewardsKey, ""));

    public ObservableList<RewardDTO> UnclaimedRewards => _unclaimedRewards.Value;

    /// <summary>The list's stored form.</summary>
    public string Text => _unclaimedRewards.Current;

    /// <summary>Puts the list's text into the preferences (the file is written by the caller).</summary>
    public void Store() => Prefs.SetString(UnclaimedRewardsKey, _unclaimedRewards.Current);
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
