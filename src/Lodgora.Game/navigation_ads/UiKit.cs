/*
 * Holds the screens' colours, a component that keeps a text in the current language, and the
 * factory methods that build UI objects in code. In the factory each piece starts from Rect: Panel
 * adds an image to it, Label a text, and Card, Button, RoundButton and Switch combine those. A
 * label given a term also gets a LocalizedText, which listens for language changes while enabled.
 * Sizes and offsets are in the units of the 540 × 960 reference canvas.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Game;

/// <summary>The colours of the game's screens.</summary>
public static class UiPalette
{
    public static readonly Color Card = Color.Hex("#FFF7EA");
    public static readonly Color CardEdge = Color.Hex("#E9CFA6");
    public static readonly Color Header = Color.Hex("#FF8A3D");
    public static readonly Color Ink = Color.Hex("#3B2F2F");
    public static readonly Color InkSoft = Color.Hex("#7A6A5E");
    public static readonly Color Green = Color.Hex("#3DBE6B");
    public static readonly Color Blue = Color.Hex("#3D8BFF");
    public static readonly Color Red = Color.Hex("#E5533D");
    public static readonly Color Gray = Color.Hex("#C9BFB3");
    public static readonly Color Field = Color.White;
    public static readonly Color Dim = new(0.05f, 0.04f, 0.08f, 0.6f);
    public static readonly Color Outline = Color.Hex("#00000066");
    public static readonly Color Loading = Color.Hex("#2E86DE");
    /// <summary>
    /// The settings popup picks from this array by the saved picture index when there are no
    /// profile images, so reordering the entries changes the colour a player already chose.
    /// </summary>
    public static readonly Color[] Avatars =
    [
        Color.Hex("#FF8A3D"), Color.Hex("#3D8BFF"), Color.Hex("#3DBE6B"), Color.Hex("#B45EE8"),
        Color.Hex("#E5533D"), Color.Hex("#F2C230"),
    ];
}

/// <summary>A text that shows a localisation term and re-reads it when the language changes.</summary>
public sealed class LocalizedText : Component
{
    public string Term = "";
    private Text? _text;

    /// <summary>
    /// Refreshing right after subscribing picks up a language change that happened while the
    /// component was disabled and not listening.
    /// </summary>
    protected override void OnEnable()
    {
        Localization.LanguageChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable() => Localization.LanguageChanged -= Refresh;

    /// <summary>
    /// An empty term leaves the text last shown in place, since Refresh writes nothing for it.
    /// </summary>
    public void SetTerm(string term)
    {
        Term = term;
        Refresh();
    }

    public void Refresh()
    {
        // A text of a world that is no longer running stops listening (its world never disabled it).
        if (!Alive(this) || !World.HasCurrent || !ReferenceEquals(World, World.Current))
        {
            Localization.LanguageChanged -= Refresh;
            return;
        }
        // The Text on the same object is looked up once and kept; while none is found, the next
        // refresh looks again.
        _text ??= GetComponent<Text>();
        if (_text is not null && Term.Length > 0) _text.Value = Localization.Get(Term);
    }
}

/// <summary>Builds the screens' object trees: rounded panels, labels, buttons and switches on the engine canvas.</summary>
public static class UiKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A UI object under <paramref name="parent"/>, anchored at its centre, of the given size and offset.</summary>
    public static RectTransform Rect(Transform? parent, string name, Vector2 size, Vector2 position = default, Vector2? anchor = null)
    {
        // The GameObject is built around this RectTransform, so the transform can be returned and
        // the object reached through it. Both anchors get the same point, which leaves SizeDelta
        // as the plain size instead of a difference from the parent's.
        var rt = new RectTransform();
        var go = new GameObject(name, rt);
        if (parent is not null) rt.SetParent(parent, false);
        var a = anchor ?? Center;
        rt.SetAnchors(a, a);
        rt.Pivot = Center;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        _ = go;
        return rt;
    }

    /// <summary>A UI object covering its parent.</summary>
    public static RectTransform Full(Transform? parent, string name)
    {
        // The zero size is only a start, as Stretch then fits the rectangle to its parent.
        var rt = Rect(parent, name, Vector2.Zero);
        rt.Stretch();
        return rt;
    }

    /// <summary>A screen-space canvas scaled to the 540 × 960 reference screen.</summary>
    public static Canvas ScreenCanvas(string name, int sortingOrder)
    {
        var rt = Rect(null, name, new Vector2(540, 960));
        var canvas = rt.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = rt.GameObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(540, 960);
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    public static Image Panel(Transform parent, string name, Vector2 size, Color color, float radius = 24f, Vector2 position = default, Vector2? anchor = null)
    {
        var rt = Rect(parent, name, size, position, anchor);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    /// <summary>A rounded card with a soft darker edge below it.</summary>
    public static Image Card(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        // The edge is the parent and the card its child, and the offsets of -4 and +4 cancel, so
        // the card's centre lands on the requested position. For a 400 × 300 card the edge is 408
        // × 308 and shows 4 units at each side, 8 below and none above. To move or hide the whole
        // card, act on the parent of the returned image.
        var edge = Panel(parent, name + "Edge", size + new Vector2(8, 8), UiPalette.CardEdge, 32f, position + new Vector2(0, -4));
        edge.RaycastTarget = true;
        var card = Panel(edge.Transform, name, size, UiPalette.Card, 28f, new Vector2(0, 4));
        return card;
    }

    public static Text Label(Transform parent, string name, string term, float fontSize, Color color, Vector2 size, Vector2 position = default,
        TextAlign align = TextAlign.MiddleCenter, Vector2? anchor = null, bool outline = false)
    {
        var rt = Rect(parent, name, size, position, anchor);
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = align;
        text.Wrap = true;
        if (outline)
        {
            text.OutlineColor = UiPalette.Outline;
            text.OutlineWidth = 2f;
        }
        // An empty term adds no LocalizedText, so nothing overwrites a text that code sets later.
        if (term.Length > 0)
        {
            var loc = rt.GameObject.AddComponent<LocalizedText>();
            loc.Term = term;
            // The component is added before its Term is set, so a refresh during the adding would
            // find an empty term; the first text is therefore written here.
            text.Value = Localization.Get(term);
        }
        return text;
    }

    /// <summary>A text set in code (no term).</summary>
    public static Text PlainLabel(Transform parent, string name, string value, float fontSize, Color color, Vector2 size, Vector2 position = default,
        TextAlign align = TextAlign.MiddleCenter)
    {
        var t = Label(parent, name, "", fontSize, color, size, position, align);
        t.Value = value;
        return t;
    }

    /// <summary>A rounded push button that shrinks while pressed, with a localised label.</summary>
    public static VorButton Button(Transform parent, string name, string term, Vector2 size, Color color, Vector2 position = default, float fontSize = 30f, Vector2? anchor = null)
    {
        // The radius is half the height up to 22: a button 40 high gets 20 and becomes a pill, one
        // 60 high gets 22.
        var img = Panel(parent, name, size, color, MathF.Min(size.Y / 2f, 22f), position, anchor);
        var button = img.GameObject.AddComponent<VorButton>();
        button.TargetGraphic = img;
        // The label is 16 narrower and 8 lower than the button, which leaves 8 units free at each
        // side and 4 above and below.
        if (term.Length > 0) Label(img.Transform, "Label", term, fontSize, Color.White, size - new Vector2(16, 8), outline: true);
        return button;
    }

    /// <summary>A round button with a one-character glyph (close, arrows).</summary>
    public static VorButton RoundButton(Transform parent, string name, string glyph, float diameter, Color color, Vector2 position = default, Vector2? anchor = null)
    {
        // The empty term keeps Button from adding its own label. Button caps the radius at 22, so
        // a diameter of 64 needs the radius set again to 32 to be a full circle.
        var b = Button(parent, name, "", new Vector2(diameter, diameter), color, position, 30f, anchor);
        ((Image)b.TargetGraphic!).CornerRadius = diameter / 2f;
        var t = PlainLabel(b.Transform, "Glyph", glyph, diameter * 0.55f, Color.White, new Vector2(diameter, diameter));
        t.OutlineColor = UiPalette.Outline;
        t.OutlineWidth = 2f;
        return b;
    }

    /// <summary>A two-state switch: a rounded track with a green fill and a white knob sliding between its ends.</summary>
    public static SliderButton Switch(Transform parent, string name, Vector2 position = default, Vector2? anchor = null)
    {
        // The measures belong together: a knob 44 wide centred at 30 reaches to 52 of the track's
        // half width of 56, leaving the same gap of 4 as above and below it. Change one and the
        // knob stops of ±30 need to follow.
        var size = new Vector2(112, 52);
        var track = Panel(parent, name, size, UiPalette.Gray, 26f, position, anchor);
        var fill = Panel(track.Transform, "Fill", size, UiPalette.Green, 26f);
        fill.FillMethod = ImageFillMethod.Horizontal;
        // Fill and knobs start at the on end, matching the default _isEnabled of SliderButton.
        // Both knobs stay active until its Initialize or a tap hides one.
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        // The two position objects have no size or image; SliderButton reads their X as the ends
        // of the slide.
        var on = Rect(track.Transform, "OnPosition", Vector2.Zero, new Vector2(30, 0));
        var off = Rect(track.Transform, "OffPosition", Vector2.Zero, new Vector2(-30, 0));
        var knobOn = Panel(track.Transform, "KnobOn", new Vector2(44, 44), Color.White, 22f, new Vector2(30, 0));
        var knobOff = Panel(track.Transform, "KnobOff", new Vector2(44, 44), Color.Hex("#F4EEE6"), 22f, new Vector2(30, 0));
        // Fill and knobs ignore the pointer so that a tap lands on the track, which carries the
        // SliderButton.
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
