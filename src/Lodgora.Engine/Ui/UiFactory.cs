using System.Numerics;

namespace Lodgora.Engine;

/// <summary>Shortcuts for building UI objects in code.</summary>
public static class UiFactory
{
    /// <summary>A UI object (with a <see cref="RectTransform"/>) under <paramref name="parent"/>, keeping its local values.</summary>
    public static GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name, new RectTransform());
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>A screen canvas scaled from the 1080 × 1920 reference resolution (matching width and height half and half).</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name, new RectTransform());
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>A world-space canvas of a size in canvas units, with <paramref name="unitsPerMetre"/> canvas units per metre.</summary>
    public static Canvas CreateWorldCanvas(string name, Vector2 size, float unitsPerMetre = 100f, Transform? parent = null)
    {
        var go = new GameObject(name, new RectTransform());
        if (parent is not null) go.Transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = size;
        float s = unitsPerMetre > 0 ? 1f / unitsPerMetre : 0.01f;
        rt.LocalScale = new Vector3(s, s, s);
        return canvas;
    }

    /// <summary>An image child placed at <paramref name="anchoredPosition"/> with a size, anchored at the parent's centre.</summary>
    public static Image CreateImage(string name, Transform parent, Vector2 size, Vector2 anchoredPosition = default, Color? color = null)
    {
        var go = Create(name, parent);
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchoredPosition;
        var img = go.AddComponent<Image>();
        if (color is not null) img.Color = color.Value;
        return img;
    }

    /// <summary>A text child stretched over its parent.</summary>
    public static Text CreateText(string name, Transform parent, string value, float fontSize = 36f)
    {
        var go = Create(name, parent);
        ((RectTransform)go.Transform).Stretch();
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        return text;
    }

    /// <summary>A button with a background image (its target graphic) and an optional label.</summary>
    public static Button CreateButton(string name, Transform parent, Vector2 size, Vector2 anchoredPosition = default, string? label = null)
    {
        var img = CreateImage(name, parent, size, anchoredPosition);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        if (label is not null) CreateText("Label", img.Transform, label);
        return button;
    }

    /// <summary>Cast of an object's transform for UI objects.</summary>
    public static RectTransform Rect(this GameObject go)
        => go.Transform as RectTransform ?? throw new InvalidOperationException($"{go.Name} is not a UI object (it has no RectTransform).");

    public static RectTransform Rect(this Component c) => c.GameObject.Rect();
}
