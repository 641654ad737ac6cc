using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The colours of the game's screens, each named once; screens take their colours from here.</summary>
public static class UiPalette
{
    public static readonly Color Card = Color.Hex("#FFF7EA");
    public static readonly Color CardEdge = Color.Hex("#E9CFA6");
    /// <summary>The band behind a row of the settings card.</summary>
    public static readonly Color Row = Color.Hex("#F6E8D2");
    public static readonly Color Header = Color.Hex("#FF8A3D");
    public static readonly Color Ink = Color.Hex("#3B2F2F");
    public static readonly Color InkSoft = Color.Hex("#7A6A5E");
    public static readonly Color Green = Color.Hex("#3DBE6B");
    public static readonly Color Blue = Color.Hex("#3D8BFF");
    public static readonly Color Red = Color.Hex("#E5533D");
    public static readonly Color Purple = Color.Hex("#A25BFF");
    public static readonly Color Gray = Color.Hex("#C9BFB3");
    public static readonly Color KnobOff = Color.Hex("#F4EEE6");
    public static readonly Color Field = Color.White;
    public static readonly Color Label = Color.White;
    public static readonly Color Dim = new(0.05f, 0.04f, 0.08f, 0.6f);
    public static readonly Color Outline = Color.Hex("#00000066");
    public static readonly Color Loading = Color.Hex("#2E86DE");
    /// <summary>The loading screen: sky, hill and the track of its bar.</summary>
    public static readonly Color Sky = Color.Hex("#7EC8F2");
    public static readonly Color Hill = Color.Hex("#7BCB62");
    public static readonly Color BarTrack = Color.Hex("#FFFFFF88");
    /// <summary>The HUD: its dark pills and buttons, their shadow and the level badge.</summary>
    public static readonly Color HudPill = Color.Hex("#1B2433CC");
    public static readonly Color HudShadow = Color.Hex("#00000033");
    public static readonly Color HudBadge = Color.Hex("#00000059");
    /// <summary>A flying coin: its face and its rim (and glyph).</summary>
    public static readonly Color Coin = Color.Hex("#FFC83D");
    public static readonly Color CoinEdge = Color.Hex("#E09A1E");
    /// <summary>The sky behind the zone-change clouds (transparent until it fades in).</summary>
    public static readonly Color TransitionSky = new(0x8F / 255f, 0xD3 / 255f, 1f, 0f);
    /// <summary>The cross-fade curtain between scenes.</summary>
    public static readonly Color Curtain = Color.Hex("#1E2A3A");
    public static readonly Color Invisible = Color.Clear;
    public static readonly Color[] Avatars =
    [
        Color.Hex("#FF8A3D"), Color.Hex("#3D8BFF"), Color.Hex("#3DBE6B"), Color.Hex("#B45EE8"),
        Color.Hex("#E5533D"), Color.Hex("#F2C230"),
    ];
}
