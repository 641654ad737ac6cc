/*
 * Plays the escape as a chain of tweens, each stage started by the completion of the one before.
 * The thief moves and turns to the start point, the sash rises, the thief jumps and turns to the
 * end point, then the sash falls and the point is told the interaction is complete. Without a
 * linked window the jump follows the first turn directly.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A house's back window, the thieves' escape: the sash rises, the thief jumps out, the sash comes down.</summary>
public class StealHo : HouseObjectBase
{
    [SerializeField] private Transform? _window = default;
    private Vector3 _initialPos;

    protected override void OnCreated()
    {
        base.OnCreated();
        // The closed position is taken once, so raising and lowering aim at fixed places and
        // repeated escapes do not shift the sash.
        if (_window is not null) _initialPos = _window.LocalPosition;
    }

    public override void Interact(InteractionType type, AIBase aiChar, InteractionPoint point, float animationOverrideDuration)
    {
        var record = point.GetInteractionData(type);
        _currentInteractingChar = aiChar;
        var t = aiChar.Transform;
        var start = record.InteractionStartPoint ?? point.Transform;
        var end = record.InteractionEndPoint ?? point.Transform;
        Tween.Move(t, start.Position, _tweenDuration).SetRecyclable();
        Tween.RotateQuaternion(t, start.Rotation, _tweenDuration).OnComplete(() =>
        {
            void Jump()
            {
                Tween.Jump(t, end.Position, _tweenDuration, 1, 1f).SetRecyclable();
                Tween.RotateQuaternion(t, end.Rotation, _tweenDuration).OnComplete(() =>
                {
                    if (_window is not null) Tween.MoveLocal(_window, _initialPos, 0.5f).SetRecyclable();
                    point.InvokeInteractionComplete(type, _tweenDuration, false);
                }).SetRecyclable();
            }
            if (_window is null) { Jump(); return; }
            Tween.MoveLocal(_window, _initialPos + new Vector3(0, 2, 0), 0.5f).OnComplete(Jump).SetRecyclable();
        }).SetRecyclable();
    }

    public override void KillAllTweens()
    {
        base.KillAllTweens();
        if (_window is not null)
        {
            // The running sash tween is stopped first, so it cannot pull against the one that
            // closes the window from wherever it stands.
            Tween.Kill(_window);
            Tween.MoveLocal(_window, _initialPos, 0.5f).SetRecyclable();
        }
    }
}
