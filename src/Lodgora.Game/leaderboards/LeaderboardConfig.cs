namespace Lodgora.Game;

/// <summary>The leaderboard plug-in's settings with their built-in values.</summary>
public abstract class LeaderboardConfigBase<T> : Singleton<T> where T : LeaderboardConfigBase<T>, new()
{
    public virtual bool LeaderboardEnabled => true;
    public virtual float ExpiredLeaderboardRefreshInterval => 10f;
    public virtual float LeaderboardDataExpireDuration => 60f;
    public virtual float LeaderboardDataReceiveTimeout => 5f;
}

/// <summary>
/// The game's leaderboard settings: eight remote settings with their defaults. The durations are read as
/// positive intervals (a server value of 0 or less falls back to the default).
/// </summary>
public class LeaderboardConfig : LeaderboardConfigBase<LeaderboardConfig>
{
    public readonly RemoteBool _leaderboardEnabled;
    private readonly RemoteFloat _expiredLeaderboardRefreshInterval;
    private readonly RemoteFloat _leaderboardDataExpireDuration;
    private readonly RemoteFloat _leaderboardDataReceiveTimeout;
    public readonly RemoteFloat ProgressShowCooldown;
    public readonly RemoteBool LeaderboardProgressPopupEnabled;
    public readonly RemoteFloat LeaderboardRewardMultiplier;
    public readonly RemoteBool LeaderboardProgressPopupOnLevelStart;

    public LeaderboardConfig()
    {
        // one configuration per run: its switches listen to the run's settings provider
        _leaderboardEnabled = new RemoteBool("leaderboardEnabled", false);
        _expiredLeaderboardRefreshInterval = new RemoteFloat("expiredLeaderboardRefreshInterval", 60f);
        _leaderboardDataExpireDuration = new RemoteFloat("leaderboardDataExpireDuration", 60f);
        _leaderboardDataReceiveTimeout = new RemoteFloat("leaderboardDataReceiveTimeout", 5f);
        ProgressShowCooldown = new RemoteFloat("leaderboardProgressShowCooldown", 60f);
        LeaderboardProgressPopupEnabled = new RemoteBool("leaderboardProgressPopupEnabled", false);
        LeaderboardRewardMultiplier = new RemoteFloat("leaderboardRewardMultiplier", 1f);
        LeaderboardProgressPopupOnLevelStart = new RemoteBool("leaderboardProgressPopupOnLevelStart", false);
    }

    public override bool LeaderboardEnabled => _leaderboardEnabled;
    public override float ExpiredLeaderboardRefreshInterval => _expiredLeaderboardRefreshInterval.Positive;
    public override float LeaderboardDataExpireDuration => _leaderboardDataExpireDuration.Positive;
    public override float LeaderboardDataReceiveTimeout => _leaderboardDataReceiveTimeout.Positive;

    public RemoteBool LeaderboardEnabledSetting => _leaderboardEnabled;
}
