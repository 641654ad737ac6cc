/*
 * Swings the leaf at constant speed from its present rotation, so 90 degrees take 0.15 s and a
 * swing reversed midway takes only its remaining angle.
 */
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>One swinging door leaf with its closed and open poses.</summary>
[Serializable]
public class Door
{
    public const float DegreesPerSecond = 600f;

    [SerializeField] private Transform? _door = default;
    [SerializeField] private Transform? _closedTransform = default;
    [SerializeField] private Transform? _openedTransform = default;

    public Transform? Leaf => _door;

    public void ToggleDoors(bool opened)
    {
        if (_door is null) return;
        var pose = opened ? _openedTransform : _closedTransform;
        if (pose is null) return;
        // Ends the running swing first, or two tweens would turn the same leaf.
        Tween.Kill(_door);
        float angle = MathX.Angle(_door.Rotation, pose.Rotation);
        if (angle < 0.01f) { _door.Rotation = pose.Rotation; return; }
        Tween.RotateQuaternion(_door, pose.Rotation, angle / DegreesPerSecond).SetEase(Ease.Linear).SetRecyclable();
    }
}
