using System.Globalization;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The scene's league leaderboard controller. Score deltas go to the player's league boards on the
/// game-master server; the leaderboard protocol is not part of this build, so an accepted delta is added
/// to <see cref="PendingScore"/> and written as a debug line.
/// </summary>
public partial class LeaderboardControllerTavo : SingletonBehaviour<LeaderboardControllerTavo>
{
    private readonly VorLog _log = new("LeaderboardControllerTavo", DebugLevels.Debug);

    /// <summary>The score accepted in this run and not yet sent to a board.</summary>
    public long PendingScore { get; private set; }

    /// <summary>Sends a score delta to the leagues: nothing without a connection, while disabled, or for 0.</summary>
    public void IncreaseScore(long delta)
    {
        if (!InternetConnectionController.HasConnection || !IsActiveAndEnabled || delta == 0) return;
        PendingScore += delta;
        _log.Debug("IncreaseScore " + delta.ToString(CultureInfo.InvariantCulture));
    }
}
