using Lodgora.Engine;
using Lodgora.Game;

namespace Lodgora.Bench;

/// <summary>
/// Writes a save for looking at the mission popup: the finished town with missions switched on in the cached
/// settings, two daily, one weekly and one achievement mission done and waiting, medals for two daily chests
/// and 1,234 special-reward points. "all-chests" claims every daily chest, "hat" claims the hat.
/// </summary>
public static class MissionSave
{
    public const string Settings = "{\"MissionSystemEnabled\":true}";

    public static void Write(string dataDir, ICollection<string> forms)
    {
        TownSave.Write(dataDir);
        Run(dataDir, () => Prefs.SetString(VorGmRemoteSettings.CacheKey, Settings));
        Run(dataDir, () =>
        {
            var missions = MissionManager.Instance!;
            if (!missions.IsInitialized) throw new InvalidOperationException("the missions did not start");
            for (int i = 0; i < 2; i++) missions.CompleteNextDailyMission();
            missions.CompleteNextWeeklyMission();
            missions.CompleteNextAchievementMission();
            PlayerData.ClaimedDailyMedal = 70;
            PlayerData.ClaimedWeeklyMedal = 40;
            PlayerData.TotalClaimedTaskReward = 430;
            PlayerData.RealRankScore = 1234 - 430;
            // the rank score is the sum of the guests' votes: give it votes enough for a four-star average
            PlayerData.TotalVoteCount = PlayerData.RealRankScore / 4;
            if (forms.Contains("all-chests"))
            {
                PlayerData.ClaimedDailyMedal = 150;
                foreach (var i in new[] { 0, 1, 2 }) PlayerData.ClaimedDailyChests.Add(i);
            }
            if (forms.Contains("hat"))
            {
                PlayerData.RealRankScore = 2400;
                PlayerData.TotalVoteCount = PlayerData.RealRankScore / 4;
                PlayerData.SpecialRewardClaimed = true;
            }
        });
    }

    private static void Run(string dataDir, Action change)
    {
        using var host = new HeadlessHost();
        // the window reads the real calendar: the sets are drawn for today
        host.Clock.Set(DateTime.UtcNow);
        Scenarios.StartToLateInitialized(host, dataDir, 120);
        // the offline start (and with it the missions) may wait for the game-master connection to fail
        for (int i = 0; i < 1200 && MissionManager.Instance is { IsInitialized: false } && Prefs.HasKey(VorGmRemoteSettings.CacheKey); i++) host.Step(1f / 60f);
        change();
        for (int i = 0; i < 60; i++) host.Step(1f / 60f);
        PlayerStats.SaveDirtyStats();
        Prefs.Save();
        Prefs.WaitForWrites();
        host.Quit();
    }
}
