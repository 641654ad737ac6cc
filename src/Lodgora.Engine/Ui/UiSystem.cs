/*
 * Turns the registered canvases of one world into a layout, a draw list and pointer and key
 * handling. Host calls only append to a queue; ProcessInput clears the one-frame flags, lays out,
 * then handles the queued events one by one, laying out again after each. BuildDrawList and
 * RaycastInternal both bring the layout up to date and then run the same walk over the sorted
 * layers, with _walkDraw choosing between emitting commands and testing a point. Because drawing
 * and hit testing share that order and the geometry it computes, the last graphic hit is the one
 * drawn on top.
 */
using System.Numerics;

namespace Lodgora.Engine;

/// <summary>The canvases of one world: routes the pointer and key events the host queued, once a frame before Update.</summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<UiDrawCommand> _draw = new();

    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// The canvases that are walked on their own, sorted back to front. RefreshLayers rebuilds the
    /// list from _canvases on each layout run, so a walk needs an up-to-date layout first.
    /// </summary>
    private readonly List<Canvas> _layers = new();
    private readonly List<InputEvent> _queue = new();
    /// <summary>
    /// The batch being handled. Events that a handler queues meanwhile go to _queue and wait for
    /// the next ProcessInput.
    /// </summary>
    private readonly List<InputEvent> _processing = new();
    /// <summary>
    /// One entry for each pointer id seen so far; Pointer adds them on first use and they stay, so
    /// position and hover survive between presses.
    /// </summary>
    private readonly List<PointerState> _pointers = new();
    internal readonly List<Selectable> _selectables = new();

    /// <summary>
    /// The two start out unequal, so the first EnsureLayout runs a layout. MarkLayoutDirty raises
    /// the first, and a completed layout copies it to the second.
    /// </summary>
    private int _layoutVersion = 1, _laidOutVersion;
    private int _lastScreenW = -1, _lastScreenH = -1;
    private Rect _lastSafe;
    private int _layoutFrame = -1;
    private Camera? _mainCamera;
    /// <summary>
    /// Halved so that subtracting it from a frame number cannot overflow: at frame 0 the difference
    /// is 1073741824, which counts as stale and forces the first camera search.
    /// </summary>
    private int _cameraFrame = int.MinValue / 2;
    /// <summary>
    /// Set while a layout runs. It stops nested layout runs and keeps the layout's own changes from
    /// marking the layout dirty again.
    /// </summary>
    private bool _inLayout;

    /// <summary>
    /// The key arrays have this length and are indexed by the numeric value of a Key, so each Key
    /// value must lie between 0 and this count minus one.
    /// </summary>
    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _keyHeld = new bool[s_keyCount];
    private readonly bool[] _keyDown = new bool[s_keyCount];
    private readonly bool[] _keyUp = new bool[s_keyCount];

    internal UiSystem(World world) => _world = world;

    /// <summary>Measures texts for layout; the window installs one that matches its font.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        // Null brings back the approximate measurer, so the getter never returns null. Text sizes
        // may differ with a new measurer, hence the new layout.
        set { _measurer = value ?? new ApproximateTextMeasurer(); MarkLayoutDirty(); }
    }
    private ITextMeasurer _measurer = new ApproximateTextMeasurer();

    /// <summary>Movement in screen pixels after which a press becomes a drag (and no longer clicks).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The text field being edited, or null.</summary>
    public InputField? CurrentSelected { get; private set; }

    /// <summary>True in the frame Escape went down (unless it stopped a text field's editing or a keyboard owner took it).</summary>
    public bool BackPressed { get; private set; }

    private Component? _keyboardOwner;
    /// <summary>
    /// Set by OnKeyDown and cleared at the start of the next ProcessInput, which is what limits it
    /// to one frame.
    /// </summary>
    private bool _ownerBackPressed;

    /// <summary>
    /// A view that takes all input (a full-screen ad) claims the back key: while it holds the claim, Escape reaches
    /// only it (<see cref="BackPressedFor"/>), neither <see cref="BackPressed"/>, the key state nor a text field.
    /// The claim ends with <see cref="ReleaseKeyboard"/> or when the owner is gone.
    /// </summary>
    public void CaptureKeyboard(Component owner) => _keyboardOwner = owner;

    public void ReleaseKeyboard(Component owner)
    {
        // A view that has already lost the claim to a later CaptureKeyboard changes nothing here,
        // so it cannot end the newer owner's claim.
        if (ReferenceEquals(_keyboardOwner, owner)) _keyboardOwner = null;
    }

    /// <summary>True in the frame Escape went down while <paramref name="owner"/> held the keyboard.</summary>
    public bool BackPressedFor(Component owner) => _ownerBackPressed && ReferenceEquals(_keyboardOwner, owner);

    private Component? KeyboardOwner
    {
        get
        {
            // An owner that is gone loses its claim on the next read, so Escape returns to normal
            // handling even if ReleaseKeyboard was not called.
            if (_keyboardOwner is not null && !Alive(_keyboardOwner)) _keyboardOwner = null;
            return _keyboardOwner;
        }
    }

    /// <summary>Direction from the keyboard's WASD and arrow keys, each axis in [-1, 1] (x right, y up).</summary>
    public Vector2 KeyboardDirection { get; set; }

    /// <summary>Queues a press of the pointer (the finger) at a screen point in pixels, Y down.</summary>
    public void PointerDown(Vector2 screen, int pointerId = 0) => _queue.Add(new InputEvent(InputKind.PointerDown, screen, pointerId));
    public void PointerMove(Vector2 screen, int pointerId = 0) => _queue.Add(new InputEvent(InputKind.PointerMove, screen, pointerId));
    public void PointerUp(Vector2 screen, int pointerId = 0) => _queue.Add(new InputEvent(InputKind.PointerUp, screen, pointerId));
    /// <summary>Queues a mouse-wheel movement over a screen point (Y positive: wheel turned away from the user).</summary>
    public void Scroll(Vector2 screen, Vector2 delta) => _queue.Add(new InputEvent(InputKind.Scroll, screen, 0) { Delta = delta });
    public void KeyDown(Key key) => _queue.Add(new InputEvent(InputKind.KeyDown, default, 0) { Key = key });
    public void KeyUp(Key key) => _queue.Add(new InputEvent(InputKind.KeyUp, default, 0) { Key = key });
    /// <summary>A typed character for the focused text field.</summary>
    public void TextInput(char c) => _queue.Add(new InputEvent(InputKind.Char, default, 0) { Char = c });

    /// <summary>
    /// True only for the change from not held to held; key-down repeats do not set it. If a key
    /// goes down and up within one batch, GetKeyDown and GetKeyUp are both true that frame while
    /// GetKey is already false.
    /// </summary>
    public bool GetKeyDown(Key key) => _keyDown[(int)key];
    public bool GetKey(Key key) => _keyHeld[(int)key];
    public bool GetKeyUp(Key key) => _keyUp[(int)key];

    /// <summary>
    /// Only pointer 0 sets this and PointerWentUp; further fingers reach handlers but leave both
    /// flags alone.
    /// </summary>
    internal bool PointerWentDown { get; private set; }
    internal bool PointerWentUp { get; private set; }

    internal Vector2 PointerPosition(int id)
    {
        // An id that has not been seen yet gives (0, 0), the same as a real pointer in the corner.
        // Scrolling also moves the position of pointer 0.
        foreach (var p in _pointers) if (p.Id == id) return p.Data.Position;
        return default;
    }

    internal bool PointerHeld(int id)
    {
        foreach (var p in _pointers) if (p.Id == id) return p.Pressed;
        return false;
    }

    internal float ScreenHeight => _world.Screen.Height;

    // ---------------------------------------------------------------- canvases and layout

    internal void RegisterCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        MarkLayoutDirty();
    }

    internal void UnregisterCanvas(Canvas c)
    {
        _canvases.Remove(c);
        MarkLayoutDirty();
    }

    internal void MarkLayoutDirty()
    {
        // Changes made by the layout itself are not counted; otherwise each run would leave the
        // layout dirty and the next EnsureLayout would run it again.
        if (!_inLayout) _layoutVersion++;
    }

    /// <summary>Runs the layout (canvas sizes, safe areas, size fitters, layout groups) when something changed.</summary>
    internal void EnsureLayout()
    {
        var s = _world.Screen;
        if (_inLayout) return;
        // The frame number is part of the test, so the layout runs at least once in each frame
        // that asks for it. Later calls in that frame return here unless the version, the screen
        // size or the safe area changed.
        if (_laidOutVersion == _layoutVersion && _layoutFrame == _world.Time.FrameCount
            && s.Width == _lastScreenW && s.Height == _lastScreenH && s.SafeArea == _lastSafe) return;
        UpdateLayout();
    }

    /// <summary>Runs the layout now (it also runs before input and before drawing each frame).</summary>
    public void UpdateLayout()
    {
        if (_inLayout) return;
        _inLayout = true;
        try
        {
            var s = _world.Screen;
            _lastScreenW = s.Width; _lastScreenH = s.Height; _lastSafe = s.SafeArea;
            _layoutFrame = _world.Time.FrameCount;
            // The layers come first because the loop below lays out only what this call puts in
            // the list.
            RefreshLayers();
            for (int i = 0; i < _layers.Count; i++)
            {
                var canvas = _layers[i];
                var rt = canvas.RectTransform!;
                // A root canvas is sized from the screen or its own settings. A nested canvas with
                // its own layer is laid out like any other child, against the size of its parent.
                if (rt.IsCanvasRoot(out _)) LayoutRoot(rt, canvas);
                else if (rt.Parent is RectTransform prt) LayoutNode(rt, prt.ComputeSize());
            }
            // Reached only when every layer was laid out. If something throws before this, a
            // version that was still pending stays pending.
            _laidOutVersion = _layoutVersion;
        }
        finally { _inLayout = false; }
    }

    private void LayoutRoot(RectTransform rt, Canvas canvas)
    {
        var s = _world.Screen;
        var scaler = rt.CachedScaler;
        // World-space canvases keep their ScaleFactor; the scaler only acts on canvases that cover
        // the screen.
        if (scaler is not null && scaler.IsActiveAndEnabled && canvas.RenderMode != RenderMode.WorldSpace)
            canvas.ScaleFactor = scaler.ScaleFor(s.Width, s.Height);
        var size = rt.RootSize(canvas);
        if (canvas.RenderMode != RenderMode.WorldSpace)
        {
            // a screen canvas covers the screen: its transform is the screen in pixels, Y up
            float k = canvas.ScaleFactor <= 0 ? 1f : canvas.ScaleFactor;
            // The pivot's place in screen pixels. With a size of 540 × 960, a pivot of (0.5, 0.5)
            // and k = 2 it is (540, 960), the middle of a 1080 × 1920 screen.
            var pos = size * rt.Pivot * k;
            if (rt.Parent is null)
            {
                var lp = rt.LocalPosition;
                // Position, scale and rotation are compared before they are written, so a canvas
                // that already fits gets no transform writes.
                if (lp.X != pos.X || lp.Y != pos.Y || lp.Z != 0) rt.LocalPosition = new Vector3(pos.X, pos.Y, 0);
                if (rt.LocalScale != new Vector3(k, k, 1)) rt.LocalScale = new Vector3(k, k, 1);
                if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
            }
            else
            {
                // under a plain object: placed in world space so that world positions are still screen pixels
                var want = new Vector3(pos.X, pos.Y, 0);
                // The limit is on the squared distance, so differences up to a thousandth of a
                // pixel are left alone instead of being rewritten on each run.
                if (Vector3.DistanceSquared(rt.Position, want) > 1e-6f) rt.Position = want;
                if (rt.Rotation != Quaternion.Identity) rt.Rotation = Quaternion.Identity;
                var ps = rt.Parent.LossyScale;
                // Dividing by the parent's world scale cancels it out: with k = 2 under a parent
                // scaled by 4 the local scale is 0.5. An axis on which the parent's scale is zero
                // gets 0.
                var ls = new Vector3(Div(k, ps.X), Div(k, ps.Y), Div(1, ps.Z));
                if (rt.LocalScale != ls) rt.LocalScale = ls;
            }
        }
        rt._size = size;
        LayoutContent(rt, size);
    }

    private void LayoutNode(RectTransform rt, Vector2 parentSize)
    {
        // The safe area and then the fitter are applied before the size is read, so the size
        // stored in _size and handed down to the children already reflects them.
        var sa = rt.CachedSafeArea;
        if (sa is not null && sa.Enabled) sa.Apply(rt, _world.Screen);
        var fitter = rt.CachedFitter;
        if (fitter is not null && fitter.Enabled) fitter.Apply(rt, parentSize);
        rt.SyncLocal(parentSize);
        var size = rt.SizeIn(parentSize);
        rt._size = size;
        LayoutContent(rt, size);
    }

    private void LayoutContent(RectTransform rt, Vector2 size)
    {
        // The group arranges the children before the loop descends, so each child is laid out from
        // the values the group gave it.
        var group = rt.CachedLayoutGroup;
        if (group is not null && group.Enabled) group.Arrange(rt, size);
        var children = rt._children;
        for (int i = 0; i < children.Count; i++)
        {
            // Only active RectTransform children are followed. A plain Transform ends the descent,
            // and UI objects below it are not reached from here.
            if (children[i] is not RectTransform child || !child.GameObject._activeSelf || child.GameObject._destroyed) continue;
            LayoutNode(child, size);
        }
    }

    private void RefreshLayers()
    {
        _layers.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!Alive(c) || !c.IsActiveAndEnabled || c.RectTransform is null) continue;
            var rt = c.RectTransform;
            if (!rt.IsCanvasRoot(out _))
            {
                // Without its own sorting a nested canvas is not a layer; Visit draws it in place
                // as part of the canvas above it.
                if (!c.OverrideSorting) continue;
                // a separate layer: only when every canvas above it is enabled
                if (!AncestorCanvasesEnabled(rt)) continue;
            }
            _layers.Add(c);
        }
        // insertion sort (few canvases; no allocation)
        for (int i = 1; i < _layers.Count; i++)
        {
            var x = _layers[i];
            int j = i - 1;
            // Only a strictly greater layer is moved, so layers that compare equal keep the order
            // in which they were registered.
            while (j >= 0 && CompareLayers(_layers[j], x) > 0) { _layers[j + 1] = _layers[j]; j--; }
            _layers[j + 1] = x;
        }
    }

    private static bool Alive(EngineObject? o) => EngineObject.Alive(o);
    /// <summary>
    /// A divisor of almost zero gives 0 instead of infinity or NaN, which would otherwise spread
    /// through the transform.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private static bool AncestorCanvasesEnabled(RectTransform rt)
    {
        // The climb ends at the first parent that is not a RectTransform, so canvases above a
        // plain object do not count.
        for (var t = rt._parent; t is RectTransform p; t = t._parent)
        {
            var c = p.CachedCanvas;
            if (c is not null && !c.Enabled) return false;
        }
        return true;
    }

    private bool IsWorldLayer(Canvas c)
    {
        // A nested canvas follows the render mode of its root, not its own; a canvas without a
        // root above it is judged by itself.
        var root = c.RectTransform!.RootCanvas ?? c;
        return root.RenderMode == RenderMode.WorldSpace;
    }

    private int CompareLayers(Canvas a, Canvas b)
    {
        bool wa = IsWorldLayer(a), wb = IsWorldLayer(b);
        // World layers sort before screen layers whatever their sorting orders, so screen UI is
        // drawn over world UI.
        if (wa != wb) return wa ? -1 : 1;
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        if (wa)
        {
            var cam = WorldCameraFor(a);
            if (cam is not null)
            {
                float da = Vector3.DistanceSquared(cam.Transform.Position, a.Transform.Position);
                float db = Vector3.DistanceSquared(cam.Transform.Position, b.Transform.Position);
                // With squared distances of 9 for a and 25 for b the result is positive, so the
                // farther b is drawn first and a lands on top. Nearly equal distances fall through
                // to the hierarchy order.
                if (MathF.Abs(da - db) > 1e-6f) return db.CompareTo(da); // far first
            }
        }
        return HierarchyOrder(a.Transform, b.Transform);
    }

    /// <summary>Negative when <paramref name="a"/> comes before <paramref name="b"/> in a depth-first walk of the scene.</summary>
    internal int HierarchyOrder(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        Transform x = a, y = b;
        // Raises the deeper of the two until both are at the same depth; from there they can climb
        // together.
        while (da > db) { x = x._parent!; da--; }
        while (db > da) { y = y._parent!; db--; }
        // If a was not raised it is the shallower one and therefore the ancestor, which draws
        // before its descendants.
        if (x == y) return a == x ? -1 : 1; // one is the ancestor of the other: the ancestor first
        // Stops when both have the same parent, or when both are roots and their parents are null.
        // The two are then siblings, and their index decides.
        while (x._parent != y._parent) { x = x._parent!; y = y._parent!; }
        if (x._parent is null)
        {
            var roots = _world.Roots;
            // A root missing from the list keeps -1 and so sorts before one that is listed.
            int ia = -1, ib = -1;
            for (int i = 0; i < roots.Count; i++)
            {
                if (roots[i] == x) ia = i;
                else if (roots[i] == y) ib = i;
            }
            return ia.CompareTo(ib);
        }
        var list = x._parent._children;
        return list.IndexOf(x).CompareTo(list.IndexOf(y));
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t._parent; p is not null; p = p._parent) d++;
        return d;
    }

    internal Camera? WorldCameraFor(Canvas? canvas)
    {
        // A canvas's own camera wins while it is alive and enabled; otherwise the shared main
        // camera is used. The result is null when the world has no enabled camera.
        if (canvas is not null && Alive(canvas.WorldCamera) && canvas.WorldCamera!.IsActiveAndEnabled) return canvas.WorldCamera;
        // the main camera is looked up again when it went away, and every half second of frames for a new one
        int frame = _world.Time.FrameCount;
        // A frame number lower than the remembered one also counts as stale, so a counter that
        // starts over does not hold up the search.
        bool stale = frame - _cameraFrame >= 30 || frame < _cameraFrame;
        bool gone = _mainCamera is not null && (!Alive(_mainCamera) || !_mainCamera.IsActiveAndEnabled);
        // While no camera exists the search walks all objects, but _cameraFrame is set to the
        // current frame, so it is not repeated for each canvas in that frame.
        if (stale || gone || (_mainCamera is null && frame != _cameraFrame))
        {
            _cameraFrame = frame;
            _mainCamera = null;
            foreach (var go in _world.AllObjects())
            {
                if (!go.ActiveInHierarchy) continue;
                var cam = go.GetComponent<Camera>();
                if (cam is null || !cam.Enabled) continue;
                // The highest priority wins; on a tie the camera found first stays.
                if (_mainCamera is null || cam.Priority > _mainCamera.Priority) _mainCamera = cam;
            }
        }
        return _mainCamera;
    }

    // ---------------------------------------------------------------- geometry

    internal void ComputeRoot(RectTransform rt, Canvas canvas, Camera? camera)
    {
        // Must run before the children are visited, since ComputeChild reads the size and world
        // matrix stored here.
        var size = rt.RootSize(canvas);
        rt._size = size;
        bool screen = canvas.RenderMode != RenderMode.WorldSpace;
        rt._world = screen ? rt.ScreenRootMatrix(canvas, size) : rt.LocalToWorldMatrix;
        rt._inverseValid = false;
        ComputeCorners(rt, camera, screen);
    }

    /// <summary>
    /// Expects the parent's _size and _world to be computed already, which Visit ensures by going
    /// from parent to child. A missing root canvas is treated as screen space.
    /// </summary>
    internal void ComputeChild(RectTransform rt, RectTransform parent, Camera? camera, Canvas? rootCanvas)
    {
        rt.Absorb();
        var size = rt.SizeIn(parent._size);
        rt._size = size;
        var local = rt.AnchorReference(parent._size) + GetAnchored(rt);
        // System.Numerics multiplies row vectors, so the local matrix stands on the left and the
        // parent's on the right; swapped, a child would not follow its parent's scale and
        // rotation.
        rt._world = rt.LocalMatrix(local) * parent._world;
        rt._inverseValid = false;
        ComputeCorners(rt, camera, rootCanvas is null || rootCanvas.RenderMode != RenderMode.WorldSpace);
    }

    private static Vector2 GetAnchored(RectTransform rt) => rt.AnchoredPosition;

    internal void ComputeCorners(RectTransform rt, Camera? camera, bool screenSpace)
    {
        var size = rt._size;
        var pivot = rt.Pivot;
        // The local origin is the pivot. A size of 200 × 100 with a pivot of (0.5, 0.5) runs from
        // -100 to 100 across and from -50 to 50 up.
        float x0 = -pivot.X * size.X, y0 = -pivot.Y * size.Y, x1 = x0 + size.X, y1 = y0 + size.Y;
        ref var m = ref rt._world;
        if (screenSpace)
        {
            float h = _world.Screen.Height;
            // The corners go round from the lower left through the upper left and upper right to
            // the lower right, as seen in local space with Y up.
            rt._c0 = ToScreen(new Vector3(x0, y0, 0), ref m, h);
            rt._c1 = ToScreen(new Vector3(x0, y1, 0), ref m, h);
            rt._c2 = ToScreen(new Vector3(x1, y1, 0), ref m, h);
            rt._c3 = ToScreen(new Vector3(x1, y0, 0), ref m, h);
            rt._visible = true;
            // The length of one local Y unit after the matrix, that is, screen pixels per canvas
            // unit: 2 on a canvas scaled by 2.
            rt._pixelScale = new Vector2(m.M21, m.M22).Length();
            return;
        }
        if (camera is null) { rt._visible = false; return; }
        // The results are joined with &=, which does not short-circuit, so all four corners are
        // written even when the first is not visible. One corner failing hides the whole
        // rectangle.
        bool vis = Project(camera, Vector3.Transform(new Vector3(x0, y0, 0), m), out rt._c0);
        vis &= Project(camera, Vector3.Transform(new Vector3(x0, y1, 0), m), out rt._c1);
        vis &= Project(camera, Vector3.Transform(new Vector3(x1, y1, 0), m), out rt._c2);
        vis &= Project(camera, Vector3.Transform(new Vector3(x1, y0, 0), m), out rt._c3);
        rt._visible = vis;
        // Pixels per unit from the projected left edge: 300 pixels for a height of 100 gives 3.
        // With no height the lower edge is used, and with no size at all one projected unit of Y.
        if (size.Y > 1e-6f) rt._pixelScale = (rt._c1 - rt._c0).Length() / size.Y;
        else if (size.X > 1e-6f) rt._pixelScale = (rt._c3 - rt._c0).Length() / size.X;
        else
        {
            Project(camera, Vector3.Transform(Vector3.UnitY, m), out var a);
            Project(camera, Vector3.Transform(Vector3.Zero, m), out var b);
            rt._pixelScale = (a - b).Length();
        }
    }

    private static Vector2 ToScreen(Vector3 local, ref Matrix4x4 m, float screenH)
    {
        var w = Vector3.Transform(local, m);
        // The matrix has Y up while pointer positions have Y down: on a screen 1920 high, a Y of
        // 1900 becomes 20.
        return new Vector2(w.X, screenH - w.Y);
    }

    private static bool Project(Camera cam, Vector3 world, out Vector2 screen)
    {
        var p = cam.WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        // The screen point is written in either case; false means the depth is too close to zero
        // or negative, so the point should not be used for drawing.
        return p.Z > 1e-4f;
    }

    // ---------------------------------------------------------------- walking (draw and hit test share it)

    private bool _walkDraw;
    /// <summary>
    /// The question and answer of one hit test are kept in fields, which RaycastInternal sets
    /// before the walk and clears after it. Walks therefore must not be nested.
    /// </summary>
    private Vector2 _hitPoint;
    private bool _hitIncludeJoystick;
    private HitResult _hit;

    /// <summary>
    /// Visit takes this by value, so what a node changes reaches its descendants but not its
    /// siblings or its parent.
    /// </summary>
    private struct WalkState
    {
        public float Alpha;
        public bool Blocks;
        public bool Interactable;
        public bool HasClip;
        public Rect Clip;
    }

    internal struct HitResult
    {
        public GameObject? Target;
        public bool Interactable;
        public bool IsJoystick;
    }

    private void WalkLayers()
    {
        for (int i = 0; i < _layers.Count; i++)
        {
            var canvas = _layers[i];
            if (!Alive(canvas) || !canvas.IsActiveAndEnabled) continue;
            var rt = canvas.RectTransform!;
            var root = rt.RootCanvas ?? canvas;
            var cam = root.RenderMode == RenderMode.WorldSpace ? WorldCameraFor(root) : null;
            // Without a camera a world canvas has no place on the screen, so it is neither drawn
            // nor hit.
            if (root.RenderMode == RenderMode.WorldSpace && cam is null) continue;
            var state = new WalkState { Alpha = 1f, Blocks = true, Interactable = true };
            if (rt.IsCanvasRoot(out _))
            {
                ComputeRoot(rt, canvas, cam);
                Visit(rt, state, cam, root, isLayerRoot: true);
            }
            else
            {
                // a nested canvas drawn as its own layer: geometry and groups from above it
                rt.ComputeGeometryUpward();
                // Visit starts at this canvas and would miss the groups above it, so their effect
                // is gathered here. The clip starts empty: masks above do not cut a separate
                // layer.
                InheritGroups(rt, ref state);
                Visit(rt, state, cam, root, isLayerRoot: true);
            }
        }
    }

    private static void InheritGroups(RectTransform rt, ref WalkState state)
    {
        // Starts at the parent because Visit applies the node's own group. Alphas multiply, so 0.5
        // above 0.8 gives 0.4.
        for (var t = rt._parent; t is RectTransform p; t = t._parent)
        {
            var g = p.CachedGroup;
            if (g is null || !g.IsActiveAndEnabled) continue;
            state.Alpha *= g.Alpha;
            state.Blocks &= g.BlocksRaycasts;
            state.Interactable &= g.Interactable;
            // A group that ignores its parents still counts itself; only the groups above it are
            // left out.
            if (g.IgnoreParentGroups) break;
        }
    }

    private void Visit(RectTransform rt, WalkState state, Camera? cam, Canvas rootCanvas, bool isLayerRoot)
    {
        var canvas = rt.CachedCanvas;
        if (canvas is not null && !isLayerRoot)
        {
            // A disabled nested canvas hides its whole subtree, from drawing as well as from hits.
            if (!canvas.Enabled) return;
            if (canvas.OverrideSorting) return; // drawn as its own layer
        }
        var group = rt.CachedGroup;
        if (group is not null && group.Enabled)
        {
            if (group.IgnoreParentGroups)
            {
                state.Alpha = group.Alpha; state.Blocks = group.BlocksRaycasts; state.Interactable = group.Interactable;
            }
            else
            {
                state.Alpha *= group.Alpha; state.Blocks &= group.BlocksRaycasts; state.Interactable &= group.Interactable;
            }
        }

        var graphic = rt.CachedGraphic;
        var mask = rt.CachedMask;
        // A mask that hides its graphic only stops the drawing; the hit test below does not use
        // this flag, so the graphic can still catch the pointer.
        bool drawGraphic = graphic is not null && graphic.Enabled && rt._visible
            && !(mask is Mask m && m.Enabled && !m.ShowMaskGraphic);
        if (_walkDraw)
        {
            if (drawGraphic && (!state.HasClip || Overlaps(state.Clip, rt)))
                graphic!.Emit(this, rt, state.Alpha);
        }
        else if (graphic is not null && graphic.Enabled && graphic.RaycastTarget && state.Blocks && rt._visible)
        {
            TestHit(rt, state, isJoystick: false);
        }

        var joystick = rt.CachedJoystick;
        if (joystick is not null && joystick.Enabled)
        {
            if (_walkDraw) joystick.Emit(this, rt, state.Alpha);
            else if (_hitIncludeJoystick && joystick.InputEnabled && state.Blocks && rt._visible) TestHit(rt, state, isJoystick: true);
        }

        // Decided after the node's own graphic, so a mask cuts its descendants but not itself.
        // Nested masks intersect, which means a child can only narrow the clip.
        bool clip = mask is not null && mask.Enabled && rt._visible;
        if (clip)
        {
            var r = rt.Bounds();
            state.Clip = state.HasClip ? state.Clip.Intersect(r) : r;
            state.HasClip = true;
            if (_walkDraw) Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Rect = state.Clip, Color = Color.White });
        }

        var children = rt._children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !child.GameObject._activeSelf || child.GameObject._destroyed) continue;
            // Geometry is computed during the walk, just before the child is visited, so drawing
            // and hit testing use positions from this same pass.
            ComputeChild(child, rt, cam, rootCanvas);
            Visit(child, state, cam, rootCanvas, isLayerRoot: false);
        }

        // Uses the same flag as the push, which keeps the two paired on every path through the
        // children.
        if (clip && _walkDraw) Add(new UiDrawCommand { Kind = UiDrawKind.PopClip, Color = Color.White });

        if (_walkDraw)
        {
            // Comes after the children and after the clip is popped, so the caret lies over the
            // field's text and is not cut by the field's own mask.
            var input = rt.CachedInputField;
            if (input is not null && input.Enabled) input.EmitCaret(this, state.Alpha);
        }
    }

    private static bool Overlaps(Rect clip, RectTransform rt)
    {
        var b = rt.Bounds();
        return b.X <= clip.XMax && b.XMax >= clip.X && b.Y <= clip.YMax && b.YMax >= clip.Y;
    }

    private void TestHit(RectTransform rt, in WalkState state, bool isJoystick)
    {
        var p = _hitPoint;
        // The clip and the bounds are quick rejections. The local test decides last, because the
        // bounds of a turned rectangle also contain points outside it.
        if (state.HasClip && !state.Clip.Contains(p)) return;
        if (!rt.Bounds().Contains(p)) return;
        if (!rt.ScreenToLocalCached(p, out var local) || !rt.LocalContains(local)) return;
        // later in the draw order is on top: the last hit wins
        _hit = new HitResult { Target = rt.GameObject, Interactable = state.Interactable, IsJoystick = isJoystick };
    }

    internal void Add(in UiDrawCommand cmd) => _draw.Add(cmd);

    /// <summary>What the window draws this frame, in order.</summary>
    public IReadOnlyList<UiDrawCommand> BuildDrawList()
    {
        var prev = World.HasCurrent ? World.Current : null;
        // Code run from the tints, the layout and the graphics sees this world as the current one.
        // The previous world is restored even after an exception; if there was none, this one
        // stays current.
        World.Current = _world;
        try
        {
            UpdateTints();
            EnsureLayout();
            _draw.Clear();
            _walkDraw = true;
            WalkLayers();
        }
        finally
        {
            if (prev is not null) World.Current = prev;
        }
        // The same list is cleared and filled again on each call, so a caller must finish with it,
        // or copy it, before the next one.
        return _draw;
    }

    /// <summary>The top-most object whose graphic catches the pointer at a screen point (null when none).</summary>
    public GameObject? Raycast(Vector2 screen) => RaycastInternal(screen, includeJoystick: true).Target;

    /// <summary>True when a UI graphic catches the pointer at the screen point (the joystick's area does not count).</summary>
    public bool IsPointerOverUi(Vector2 screen) => RaycastInternal(screen, includeJoystick: false).Target is not null;

    internal HitResult RaycastInternal(Vector2 screen, bool includeJoystick)
    {
        EnsureLayout();
        _walkDraw = false;
        _hitPoint = screen;
        _hitIncludeJoystick = includeJoystick;
        _hit = default;
        WalkLayers();
        // Copied out and then cleared, so the field does not hold on to an object after the query.
        var hit = _hit;
        _hit = default;
        return hit;
    }

    private void UpdateTints()
    {
        for (int i = 0; i < _selectables.Count; i++) _selectables[i].ApplyTint();
    }

    // ---------------------------------------------------------------- input

    private enum InputKind { PointerDown, PointerMove, PointerUp, Scroll, KeyDown, KeyUp, Char }

    private struct InputEvent(InputKind kind, Vector2 position, int pointerId)
    {
        public InputKind Kind = kind;
        public Vector2 Position = position;
        public int PointerId = pointerId;
        public Vector2 Delta;
        public Key Key;
        public char Char;
    }

    private sealed class PointerState
    {
        public int Id;
        public bool Pressed;
        public bool Dragging;
        /// <summary>
        /// True from the press until the pointer moves past DragThreshold; OnUp sends a click only
        /// while it is still set.
        /// </summary>
        public bool EligibleForClick;
        public GameObject? PressTarget;
        public GameObject? ClickTarget;
        public GameObject? DragTarget;
        public GameObject? Hover;
        public readonly PointerEventData Data = new();
    }

    private PointerState Pointer(int id)
    {
        for (int i = 0; i < _pointers.Count; i++) if (_pointers[i].Id == id) return _pointers[i];
        var p = new PointerState { Id = id };
        p.Data.PointerId = id;
        _pointers.Add(p);
        return p;
    }

    internal void ProcessInput()
    {
        // The one-frame flags are cleared before the return for an empty queue; otherwise a key or
        // back press would last until the next event arrives.
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        BackPressed = false;
        _ownerBackPressed = false;
        PointerWentDown = PointerWentUp = false;
        UpdateTints();
        EnsureLayout();
        if (_queue.Count == 0) return;
        _processing.Clear();
        _processing.AddRange(_queue);
        _queue.Clear();
        for (int i = 0; i < _processing.Count; i++)
        {
            var e = _processing[i];
            // Each event has its own try, so an exception costs that event and the rest of the
            // batch is still handled.
            try
            {
                switch (e.Kind)
                {
                    case InputKind.PointerDown: OnDown(e.Position, e.PointerId); break;
                    case InputKind.PointerMove: OnMove(e.Position, e.PointerId); break;
                    case InputKind.PointerUp: OnUp(e.Position, e.PointerId); break;
                    case InputKind.Scroll: OnScroll(e.Position, e.Delta); break;
                    case InputKind.KeyDown: OnKeyDown(e.Key); break;
                    case InputKind.KeyUp:
                        _keyHeld[(int)e.Key] = false;
                        _keyUp[(int)e.Key] = true;
                        break;
                    case InputKind.Char: CurrentSelectedAlive()?.Append(e.Char); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex); }
            // layout may have changed through a handler; the next event hit-tests the new layout
            EnsureLayout();
        }
        _processing.Clear();
        UpdateTints();
    }

    private InputField? CurrentSelectedAlive()
    {
        // A field that was destroyed or disabled is dropped without EndEdit, so typed characters
        // no longer reach it.
        if (CurrentSelected is not null && (!Alive(CurrentSelected) || !CurrentSelected.IsActiveAndEnabled)) CurrentSelected = null;
        return CurrentSelected;
    }

    private void OnKeyDown(Key key)
    {
        if (key == Key.Escape && KeyboardOwner is not null)
        {
            // Returns before the key arrays are touched, so neither GetKeyDown, GetKey nor the
            // text field notices this press.
            _ownerBackPressed = true;
            return;
        }
        int k = (int)key;
        // A repeat of a held key does not count as going down again, but it still reaches the
        // switch, so holding Backspace keeps deleting.
        if (!_keyHeld[k]) _keyDown[k] = true;
        _keyHeld[k] = true;
        var field = CurrentSelectedAlive();
        switch (key)
        {
            case Key.Escape:
                if (field is not null) field.EndEdit(cancel: true);
                else BackPressed = true;
                break;
            case Key.Enter:
                field?.EndEdit(cancel: false);
                break;
            case Key.Backspace:
                field?.Backspace();
                break;
        }
    }

    internal void Select(InputField? field)
    {
        var cur = CurrentSelectedAlive();
        if (cur == field) return;
        // The old field ends its editing, keeping its text, before the new one is stored; in the
        // other order its deselection would come after the new selection.
        if (cur is not null) cur.EndEdit(cancel: false); // deselects it
        CurrentSelected = field;
    }

    internal void Deselect(InputField field)
    {
        if (CurrentSelected == field) CurrentSelected = null;
    }

    /// <summary>
    /// A hit that is not interactable yields no target but still covers what lies beneath it, so a
    /// press does not pass through a disabled control.
    /// </summary>
    private GameObject? TargetOf(in HitResult hit) => hit.Target is not null && hit.Interactable ? hit.Target : null;

    private void OnDown(Vector2 p, int id)
    {
        var st = Pointer(id);
        // A second press without a release first finishes the old one at its last position, so its
        // handlers still get their up or end-drag call.
        if (st.Pressed) OnUp(st.Data.Position, id);
        var d = st.Data;
        d.Delta = Vector2.Zero;
        d.Position = p;
        d.PressPosition = p;
        d.Used = false;
        d.Dragging = false;
        d.PointerDrag = null;
        d.PointerPress = null;
        var hit = RaycastInternal(p, includeJoystick: true);
        d.PointerPressRaycast = hit.Target;
        d.PointerCurrentRaycast = hit.Target;
        var target = TargetOf(hit);
        UpdateHover(st, target);

        var field = CurrentSelectedAlive();
        // Pressing anywhere outside the edited field ends its editing. This happens before the
        // down handler runs, so a newly pressed field can select itself afterwards.
        if (field is not null && (target is null || !target.Transform.IsChildOf(field.Transform))) Select(null);

        st.Pressed = true;
        st.Dragging = false;
        st.EligibleForClick = true;
        st.PressTarget = st.ClickTarget = st.DragTarget = null;
        if (id == 0) PointerWentDown = true;
        if (target is null) return;

        var down = FindHandler<IPointerDownHandler>(target);
        st.ClickTarget = FindHandler<IPointerClickHandler>(target);
        // The nearest object that takes drags is preferred over a nearer one that only handles the
        // start of a drag.
        st.DragTarget = FindHandler<IDragHandler>(target) ?? FindHandler<IBeginDragHandler>(target);
        // Without a down handler, the click target stands in as the pressed object.
        st.PressTarget = down ?? st.ClickTarget;
        d.PointerPress = st.PressTarget;
        if (down is not null) Send<IPointerDownHandler>(down, d, static (h, e) => h.OnPointerDown(e));
    }

    private void OnMove(Vector2 p, int id)
    {
        var st = Pointer(id);
        var d = st.Data;
        d.Delta = p - d.Position;
        d.Position = p;
        var hit = RaycastInternal(p, includeJoystick: true);
        d.PointerCurrentRaycast = hit.Target;
        UpdateHover(st, TargetOf(hit));
        if (!st.Pressed) return;
        // With the default threshold of 10, moving by (6, 8) is exactly 10 and still a press; (7,
        // 8) is about 10.6 and starts a drag, whose first OnDrag follows in this same move.
        if (!st.Dragging && Vector2.Distance(p, d.PressPosition) > DragThreshold) BeginDrag(st);
        if (st.Dragging && Alive(st.DragTarget)) Send<IDragHandler>(st.DragTarget!, d, static (h, e) => h.OnDrag(e));
    }

    private void BeginDrag(PointerState st)
    {
        // The click is lost even when nothing takes the drag: moving too far cancels it in either
        // case.
        st.EligibleForClick = false;
        if (!Alive(st.DragTarget)) { st.DragTarget = null; return; }
        var d = st.Data;
        st.Dragging = true;
        d.Dragging = true;
        d.PointerDrag = st.DragTarget;
        // the press goes up on a control that does not take the drag (a button inside a scroll list)
        if (st.PressTarget is not null && st.PressTarget != st.DragTarget)
        {
            if (Alive(st.PressTarget)) Send<IPointerUpHandler>(st.PressTarget, d, static (h, e) => h.OnPointerUp(e));
            st.PressTarget = null;
            d.PointerPress = null;
        }
        Send<IBeginDragHandler>(st.DragTarget!, d, static (h, e) => h.OnBeginDrag(e));
    }

    private void OnUp(Vector2 p, int id)
    {
        var st = Pointer(id);
        if (!st.Pressed) return;
        var d = st.Data;
        d.Delta = p - d.Position;
        d.Position = p;
        // Catches a pointer that jumped from press to release without a move event in between; it
        // ends as no click, although no drag started.
        if (!st.Dragging && Vector2.Distance(p, d.PressPosition) > DragThreshold) st.EligibleForClick = false;
        var hit = RaycastInternal(p, includeJoystick: true);
        d.PointerCurrentRaycast = hit.Target;
        var target = TargetOf(hit);
        // Cleared before the handlers run, so PointerHeld is already false inside them. They run
        // in the order up, click, end drag.
        st.Pressed = false;
        if (id == 0) PointerWentUp = true;

        if (Alive(st.PressTarget)) Send<IPointerUpHandler>(st.PressTarget!, d, static (h, e) => h.OnPointerUp(e));
        // The click goes out only if the release point leads to the same click handler as the
        // press, so sliding off a button before letting go cancels it.
        if (st.EligibleForClick && Alive(st.ClickTarget) && target is not null
            && FindHandler<IPointerClickHandler>(target) == st.ClickTarget)
            Send<IPointerClickHandler>(st.ClickTarget!, d, static (h, e) => h.OnPointerClick(e));
        if (st.Dragging && Alive(st.DragTarget)) Send<IEndDragHandler>(st.DragTarget!, d, static (h, e) => h.OnEndDrag(e));

        st.Dragging = false;
        d.Dragging = false;
        st.PressTarget = st.ClickTarget = st.DragTarget = null;
        d.PointerPress = null;
        d.PointerDrag = null;
        UpdateHover(st, target);
    }

    private void OnScroll(Vector2 p, Vector2 delta)
    {
        // The wheel has no pointer of its own and shares the data of pointer 0, so scrolling also
        // moves that pointer's recorded position.
        var st = Pointer(0);
        var d = st.Data;
        d.Position = p;
        d.ScrollDelta = delta;
        var target = TargetOf(RaycastInternal(p, includeJoystick: true));
        if (target is null) return;
        var h = FindHandler<IScrollHandler>(target);
        if (h is not null) Send<IScrollHandler>(h, d, static (x, e) => x.OnScroll(e));
        d.ScrollDelta = Vector2.Zero;
    }

    private void UpdateHover(PointerState st, GameObject? target)
    {
        var old = st.Hover;
        // An object that is gone gets no exit call and counts as no previous hover, so the enter
        // calls run up the whole chain of the new target.
        if (old is not null && !Alive(old)) old = null;
        if (old == target) { st.Hover = target; return; }
        var d = st.Data;
        if (old is not null)
        {
            for (var t = old.Transform; t is not null; t = t._parent)
            {
                // Stops at the first ancestor that also holds the new target. Moving between two
                // buttons in one panel sends an exit to the first and an enter to the second, and
                // nothing to the panel.
                if (target is not null && target.Transform.IsChildOf(t)) break;
                Send<IPointerExitHandler>(t.GameObject, d, static (h, e) => h.OnPointerExit(e));
            }
        }
        if (target is not null)
        {
            for (var t = target.Transform; t is not null; t = t._parent)
            {
                if (old is not null && old.Transform.IsChildOf(t)) break;
                Send<IPointerEnterHandler>(t.GameObject, d, static (h, e) => h.OnPointerEnter(e));
            }
        }
        st.Hover = target;
    }

    /// <summary>The object itself or the nearest ancestor with an active, enabled component implementing T.</summary>
    internal static GameObject? FindHandler<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t._parent)
        {
            var go = t.GameObject;
            // Meeting a destroyed object ends the search with null instead of going on to its
            // ancestors.
            if (go._destroyed) return null;
            for (int i = 0; i < go.ComponentCount; i++)
            {
                var c = go.ComponentAt(i);
                // A disabled handler is passed over, and the search goes on to the object's other
                // components and then its ancestors.
                if (c is T && !c._destroyed && c._enabled && go.ActiveInHierarchy) return go;
            }
        }
        return null;
    }

    private static void Send<T>(GameObject go, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        // The count is taken before the calls, so components that a handler adds are not called
        // for this event; the loop's second bound covers those it removes.
        int n = go.ComponentCount;
        var world = go.World;
        world.BeginWalk();
        try
        {
            for (int i = 0; i < n && i < go.ComponentCount; i++)
            {
                var c = go.ComponentAt(i);
                // Checked anew for each component, because an earlier handler may have disabled,
                // destroyed or deactivated what follows.
                if (c is not T h || c._destroyed || !c._enabled || !go.ActiveInHierarchy) continue;
                try { call(h, e); }
                catch (Exception ex) { Log.Exception(ex, c.GameObject); }
            }
        }
        finally { world.EndWalk(); }
    }
}
