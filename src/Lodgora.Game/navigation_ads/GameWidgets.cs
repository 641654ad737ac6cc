using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>
/// The game's own widgets, built with the engine's <see cref="UiKit"/> in its canvas units and coloured from
/// <see cref="UiPalette"/>: cards with a header band, push buttons with an outlined label, round glyph buttons and
/// switches.
/// </summary>
public static class GameWidgets
{
    public const float HeaderHeight = 84f;

    /// <summary>A rounded card with a soft darker edge below it.</summary>
    public static Image Card(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var edge = UiKit.Panel(parent, name + "Edge", size + new Vector2(8, 8), UiPalette.CardEdge, 32f, position + new Vector2(0, -4));
        edge.RaycastTarget = true;
        return UiKit.Panel(edge.Transform, name, size, UiPalette.Card, 28f, new Vector2(0, 4));
    }

    /// <summary>The coloured band along the top of a card with its title; the title keeps clear of a close button's corner.</summary>
    public static Transform Header(Transform card, string term, Vector2 cardSize, Color color)
    {
        var band = UiKit.Panel(card, "Header", new Vector2(cardSize.X, HeaderHeight), color, 28f, new Vector2(0, cardSize.Y / 2f - HeaderHeight / 2f));
        UiKit.Label(band.Transform, "Title", term, 38f, UiPalette.Label, new Vector2(cardSize.X - 140, HeaderHeight - 14)).Outlined(UiPalette.Outline);
        return band.Transform;
    }

    /// <summary>A rounded push button that shrinks while pressed, with a localised outlined label that fits it.</summary>
    public static VorButton Button(Transform parent, string name, string term, Vector2 size, Color color, Vector2 position = default, float fontSize = 30f, Vector2? anchor = null)
    {
        var button = UiKit.Button<VorButton>(parent, name, size, color, MathF.Min(size.Y / 2f, 22f), position, anchor);
        if (term.Length > 0)
            UiKit.Label(button.Transform, "Label", term, fontSize, UiPalette.Label, size - new Vector2(24, 10)).Outlined(UiPalette.Outline);
        return button;
    }

    /// <summary>A round button with a one-character glyph (close, arrows, settings).</summary>
    public static VorButton RoundButton(Transform parent, string name, string glyph, float diameter, Color color, Vector2 position = default, Vector2? anchor = null)
    {
        var b = UiKit.Button<VorButton>(parent, name, new Vector2(diameter, diameter), color, diameter / 2f, position, anchor);
        UiKit.PlainLabel(b.Transform, "Glyph", glyph, diameter * 0.55f, UiPalette.Label, new Vector2(diameter, diameter)).Outlined(UiPalette.Outline);
        return b;
    }

    /// <summary>The red round close button in a card's top-right corner.</summary>
    public static VorButton CloseButton(Transform card, Vector2 cardSize)
        => RoundButton(card, "CloseButton", "X", 60f, UiPalette.Red, new Vector2(cardSize.X / 2f - 26f, cardSize.Y / 2f - 26f));

    /// <summary>A two-state switch: a rounded track with a green fill and a white knob sliding between its ends.</summary>
    public static SliderButton Switch(Transform parent, string name, Vector2 position = default, Vector2? anchor = null)
    {
        var size = new Vector2(112, 52);
        var track = UiKit.Panel(parent, name, size, UiPalette.Gray, 26f, position, anchor);
        var fill = UiKit.Panel(track.Transform, "Fill", size, UiPalette.Green, 26f);
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        var on = UiKit.Rect(track.Transform, "OnPosition", Vector2.Zero, new Vector2(30, 0));
        var off = UiKit.Rect(track.Transform, "OffPosition", Vector2.Zero, new Vector2(-30, 0));
        var knobOn = UiKit.Panel(track.Transform, "KnobOn", new Vector2(44, 44), Color.White, 22f, new Vector2(30, 0));
        var knobOff = UiKit.Panel(track.Transform, "KnobOff", new Vector2(44, 44), UiPalette.KnobOff, 22f, new Vector2(30, 0));
        knobOn.RaycastTarget = knobOff.RaycastTarget = false;
        var sb = track.GameObject.AddComponent<SliderButton>();
        sb._activeImage = fill;
        sb._enabledKnob = knobOn.GameObject;
        sb._disabledKnob = knobOff.GameObject;
        sb._enabledPosition = on.GameObject;
        sb._disabledPosition = off.GameObject;
        return sb;
    }
}
