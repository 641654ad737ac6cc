using System.Reflection;

namespace Lodgora.Engine;

/// <summary>
/// The running engine: the scene, its objects and components, the frame loop, time, routines, physics,
/// tweens and the canvas. The current world follows the running code (it flows into awaits, routines and
/// the tasks a frame starts), so several worlds can run side by side on different threads; game code reaches
/// it through the static facades (<see cref="Time"/>, <see cref="Application"/>, <see cref="Component.FindObjectOfType{T}"/>).
/// What a world takes from outside (the save store, the device services, the content root, a log sink) is
/// handed to it when it is made (<see cref="WorldSetup"/>), by default what the making code last set on the facades.
/// </summary>
public sealed partial class World : IDisposable
{
    private static readonly AsyncLocal<World?> s_current = new();

    private readonly List<Transform> _rootTransforms = new();
    private readonly List<GameObject> _templateRoots = new();
    private readonly List<GameObject> _all = new();
    private readonly List<Component> _ticking = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _deferredRemovals = new();
    private int _templateDepth;
    private int _walkDepth;
    private bool _allDirty;
    private bool _tickingDirty;
    private double _fixedAccumulator;

    public TimeState Time { get; } = new();
    public AppState App { get; } = new();
    public ScreenState Screen { get; } = new();
    public RoutineRunner Routines { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>Counts transform changes in this world (see <see cref="Transform.ChainStamp"/>).</summary>
    internal long _transformStamp;

    /// <summary>Cameras enabled on active objects (see <see cref="Camera.Main"/>).</summary>
    internal readonly List<Camera> _cameras = new();

    internal readonly List<ModelRenderer> _modelRenderers = new();

    /// <summary>The model renderers enabled on active objects, in no particular order (what a window draws from).</summary>
    public IReadOnlyList<ModelRenderer> ModelRenderers => _modelRenderers;

    internal readonly List<ParticleEffect> _particleEffects = new();

    /// <summary>The particle effects enabled on active objects, in no particular order.</summary>
    public IReadOnlyList<ParticleEffect> ParticleEffects => _particleEffects;
    public TweenRunner Tweens { get; }
    public UiSystem Ui { get; }
    public IClock Clock { get; set; }

    /// <summary>The run's own state (see <see cref="RunServices"/>): fresh with every world.</summary>
    public RunServices Services { get; } = new();

    /// <summary>The web requests in flight; each frame takes their answers and time-outs on the main thread.</summary>
    public WebRequestQueue WebRequests { get; }

    internal AllocationProbe? _probe;

    /// <summary>When set, the frame loop books the main thread's allocations to their sources (a diagnostic; null normally).</summary>
    public AllocationProbe? AllocationProbe
    {
        get => _probe;
        set => _probe = value;
    }

    /// <summary>Maximum physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 50;

    public World(IClock? clock = null, WorldSetup? setup = null) : this(clock, setup, makeCurrent: true) { }

    private World(IClock? clock, WorldSetup? setup, bool makeCurrent)
    {
        Clock = clock ?? new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        _prefsStore = setup?.Store ?? AmbientSetup.Store;
        ContentRoot = setup?.ContentRoot ?? AmbientSetup.ContentRoot;
        Device = setup?.Device ?? AmbientSetup.Device;
        Network = setup?.Network ?? AmbientSetup.Network;
        Haptics = setup?.Haptics ?? AmbientSetup.Haptics;
        AudioBackend = setup?.Audio ?? AmbientSetup.Audio;
        if (setup?.LogSink is { } sink) _logListeners = sink;
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        Ui = new UiSystem(this);
        WebRequests = new WebRequestQueue(this);
        if (makeCurrent) SetCurrent(this);
    }

    /// <summary>
    /// The world game code talks to: the one last made or stepped by the running code (its thread, and the
    /// awaits and tasks that follow from it). Made current by its constructor.
    /// </summary>
    public static World Current
    {
        get => s_current.Value ?? throw new InvalidOperationException("No world is running.");
        set => SetCurrent(value);
    }

    public static bool HasCurrent => s_current.Value is not null;

    /// <summary>The current world, or null when the running code has none.</summary>
    internal static World? CurrentOrNull => s_current.Value;

    // an AsyncLocal write makes a new execution context: only write when the value changes (a steady frame makes no garbage)
    private static void SetCurrent(World? world)
    {
        if (!ReferenceEquals(s_current.Value, world)) s_current.Value = world;
    }

    // ---------------------------------------------------------------- what the world was handed

    private PreferencesStore _prefsStore;

    /// <summary>The save store behind <see cref="Prefs"/> for this world.</summary>
    public PreferencesStore PrefsStore
    {
        get => _prefsStore;
        set => _prefsStore = value ?? PreferencesStore.InMemory();
    }

    /// <summary>The content folder this world loads from (<see cref="ContentPaths.Root"/> while it is current).</summary>
    public string ContentRoot { get; set; }

    /// <summary>The device services of this world (<see cref="Platform"/> while it is current).</summary>
    public IDevice Device { get; set; }
    public INetwork Network { get; set; }
    public IHaptics Haptics { get; set; }
    public IAudioBackend AudioBackend { get; set; }

    private Action<LogEntry>? _logListeners;
    private readonly Lock _logLock = new();

    /// <summary>Raised for every log line written while this world is current (from any thread).</summary>
    public event Action<LogEntry>? LogWritten
    {
        add { lock (_logLock) _logListeners += value; }
        remove { lock (_logLock) _logListeners -= value; }
    }

    internal void RaiseLog(in LogEntry entry) => _logListeners?.Invoke(entry);

    /// <summary>
    /// A world that is never stepped nor made current by its making: it holds the templates every world shares
    /// (see <see cref="Resources"/>). Its objects are never woken.
    /// </summary>
    internal static World CreateDetached(string contentRoot)
        => new(null, new WorldSetup
        {
            // services of its own: nothing it builds holds on to the services of the world that asked first
            ContentRoot = contentRoot, Store = PreferencesStore.InMemory(), Device = new HeadlessDevice(),
            Network = new HeadlessNetwork(), Haptics = new HeadlessHaptics(), Audio = new SilentAudioBackend(),
        }, makeCurrent: false) { IsContentWorld = true };

    /// <summary>True for the world that holds the shared templates.</summary>
    public bool IsContentWorld { get; private init; }

    internal bool InTemplateScope => _templateDepth > 0;

    /// <summary>Objects created while the scope is open are templates: not in the scene, never woken.</summary>
    public IDisposable BeginTemplateScope()
    {
        _templateDepth++;
        return new ScopeEnd(() => _templateDepth--);
    }

    /// <summary>Root transforms of the scene in sibling order (the draw order of screen canvases).</summary>
    public IReadOnlyList<Transform> Roots => _rootTransforms;

    // ---------------------------------------------------------------- registration

    internal void Register(GameObject go)
    {
        if (go._isTemplate) _templateRoots.Add(go);
        else
        {
            _rootTransforms.Add(go.Transform);
            _all.Add(go);
        }
    }

    internal void AddRoot(GameObject go)
    {
        if (go._isTemplate) _templateRoots.Add(go);
        else _rootTransforms.Add(go.Transform);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (go._isTemplate) _templateRoots.Remove(go);
        else _rootTransforms.Remove(go.Transform);
    }

    internal int RootIndex(GameObject go) => _rootTransforms.IndexOf(go.Transform);

    internal List<Transform> RootList(GameObject go) => go._isTemplate ? new List<Transform>() : _rootTransforms;

    internal void SetTemplateFlag(GameObject go, bool template)
    {
        void Walk(Transform t)
        {
            var g = t.GameObject;
            if (g._isTemplate == template) return;
            g._isTemplate = template;
            if (!template) _all.Add(g);
            else _allDirty = true;
            foreach (var c in t._children) Walk(c);
        }
        Walk(go.Transform);
    }

    internal void ComponentAdded(Component c)
    {
        c._hooks = HooksOf(c.GetType());
        var go = c._gameObject;
        if (go._isTemplate || !go.ActiveInHierarchy) return;
        Wake(c);
        if (c._enabled && !c._enableCalled && go.ActiveInHierarchy) Enable(c);
    }

    internal void RefreshComponent(Component c)
    {
        var go = c._gameObject;
        if (c._destroyed || go._isTemplate || !go.ActiveInHierarchy) return;
        if (!c._awoken) Wake(c);
        if (c._enabled && !c._enableCalled) Enable(c);
        else if (!c._enabled && c._enableCalled) Disable(c);
    }

    private void Wake(Component c)
    {
        if (c._awoken) return;
        c._awoken = true;
        _probe?.Enter("Awake", c.GetType());
        try { c.Awake(); }
        catch (Exception e) { Log.Exception(e, c.GameObject); }
        _probe?.Exit();
    }

    private void Enable(Component c)
    {
        c._enableCalled = true;
        if (c._hooks != HookFlags.None)
        {
            c._ticking = true;
            if (!c._tickListed) { c._tickListed = true; _ticking.Add(c); }
        }
        if (!c._started && !c._startQueued)
        {
            c._startQueued = true;
            _pendingStart.Add(c);
        }
        _probe?.Enter("OnEnable", c.GetType());
        try { c.OnEnable(); }
        catch (Exception e) { Log.Exception(e, c.GameObject); }
        _probe?.Exit();
    }

    private void Disable(Component c)
    {
        c._enableCalled = false;
        if (c._ticking) { c._ticking = false; _tickingDirty = true; }
        _probe?.Enter("OnDisable", c.GetType());
        try { c.OnDisable(); }
        catch (Exception e) { Log.Exception(e, c.GameObject); }
        _probe?.Exit();
    }

    internal void HierarchyActivationChanged(GameObject root, bool active)
    {
        _probe?.Enter("SetActive", root);
        BeginWalk();
        try { Walk(root.Transform, active); }
        finally
        {
            EndWalk();
            _probe?.Exit();
        }
    }

    /// <summary>True while component lists are being walked: removed components leave their lists afterwards.</summary>
    internal bool DefersComponentRemoval => _walkDepth > 0;

    internal void DeferComponentRemoval(Component c) => _deferredRemovals.Add(c);

    internal void BeginWalk() => _walkDepth++;

    internal void EndWalk()
    {
        if (--_walkDepth > 0 || _deferredRemovals.Count == 0) return;
        foreach (var c in _deferredRemovals) c._gameObject._components.Remove(c);
        _deferredRemovals.Clear();
    }

    private void Walk(Transform t, bool active)
    {
        var go = t._gameObject;
        if (go._destroyed || go.ActiveInHierarchy != active) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            if (active)
            {
                if (!go.ActiveInHierarchy) return;
                if (!c._awoken) Wake(c);
                if (c._enabled && !c._enableCalled && !c._destroyed && go.ActiveInHierarchy) Enable(c);
            }
            else if (c._enableCalled) Disable(c);
        }
        if (!active) Routines.StopOwnedByObject(go);
        var children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child._gameObject._activeSelf) Walk(child, active);
            // a child may have moved itself or a sibling away (re-parented in its Awake): keep the place in the list
            if (i >= children.Count || children[i] != child)
            {
                int at = children.IndexOf(child);
                i = at >= 0 ? at : i - 1;
            }
        }
    }

    /// <summary>Wakes a freshly built hierarchy (template copies): every Awake/OnEnable, then Start later.</summary>
    internal void ActivateNewHierarchy(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        BeginWalk();
        try { Walk(go.Transform, true); }
        finally { EndWalk(); }
    }

    internal void DestroyObject(GameObject go)
    {
        if (go._destroyed) return;
        BeginWalk();
        try
        {
            if (go.ActiveInHierarchy)
            {
                // the walk only runs once the hierarchy reads inactive: hide the object while OnDisable runs
                bool activeSelf = go._activeSelf;
                go._activeSelf = false;
                Walk(go.Transform, false);
                go._activeSelf = activeSelf;
            }
            MarkDestroyed(go.Transform);
        }
        finally { EndWalk(); }
        _destroyQueue.Add(go);
        _allDirty = true;
    }

    private void MarkDestroyed(Transform t)
    {
        var go = t._gameObject;
        if (go._destroyed) return;
        go._destroyed = true;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            // an object destroyed from inside its own deactivation: the components not yet disabled get OnDisable first
            if (c._enableCalled) Disable(c);
            if (c._awoken && !go._isTemplate)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { Log.Exception(e, go); }
            }
            c._destroyed = true;
            if (c._ticking) { c._ticking = false; _tickingDirty = true; }
        }
        Routines.StopOwnedByObject(go);
        for (int i = 0; i < t._children.Count; i++) MarkDestroyed(t._children[i]);
    }

    internal void DestroyComponent(Component c)
    {
        if (c._enableCalled) Disable(c);
        if (c._awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Log.Exception(e, c.GameObject); }
        }
        c._destroyed = true;
        Routines.StopOwnedBy(c);
    }

    private static readonly Dictionary<Type, HookFlags> s_hooks = new();

    private static HookFlags HooksOf(Type type)
    {
        lock (s_hooks)
        {
            if (s_hooks.TryGetValue(type, out var f)) return f;
            f = HookFlags.None;
            if (Overrides(type, nameof(Component.Update))) f |= HookFlags.Update;
            if (Overrides(type, nameof(Component.LateUpdate))) f |= HookFlags.LateUpdate;
            if (Overrides(type, nameof(Component.FixedUpdate))) f |= HookFlags.FixedUpdate;
            s_hooks[type] = f;
            return f;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }

    // ---------------------------------------------------------------- frame loop

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void Step(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        var previous = s_current.Value;
        SetCurrent(this);
        try
        {
            Time.BeginFrame(unscaledDelta, App.IsPaused);
            Time.InFrame = true;
            if (Clock is ManualClock manual) manual.Advance(unscaledDelta);
            var probe = _probe;
            probe?.Enter("frame", "web answers");
            WebRequests.Pump();
            probe?.Exit();

            DrainStarts();

            _fixedAccumulator += Time.DeltaTime;
            float fixedDt = Time.FixedDeltaTime;
            int steps = 0;
            while (fixedDt > 0 && _fixedAccumulator >= fixedDt - 1e-7 && steps < MaxFixedStepsPerFrame)
            {
                _fixedAccumulator -= fixedDt;
                steps++;
                FixedStep(fixedDt);
            }
            if (steps == MaxFixedStepsPerFrame && _fixedAccumulator > fixedDt) _fixedAccumulator = 0;

            DrainStarts();
            probe?.Enter("frame", "ui input");
            Ui.ProcessInput();
            probe?.Exit();
            Tick(HookFlags.Update);
            probe?.Enter("frame", "routines");
            Routines.ResumeFrame();
            probe?.Exit();
            probe?.Enter("frame", "tweens");
            Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
            probe?.Exit();
            DrainStarts();
            Tick(HookFlags.LateUpdate);
            probe?.Enter("frame", "end-of-frame routines");
            Routines.ResumeEndOfFrame();
            probe?.Exit();
            probe?.Enter("frame", "end of frame");
            EndFrame();
            probe?.Exit();
        }
        finally
        {
            Time.InFrame = false;
            SetCurrent(previous ?? this);
        }
    }

    private void FixedStep(float fixedDt)
    {
        Time.BeginFixedStep(fixedDt);
        try
        {
            Tick(HookFlags.FixedUpdate);
            _probe?.Enter("frame", "physics");
            Physics.Step(fixedDt);
            _probe?.Exit();
            _probe?.Enter("frame", "fixed-step routines");
            Routines.ResumeFixed();
            _probe?.Exit();
        }
        finally { Time.EndFixedStep(); }
    }

    private void DrainStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c._startQueued = false;
            if (c._started || c._destroyed) continue;
            if (!c._enabled || !c._gameObject.ActiveInHierarchy) continue;
            c._started = true;
            _probe?.Enter("Start", c.GetType());
            try { c.Start(); }
            catch (Exception e) { Log.Exception(e, c.GameObject); }
            _probe?.Exit();
        }
        _pendingStart.Clear();
    }

    private void Tick(HookFlags hook)
    {
        var list = _ticking;
        int count = list.Count;
        var probe = _probe;
        string phase = hook switch { HookFlags.Update => "Update", HookFlags.LateUpdate => "LateUpdate", _ => "FixedUpdate" };
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c._ticking || !c._started || (c._hooks & hook) == 0) continue;
            probe?.Enter(phase, c.GetType());
            try
            {
                switch (hook)
                {
                    case HookFlags.Update: c.Update(); break;
                    case HookFlags.LateUpdate: c.LateUpdate(); break;
                    case HookFlags.FixedUpdate: c.FixedUpdate(); break;
                }
            }
            catch (Exception e) { Log.Exception(e, c.GameObject); }
            probe?.Exit();
        }
    }

    private void EndFrame()
    {
        if (_destroyQueue.Count > 0)
        {
            foreach (var go in _destroyQueue)
            {
                var t = go.Transform;
                if (t._parent is not null) t._parent._children.Remove(t);
                else RemoveRoot(go);
            }
            _destroyQueue.Clear();
        }
        if (_tickingDirty)
        {
            _ticking.RemoveAll(c =>
            {
                if (c._ticking) return false;
                c._tickListed = false;
                return true;
            });
            _tickingDirty = false;
        }
        if (_allDirty)
        {
            _all.RemoveAll(g => g._destroyed || g._isTemplate);
            _templateRoots.RemoveAll(g => g._destroyed);
            _allDirty = false;
        }
        Routines.Compact();
        Time.EndFrame();
    }

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// First component of the type on an object active in the hierarchy (or on any scene object with
    /// <paramref name="includeInactive"/>). A disabled component on an active object is found: scene
    /// managers switched off in their template are still the scene's one instance.
    /// </summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var go = _all[i];
            if (go._destroyed || go._isTemplate) continue;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go._components)
            {
                if (c._destroyed || c is not T t) continue;
                return t;
            }
        }
        return null;
    }

    /// <summary>First enabled component of the type on an object active in the hierarchy (no allocation).</summary>
    public T? FindEnabledObjectOfType<T>() where T : Component
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var go = _all[i];
            if (go._destroyed || go._isTemplate || !go.ActiveInHierarchy) continue;
            var comps = go._components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T t && !t._destroyed && t._enabled) return t;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _all.Count; i++)
        {
            var go = _all[i];
            if (go._destroyed || go._isTemplate) continue;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go._components)
            {
                if (c._destroyed || c is not T t) continue;
                list.Add(t);
            }
        }
        return list.ToArray();
    }

    public GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var rt in _rootTransforms)
            {
                var root = rt.GameObject;
                if (root._destroyed || root.Name != parts[0]) continue;
                var t = root.Transform.Find(parts[1]);
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var go in _all)
            if (!go._destroyed && go.Name == name && go.ActiveInHierarchy) return go;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in _all)
            if (!go._destroyed && go.Tag == tag && go.ActiveInHierarchy) return go;
        return null;
    }

    /// <summary>Every live scene object, in creation order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        for (int i = 0; i < _all.Count; i++)
            if (!_all[i]._destroyed && !_all[i]._isTemplate) yield return _all[i];
    }

    /// <summary>Destroys every root object that is not persistent (a scene load).</summary>
    public void UnloadScene()
    {
        foreach (var root in _rootTransforms.ToArray())
            if (!root.GameObject._persistent) root.GameObject.DestroyInternal();
    }

    // ---------------------------------------------------------------- application messages

    public void SendApplicationPause(bool paused) => Broadcast(c => c.OnApplicationPause(paused));
    public void SendApplicationFocus(bool focused) => Broadcast(c => c.OnApplicationFocus(focused));

    public void SendApplicationQuit()
    {
        App.IsQuitting = true;
        Broadcast(c => c.OnApplicationQuit());
    }

    private void Broadcast(Action<Component> message)
    {
        foreach (var go in _all.ToArray())
        {
            if (go._destroyed || !go.ActiveInHierarchy) continue;
            foreach (var c in go._components.ToArray())
            {
                if (c._destroyed || !c._enabled || !c._awoken) continue;
                try { message(c); }
                catch (Exception e) { Log.Exception(e, go); }
            }
        }
    }

    /// <summary>True once the world is being torn down (its routines and tweens are ending).</summary>
    public bool IsShuttingDown { get; private set; }

    public void Dispose()
    {
        IsShuttingDown = true;
        // what ends with the world (its routines' and tweens' end callbacks) talks to this world, whichever the
        // running code had current
        var previous = s_current.Value;
        SetCurrent(this);
        try
        {
            WebRequests.AbortAll();
            Routines.StopAll();
            Tweens.KillAll(false);
        }
        finally { SetCurrent(ReferenceEquals(previous, this) ? null : previous); }
    }

    private sealed class ScopeEnd(Action end) : IDisposable
    {
        private Action? _end = end;
        public void Dispose() { _end?.Invoke(); _end = null; }
    }
}
