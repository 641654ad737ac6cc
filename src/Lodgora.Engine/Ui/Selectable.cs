using System.Numerics;

namespace Lodgora.Engine;

/// <summary>
/// Base of the controls: the interactable flag (together with the canvas groups above), the pressed and
/// hovered state, and the tint of <see cref="TargetGraphic"/> (defaults to the graphic on the same object).
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [SerializeField] private bool _interactable = true;
    public Graphic? TargetGraphic;
    public ColorBlock Colors = ColorBlock.Default;

    public bool Interactable { get => _interactable; set => _interactable = value; }
    /// <summary>Held down by the pointer.</summary>
    public bool IsPressed { get; protected set; }
    /// <summary>The pointer is over the control.</summary>
    public bool IsPointerInside { get; protected set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Interactable, and no canvas group above switches interaction off.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(GameObject);

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        if (!World.Ui._selectables.Contains(this)) World.Ui._selectables.Add(this);
    }

    protected internal override void OnDisable()
    {
        World.Ui._selectables.Remove(this);
        IsPressed = false;
        IsPointerInside = false;
        if (EngineObject.Alive(TargetGraphic)) TargetGraphic!._tint = Color.White;
    }

    internal void ApplyTint()
    {
        if (!EngineObject.Alive(TargetGraphic)) return;
        TargetGraphic!._tint = !IsInteractable() ? Colors.DisabledColor : IsPressed && IsPointerInside ? Colors.PressedColor : Colors.NormalColor;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;
    public virtual void OnPointerEnter(PointerEventData e) => IsPointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => IsPointerInside = false;
}
