using System.Numerics;

namespace Lodgora.Engine;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// A drawing layer for the UI objects below it. A root canvas (no canvas above it) is drawn on its own:
/// world-space canvases first, then screen canvases by <see cref="SortingOrder"/> and then by their place in the
/// hierarchy. A nested canvas draws in place with its parent, unless <see cref="OverrideSorting"/> makes it a
/// layer of its own. Switching <see cref="Component.Enabled"/> off stops its drawing and touches without
/// deactivating anything below it.
/// </summary>
public sealed class Canvas : Component
{
    [SerializeField] private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] private int _sortingOrder;
    [SerializeField] private float _scaleFactor = 1f;
    [SerializeField] private bool _overrideSorting;
    /// <summary>The camera a world-space canvas is projected through; null for the main camera.</summary>
    public Camera? WorldCamera;

    public RenderMode RenderMode { get => _renderMode; set { _renderMode = value; Dirty(); } }
    public int SortingOrder { get => _sortingOrder; set => _sortingOrder = value; }
    /// <summary>Screen pixels per canvas unit. A <see cref="CanvasScaler"/> on the canvas sets it from the screen size.</summary>
    public float ScaleFactor { get => _scaleFactor; set { if (_scaleFactor != value) { _scaleFactor = value; Dirty(); } } }
    /// <summary>A nested canvas with this flag is drawn as its own layer by <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting { get => _overrideSorting; set => _overrideSorting = value; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>True when no canvas is above this one.</summary>
    public bool IsRootCanvas => Transform is RectTransform rt && rt.IsCanvasRoot(out _);

    private void Dirty() => (Transform as RectTransform)?.Dirty();

    protected internal override void OnEnable()
    {
        World.Ui.RegisterCanvas(this);
        Dirty();
    }

    protected internal override void OnDisable()
    {
        World.Ui.UnregisterCanvas(this);
        Dirty();
    }
}

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Scales a root canvas with the screen: the reference resolution fills the screen, matching width and height by a blend.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution = UiKit.ReferenceSize;
    /// <summary>0 matches the width, 1 the height, values between blend the two (logarithmically).</summary>
    public float MatchWidthOrHeight = 0.5f;
    /// <summary>Scale used with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScale = 1f;

    /// <summary>The scale for a screen size.</summary>
    public float ScaleFor(float width, float height)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScale > 0 ? ConstantScale : 1f;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || width <= 0 || height <= 0) return 1f;
        float lw = MathF.Log2(width / ReferenceResolution.X), lh = MathF.Log2(height / ReferenceResolution.Y);
        return MathF.Pow(2f, MathX.LerpUnclamped(lw, lh, Math.Clamp(MatchWidthOrHeight, 0f, 1f)));
    }
}

/// <summary>Fades and disables a whole branch: alpha multiplies down, and touches can be let through or kept from the controls.</summary>
public sealed class CanvasGroup : Component
{
    [SerializeField] private float _alpha = 1f;
    /// <summary>False: the controls below do not react (touches are still caught by their graphics).</summary>
    public bool Interactable = true;
    /// <summary>False: the graphics below do not catch touches (touches go to what is behind).</summary>
    public bool BlocksRaycasts = true;
    /// <summary>True: groups above this one do not affect it.</summary>
    public bool IgnoreParentGroups;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>Whether controls on <paramref name="go"/> may react, by the groups above it.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t._parent)
        {
            if (t is not RectTransform rt) continue;
            var g = rt.CachedGroup;
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }
}

/// <summary>Fits its rectangle to the screen's safe area (its parent should cover the screen, as a canvas root does).</summary>
public sealed class SafeArea : Component
{
    internal void Apply(RectTransform rt, ScreenState screen)
    {
        if (screen.Width <= 0 || screen.Height <= 0) return;
        var sa = screen.SafeArea;
        float w = screen.Width, h = screen.Height;
        var min = new Vector2(sa.X / w, (h - sa.YMax) / h);
        var max = new Vector2(sa.XMax / w, (h - sa.Y) / h);
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }
}

/// <summary>Clips the objects below to this rectangle (drawing and touches); draws nothing itself.</summary>
public class RectMask : Component
{
}

/// <summary>A clip like <see cref="RectMask"/> shaped by the object's own graphic, which is drawn unless <see cref="ShowMaskGraphic"/> is off.</summary>
public sealed class Mask : RectMask
{
    public bool ShowMaskGraphic = true;
}
