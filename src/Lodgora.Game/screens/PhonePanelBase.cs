using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Base of the phone panels (the guest-offer phone).</summary>
public partial class PhonePanelBase
{
    private sealed class State { public bool PhoneOpen; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>True while a phone panel is open.</summary>
    public static bool PhoneOpen { get => S.PhoneOpen; set => S.PhoneOpen = value; }
}
