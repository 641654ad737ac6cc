using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The mission popup; the kiosk ignores the player while it is open.</summary>
public partial class MissionPopup
{
    private sealed class State { public bool IsOpen; public Action? Opened; public Action? Closed; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>True while the mission popup is open.</summary>
    public static bool IsOpen { get => S.IsOpen; set => S.IsOpen = value; }

    public static event Action? MissionPopupOpened { add => S.Opened += value; remove => S.Opened -= value; }
    public static event Action? MissionPopupClosed { add => S.Closed += value; remove => S.Closed -= value; }

    /// <summary>Marks the popup open and tells its listeners.</summary>
    public static void RaiseOpened() { S.IsOpen = true; S.Opened?.Invoke(); }

    /// <summary>Marks the popup closed and tells its listeners.</summary>
    public static void RaiseClosed() { S.IsOpen = false; S.Closed?.Invoke(); }
}
