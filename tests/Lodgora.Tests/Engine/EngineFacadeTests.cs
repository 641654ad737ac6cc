/*
 * Exercises engine services against a headless host that each test steps by hand. The field
 * initialiser builds the host before the constructor body sizes its screen, so the objects and
 * cameras a test makes find a world ready. Engine time moves when a test calls Step or StepFrames,
 * which is why exact times can be expected. Dispose closes the host after each test.
 */
using System.Numerics;
using Lodgora.Engine;

namespace Lodgora.Tests.Engine;

/// <summary>Cameras, the shared random generator, persistent objects and the stepped stopwatch.</summary>
public sealed class EngineFacadeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public EngineFacadeTests()
    {
        _host.World.Screen.Width = 540;
        _host.World.Screen.Height = 960;
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false, 55f, 0f, 100f, 200f)]
    [InlineData(false, 30f, 40f, 500f, 900f)]
    [InlineData(true, 90f, 0f, 270f, 10f)]
    public void A_screen_point_ray_passes_through_the_world_point_seen_there(bool ortho, float pitch, float yaw, float sx, float sy)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 12f;
        cam.FieldOfView = 50f;
        cam.Transform.Position = new Vector3(8, 18, -58);
        cam.Transform.EulerAngles = new Vector3(pitch, yaw, 0);

        var ground = cam.ScreenPointToGround(new Vector2(sx, sy));
        Assert.NotNull(ground);
        Assert.Equal(0f, ground.Value.Y, 3);
        var back = cam.WorldToScreenPoint(ground.Value);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        // The sign of Z matters because a point behind the camera could project to the same pixel.
        Assert.True(back.Z > 0);
    }

    [Fact]
    public void The_shared_generator_repeats_after_seeding_and_keeps_its_bounds()
    {
        Rng.Seed(7);
        var first = Enumerable.Range(0, 50).Select(_ => Rng.Range(0, 3)).ToArray();
        Rng.Seed(7);
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => Rng.Range(0, 3)));
        // The integer upper bound is exclusive: Range(0, 3) yields 0, 1 and 2, and 50 draws must
        // show all three.
        Assert.Equal(new[] { 0, 1, 2 }, first.Distinct().Order());
        Assert.Equal(5, Rng.Range(5, 5));
        for (int i = 0; i < 200; i++)
        {
            Assert.InRange(Rng.Range(-2f, 2f), -2f, 2f);
            Assert.InRange(Rng.Value, 0f, 1f);
        }
        Assert.Equal(1.5f, Rng.Range(1.5f, 1.5f));
    }

    [Fact]
    public void Persistent_roots_and_their_children_survive_a_scene_unload()
    {
        var keep = new GameObject("keep");
        var child = new GameObject("child");
        child.Transform.SetParent(keep.Transform, false);
        // The child is passed, not its root, yet "keep" has to survive too: the mark covers the
        // whole tree.
        EngineObject.DontDestroyOnLoad(child);
        var gone = new GameObject("gone");
        _host.World.UnloadScene();
        _host.Step();
        Assert.True(EngineObject.Alive(keep) && EngineObject.Alive(child));
        Assert.False(EngineObject.Alive(gone));
        Assert.Same(keep, GameObject.Find("keep"));
        Assert.Same(child, GameObject.Find("keep/child"));
    }

    [Fact]
    public void The_stopwatch_follows_the_stepped_real_time_and_ignores_the_time_scale()
    {
        _host.World.Time.TimeScale = 0f;
        var sw = RealtimeStopwatch.StartNew();
        // 30 frames of 0.05 s make 1.5 s. The 10 frames after Stop add nothing, so 1500 ms
        // remains.
        _host.StepFrames(30, 0.05f);
        Assert.Equal(1.5, sw.ElapsedSeconds, 6);
        sw.Stop();
        _host.StepFrames(10, 0.05f);
        Assert.Equal(1500, sw.ElapsedMilliseconds);
        Assert.Equal(0f, _host.World.Time.TimeSinceStart);
    }
}
