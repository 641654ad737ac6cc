using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The mission popup; the kiosk ignores the player while it is open.</summary>
public partial class MissionPopup
{
    private sealed class State { public bool IsOpen; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>True while the mission popup is open.</summary>
    public static bool IsOpen { get => S.IsOpen; set => S.IsOpen = value; }
}
