using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>On the skin preview's picture: each drag step turns the character one way or the other by where the finger is against the press point.</summary>
public class RenderCharacterRotationController : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private sealed class State { public Action<Vector3>? RenderCharacterRotated; }
    private static State S => World.Current.Services.Get<State>();

    public static event Action<Vector3>? RenderCharacterRotated { add => S.RenderCharacterRotated += value; remove => S.RenderCharacterRotated -= value; }

    private Vector2 _dragStartPos;

    public void OnPointerDown(PointerEventData e) => _dragStartPos = e.Position;

    public void OnDrag(PointerEventData e)
        => S.RenderCharacterRotated?.Invoke(e.Position.X > _dragStartPos.X ? new Vector3(0, -1, 0) : new Vector3(0, 1, 0));

    public void OnPointerUp(PointerEventData e) => _dragStartPos = Vector2.Zero;
}
