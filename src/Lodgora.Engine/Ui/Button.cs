using System.Numerics;

namespace Lodgora.Engine;

/// <summary>A push button: <see cref="OnClick"/> runs on a tap (press and release on it without dragging).</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
