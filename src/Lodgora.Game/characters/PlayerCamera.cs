using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// Keeps the main camera at the town's offset from the player (from the south, 22 m away, pitched 55°), or from
/// <see cref="FollowTarget"/> while something else is shown (a tutorial camera move).
/// </summary>
public class PlayerCamera : Component
{
    /// <summary>From the followed point to the camera.</summary>
    public Vector3 Offset = new(0f, 18.0213f, -12.6186f);

    /// <summary>Pitch of the camera, degrees.</summary>
    public float Pitch = 55f;

    /// <summary>What the camera shows instead of the player; none follows the player.</summary>
    public Transform? FollowTarget { get; set; }

    protected override void LateUpdate() => Snap();

    /// <summary>Puts the camera at its place at once.</summary>
    public void Snap()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        var target = FollowTarget is not null && Alive(FollowTarget) ? FollowTarget : Transform;
        var position = target.Position + Offset;
        if (camera.Transform.Position != position) camera.Transform.Position = position;
        var rotation = MathX.Euler(Pitch, 0f, 0f);
        if (camera.Transform.Rotation != rotation) camera.Transform.Rotation = rotation;
    }
}
