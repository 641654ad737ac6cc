using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A trigger over a house's body that knows whether the player is inside (the rewarded agent sends no guest to a
/// house the player stands in).
/// </summary>
public partial class PlayerInDaHouseDetector : Component
{
    private int _inside;

    public bool IsPlayerInside => _inside > 0;

    /// <summary>True while the player stands inside the house.</summary>
    public bool PlayerInDaHouse => _inside > 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerColliders.IsPlayer(other)) _inside++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (PlayerColliders.IsPlayer(other) && _inside > 0) _inside--;
    }

    protected override void OnDisable() => _inside = 0;
}
