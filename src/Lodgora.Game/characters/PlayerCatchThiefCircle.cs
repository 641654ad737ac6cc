using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The collider at the net's reach in front of the player: the only thing that catches a thief in the net game.</summary>
public partial class PlayerCatchThiefCircle : Component
{
    [SerializeField] private PlayerController? _playerController = default;

    public PlayerController? PlayerController => _playerController ??= GetComponentInParent<PlayerController>();
}
