/*
 * Tests collision and trigger handling in a headless world: callbacks, rigidbodies, character
 * controllers, overlap queries and layers. Pad and Character build an object with a collider and a
 * Recorder, which logs the callbacks its object receives under the other collider's name. Most
 * tests change or move objects between steps of the host and then compare the logs. Enter, exit
 * and hit events are kept in order as text, stays only as a number, because their count depends on
 * how many physics steps fit in the frames.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Tests.Engine;

public sealed class PhysicsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Component
    {
        public readonly List<string> Events = new();
        public int Stays;
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("Enter " + other.Name);
        protected internal override void OnTriggerStay(Collider other) => Stays++;
        protected internal override void OnTriggerExit(Collider other) => Events.Add("Exit " + other.Name);
        protected internal override void OnCollisionEnter(Collider other) => Events.Add("Hit " + other.Name);
    }

    /// <summary>
    /// Destroys its own object from inside the callback. The count is static, so it outlives the
    /// destroyed objects; being shared by the whole process, it must be set to zero before use.
    /// </summary>
    private sealed class CollectOnEnter : Component
    {
        public static int Collected;
        protected internal override void OnTriggerEnter(Collider other)
        {
            Collected++;
            Destroy(GameObject);
        }
    }

    private sealed class Pusher : Component
    {
        public Vector3 Force;
        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force);
    }

    private static (GameObject go, BoxCollider box, Recorder rec) Pad(string name, Vector3 position, Vector3 size, bool trigger = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return (go, box, go.AddComponent<Recorder>());
    }

    private static (GameObject go, CharacterController cc, Recorder rec) Character(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var cc = go.AddComponent<CharacterController>();
        cc.Center = new Vector3(0, 1, 0);
        return (go, cc, go.AddComponent<Recorder>());
    }

    [Fact]
    public void A_character_walking_through_a_pad_gets_enter_stays_and_one_exit_on_both_sides()
    {
        var (_, _, padRec) = Pad("Pad", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
        var (player, cc, playerRec) = Character("Player", new Vector3(-4, 0, 0));

        for (int i = 0; i < 80; i++)
        {
            cc.Move(new Vector3(0.1f, 0, 0));
            _host.Step();
        }

        // 80 moves of 0.1 lead from -4 to 4, so the trigger did not hold the character back.
        Assert.Equal(4f, player.Transform.Position.X, 3);
        Assert.Equal(new[] { "Enter Player", "Exit Player" }, padRec.Events);
        Assert.Equal(new[] { "Enter Pad", "Exit Pad" }, playerRec.Events);
        // about 3 units of 0.1 per frame inside the pad: ~30 frames, 25 steps
        Assert.InRange(padRec.Stays, 15, 35);
        Assert.Equal(padRec.Stays, playerRec.Stays);
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("parent moved")]
    [InlineData("grown")]
    [InlineData("put under another parent")]
    public void A_resting_pad_brought_to_a_standing_character_reports_there_and_leaves_with_an_exit(string how)
    {
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(20, 0, 0);
        var (pad, box, padRec) = Pad("Pad", new Vector3(20, 0.5f, 0), new Vector3(2, 1, 2));
        pad.Transform.SetParent(holder.Transform);
        var shelf = new GameObject("Shelf");
        var (_, cc, playerRec) = Character("Player", Vector3.Zero);
        // Lets the pad rest away from the character first, so that a later contact can come only
        // from the change made by Bring.
        _host.StepFrames(5);
        Assert.Empty(padRec.Events);

        void Bring(bool there)
        {
            switch (how)
            {
                case "moved": pad.Transform.Position = new Vector3(there ? 0 : 20, 0.5f, 0); break;
                case "parent moved": holder.Transform.Position = new Vector3(there ? 0 : 20, 0, 0); break;
                // The centre stays at x = 20: a width of 42 reaches from -1 to 41 and covers the
                // character at 0, while a width of 2 reaches only from 19 to 21.
                case "grown": box.Size = there ? new Vector3(42, 1, 2) : new Vector3(2, 1, 2); break;
                // Passing false keeps the local offset, so the pad jumps to its new parent: the
                // shelf at the origin or the holder at x = 20.
                case "put under another parent": pad.Transform.SetParent(there ? shelf.Transform : holder.Transform, false); break;
            }
        }

        Bring(true);
        _host.StepFrames(5);
        Assert.Equal(new[] { "Enter Player" }, padRec.Events);
        Assert.Equal(new[] { "Enter Pad" }, playerRec.Events);
        Bring(false);
        _host.StepFrames(5);
        Assert.Equal(new[] { "Enter Player", "Exit Player" }, padRec.Events);

        // set down in the character's way as a wall, it stops the character
        cc.Transform.Position = new Vector3(0, 0, -3);
        Bring(true);
        box.IsTrigger = false;
        _host.StepFrames(2);
        cc.Move(new Vector3(0, 0, 5));
        // The pad's near face is at z = -1 and the character's radius is 0.5, so it stops near
        // -1.5 instead of going on to 2.
        Assert.InRange(cc.Transform.Position.Z, -1.6f, -1.4f);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("toggle in one frame")]
    public void Leaving_by_disable_deactivate_or_destroy_sends_exit_and_coming_back_sends_a_new_enter(string how)
    {
        var (_, _, padRec) = Pad("Pad", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
        var (player, cc, playerRec) = Character("Player", Vector3.Zero);
        _host.StepFrames(3);
        Assert.Equal(new[] { "Enter Player" }, padRec.Events);

        switch (how)
        {
            case "disable": cc.Enabled = false; break;
            case "deactivate": player.SetActive(false); break;
            case "destroy": EngineObject.Destroy(player); break;
            // Off and on before any step still has to end the old contact and start a new one,
            // rather than cancel out.
            case "toggle in one frame": cc.Enabled = false; cc.Enabled = true; break;
        }
        _host.StepFrames(3);
        if (how == "toggle in one frame")
        {
            Assert.Equal(new[] { "Enter Player", "Exit Player", "Enter Player" }, padRec.Events);
            return;
        }
        Assert.Equal(new[] { "Enter Player", "Exit Player" }, padRec.Events);
        // Stays must stop with the exit: three more frames may not raise the count.
        int stays = padRec.Stays;
        _host.StepFrames(3);
        Assert.Equal(stays, padRec.Stays);
        // Of the three cases left, only disabling the collider keeps the player's object active,
        // so only here is its own log compared.
        if (how == "disable") Assert.Equal(new[] { "Enter Pad", "Exit Pad" }, playerRec.Events);

        if (how == "destroy") return;
        if (how == "disable") cc.Enabled = true; else player.SetActive(true);
        _host.StepFrames(3);
        Assert.Equal(new[] { "Enter Player", "Exit Player", "Enter Player" }, padRec.Events);
    }

    /// <summary>
    /// The colliders under test overlap at the origin from the start. Two static ones do not
    /// report, even when both are triggers, and neither does a pair without a trigger, as in the
    /// last case. Otherwise one trigger is enough, whether it is on the resting side or on the
    /// moving one.
    /// </summary>
    [Theory]
    [InlineData("static", true, "static", false, false)]
    [InlineData("static", true, "static", true, false)]
    [InlineData("static", true, "kinematic", false, true)]
    [InlineData("static", true, "kinematic", true, true)]
    [InlineData("static", false, "dynamic", true, true)]
    [InlineData("static", true, "controller", false, true)]
    [InlineData("static", true, "child of controller", true, true)]
    [InlineData("kinematic", false, "static", false, false)]
    public void Trigger_pairs_report_only_when_a_trigger_meets_something_that_moves(string kindA, bool triggerA, string kindB, bool triggerB, bool reports)
    {
        var a = Make("A", kindA, triggerA);
        var b = Make("B", kindB, triggerB);
        _host.StepFrames(5);

        var ra = a.GetComponent<Recorder>()!;
        var rb = b.GetComponent<Recorder>()!;
        if (reports)
        {
            Assert.Equal(new[] { "Enter B" }, ra.Events);
            Assert.Equal(new[] { "Enter A" }, rb.Events);
            Assert.True(ra.Stays > 0);
        }
        else
        {
            // Solid pairs may log hits, so only enter and exit entries are ruled out.
            Assert.DoesNotContain(ra.Events, e => e.StartsWith("Enter") || e.StartsWith("Exit"));
            Assert.DoesNotContain(rb.Events, e => e.StartsWith("Enter") || e.StartsWith("Exit"));
            Assert.Equal(0, ra.Stays);
        }

        static GameObject Make(string name, string kind, bool trigger)
        {
            var go = new GameObject(name);
            if (kind == "controller")
                go.AddComponent<CharacterController>().IsTrigger = trigger;
            else if (kind == "child of controller")
            {
                // the controller itself stays far away: only the child collider overlaps
                go.Name = name + " owner";
                go.AddComponent<CharacterController>().Center = new Vector3(50, 0, 0);
                // The child takes over the name and later gets the Recorder, so the logs read the
                // same as for the other kinds. Its collider counts as moving through the
                // controller on its parent.
                var child = new GameObject(name);
                child.Transform.SetParent(go.Transform, false);
                child.AddComponent<SphereCollider>().IsTrigger = trigger;
                go = child;
            }
            else
            {
                go.AddComponent<BoxCollider>().IsTrigger = trigger;
                // A static object gets no Rigidbody, a dynamic one gets a Rigidbody that is not
                // kinematic.
                if (kind != "static") go.AddComponent<Rigidbody>().IsKinematic = kind == "kinematic";
            }
            go.AddComponent<Recorder>();
            return go;
        }
    }

    [Fact]
    public void Callbacks_may_destroy_what_they_touch_and_the_other_side_then_gets_exits()
    {
        CollectOnEnter.Collected = 0;
        for (int i = 0; i < 3; i++)
        {
            // Unit boxes at x = 0, 0.3 and 0.6 all overlap the character at 0.3, so it touches the
            // three at once.
            var (stack, _, _) = Pad("Money" + i, new Vector3(i * 0.3f, 0.5f, 0), Vector3.One);
            stack.AddComponent<CollectOnEnter>();
        }
        var (_, _, playerRec) = Character("Player", new Vector3(0.3f, 0, 0));

        _host.StepFrames(5);

        Assert.Equal(3, CollectOnEnter.Collected);
        Assert.Null(GameObject.Find("Money0"));
        Assert.Equal(3, playerRec.Events.Count(e => e.StartsWith("Enter Money")));
        // Though the stacks are destroyed during their enter, the player still gets one exit per
        // enter.
        Assert.Equal(3, playerRec.Events.Count(e => e.StartsWith("Exit Money")));
        Assert.DoesNotContain(_host.LogEntries, e => e.Level >= LogLevel.Error);
        // No contact with a destroyed object may stay on record.
        Assert.Equal(0, _host.World.Physics.ContactCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Physics_steps_follow_the_time_scale(float scale)
    {
        var (_, _, padRec) = Pad("Pad", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
        var body = new GameObject("Body");
        body.Transform.Position = new Vector3(0, 0.5f, 0);
        body.AddComponent<SphereCollider>().Radius = 0.25f;
        var rb = body.AddComponent<Rigidbody>();
        rb.Velocity = new Vector3(0.5f, 0, 0);
        _host.World.Time.TimeScale = scale;
        long before = _host.World.Physics.StepCount;

        _host.StepFrames(60);

        long steps = _host.World.Physics.StepCount - before;
        // 60 frames make one second and a fixed step is 0.02, so scale 1 gives 50 steps, scale 2
        // gives 100 and scale 0 none. One step of slack is left for rounding.
        Assert.InRange(steps, 50 * scale - 1, 50 * scale + 1);
        // Uses the counted steps, so that slack does not matter here: 50 steps give 0.5 * 50 *
        // 0.02 = 0.5.
        Assert.Equal(0.5f * steps * 0.02f, body.Transform.Position.X, 3);
        // At scale 2 the body gets to about x = 1, where it still overlaps the pad's edge, so no
        // exit is expected. Without steps there is no enter either.
        Assert.Equal(scale == 0 ? Array.Empty<string>() : new[] { "Enter Body" }, padRec.Events);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-45f)]
    public void A_controller_moving_into_a_wall_at_an_angle_slides_along_it(float yaw)
    {
        var rot = MathX.Euler(0, yaw, 0);
        // Measuring along the wall's own axes lets one set of numbers serve all three angles.
        var normal = Vector3.Transform(Vector3.UnitX, rot);
        var along = Vector3.Transform(Vector3.UnitZ, rot);
        var (wall, _, _) = Pad("Wall", Vector3.Transform(new Vector3(1.5f, 1, 0), rot), new Vector3(1, 2, 40), trigger: false);
        wall.Transform.Rotation = rot;
        var (player, cc, _) = Character("Player", Vector3.Zero);
        _host.Step();

        CollisionFlags flags = CollisionFlags.None;
        for (int i = 0; i < 50; i++)
        {
            // The flags are gathered over all moves, because the first ones end before the
            // character touches the wall.
            flags |= cc.Move((normal + along) * 0.1f);
            _host.Step();
        }

        var p = player.Transform.Position;
        Assert.True((flags & CollisionFlags.Sides) != 0);
        Assert.Equal(0.5f, Vector3.Dot(p, normal), 2);   // wall face at 1, radius 0.5
        // 50 moves of 0.1 give 5 along the wall: the blocked part of each move must not slow the
        // rest.
        Assert.Equal(5f, Vector3.Dot(p, along), 1);
        Assert.Equal(0f, p.Y, 4);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void A_pushed_body_shoves_another_and_both_stop_at_a_wall_without_overlap()
    {
        GameObject Crate(string name, float x)
        {
            var (go, _, _) = Pad(name, new Vector3(x, 0.5f, 0), Vector3.One, trigger: false);
            var rb = go.AddComponent<Rigidbody>();
            // Freezing Y and rotation keeps the crates level, so the check at the end can demand a
            // height of exactly 0.5 to four decimals.
            rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            return go;
        }
        var a = Crate("A", 0f);
        var b = Crate("B", 2f);
        var (wall, _, _) = Pad("Wall", new Vector3(8f, 1, 0), new Vector3(1, 2, 10), trigger: false);
        a.AddComponent<Pusher>().Force = new Vector3(4, 0, 0);

        _host.RunSeconds(1.5);
        Assert.True(b.Transform.Position.X > 2.1f, "B was shoved");
        Assert.Equal(a.GetComponent<Rigidbody>()!.Velocity.X, b.GetComponent<Rigidbody>()!.Velocity.X, 1);

        _host.RunSeconds(4);
        var ba = a.GetComponent<BoxCollider>()!.Bounds;
        var bb = b.GetComponent<BoxCollider>()!.Bounds;
        // The wall's face is at x = 7.5; up to 0.02 of overlap is tolerated, as between the crates
        // below.
        Assert.InRange(bb.Max.X, 7.4f, 7.52f);
        Assert.InRange(bb.Min.X - ba.Max.X, -0.02f, 0.05f);
        Assert.Equal(0.5f, a.Transform.Position.Y, 4);
        // Lasting contact logs one hit, not one per step. A logs no wall hit, since B stays
        // between them.
        Assert.Equal(new[] { "Hit A", "Hit Wall" }, b.GetComponent<Recorder>()!.Events);
        Assert.Equal(new[] { "Hit B" }, a.GetComponent<Recorder>()!.Events);
    }

    [Fact]
    public void Overlap_queries_use_the_turned_shape_layers_and_triggers()
    {
        var (diamond, _, _) = Pad("Diamond", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: false);
        diamond.Transform.Rotation = MathX.Euler(0, 45, 0);
        var (pad, _, _) = Pad("Pad", new Vector3(5, 0.5f, 0), Vector3.One);
        pad.Layer = 3;
        var hits = new List<Collider>();

        // Turned by 45 degrees, the box has a corner at about x = 1.41, so 1.2 is inside it. An
        // unturned side at 1 would be missed by 0.1.
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(1.2f, 0.5f, 0), 0.1f, hits));
        // This point is about 1.27 from the centre, straight out through a turned side that lies
        // at 1, so a radius of 0.1 misses it. An unturned box would contain it.
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(0.9f, 0.5f, 0.9f), 0.1f, hits));
        Assert.Single(Physics.OverlapBox(new Vector3(5, 0.5f, 0), new Vector3(0.2f)));
        Assert.Empty(Physics.OverlapBox(new Vector3(5, 0.5f, 0), new Vector3(0.2f), includeTriggers: false));
        Assert.Empty(Physics.OverlapBox(new Vector3(5, 0.5f, 0), new Vector3(0.2f), layerMask: ~(1 << 3)));
        // The extents count as half sizes: 3 around 2.5 covers x from -0.5 to 5.5, which takes in
        // both objects.
        Assert.Equal(2, Physics.OverlapBox(new Vector3(2.5f, 0.5f, 0), new Vector3(3f, 1, 1), hits));
    }

    [Fact]
    public void Ignored_layers_neither_block_nor_report()
    {
        var (wall, _, wallRec) = Pad("Wall", new Vector3(1.5f, 1, 0), new Vector3(1, 2, 10), trigger: false);
        var (pad, _, padRec) = Pad("Pad", new Vector3(3.5f, 0.5f, 0), Vector3.One);
        wall.Layer = 5;
        pad.Layer = 5;
        var (player, cc, _) = Character("Player", Vector3.Zero);
        player.Layer = 8;
        // Set as (5, 8) and read below as (8, 5), since the order of the pair must not matter.
        Physics.IgnoreLayerCollision(5, 8);

        for (int i = 0; i < 35; i++)
        {
            cc.Move(new Vector3(0.1f, 0, 0));
            _host.Step();
        }

        // 35 moves of 0.1 lead through the wall, which spans 1 to 2, and end in the middle of the
        // pad, which must log nothing.
        Assert.Equal(3.5f, player.Transform.Position.X, 3);
        Assert.Empty(padRec.Events);
        Assert.True(Physics.GetIgnoreLayerCollision(8, 5));
    }
}
