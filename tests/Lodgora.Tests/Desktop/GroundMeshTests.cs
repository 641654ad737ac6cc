using System.Numerics;
using Lodgora.Desktop;
using Plane = Lodgora.Desktop.GroundMesh.Plane;

namespace Lodgora.Tests.Desktop;

/// <summary>The ground cut into rectangles that never overlap, each showing the top plane over it.</summary>
public class GroundMeshTests
{
    private static readonly Vector4 Lawn = new(0.4f, 0.7f, 0.3f, 1), Path = new(0.9f, 0.88f, 0.8f, 1), Plaza = new(1, 1, 1, 1), Road = new(0.35f, 0.37f, 0.42f, 1);

    public static TheoryData<string> Layouts => new() { "layers", "side_by_side", "cross", "same_height" };

    private static List<Plane> Layout(string name) => name switch
    {
        // a lawn, a path over it, a plaza over both, a road beside the lawn
        "layers" => [new(-20, -20, 20, 20, 0, Lawn, true), new(-2, -20, 2, 20, 0.012f, Path, false), new(-6, -6, 6, 6, 0.02f, Plaza, true), new(20, -20, 26, 20, 0.01f, Road, false)],
        "side_by_side" => [new(0, 0, 10, 10, 0, Lawn, true), new(10, 0, 20, 10, 0, Path, false)],
        "cross" => [new(-10, -1, 10, 1, 0.02f, Path, false), new(-1, -10, 1, 10, 0.02f, Plaza, false), new(-12, -12, 12, 12, -0.05f, Lawn, true)],
        // of two planes at one height the later one shows, as the depth test lets it through
        "same_height" => [new(0, 0, 10, 10, 0.02f, Lawn, false), new(5, 5, 15, 15, 0.02f, Road, false)],
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_spot_of_ground_is_covered_once_by_the_top_plane_over_it(string layout)
    {
        var planes = Layout(layout);
        var (pieces, _) = GroundMesh.Cut(planes);
        for (float x = -30.25f; x < 30; x += 0.5f)
            for (float z = -30.25f; z < 30; z += 0.5f)
            {
                Plane? top = null;
                foreach (var p in planes)
                    if (x >= p.MinX && x <= p.MaxX && z >= p.MinZ && z <= p.MaxZ && (top is null || p.Y >= top.Value.Y)) top = p;
                var covering = pieces.Where(p => x > p.MinX && x < p.MaxX && z > p.MinZ && z < p.MaxZ).ToList();
                if (top is null) { Assert.Empty(covering); continue; }
                var piece = Assert.Single(covering);
                Assert.Equal((top.Value.Y, top.Value.Color, top.Value.Grid), (piece.Y, piece.Color, piece.Grid));
            }
        Assert.True(pieces.Count < 40, $"{pieces.Count} pieces for {planes.Count} planes");
    }

    [Fact]
    public void A_step_down_to_a_lower_layer_is_closed_by_an_upright_strip_and_a_flat_join_is_not()
    {
        var (_, steps) = GroundMesh.Cut(Layout("layers"));
        // the plaza's edge at x = 6 over the lawn beside the path, from the plaza's height down to the lawn's
        Assert.Contains(steps, s => s.X0 == 6 && s.X1 == 6 && s.Top == 0.02f && s.Bottom == 0f && s.Color == Plaza);
        Assert.All(steps, s => Assert.True(s.Top > s.Bottom));
        var (_, flat) = GroundMesh.Cut(Layout("side_by_side"));
        Assert.Empty(flat);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(90f, 0f, true)]
    [InlineData(180f, 0f, true)]
    [InlineData(30f, 0f, false)]
    [InlineData(0f, 10f, false)]
    public void Only_flat_planes_lined_up_with_the_axes_join_the_cut_ground(float yaw, float tilt, bool taken)
    {
        var ours = Matrix4x4.CreateScale(8, 1, 4) * Matrix4x4.CreateRotationX(tilt * MathF.PI / 180f)
                   * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(3, 0.02f, -5);
        var plane = GroundMesh.Flat(SceneRenderer.ToRaylib(ours), Lawn, true);
        Assert.Equal(taken, plane is not null);
        if (plane is not { } p) return;
        // mirrored in X on the way into the drawing space
        Assert.Equal(-3f, (p.MinX + p.MaxX) / 2f, 3);
        Assert.Equal(-5f, (p.MinZ + p.MaxZ) / 2f, 3);
        Assert.Equal(32f, (p.MaxX - p.MinX) * (p.MaxZ - p.MinZ), 3);
        Assert.Equal(0.02f, p.Y, 4);
    }
}
