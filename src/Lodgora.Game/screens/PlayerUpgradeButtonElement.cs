using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The HUD's character upgrade button: a press asks the upgrade phone to open.</summary>
public class PlayerUpgradeButtonElement : Component
{
    private sealed class State { public Action<Action?>? Open; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>Asks the character upgrade phone to open.</summary>
    public static event Action<Action?>? OpenPlayerUpgradePanel { add => S.Open += value; remove => S.Open -= value; }

    protected override void Awake() => GetComponentInChildren<Button>()?.OnClick.AddListener(OpenUpgradePanel);

    public void OpenUpgradePanel()
    {
        if (InputController.IsPressed) return;
        S.Open?.Invoke(null);
    }
}
