/*
 * Checks the normal component lifecycle, the clocks, template copies and transform arithmetic.
 * Recorder writes each engine call into a static list, and the lifecycle tests compare that list
 * after stepping the host. Make gives a recorder its label through a static field, because Awake
 * and OnEnable are recorded inside AddComponent, before the caller gets the component back.
 * TransformTests needs no stepping: it sets positions and rotations and reads them back at once.
 */
using System.Collections;
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Tests.Engine;

public sealed class Recorder : Component
{
    public static readonly List<string> Calls = new();
    public static string NextLabel = "";
    /// <summary>
    /// Read while the component is being constructed, so the label is in place by the first Awake.
    /// Setting it after AddComponent works just for templates, which do not wake.
    /// </summary>
    public string Label = NextLabel;
    public Action<Recorder>? OnStartAction;
    public Action<Recorder>? OnUpdateAction;

    private void Add(string what) => Calls.Add($"{Label}.{what}");
    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    /// <summary>
    /// Recorded before the action runs, so calls that the action provokes are listed after this
    /// one.
    /// </summary>
    protected internal override void Start() { Add("Start"); OnStartAction?.Invoke(this); }
    protected internal override void Update() { Add("Update"); OnUpdateAction?.Invoke(this); }
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void FixedUpdate() => Add("FixedUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
}

public sealed class FixedCounter : Component
{
    public int Steps;
    protected internal override void FixedUpdate() => Steps++;
}

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Recorder.Calls is static and keeps the entries of earlier tests until cleared.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();

    public void Dispose() => _host.Dispose();

    private static Recorder Make(string label, Transform? parent = null)
    {
        var go = new GameObject(label);
        // Parented before the recorder is added, so the wake already happens in its final place in
        // the hierarchy.
        if (parent is not null) go.Transform.SetParent(parent, false);
        Recorder.NextLabel = label;
        return go.AddComponent<Recorder>();
    }

    [Fact]
    public void Order_is_awake_enable_then_start_before_first_update()
    {
        Make("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        // One frame of 0.02 s is long enough for exactly one FixedUpdate, and Start comes ahead of
        // that too, not just ahead of Update.
        _host.Step(0.02f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void Template_copy_wakes_everything_before_any_start()
    {
        GameObject template;
        using (_host.World.BeginTemplateScope())
        {
            template = new GameObject("t");
            template.AddComponent<Recorder>().Label = "root";
            var child = new GameObject("c");
            child.Transform.SetParent(template.Transform, false);
            child.AddComponent<Recorder>().Label = "child";
        }
        Assert.Empty(Recorder.Calls);
        // The template stays silent; the calls come from the copy, which has taken over the labels
        // before its Awake.
        EngineObject.Instantiate(template);
        _host.Step();
        // The suffix also matches LateUpdate and FixedUpdate, which leaves the wake and start
        // calls.
        var calls = Recorder.Calls.Where(c => !c.EndsWith("Update")).ToList();
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable", "root.Start", "child.Start" }, calls);
    }

    [Fact]
    public void Deactivation_reruns_disable_and_enable_and_stops_routines()
    {
        var parent = Make("p");
        var child = Make("c", parent.Transform);
        _host.Step();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        child.StartRoutine(Count());
        Recorder.Calls.Clear();

        parent.GameObject.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, Recorder.Calls);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // Taken after the deactivation, so any later tick would mean that the routine had survived
        // it.
        int before = ticks;
        _host.StepFrames(3);
        Assert.Equal(before, ticks);

        Recorder.Calls.Clear();
        parent.GameObject.SetActive(true);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable" }, Recorder.Calls);
        _host.StepFrames(3);
        // Reactivation does not resume a stopped routine. Code that relies on one has to start it
        // again, for example in OnEnable.
        Assert.Equal(before, ticks);
        // Start belongs to the first activation; being enabled again brings OnEnable alone.
        Assert.DoesNotContain("c.Start", Recorder.Calls);
    }

    [Fact]
    public void Destroy_during_update_is_safe_and_reads_as_none()
    {
        var victim = Make("v");
        var killer = Make("k");
        // The victim is destroyed while the engine is going through the components for Update, so
        // the collection must stand a removal in mid-pass.
        killer.OnUpdateAction = _ => EngineObject.Destroy(victim.GameObject);
        _host.Step();
        Assert.False(EngineObject.Alive(victim));
        Assert.False(EngineObject.Alive(victim.GameObject));
        Assert.Contains("v.OnDisable", Recorder.Calls);
        Assert.Contains("v.OnDestroy", Recorder.Calls);
        Recorder.Calls.Clear();
        _host.StepFrames(2);
        Assert.DoesNotContain(Recorder.Calls, c => c.StartsWith("v."));
        // The pattern matches when the search returns a recorder labelled "v". The killer, or no
        // result at all, gives null and passes.
        Assert.Null(_host.World.FindObjectOfType<Recorder>() is { Label: "v" } ? "found" : null);
    }

    [Fact]
    public void Component_added_during_start_gets_its_start_in_the_same_pass()
    {
        var a = Make("a");
        a.OnStartAction = r =>
        {
            // Needed right before AddComponent, since the new recorder picks up its label there;
            // otherwise it would be another "a".
            Recorder.NextLabel = "added";
            r.GameObject.AddComponent<Recorder>();
        };
        _host.Step();
        var starts = Recorder.Calls.Where(c => c.EndsWith("Start")).ToList();
        // The start pass must also take in components that appear while it runs. A pass over a
        // fixed snapshot would put off added.Start to the next frame.
        Assert.Equal(new[] { "a.Start", "added.Start" }, starts);
        Assert.Contains("added.Update", Recorder.Calls);
    }

    [Fact]
    public void Disabled_component_starts_only_once_enabled()
    {
        var go = new GameObject("x");
        // Keeps the component asleep until Enabled is false. On an active object AddComponent
        // would enable it straight away.
        go.SetActive(false);
        Recorder.NextLabel = "x";
        var r = go.AddComponent<Recorder>();
        r.Enabled = false;
        go.SetActive(true);
        _host.StepFrames(2);
        Assert.DoesNotContain("x.Start", Recorder.Calls);
        r.Enabled = true;
        _host.Step();
        // Passes if "x.Start" occurs exactly once in the whole list, so a repeated Start would
        // fail as well.
        Assert.Single(Recorder.Calls, "x.Start");
    }

    [Fact]
    public void Exception_in_update_is_logged_and_others_go_on()
    {
        var bad = Make("bad");
        bad.OnUpdateAction = _ => throw new InvalidOperationException("boom");
        // Created after "bad", so that its Update still lies ahead when the exception is thrown.
        Make("good");
        _host.Step();
        Assert.Contains("good.Update", Recorder.Calls);
        Assert.True(_host.LogContains("boom", LogLevel.Exception));
    }

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(2f, 100)]
    [InlineData(0f, 0)]
    public void Physics_steps_follow_the_time_scale(float scale, int expected)
    {
        var counter = new GameObject("f").AddComponent<FixedCounter>();
        _host.World.Time.TimeScale = scale;
        _host.RunSeconds(1.0);
        // One real second at scale 1 gives 50 steps, so a step covers 0.02 s of scaled time; scale
        // 2 doubles that to 100. The margin of one absorbs rounding at the last frame.
        Assert.InRange(counter.Steps, expected - 1, expected + 1);
    }

    [Fact]
    public void Scaled_time_stops_while_real_time_goes_on()
    {
        _host.World.Time.TimeScale = 0;
        _host.RunSeconds(2);
        Assert.Equal(0, Time.TimeSinceStart, 3);
        Assert.Equal(2, Time.RealtimeSinceStartup, 1);
    }

    [Fact]
    public void Instantiate_copies_fields_and_remaps_internal_references()
    {
        GameObject template;
        using (_host.World.BeginTemplateScope())
        {
            template = new GameObject("house");
            var holder = template.AddComponent<RefHolder>();
            var door = new GameObject("door");
            door.Transform.SetParent(template.Transform, false);
            door.Transform.LocalPosition = new Vector3(1, 0, 2);
            // Points inside the template. A copy that took the reference as it is would move the
            // template's door instead of its own.
            holder.Door = door.Transform;
            holder.Prices = new List<int> { 1, 2 };
            holder.Price = 7;
        }
        var a = EngineObject.Instantiate(template).GetComponent<RefHolder>()!;
        var b = EngineObject.Instantiate(template).GetComponent<RefHolder>()!;
        Assert.NotSame(a.Door, b.Door);
        Assert.Same(a.Transform.Find("door"), a.Door);
        Assert.Equal(7, b.Price);
        a.Prices!.Add(3);
        // The list is copied by content: adding a third price to one copy leaves the other with
        // its two.
        Assert.Equal(2, b.Prices!.Count);
        Assert.Equal(new Vector3(1, 0, 2), b.Door!.LocalPosition);
        // Making copies does not wake the template.
        Assert.False(template.GetComponent<RefHolder>()!.IsActiveAndEnabled);
    }

    public sealed class RefHolder : Component
    {
        public Transform? Door;
        public List<int>? Prices;
        /// <summary>
        /// Private fields are copied when they carry this attribute; the 7 expected in the copy
        /// travels through it.
        /// </summary>
        [SerializeField] private int _price;
        public int Price { get => _price; set => _price = value; }
    }
}

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 10, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        var q1 = MathX.Euler(x, y, z);
        var q2 = MathX.Euler(e);
        // Compares rotations, not angles, because different Euler triples can describe the same
        // rotation.
        Assert.True(MathX.Angle(q1, q2) < 0.05f, $"{e}");
    }

    [Fact]
    public void Yaw_90_turns_forward_to_right_and_look_at_agrees()
    {
        var go = new GameObject("g");
        go.Transform.EulerAngles = new Vector3(0, 90, 0);
        // Forward is +Z at rest. A yaw of 90 turns it to +X and takes right from +X to -Z.
        AssertClose(Vector3.UnitX, go.Transform.Forward);
        AssertClose(-Vector3.UnitZ, go.Transform.Right);
        go.Transform.LookAt(new Vector3(0, 0, -5));
        AssertClose(-Vector3.UnitZ, go.Transform.Forward);
        AssertClose(Vector3.UnitY, go.Transform.Up);
    }

    [Fact]
    public void Reparenting_keeps_world_or_local_placement()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(1, 2, 3);

        // With true the world position stays and the local one is recomputed: the offset (-9, 2,
        // 3), turned back by 90 degrees and halved, becomes (-1.5, 1, -4.5).
        child.Transform.SetParent(parent.Transform, true);
        AssertClose(new Vector3(1, 2, 3), child.Transform.Position);
        AssertClose(child.Transform.Position, parent.Transform.TransformPoint(child.Transform.LocalPosition));
        AssertClose(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(new Vector3(1, 2, 3)));

        child.Transform.SetParent(null, true);
        AssertClose(new Vector3(1, 2, 3), child.Transform.Position);

        child.Transform.SetParent(parent.Transform, false);
        AssertClose(new Vector3(1, 2, 3), child.Transform.LocalPosition);
        // With false the local (1, 2, 3) stays and the parent places it: yaw 90 gives (3, 2, -1),
        // scale 2 gives (6, 4, -2), and the parent's position makes it (16, 4, -2).
        AssertClose(new Vector3(10, 0, 0) + new Vector3(3, 2, -1) * 2, child.Transform.Position);
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_restored()
    {
        var p = new GameObject("p").Transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new GameObject(n).Transform.SetParent(p, false);
        var c = p.Find("c")!;
        c.SetAsFirstSibling();
        Assert.Equal("c,a,b", string.Join(",", p.Children.Select(t => t.Name)));
        // The index counts without the moved child: taking out c leaves a and b, and position 2 is
        // then the end.
        c.SetSiblingIndex(2);
        Assert.Equal("a,b,c", string.Join(",", p.Children.Select(t => t.Name)));
    }

    /// <summary>
    /// Rotations in single precision leave small errors, so vectors count as equal within a
    /// distance of 0.001.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
