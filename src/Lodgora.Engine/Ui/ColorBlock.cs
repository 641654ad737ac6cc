using System.Numerics;

namespace Lodgora.Engine;

/// <summary>Tints of a control's target graphic by state, multiplied into the graphic's colour.</summary>
[Serializable]
public struct ColorBlock
{
    public Color NormalColor;
    public Color PressedColor;
    public Color DisabledColor;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}
