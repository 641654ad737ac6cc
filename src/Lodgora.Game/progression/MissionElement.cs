using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One mission row of the mission popup.</summary>
public partial class MissionElement : Component
{
    private sealed class State { public Action<Task>? Claimed; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised with the mission when its reward is claimed.</summary>
    public static event Action<Task>? MissionClaimed { add => S.Claimed += value; remove => S.Claimed -= value; }

    private static void RaiseMissionClaimed(Task mission) => S.Claimed?.Invoke(mission);
}
