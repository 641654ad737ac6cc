namespace Lodgora.Game;

/// <summary>The staff popup's open and close signal (the staff buildings freeze the player while it is open).</summary>
public partial class EmployeePopup
{
    private sealed class SwitchState { public Action<bool>? Switched; }
    private static SwitchState Switches => Lodgora.Engine.World.Current.Services.Get<SwitchState>();

    /// <summary>Raised true when the staff popup opens and false when it closes.</summary>
    public static event Action<bool>? OnEmployeePopupSwitched { add => Switches.Switched += value; remove => Switches.Switched -= value; }

    public static void RaiseEmployeePopupSwitched(bool open) => Switches.Switched?.Invoke(open);
}
