using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The find-house mini game.</summary>
public partial class FindHouseMiniGameManager
{
    private sealed class State { public bool IsRemoteEnabled; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>While true the kiosks count entries toward the mini game.</summary>
    public static bool IsRemoteEnabled { get => S.IsRemoteEnabled; set => S.IsRemoteEnabled = value; }
}
