using System.Numerics;

namespace Lodgora.Engine;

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
        if (!IsActiveAndEnabled || !IsInteractable() || IsFocused) return;
        _textBeforeEdit = _text;
        World.Ui.Select(this);
    }

    public void DeactivateInputField() => EndEdit(cancel: false);

    public virtual void OnPointerClick(PointerEventData e) => ActivateInputField();

    internal void Append(char c)
    {
        if (!IsInteractable()) return;
        if (c < ' ' && c != '\t') return;
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return;
        var filter = OnValidateInput;
        if (filter is not null)
        {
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
        if (cut > 0 && char.IsLowSurrogate(_text[cut]) && char.IsHighSurrogate(_text[cut - 1])) cut--;
        SetText(_text[..cut], notify: true);
    }

    internal void EndEdit(bool cancel)
    {
        if (!EngineObject.Alive(this)) return;
        var ui = World.Ui;
        if (ui.CurrentSelected != this) return;
        ui.Deselect(this);
        if (cancel) SetText(_textBeforeEdit, notify: true);
        OnEndEdit.Invoke(_text);
    }

    internal void EmitCaret(UiSystem ui, float alpha)
    {
        if (ui.CurrentSelected != this || !EngineObject.Alive(TextComponent) || !TextComponent!.IsActiveAndEnabled) return;
        if (((int)(World.Time.UnscaledTime * 2f) & 1) == 1) return; // blinks twice a second
        var rt = TextComponent.RectTransform;
        if (!rt._visible) return;
        var r = rt.Bounds();
        float font = TextComponent.FontSize * rt._pixelScale;
        float w = ui.TextMeasurer.MeasureWidth(TextComponent.PlainText, font);
        float x = TextComponent.Alignment switch
        {
            TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => r.X + (r.Width + w) / 2f,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => r.XMax,
            _ => r.X + w,
        };
        float h = ui.TextMeasurer.LineHeight(font);
        float y = r.Y + (r.Height - h) / 2f;
        ui.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = new Rect(x, y, MathF.Max(1f, 2f * rt._pixelScale), h), Color = CaretColor with { A = CaretColor.A * alpha }, FillAmount = 1f });
    }
}
