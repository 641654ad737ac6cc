/*
 * Covers what happens when lifecycle calls are interrupted from within: components that destroy,
 * deactivate or reparent objects while those objects are being woken or switched off. Build
 * prepares an inactive object so that a test can attach actions to its Hooked components first;
 * SetActive(true) then runs the wake. Calls are compared as one ordered list, shared by all Hooked
 * instances and emptied before each test. Wake, disable and destroy calls arrive during the
 * triggering statement, while Start and Update need a step of the host. Further tests cover object
 * searches and routines.
 */
using System.Collections;
using Lodgora.Engine;

namespace Lodgora.Tests.Engine;

/// <summary>A component that records its lifecycle calls into a shared list and can act inside each one.</summary>
public sealed class Hooked : Component
{
    public static readonly List<string> Calls = new();
    public string Label = "";
    /// <summary>
    /// Left null unless a test sets them. Each action runs after its own call is recorded, so
    /// whatever it causes appears later in the list.
    /// </summary>
    [NonSerializedField] public Action<Hooked>? OnAwake, OnEnabled, OnDisabled, OnStarted;

    private void Add(string what) => Calls.Add($"{Label}.{what}");
    protected internal override void Awake() { Add("Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() { Add("OnEnable"); OnEnabled?.Invoke(this); }
    protected internal override void Start() { Add("Start"); OnStarted?.Invoke(this); }
    protected internal override void Update() => Add("Update");
    protected internal override void OnDisable() { Add("OnDisable"); OnDisabled?.Invoke(this); }
    protected internal override void OnDestroy() => Add("OnDestroy");
}

public sealed class LifecycleEdgeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The list is static and outlives the test instance, so entries of the previous test would
    /// otherwise show up in this one.
    /// </summary>
    public LifecycleEdgeTests() => Hooked.Calls.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>An inactive object with the given labelled components; actions are set before it wakes.</summary>
    private static (GameObject go, Hooked[] parts) Build(string name, params string[] labels)
    {
        var go = new GameObject(name);
        // Must come before AddComponent: on an active object the component would wake at once,
        // before its label and actions are set.
        go.SetActive(false);
        var parts = labels.Select(l => { var h = go.AddComponent<Hooked>(); h.Label = l; return h; }).ToArray();
        return (go, parts);
    }

    [Fact]
    public void A_component_destroying_itself_in_awake_does_not_cost_the_next_one_its_wake()
    {
        var (go, p) = Build("x", "a", "b", "c");
        p[0].OnAwake = h => EngineObject.Destroy(h);
        go.SetActive(true);
        // "a" was never enabled, so it gets OnDestroy without OnDisable. Its removal shortens the
        // component list during the wake, and b must not be skipped for that.
        Assert.Equal(new[] { "a.Awake", "a.OnDestroy", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable" }, Hooked.Calls);
        Assert.Null(go.GetComponents<Hooked>().FirstOrDefault(h => h.Label == "a"));
    }

    [Theory]
    [InlineData("awake", new[] { "a.Awake" }, new[] { "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start" })]
    [InlineData("enable", new[] { "a.Awake", "a.OnEnable", "a.OnDisable" }, new[] { "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start" })]
    public void Deactivating_inside_the_first_wake_stops_the_rest_until_reactivated(string where, string[] first, string[] after)
    {
        var (go, p) = Build("x", "a", "b");
        // Limits the action to the first wake. In the "enable" case OnEnable runs again on
        // reactivation and would switch the object off a second time.
        bool once = true;
        Action<Hooked> off = h => { if (once) { once = false; h.GameObject.SetActive(false); } };
        if (where == "awake") p[0].OnAwake = off; else p[0].OnEnabled = off;
        go.SetActive(true);
        // Even with a step, "a" gets no Start while its object is inactive, including the case
        // where it had already been enabled.
        _host.Step();
        Assert.Equal(first, Hooked.Calls);
        Assert.False(go.ActiveSelf);

        Hooked.Calls.Clear();
        go.SetActive(true);
        _host.Step();
        // Awake is not repeated for "a", which has had it, while "b" was not reached the first
        // time and gets its Awake now.
        Assert.Equal(after, Hooked.Calls.Where(c => !c.EndsWith(".Update")));
    }

    [Fact]
    public void Destroying_an_object_from_its_own_on_disable_disables_every_component_before_destroying_it()
    {
        var (go, p) = Build("x", "a", "b");
        go.SetActive(true);
        // Set after activation; the destruction thus begins inside the OnDisable that
        // SetActive(false) triggers below.
        p[0].OnDisabled = h => EngineObject.Destroy(h.GameObject);
        Hooked.Calls.Clear();
        go.SetActive(false);
        // The order holds per component: a.OnDestroy precedes b.OnDisable. Neither component is
        // disabled twice, although the interrupted deactivation carries on after the object is
        // gone.
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy", "b.OnDisable", "b.OnDestroy" }, Hooked.Calls);
        Assert.False(EngineObject.Alive(go));
        _host.Step();
        Assert.DoesNotContain(_host.LogEntries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_child_deactivating_its_parent_in_awake_leaves_the_rest_for_the_parent_reactivation()
    {
        var parent = new GameObject("parent");
        var (child, p) = Build("child", "a", "b");
        child.Transform.SetParent(parent.Transform, false);
        // The child's own flag stays on and just the parent goes inactive, which is why
        // reactivating the parent is enough to finish the wake.
        p[0].OnAwake = h => h.Transform.Parent!.GameObject.SetActive(false);
        child.SetActive(true);
        Assert.Equal(new[] { "a.Awake" }, Hooked.Calls);
        Assert.False(child.ActiveInHierarchy);

        Hooked.Calls.Clear();
        p[0].OnAwake = null;
        parent.SetActive(true);
        _host.Step();
        Assert.Equal(new[] { "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update" }, Hooked.Calls);
    }

    [Fact]
    public void A_copy_made_under_an_inactive_parent_wakes_only_when_the_parent_is_activated()
    {
        GameObject template;
        // Objects built inside the scope do not wake, so labels can be set after AddComponent and
        // no call is recorded for the template itself.
        using (_host.World.BeginTemplateScope())
        {
            template = new GameObject("tpl");
            template.AddComponent<Hooked>().Label = "root";
            var kid = new GameObject("kid");
            kid.Transform.SetParent(template.Transform, false);
            kid.AddComponent<Hooked>().Label = "kid";
        }
        var shelf = new GameObject("shelf");
        shelf.SetActive(false);
        var copy = EngineObject.Instantiate(template, shelf.Transform);
        _host.StepFrames(3);
        Assert.Empty(Hooked.Calls);
        // ActiveSelf is the object's own switch; ActiveInHierarchy also needs the ancestors to be
        // on, and waking depends on the latter.
        Assert.True(copy.ActiveSelf);
        Assert.False(copy.ActiveInHierarchy);

        shelf.SetActive(true);
        _host.Step();
        // The parent's components wake before the child's, and both are awake before either Start
        // runs.
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "kid.Awake", "kid.OnEnable", "root.Start", "kid.Start", "root.Update", "kid.Update" }, Hooked.Calls);
    }

    [Fact]
    public void Find_object_of_type_sees_disabled_components_on_active_objects_only()
    {
        var on = new GameObject("on").AddComponent<Hooked>();
        on.Enabled = false;
        var (off, _) = Build("off", "x");
        Assert.Same(on, Component.FindObjectOfType<Hooked>());
        Assert.Single(Component.FindObjectsOfType<Hooked>());
        Assert.Equal(2, Component.FindObjectsOfType<Hooked>(includeInactive: true).Length);
        EngineObject.Destroy(on.GameObject);
        Assert.Null(Component.FindObjectOfType<Hooked>());
        Assert.Same(off.GetComponent<Hooked>(), Component.FindObjectOfType<Hooked>(includeInactive: true));

        // what must be switched on to count (the camera, the sun) asks for an enabled one
        var low = new GameObject("low").AddComponent<Camera>();
        var high = new GameObject("high").AddComponent<Camera>();
        // The higher priority would win if the camera were enabled; switched off, it must leave
        // Main to "low".
        high.Priority = 5;
        high.Enabled = false;
        Assert.Same(low, Camera.Main);
        var sun = new GameObject("sun").AddComponent<DirectionalLight>();
        sun.Enabled = false;
        Assert.Null(DirectionalLight.Main);
        // The one Hooked left sits on the inactive object "off", so nothing enabled can be found.
        Assert.Null(_host.World.FindEnabledObjectOfType<Hooked>());
    }

    [Fact]
    public void A_routine_started_on_an_inactive_object_does_not_run_and_says_why()
    {
        var (go, p) = Build("sleeper", "a");
        int ran = 0;
        IEnumerator Body() { ran++; yield return null; ran++; }
        var r = p[0].StartRoutine(Body());
        _host.StepFrames(2);
        // The caller still receives a routine object, already finished, so code that waits for it
        // does not hang.
        Assert.True(r.IsDone);
        Assert.Equal(0, ran);
        Assert.True(_host.LogContains("'sleeper' is inactive", LogLevel.Error));
    }

    [Fact]
    public void Removing_a_component_stops_its_routines_and_a_finished_handler_may_start_another()
    {
        var go = new GameObject("worker");
        var a = go.AddComponent<Hooked>();
        var b = go.AddComponent<Hooked>();
        int aTicks = 0, bTicks = 0, follow = 0;
        IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
        var ra = a.StartRoutine(Count(() => aTicks++));
        // Finished is raised when the routine is cut short as well, not just when its body ends.
        // The follow-up runs on the host, so the removal of "a" does not stop it.
        ra.Finished += () => _host.World.Routines.StartOnHost(Count(() => follow++));
        b.StartRoutine(Count(() => bTicks++));
        _host.StepFrames(2);

        EngineObject.Destroy(a);
        _host.StepFrames(3);

        Assert.True(ra.IsDone);
        // A routine runs to its first yield when started, then once per frame. "a" counts 1 + 2 =
        // 3 before it is removed, "b" 1 + 2 + 3 = 6, and the follow-up, started during the
        // removal, 1 + 3 = 4.
        Assert.Equal((3, 6, 4), (aTicks, bTicks, follow));
        Assert.DoesNotContain(_host.LogEntries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_child_moving_itself_to_the_root_in_awake_does_not_keep_its_sibling_asleep()
    {
        var (parent, _) = Build("parent");
        var (first, p1) = Build("first", "a");
        var (second, _) = Build("second", "b");
        first.Transform.SetParent(parent.Transform, false);
        second.Transform.SetParent(parent.Transform, false);
        // Nothing wakes here, since the parent is still inactive; both children wait for its
        // activation.
        first.SetActive(true);
        second.SetActive(true);
        // Leaving the parent shifts "second" from child index 1 to 0 while the children are being
        // woken. A plain walk by rising index would then step past it.
        p1[0].OnAwake = h => h.Transform.SetParent(null, true);

        parent.SetActive(true);

        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Hooked.Calls);
        Assert.Null(first.Transform.Parent);
    }
}
