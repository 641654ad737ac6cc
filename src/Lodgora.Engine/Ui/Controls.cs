/*
 * Turns pointer and text input into the state of buttons, toggles, sliders and one-line text
 * fields, and shows that state on their graphics. Selectable lists an enabled control in World.Ui,
 * tracks press and hover through the pointer handlers, and derives the tint from them. Toggle,
 * Slider and InputField each send value changes through one private setter, which stores the
 * value, updates the visuals and only then raises OnValueChanged, so a handler sees finished
 * state. An override of OnEnable or OnDisable has to call the base, which keeps the list in
 * World.Ui right.
 */
using System.Numerics;

namespace Lodgora.Engine;

/// <summary>Tints of a control's target graphic by state, multiplied into the graphic's colour.</summary>
[Serializable]
public struct ColorBlock
{
    public Color NormalColor;
    public Color PressedColor;
    public Color DisabledColor;

    /// <summary>
    /// White leaves the graphic's colour as it is; 0.78 darkens it, so a channel of 0.5 is drawn at
    /// 0.39, and the disabled tint also halves the alpha.
    /// </summary>
    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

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

    /// <summary>
    /// The cast throws when the object has a plain Transform, so a control belongs on an object
    /// with a RectTransform.
    /// </summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Interactable, and no canvas group above switches interaction off.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(GameObject);

    protected internal override void Awake()
    {
        // Only a fallback: a graphic assigned before Awake is kept.
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        // The check keeps a control from being listed twice, since OnDisable removes a single
        // entry.
        if (!World.Ui._selectables.Contains(this)) World.Ui._selectables.Add(this);
    }

    protected internal override void OnDisable()
    {
        World.Ui._selectables.Remove(this);
        // Press and hover are cleared here because the matching up or exit event may not reach a
        // disabled control, which would then come back looking pressed.
        IsPressed = false;
        IsPointerInside = false;
        // The graphic can stay visible without its control, so the last pressed or disabled tint
        // is taken off it.
        if (EngineObject.Alive(TargetGraphic)) TargetGraphic!._tint = Color.White;
    }

    internal void ApplyTint()
    {
        if (!EngineObject.Alive(TargetGraphic)) return;
        // Disabled wins over pressed. A press dragged off the control shows the normal colour
        // while IsPressed stays true, and the pressed colour returns when the pointer comes back.
        TargetGraphic!._tint = !IsInteractable() ? Colors.DisabledColor : IsPressed && IsPointerInside ? Colors.PressedColor : Colors.NormalColor;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) IsPressed = true;
    }

    /// <summary>
    /// Does not ask IsInteractable, so a control switched off during a press still lets go of it.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;
    public virtual void OnPointerEnter(PointerEventData e) => IsPointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => IsPointerInside = false;
}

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

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool _isOn;
    [SerializeField] private ToggleGroup? _group;
    /// <summary>The checkmark: enabled while the toggle is on.</summary>
    public Graphic? Graphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>
    /// Joining a group while on switches off the group's other toggles, with their events; this
    /// toggle stays on. A disabled toggle is not registered here but by its next OnEnable.
    /// </summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (IsActiveAndEnabled) _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        UpdateGraphic();
    }

    /// <summary>Fields set in code after the component was added (checkmark, group) take effect here at the latest.</summary>
    protected internal override void Start()
    {
        // Silent, so settling which toggle is on at start-up raises no OnValueChanged.
        if (_isOn) _group?.NotifyOn(this, notify: false);
        UpdateGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // A disabled toggle leaves the group's list but keeps its value, so the group neither
        // counts it nor switches it off meanwhile.
        _group?.Unregister(this);
    }

    private void Set(bool value, bool notify)
    {
        // Setting the same value raises no event but still syncs the checkmark, which may have
        // been assigned since the last change.
        if (_isOn == value) { UpdateGraphic(); return; }
        _isOn = value;
        // Runs after _isOn is stored and before this toggle's own event: with A on, turning B on
        // raises A's false first, then B's true. Switching A off does not come back here, because
        // only a true value notifies the group.
        if (value && _group is not null) _group.NotifyOn(this, notify);
        UpdateGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateGraphic()
    {
        if (EngineObject.Alive(Graphic)) Graphic!.Enabled = _isOn;
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // Tapping the lit toggle of such a group does nothing; setting IsOn to false from code
        // still works.
        if (_isOn && _group is not null && !_group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public class ToggleGroup : Component
{
    /// <summary>
    /// Checked only when a toggle is tapped. While false, a tap cannot leave the group without a
    /// lit toggle.
    /// </summary>
    public bool AllowSwitchOff;
    private readonly List<Toggle> _toggles = new();

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on, bool notify = true)
    {
        // Indexed because switching a toggle off can run handlers that enable or disable toggles,
        // and a foreach would throw once the list changed.
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (t == on || !t.IsOn) continue;
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    /// <summary>
    /// Looks at registered toggles only, so one that is on but disabled does not count.
    /// </summary>
    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.IsOn) return true;
        return false;
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        // Walks a copy, since a handler may change the list on the way. AllowSwitchOff is not
        // consulted.
        foreach (var t in _toggles.ToArray())
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
    }
}

/// <summary>
/// Each name runs from the minimum's end to the maximum's: TopToBottom is vertical and reversed,
/// with the minimum at the top.
/// </summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along it.</summary>
public class Slider : Selectable, IBeginDragHandler, IDragHandler
{
    [SerializeField] private float _minValue;
    [SerializeField] private float _maxValue = 1f;
    [SerializeField] private bool _wholeNumbers;
    [SerializeField] private float _value;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    /// <summary>Stretched from the start to the value (its anchors are set).</summary>
    public RectTransform? FillRect;
    /// <summary>Placed at the value (its anchors are set); its parent is the area a press maps to.</summary>
    public RectTransform? HandleRect;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Changing a limit clamps the value again and can raise OnValueChanged: with 0 to 1 and a
    /// value of 0.2, a minimum of 0.5 moves the value to 0.5. An unchanged value still needs new
    /// visuals, as its fraction of the range differs.
    /// </summary>
    public float MinValue { get => _minValue; set { _minValue = value; Set(_value, true); } }
    public float MaxValue { get => _maxValue; set { _maxValue = value; Set(_value, true); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // An empty range counts as 0, which avoids dividing by a zero span.
        get => MathF.Abs(_maxValue - _minValue) < 1e-12f ? 0f : MathX.InverseLerp(_minValue, _maxValue, _value);
        set => Value = MathX.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected internal override void Start() => UpdateVisuals();

    private float Clamp(float v)
    {
        // The limits may be given in either order; Math.Clamp throws when its minimum exceeds its
        // maximum.
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        // Midpoints round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (_wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (EngineObject.Alive(FillRect))
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // The fill grows from the minimum's end: at 0.25 it spans anchors 0 to 0.25, or 0.75
            // to 1 when reversed. The other axis stays stretched from 0 to 1.
            if (Reversed) SetAxis(ref min, axis, 1f - n); else SetAxis(ref max, axis, n);
            FillRect!.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (EngineObject.Alive(HandleRect))
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            // Both anchors meet at one point on the slider's axis, so the handle's length there
            // comes from its own SizeDelta.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            HandleRect!.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    /// <summary>
    /// The handle's parent comes first, then the fill's parent, then the slider's own rectangle, so
    /// a press maps to the same area in which the visuals are anchored.
    /// </summary>
    private RectTransform ClickRect
    {
        get
        {
            if (EngineObject.Alive(HandleRect) && HandleRect!.Parent is RectTransform hp) return hp;
            if (EngineObject.Alive(FillRect) && FillRect!.Parent is RectTransform fp) return fp;
            return RectTransform;
        }
    }

    private void SetFromPointer(Vector2 screen)
    {
        var area = ClickRect;
        var local = area.ScreenToLocal(screen);
        // Without a usable local point the value stays as it is.
        if (float.IsNaN(local.X)) return;
        var r = area.Rect;
        // Fraction along the area: with X -100, width 200 and a local X of 50 it is 150 / 200 =
        // 0.75, which RightToLeft turns into 0.25. An area without size gives 0 before reversing.
        float n = Vertical ? (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0) : (r.Width > 0 ? (local.X - r.X) / r.Width : 0);
        // A drag past either end holds the value at that end.
        n = Math.Clamp(n, 0f, 1f);
        if (Reversed) n = 1f - n;
        NormalizedValue = n;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    /// <summary>
    /// Nothing to prepare: OnDrag maps each position afresh and needs no starting point.
    /// </summary>
    public virtual void OnBeginDrag(PointerEventData e) { }

    public virtual void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }
}

/// <summary>
/// A one-line text field: a tap focuses it (it becomes <see cref="UiSystem.CurrentSelected"/>), typed characters
/// are added (through <see cref="OnValidateInput"/> and the <see cref="CharacterLimit"/>), Backspace deletes the
/// last character, Enter ends editing, Escape ends editing and restores the text from before. Tapping elsewhere
/// ends editing. <see cref="OnEndEdit"/> runs whenever editing ends.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    [SerializeField] private string _text = "";
    /// <summary>Where the text is shown.</summary>
    public Text? TextComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Text? Placeholder;
    /// <summary>Maximum number of characters; 0 for no limit.</summary>
    public int CharacterLimit;
    public Color CaretColor = new(0.2f, 0.2f, 0.2f);

    /// <summary>
    /// Taken when editing starts; a cancelled edit goes back to it.
    /// </summary>
    private string _textBeforeEdit = "";

    /// <summary>Filter of typed characters: (text, index, added character) → the character to insert, or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }
    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => EngineObject.Alive(this) && World.Ui.CurrentSelected == this;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        // Cuts text set from code as well as typed text. A limit changed later takes effect at the
        // next change of text.
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text) { Refresh(); return; }
        _text = value;
        Refresh();
        if (notify) OnValueChanged.Invoke(value);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void Start() => Refresh();

    protected internal override void OnDisable()
    {
        // Has to come before the control goes away, so that focus is released and OnEndEdit still
        // runs; the typed text is kept.
        if (IsFocused) EndEdit(cancel: false);
        base.OnDisable();
    }

    private void Refresh()
    {
        if (EngineObject.Alive(TextComponent)) TextComponent!.Value = _text;
        if (EngineObject.Alive(Placeholder)) Placeholder!.Enabled = _text.Length == 0;
    }

    public void ActivateInputField()
    {
        // The IsFocused check also protects the saved text: a second tap during editing would
        // otherwise overwrite it with the half-edited one.
        if (!IsActiveAndEnabled || !IsInteractable() || IsFocused) return;
        _textBeforeEdit = _text;
        World.Ui.Select(this);
    }

    public void DeactivateInputField() => EndEdit(cancel: false);

    public virtual void OnPointerClick(PointerEventData e) => ActivateInputField();

    internal void Append(char c)
    {
        if (!IsInteractable()) return;
        // Refuses control characters such as Enter and Backspace arriving as text; tab is let
        // through.
        if (c < ' ' && c != '\t') return;
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return;
        var filter = OnValidateInput;
        if (filter is not null)
        {
            // The index passed is the text's length, as characters are only added at the end. A
            // filter that throws is logged and its character refused, so the text stays unchanged.
            try { c = filter(_text, _text.Length, c); }
            catch (Exception e) { Log.Exception(e, GameObject); c = '\0'; }
        }
        if (c == '\0') return;
        SetText(_text + c, notify: true);
    }

    internal void Backspace()
    {
        if (!IsInteractable() || _text.Length == 0) return;
        int cut = _text.Length - 1;
        // A character outside the basic plane, such as an emoji, takes two chars; both go at once,
        // since half a pair is not valid text.
        if (cut > 0 && char.IsLowSurrogate(_text[cut]) && char.IsHighSurrogate(_text[cut - 1])) cut--;
        SetText(_text[..cut], notify: true);
    }

    internal void EndEdit(bool cancel)
    {
        if (!EngineObject.Alive(this)) return;
        var ui = World.Ui;
        // Makes a second call harmless: OnEndEdit runs only for the field that holds the focus.
        if (ui.CurrentSelected != this) return;
        // Focus is released before any event runs. On cancel the old text is restored next,
        // raising OnValueChanged if it differs, so OnEndEdit receives the restored text.
        ui.Deselect(this);
        if (cancel) SetText(_textBeforeEdit, notify: true);
        OnEndEdit.Invoke(_text);
    }

    internal void EmitCaret(UiSystem ui, float alpha)
    {
        if (ui.CurrentSelected != this || !EngineObject.Alive(TextComponent) || !TextComponent!.IsActiveAndEnabled) return;
        // Time is split into half-second slots: at 0.3 s the slot is 0 and the caret shows, at 0.7
        // s it is 1 and hidden, so a full blink takes one second.
        if (((int)(World.Time.UnscaledTime * 2f) & 1) == 1) return; // blinks twice a second
        var rt = TextComponent.RectTransform;
        if (!rt._visible) return;
        var r = rt.Bounds();
        // Converted to screen pixels, the unit of the bounds and of the measurer.
        float font = TextComponent.FontSize * rt._pixelScale;
        float w = ui.TextMeasurer.MeasureWidth(TextComponent.PlainText, font);
        // The caret stands at the text's right end. Centred text 60 wide in a box at X 100 and 200
        // wide ends at 100 + (200 + 60) / 2 = 230.
        float x = TextComponent.Alignment switch
        {
            TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => r.X + (r.Width + w) / 2f,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => r.XMax,
            _ => r.X + w,
        };
        float h = ui.TextMeasurer.LineHeight(font);
        float y = r.Y + (r.Height - h) / 2f;
        // Two canvas units wide, but at least one pixel so that it does not vanish at small
        // scales.
        ui.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new Rect(x, y, MathF.Max(1f, 2f * rt._pixelScale), h), Color = CaretColor with { A = CaretColor.A * alpha }, FillAmount = 1f });
    }
}
