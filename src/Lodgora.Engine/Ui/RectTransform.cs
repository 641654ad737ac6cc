using System.Numerics;

namespace Lodgora.Engine;

/// <summary>
/// Placement of a UI object inside its parent's rectangle. Anchors and pivot are fractions of the parent
/// rectangle with (0, 0) at its BOTTOM-left; <see cref="AnchoredPosition"/> is the pivot's offset from the
/// anchor reference point (Y up), in canvas units (reference pixels). The local position of the transform
/// follows the layout (anchor point + anchored position); moving the transform directly (a tween of
/// <see cref="Transform.Position"/>, a re-parent that keeps the world placement) moves the anchored position
/// with it. Local scale and rotation around Z are honoured in drawing and hit tests.
/// Screen-space canvas units: the world space of a screen canvas is the screen in pixels with Y up, origin
/// at the bottom-left, so <see cref="Transform.Position"/> of UI objects is in screen pixels.
/// </summary>
public sealed class RectTransform : Transform
{
    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchoredPosition;
    [SerializeField] private Vector2 _sizeDelta = new(100, 100);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    /// <summary>The local position the layout last wrote; a different local position was moved from outside.</summary>
    [SerializeField] private Vector2 _syncedLocal;
    private bool _reparented;

    // component cache (rebuilt when the object's component count changes)
    private int _cacheCount = -1;
    private Graphic? _graphic;
    private Canvas? _canvas;
    private CanvasGroup? _group;
    private RectMask? _mask;
    private Joystick? _joystick;
    private LayoutGroup? _layoutGroup;
    private ContentSizeFitter? _fitter;
    private LayoutElement? _layoutElement;
    private SafeArea? _safeArea;
    private CanvasScaler? _scaler;
    private InputField? _inputField;

    // geometry of the last walk
    internal Vector2 _size;
    internal Matrix4x4 _world;
    internal Matrix4x4 _inverse;
    internal bool _inverseValid;
    internal Vector2 _c0, _c1, _c2, _c3; // screen corners: bottom-left, top-left, top-right, bottom-right
    internal bool _visible;
    internal float _pixelScale = 1f;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Dirty(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Dirty(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { Absorb(); _pivot = value; Dirty(); } } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Dirty(); } } }

    /// <summary>Offset of the pivot from the anchor reference point, in canvas units, Y up.</summary>
    public Vector2 AnchoredPosition
    {
        get { Absorb(); return _anchoredPosition; }
        set
        {
            Absorb();
            var d = value - _anchoredPosition;
            if (d == Vector2.Zero) return;
            _anchoredPosition = value;
            var lp = LocalPosition;
            _syncedLocal += d;
            LocalPosition = new Vector3(lp.X + d.X, lp.Y + d.Y, lp.Z);
            Dirty();
        }
    }

    /// <summary>Offset of the rectangle's lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { var ap = AnchoredPosition; return ap - _sizeDelta * _pivot; }
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - _pivot);
            Dirty();
        }
    }

    /// <summary>Offset of the rectangle's upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { var ap = AnchoredPosition; return ap + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            AnchoredPosition += offset * _pivot;
            Dirty();
        }
    }

    /// <summary>The local rectangle relative to the pivot, Y up: X, Y are the lower-left corner.</summary>
    public Rect Rect
    {
        get
        {
            EnsureLayout();
            var s = ComputeSize();
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Anchors at one point and sizes the rectangle: the common "fixed size" set-up.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) { AnchorMin = min; AnchorMax = max; }

    /// <summary>Anchors to the whole parent with zero offsets.</summary>
    public void Stretch()
    {
        Absorb();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        Dirty();
    }

    public enum Axis { Horizontal, Vertical }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentSize();
        int i = (int)axis;
        float anchorSpan = (i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) * (i == 0 ? parent.X : parent.Y);
        var sd = _sizeDelta;
        if (i == 0) sd.X = size - anchorSpan; else sd.Y = size - anchorSpan;
        SizeDelta = sd;
    }

    /// <summary>This rectangle on the screen in pixels (Y down, top-left origin): the bounds of its corners.</summary>
    public Rect GetScreenRect()
    {
        EnsureLayout();
        ComputeGeometryUpward();
        return Bounds();
    }

    /// <summary>The four corners on the screen in pixels (Y down): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        EnsureLayout();
        ComputeGeometryUpward();
        corners[0] = _c0; corners[1] = _c1; corners[2] = _c2; corners[3] = _c3;
    }

    /// <summary>A screen point (pixels, Y down) in this rectangle's local space (relative to the pivot, Y up).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        EnsureLayout();
        ComputeGeometryUpward();
        return ScreenToLocalCached(screen, out var local) ? local : new Vector2(float.NaN, float.NaN);
    }

    /// <summary>Whether a screen point falls inside this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var l = ScreenToLocal(screen);
        return LocalContains(l);
    }

    // ---------------------------------------------------------------- internals

    internal Graphic? CachedGraphic { get { Cache(); return _graphic; } }
    internal Canvas? CachedCanvas { get { Cache(); return _canvas; } }
    internal CanvasGroup? CachedGroup { get { Cache(); return _group; } }
    internal RectMask? CachedMask { get { Cache(); return _mask; } }
    internal Joystick? CachedJoystick { get { Cache(); return _joystick; } }
    internal LayoutGroup? CachedLayoutGroup { get { Cache(); return _layoutGroup; } }
    internal ContentSizeFitter? CachedFitter { get { Cache(); return _fitter; } }
    internal LayoutElement? CachedLayoutElement { get { Cache(); return _layoutElement; } }
    internal SafeArea? CachedSafeArea { get { Cache(); return _safeArea; } }
    internal CanvasScaler? CachedScaler { get { Cache(); return _scaler; } }
    internal InputField? CachedInputField { get { Cache(); return _inputField; } }

    private void Cache()
    {
        var go = GameObject;
        int n = go.ComponentCount;
        if (n == _cacheCount) return;
        _cacheCount = n;
        _graphic = null; _canvas = null; _group = null; _mask = null; _joystick = null; _layoutGroup = null;
        _fitter = null; _layoutElement = null; _safeArea = null; _scaler = null; _inputField = null;
        for (int i = 0; i < n; i++)
        {
            switch (go.ComponentAt(i))
            {
                case { _destroyed: true }: break;
                case Graphic g: _graphic ??= g; break;
                case Canvas c: _canvas ??= c; break;
                case CanvasGroup cg: _group ??= cg; break;
                case RectMask m: _mask ??= m; break;
                case Joystick j: _joystick ??= j; break;
                case LayoutGroup lg: _layoutGroup ??= lg; break;
                case ContentSizeFitter f: _fitter ??= f; break;
                case LayoutElement le: _layoutElement ??= le; break;
                case SafeArea sa: _safeArea ??= sa; break;
                case CanvasScaler cs: _scaler ??= cs; break;
                case InputField inf: _inputField ??= inf; break;
            }
        }
    }

    internal void Dirty() => _gameObject?.World.Ui.MarkLayoutDirty();

    private void EnsureLayout()
    {
        if (_gameObject is not null) GameObject.World.Ui.EnsureLayout();
    }

    protected internal override void OnEnable() => Dirty();
    protected internal override void OnDisable() => Dirty();

    protected override void OnParentChanged()
    {
        _reparented = true;
        _cacheCount = -1;
        Dirty();
    }

    /// <summary>Takes a move of the transform made from outside (a tween, a world-space re-parent) into the anchored position.</summary>
    internal void Absorb()
    {
        var lp = LocalPosition;
        if (_reparented)
        {
            _reparented = false;
            if (lp.X != _syncedLocal.X || lp.Y != _syncedLocal.Y)
            {
                // re-parented keeping the world placement: the anchored position is measured from the new anchors
                _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference(ParentSize());
                _syncedLocal = new Vector2(lp.X, lp.Y);
                Dirty();
            }
            return;
        }
        if (lp.X != _syncedLocal.X || lp.Y != _syncedLocal.Y)
        {
            _anchoredPosition += new Vector2(lp.X - _syncedLocal.X, lp.Y - _syncedLocal.Y);
            _syncedLocal = new Vector2(lp.X, lp.Y);
            Dirty();
        }
    }

    /// <summary>The canvas at the top of this object's chain of UI parents, when this object is that canvas's root.</summary>
    internal bool IsCanvasRoot(out Canvas? canvas)
    {
        canvas = CachedCanvas;
        if (canvas is null) return false;
        return _parent is not RectTransform prt || prt.FindCanvasUpward() is null;
    }

    internal Canvas? FindCanvasUpward()
    {
        for (Transform? t = this; t is RectTransform rt; t = t._parent)
        {
            var c = rt.CachedCanvas;
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The canvas whose tree this object belongs to (the top-most canvas above it).</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = this; t is RectTransform rt; t = t._parent)
            {
                var c = rt.CachedCanvas;
                if (c is not null) found = c;
            }
            return found;
        }
    }

    internal Vector2 ParentSize()
    {
        if (_parent is RectTransform prt && !IsCanvasRoot(out _)) return prt.ComputeSize();
        return Vector2.Zero;
    }

    /// <summary>The size of this rectangle from its fields (recursing up for stretched anchors).</summary>
    internal Vector2 ComputeSize()
    {
        if (IsCanvasRoot(out var canvas) && canvas is not null) return RootSize(canvas);
        return SizeIn(ParentSize());
    }

    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    internal Vector2 RootSize(Canvas canvas)
    {
        if (canvas.RenderMode == RenderMode.WorldSpace) return _sizeDelta;
        var s = GameObject.World.Screen;
        float k = canvas.ScaleFactor <= 0 ? 1f : canvas.ScaleFactor;
        return new Vector2(s.Width / k, s.Height / k);
    }

    /// <summary>Where the pivot sits in the parent's local space before the anchored position is added.</summary>
    internal Vector2 AnchorReference(Vector2 parentSize)
    {
        Vector2 parentPivot = _parent is RectTransform prt ? prt._pivot : Vector2.Zero;
        var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parentSize * (a - parentPivot);
    }

    /// <summary>Writes the layout position into the transform (so world positions follow the layout).</summary>
    internal void SyncLocal(Vector2 parentSize)
    {
        Absorb();
        var p = AnchorReference(parentSize) + _anchoredPosition;
        var lp = LocalPosition;
        if (lp.X != p.X || lp.Y != p.Y) LocalPosition = new Vector3(p.X, p.Y, lp.Z);
        _syncedLocal = p;
    }

    internal Matrix4x4 LocalMatrix(Vector2 localPos)
    {
        var lp = LocalPosition;
        return Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(localPos.X, localPos.Y, lp.Z);
    }

    /// <summary>Driven placement of a screen canvas root: the screen in pixels, Y up, scaled by the canvas scale.</summary>
    internal Matrix4x4 ScreenRootMatrix(Canvas canvas, Vector2 size)
    {
        float k = canvas.ScaleFactor <= 0 ? 1f : canvas.ScaleFactor;
        var pos = size * _pivot * k;
        return Matrix4x4.CreateScale(k, k, 1f) * Matrix4x4.CreateTranslation(pos.X, pos.Y, 0);
    }

    /// <summary>Computes size, matrices and corners from the canvas root down to this object (on-demand queries).</summary>
    internal void ComputeGeometryUpward()
    {
        var ui = GameObject.World.Ui;
        var root = RootCanvas;
        var camera = root is not null && root.RenderMode == RenderMode.WorldSpace ? ui.WorldCameraFor(root) : null;
        ComputeUp(ui, camera);
    }

    private void ComputeUp(UiSystem ui, Camera? camera)
    {
        if (IsCanvasRoot(out var canvas) && canvas is not null)
        {
            ui.ComputeRoot(this, canvas, camera);
            return;
        }
        if (_parent is RectTransform prt)
        {
            prt.ComputeUp(ui, camera);
            ui.ComputeChild(this, prt, camera, prt.RootCanvas);
            return;
        }
        // loose UI object without a canvas: placed as if its world space were the screen
        _size = _sizeDelta;
        _world = LocalToWorldMatrix;
        _inverseValid = false;
        ui.ComputeCorners(this, null, screenSpace: true);
    }

    internal Rect Bounds()
    {
        float x0 = MathF.Min(MathF.Min(_c0.X, _c1.X), MathF.Min(_c2.X, _c3.X));
        float x1 = MathF.Max(MathF.Max(_c0.X, _c1.X), MathF.Max(_c2.X, _c3.X));
        float y0 = MathF.Min(MathF.Min(_c0.Y, _c1.Y), MathF.Min(_c2.Y, _c3.Y));
        float y1 = MathF.Max(MathF.Max(_c0.Y, _c1.Y), MathF.Max(_c2.Y, _c3.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    internal bool LocalContains(Vector2 l)
    {
        float x0 = -_pivot.X * _size.X, y0 = -_pivot.Y * _size.Y;
        return l.X >= x0 && l.X <= x0 + _size.X && l.Y >= y0 && l.Y <= y0 + _size.Y;
    }

    /// <summary>Screen point to local using the geometry of the last walk.</summary>
    internal bool ScreenToLocalCached(Vector2 screen, out Vector2 local)
    {
        local = default;
        var ui = GameObject.World.Ui;
        var canvas = RootCanvas;
        bool screenSpace = canvas is null || canvas.RenderMode != RenderMode.WorldSpace;
        Vector3 o, d;
        if (screenSpace)
        {
            o = new Vector3(screen.X, ui.ScreenHeight - screen.Y, -100000f);
            d = Vector3.UnitZ;
        }
        else
        {
            var cam = ui.WorldCameraFor(canvas);
            if (cam is null) return false;
            (o, d) = cam.ScreenPointToRay(screen);
        }
        var p0 = _world.Translation;
        var ax = new Vector3(_world.M11, _world.M12, _world.M13);
        var ay = new Vector3(_world.M21, _world.M22, _world.M23);
        var n = Vector3.Cross(ax, ay);
        float denom = Vector3.Dot(n, d);
        if (MathF.Abs(denom) < 1e-12f) return false;
        float t = Vector3.Dot(n, p0 - o) / denom;
        if (!screenSpace && t < 0) return false;
        var hit = o + d * t;
        if (!_inverseValid)
        {
            if (!Matrix4x4.Invert(_world, out _inverse)) return false;
            _inverseValid = true;
        }
        var l = Vector3.Transform(hit, _inverse);
        local = new Vector2(l.X, l.Y);
        return true;
    }
}
