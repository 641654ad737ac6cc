using System.Numerics;

namespace Lodgora.Engine;

/// <summary>
/// The kit screens are built with, in code. Every screen canvas works in canvas units of the
/// <see cref="ReferenceSize"/> portrait screen (540 × 960), scaled to the real screen by its
/// <see cref="CanvasScaler"/>. Objects are anchored at their parent's centre unless an anchor is given; rows and
/// columns of controls are placed by <see cref="Column"/> and <see cref="Row"/> rather than by hand offsets.
/// Labels fit their box: they shrink down to <see cref="MinFontSize"/> and break only between words.
/// Colours are the caller's: the kit names none.
/// </summary>
public static class UiKit
{
    /// <summary>The screen every screen canvas is laid out for, in canvas units.</summary>
    public static readonly Vector2 ReferenceSize = new(540, 960);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    /// <summary>The smallest font a fitted label shrinks to, in canvas units (a readable size on the reference screen).</summary>
    public const float MinFontSize = 14f;

    /// <summary>A UI object under <paramref name="parent"/> with the default rectangle (100 × 100 at the parent's centre).</summary>
    public static GameObject Create(Transform? parent, string name)
    {
        var go = new GameObject(name, new RectTransform());
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>A UI object under <paramref name="parent"/>, anchored at its centre (or <paramref name="anchor"/>), of the given size and offset.</summary>
    public static RectTransform Rect(Transform? parent, string name, Vector2 size, Vector2 position = default, Vector2? anchor = null)
    {
        var rt = Create(parent, name).Rect();
        var a = anchor ?? Center;
        rt.SetAnchors(a, a);
        rt.Pivot = Center;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A UI object covering its parent.</summary>
    public static RectTransform Full(Transform? parent, string name)
    {
        var rt = Create(parent, name).Rect();
        rt.Stretch();
        return rt;
    }

    /// <summary>A screen canvas laid out for the <see cref="ReferenceSize"/> screen (matching width and height half and half).</summary>
    public static Canvas ScreenCanvas(string name, int sortingOrder = 0)
    {
        var go = Create(null, name);
        go.Rect().SizeDelta = ReferenceSize;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceSize;
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>A world-space canvas of a size in canvas units, with <paramref name="unitsPerMetre"/> canvas units per metre.</summary>
    public static Canvas WorldCanvas(string name, Vector2 size, float unitsPerMetre = 100f, Transform? parent = null)
    {
        var go = Create(parent, name);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        var rt = go.Rect();
        rt.SizeDelta = size;
        float s = unitsPerMetre > 0 ? 1f / unitsPerMetre : 0.01f;
        rt.LocalScale = new Vector3(s, s, s);
        return canvas;
    }

    /// <summary>An image (a plain rectangle without a sprite) centred in its parent at <paramref name="position"/>.</summary>
    public static Image Image(Transform parent, string name, Vector2 size, Vector2 position = default, Color? color = null)
    {
        var img = Rect(parent, name, size, position).GameObject.AddComponent<Image>();
        if (color is not null) img.Color = color.Value;
        return img;
    }

    /// <summary>A rounded coloured rectangle.</summary>
    public static Image Panel(Transform parent, string name, Vector2 size, Color color, float radius = 24f, Vector2 position = default, Vector2? anchor = null)
    {
        var img = Rect(parent, name, size, position, anchor).GameObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    /// <summary>A plain text stretched over its parent (it wraps between words, at its size).</summary>
    public static Text Text(Transform parent, string name, string value, float fontSize = 36f)
    {
        var go = Create(parent, name);
        go.Rect().Stretch();
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        return text;
    }

    /// <summary>
    /// A label showing a localisation term (re-read when the language changes; an empty term leaves it blank), of
    /// a box size: it shrinks to fit down to <see cref="MinFontSize"/> and breaks only between words.
    /// </summary>
    public static Text Label(Transform parent, string name, string term, float fontSize, Color color, Vector2 size, Vector2 position = default,
        TextAlign align = TextAlign.MiddleCenter, Vector2? anchor = null)
    {
        var rt = Rect(parent, name, size, position, anchor);
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = align;
        text.Wrap = true;
        text.ShrinkToFit = true;
        text.MinFontSize = MathF.Min(MinFontSize, fontSize);
        if (term.Length > 0)
        {
            rt.GameObject.AddComponent<LocalizedText>().Term = term;
            text.Value = Localization.Get(term);
        }
        return text;
    }

    /// <summary>A fitted label with a text set in code (no term).</summary>
    public static Text PlainLabel(Transform parent, string name, string value, float fontSize, Color color, Vector2 size, Vector2 position = default,
        TextAlign align = TextAlign.MiddleCenter, Vector2? anchor = null)
    {
        var t = Label(parent, name, "", fontSize, color, size, position, align, anchor);
        t.Value = value;
        return t;
    }

    /// <summary>Draws a text with an outline of a colour and width in canvas units.</summary>
    public static Text Outlined(this Text text, Color color, float width = 2f)
    {
        text.OutlineColor = color;
        text.OutlineWidth = width;
        return text;
    }

    /// <summary>A button of type <typeparamref name="T"/> on a rounded coloured rectangle (its target graphic), without a label.</summary>
    public static T Button<T>(Transform parent, string name, Vector2 size, Color color, float radius, Vector2 position = default, Vector2? anchor = null)
        where T : Button, new()
    {
        var img = Panel(parent, name, size, color, radius, position, anchor);
        var button = img.GameObject.AddComponent<T>();
        button.TargetGraphic = img;
        return button;
    }

    /// <summary>A plain button with a background image and an optional label stretched over it.</summary>
    public static Button Button(Transform parent, string name, Vector2 size, Vector2 position = default, string? label = null)
    {
        var img = Image(parent, name, size, position);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        if (label is not null) Text(img.Transform, "Label", label);
        return button;
    }

    /// <summary>
    /// A column: its active children are placed top to bottom at their own sizes, <paramref name="spacing"/> apart,
    /// centred across and starting at the top (after <paramref name="padding"/>).
    /// </summary>
    public static VerticalLayoutGroup Column(Transform parent, string name, Vector2 size, Vector2 position = default, float spacing = 0f,
        RectOffset padding = default, TextAlign childAlignment = TextAlign.UpperCenter)
        => Stack(Rect(parent, name, size, position).GameObject, spacing, padding, childAlignment);

    /// <summary>A row: its active children are placed left to right at their own sizes, <paramref name="spacing"/> apart, centred.</summary>
    public static HorizontalLayoutGroup Row(Transform parent, string name, Vector2 size, Vector2 position = default, float spacing = 0f,
        RectOffset padding = default, TextAlign childAlignment = TextAlign.MiddleCenter)
    {
        var group = Rect(parent, name, size, position).GameObject.AddComponent<HorizontalLayoutGroup>();
        Arrange(group, spacing, padding, childAlignment);
        return group;
    }

    /// <summary>Makes an existing object a column of its active children (see <see cref="Column"/>).</summary>
    public static VerticalLayoutGroup Stack(GameObject go, float spacing = 0f, RectOffset padding = default, TextAlign childAlignment = TextAlign.UpperCenter)
    {
        var group = go.AddComponent<VerticalLayoutGroup>();
        Arrange(group, spacing, padding, childAlignment);
        return group;
    }

    /// <summary>
    /// Makes the object as tall as its column's content (its children's heights, the spacing and the padding),
    /// so it grows and shrinks as rows are shown and hidden.
    /// </summary>
    public static ContentSizeFitter FitHeight(GameObject go)
    {
        var fitter = go.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.Unconstrained;
        fitter.VerticalFit = FitMode.PreferredSize;
        return fitter;
    }

    /// <summary>An empty gap of a height in a column (or of a width in a row).</summary>
    public static RectTransform Space(Transform parent, float size) => Rect(parent, "Space", new Vector2(size, size));

    /// <summary>Keeps a child out of its parent's row or column: it stays where its own anchors put it.</summary>
    public static T OutOfLayout<T>(this T component) where T : Component
    {
        component.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        return component;
    }

    private static void Arrange(LayoutGroup group, float spacing, RectOffset padding, TextAlign childAlignment)
    {
        group.Spacing = spacing;
        group.Padding = padding;
        group.ChildAlignment = childAlignment;
        // the children keep the sizes they were built with
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
    }

    /// <summary>The object's <see cref="RectTransform"/>; a UI object always has one.</summary>
    public static RectTransform Rect(this GameObject go)
        => go.Transform as RectTransform ?? throw new InvalidOperationException($"{go.Name} is not a UI object (it has no RectTransform).");

    public static RectTransform Rect(this Component c) => c.GameObject.Rect();
}
