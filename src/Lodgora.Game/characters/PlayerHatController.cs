using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The renderer of the hat the player wears; only the basic skin shows it.</summary>
public class PlayerHatController : Component
{
    [SerializeField] private ModelRenderer? _christmasHatRenderer = default;

    public bool IsHatRendererEnabled => _christmasHatRenderer is not null && _christmasHatRenderer.Enabled;

    public void ToggleChristmasHatRenderer(bool on)
    {
        if (_christmasHatRenderer is not null) _christmasHatRenderer.Enabled = on;
    }
}
