using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>Finds the player character behind a collider that touched a house's trigger.</summary>
public static class PlayerColliders
{
    public static PlayerController? PlayerOf(Collider? other)
        => other is null ? null : other.GetComponentInParent<PlayerController>();

    public static bool IsPlayer(Collider? other) => PlayerOf(other) is not null;
}
