using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The guests' votes: tells each normal vote's points.</summary>
public partial class AIVoteController
{
    private sealed class State { public Action<int>? VoteSent; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised with the points when a guest posts its normal vote.</summary>
    public static event Action<int>? VoteSent { add => S.VoteSent += value; remove => S.VoteSent -= value; }

    public static void RaiseVoteSent(int points) => S.VoteSent?.Invoke(points);
}
