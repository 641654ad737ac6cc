using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A character-upgrade card.</summary>
public partial class PlayerUpgradeElement
{
    private sealed class State { public Action? Upgraded; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Raised after the player bought a level of a character upgrade.</summary>
    public static event Action? OnPlayerUpgraded { add => S.Upgraded += value; remove => S.Upgraded -= value; }

    public static void RaisePlayerUpgraded() => S.Upgraded?.Invoke();
}
