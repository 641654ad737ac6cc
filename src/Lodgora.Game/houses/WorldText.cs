using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// A text shown in the town (a pad's price, a guest's comment): the label of the first part of the object's model.
/// Hebrew and Arabic are drawn joined and in the order they are read; <see cref="RightToLeft"/> makes a line read
/// from the right even where it starts with Latin letters or digits.
/// </summary>
public class WorldText : Component
{
    private ModelRenderer? _renderer;
    private string _text = "";
    private bool _rightToLeft;

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            Refresh();
        }
    }

    public bool RightToLeft
    {
        get => _rightToLeft;
        set
        {
            if (_rightToLeft == value) return;
            _rightToLeft = value;
            Refresh();
        }
    }

    /// <summary>The text as it is drawn.</summary>
    public string? Label => Renderer is { Parts.Count: > 0 } r ? r.Parts[0].Label : null;

    private ModelRenderer? Renderer => _renderer ??= GetComponent<ModelRenderer>();

    private void Refresh()
    {
        if (Renderer is not { Parts.Count: > 0 } renderer) return;
        renderer.Parts[0].Label = _text.Length == 0 ? null
            : RightToLeftText.Has(_text) ? RightToLeftText.VisualOrder(RightToLeftText.Shape(_text), _rightToLeft)
            : _text;
    }
}
