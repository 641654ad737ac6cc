using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The tutorial's hand mask over a screen element.</summary>
public partial class TutorialUIMaskBehaviour : Component
{
    private sealed class State { public int Shown; }
    private static State S => World.Current.Services.Get<State>();

    /// <summary>True while at least one tutorial hand mask is shown.</summary>
    public static bool IsTutorialMaskActive() => S.Shown > 0;

    protected override void OnEnable() => S.Shown++;

    protected override void OnDisable() => S.Shown = Math.Max(0, S.Shown - 1);
}
