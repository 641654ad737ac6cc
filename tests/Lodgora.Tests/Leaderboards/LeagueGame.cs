using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.GameMaster;
using Lodgora.Tests.Startup;

namespace Lodgora.Tests.Leaderboards;

/// <summary>The game started against the local server with the leaderboards on, run until its boards hold rankings.</summary>
public sealed class LeagueGame : IDisposable
{
    public GameTestHost Game { get; } = new();
    public OnlineGame Gm { get; }
    public StartupRun? Run { get; private set; }

    public LeagueGame(string settings = "{\"leaderboardEnabled\":true}", bool gameClock = false)
    {
        VorLog.IsDebugModeOn = true;
        Gm = new OnlineGame(Game, false, gameClock);
        Gm.ServeSettings(settings);
    }

    public HeadlessHost Host => Game.Host;
    public LeaderboardControllerTavo Controller => LeaderboardControllerTavo.Instance!;
    public Leaderboard Board(LeaderboardMode mode) => Controller.GetLeaderboardByMode((int)mode)!;

    /// <summary>Starts the game and waits for the boards (and, unless told otherwise, their first rankings).</summary>
    public LeagueGame Start(bool waitForRankings = true)
    {
        Run = new StartupRun(Game);
        Gm.RunUntilOnline();
        Run.RunToLateInitialized();
        Assert.True(Host.RunUntil(() => LeaderboardControllerTavo.IsInitialized, 5), "the boards never came");
        // the start's consent prompt is answered first, as a player does
        if (Nav.Overlay?.ActiveView is not null)
        {
            Nav.Overlay.Close();
            Assert.True(Host.RunUntil(() => Nav.Overlay.ActiveView is null, 2));
        }
        if (waitForRankings)
            Assert.True(Host.RunUntil(() => Controller.Leaderboards.All(b => b.RankingState == RankingState.Updated && !b.Pending), 5), "the rankings never came");
        return this;
    }

    /// <summary>The player quits and starts the game again on the same save (not started yet: call <see cref="Start"/>).</summary>
    public LeagueGame Restart(bool saveFirst = true)
    {
        Game.Restart(saveFirst);
        Gm.Link();
        VorLog.IsDebugModeOn = true;
        return this;
    }

    public IEnumerable<Lodgora.GameMaster.ReceivedRequest> Sent(string endpoint)
        => Gm.Server.Received.Where(r => r.Path == "/leaderboard/" + endpoint);

    public static Dictionary<string, string> Fields(Lodgora.GameMaster.ReceivedRequest r) => r.Fields.ToDictionary(f => f.Key, f => f.Value);

    public void Dispose()
    {
        Gm.Dispose();
        Game.Dispose();
    }
}
