using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>A text shown in the town (a pad's price): the label of the first part of the object's model.</summary>
public class WorldText : Component
{
    private ModelRenderer? _renderer;
    private string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            _renderer ??= GetComponent<ModelRenderer>();
            if (_renderer is not null && _renderer.Parts.Count > 0) _renderer.Parts[0].Label = _text.Length == 0 ? null : _text;
        }
    }
}
