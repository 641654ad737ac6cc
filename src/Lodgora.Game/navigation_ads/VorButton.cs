using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A push button that shrinks to 0.9 while pressed (0.2 s, game time) and clicks on release over it; the
/// engine's own click does nothing, so a press dragged off the button and released does not click.
/// </summary>
public class VorButton : Button
{
    public bool isPressed;
    public bool isTargeted;
    private Routine? _scale;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        isPressed = true;
        isTargeted = true;
        ScaleTo(0.9f);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (!isPressed) return;
        if (isTargeted && IsActiveAndEnabled && IsInteractable()) OnClick.Invoke();
        Release();
    }

    public override void OnPointerExit(PointerEventData e)
    {
        base.OnPointerExit(e);
        isTargeted = false;
        if (isPressed) Release();
    }

    public override void OnPointerEnter(PointerEventData e)
    {
        base.OnPointerEnter(e);
        isTargeted = true;
    }

    public override void OnPointerClick(PointerEventData e) { }

    private void Release()
    {
        isPressed = false;
        ScaleTo(1f);
    }

    private void ScaleTo(float s)
    {
        _scale?.Stop();
        _scale = UiAnim.Scale(Transform, s, 0.2f, UiEase.OutQuad, null, realTime: false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _scale?.Stop();
        isPressed = false;
        Transform.LocalScale = Vector3.One;
    }
}
