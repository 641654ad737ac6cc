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
    public const float HeaderHeight = 92f;
    public const float TitleOneLineMinFontSize = 28f;
    public const float TitleMinFontSize = 20f;

    /// <summary>
    /// A rounded card with a soft darker edge below it that grows with its content: what is added to the returned
    /// face is placed top to bottom, <paramref name="spacing"/> apart, and the card is as tall as that column.
    /// </summary>
    public static Image Card(Transform parent, string name, float width, float spacing = 12f, float top = 0f, float bottom = 20f)
    {
        var edge = UiKit.Panel(parent, name + "Edge", new Vector2(width + 8, 100), UiPalette.CardEdge, 32f);
        edge.RaycastTarget = true;
        var outer = UiKit.Stack(edge.GameObject, padding: new RectOffset(4, 4, 0, 8));
        outer.ChildControlHeight = true;
        UiKit.FitHeight(edge.GameObject);
        var face = UiKit.Panel(edge.Transform, name, new Vector2(width, 100), UiPalette.Card, 28f);
        UiKit.Stack(face.GameObject, spacing, new RectOffset(0, 0, top, bottom));
        return face;
    }

    /// <summary>The coloured band along the top of a card (its first row) with its title, kept clear of a close button's corner.</summary>
    public static Transform Header(Transform card, string term, float cardWidth, Color color)
    {
        var band = UiKit.Panel(card, "Header", new Vector2(cardWidth, HeaderHeight), color, 28f);
        var title = UiKit.Label(band.Transform, "Title", term, 38f, UiPalette.Label, new Vector2(cardWidth - 140, HeaderHeight - 16)).Outlined(UiPalette.Outline);
        // one line while it stays a title's size, two smaller lines only after that
        title.PreferredMaxLines = 1;
        title.PreferredMinFontSize = TitleOneLineMinFontSize;
        title.MinFontSize = TitleMinFontSize;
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

    /// <summary>The red round close button in a card's top-right corner, outside the card's column.</summary>
    public static VorButton CloseButton(Transform card)
        => RoundButton(card, "CloseButton", "X", 60f, UiPalette.Red, new Vector2(-26f, -26f), new Vector2(1f, 1f)).OutOfLayout();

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
