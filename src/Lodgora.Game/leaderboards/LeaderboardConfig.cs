namespace Lodgora.Game;

/// <summary>The game's leaderboard settings: remote switches with their defaults.</summary>
public partial class LeaderboardConfig : Singleton<LeaderboardConfig>
{
    private RemoteBool _leaderboardEnabled = null!;
    private RemoteBool _leaderboardProgressPopupOnLevelStart = null!;

    public LeaderboardConfig()
    {
        // one configuration per run: its switches listen to the run's settings provider
        Build();
    }

    private void Build()
    {
        _leaderboardEnabled = new RemoteBool("leaderboardEnabled", false);
        _leaderboardProgressPopupOnLevelStart = new RemoteBool("leaderboardProgressPopupOnLevelStart", false);
    }

    /// <summary>The remote switch of the league leaderboards.</summary>
    public bool LeaderboardEnabled => _leaderboardEnabled;

    /// <summary>When on, money gains are not sent as league score.</summary>
    public bool LeaderboardProgressPopupOnLevelStart => _leaderboardProgressPopupOnLevelStart;

    public RemoteBool LeaderboardEnabledSetting => _leaderboardEnabled;
}
