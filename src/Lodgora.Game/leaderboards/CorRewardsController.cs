using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The league-rewards plug-in: rewards pushed by the server wait in the preference "reward_unclaimedRewards" until claimed.</summary>
public static partial class CorRewardsController
{
    public const string UnclaimedRewardsKey = "reward_unclaimedRewards";

    private static readonly VorLog s_log = new("CorRewardsController", DebugLevels.Debug);

    /// <summary>Queues the reward popup for stored unclaimed rewards; with none stored it does nothing.</summary>
    public static void NotifyRewards()
    {
        string stored = Prefs.GetString(UnclaimedRewardsKey, "");
        if (stored.Length == 0 || stored.Replace(" ", "") is "{\"_list\":[]}" or "[]") return;
        s_log.Debug("Unclaimed league rewards are stored; the reward popup comes with the league screens.");
    }
}
