using System.Numerics;
using System.Text;

namespace Lodgora.Engine;

/// <summary>A camera's picture (<see cref="RenderTexture"/>) on the canvas; nothing is drawn without one.</summary>
public class RawImage : Graphic
{
    public RenderTexture? Texture { get; set; }

    internal override void Emit(UiSystem ui, RectTransform rt, float alpha)
    {
        if (Texture is null) return;
        var color = DrawColor(Color, alpha);
        if (color.A <= 0.001f) return;
        var cmd = new UiDrawCommand { Kind = UiDrawKind.Texture, Color = color, Texture = Texture };
        Place(ref cmd, rt);
        ui.Add(cmd);
    }
}
