using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The guide arrow from the player toward a target.</summary>
public partial class PlayerTutorialNavigator : Component
{
    public Transform? Target { get; private set; }

    public void Initialize(PlayerController player, Transform? target, bool initByKioskTarget, float disableDistance)
    {
        if (Target is not null && initByKioskTarget) return;
        Target = target;
        Enabled = true;
    }

    public void Stop(bool stopByKioskTargeter)
    {
        Target = null;
        Enabled = false;
    }
}
