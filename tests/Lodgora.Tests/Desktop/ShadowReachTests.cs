using System.Numerics;
using Lodgora.Desktop;
using Piece = Lodgora.Desktop.GroundMesh.Piece;

namespace Lodgora.Tests.Desktop;

/// <summary>
/// The ground where no caster's shadow can fall is drawn without looking at the shadow map, so every spot a shadow
/// darkens (the 2 × 2 lookup reaching a texel of a caster) must be told reached, while ground well away from the
/// casters must not be, or nothing is saved.
/// </summary>
public class ShadowReachTests
{
    private const float MapMetres = 37f;
    private static readonly Vector4 Lawn = new(0.4f, 0.7f, 0.3f, 1);

    /// <summary>The sun's orthographic view-projection as the shadow pass has it (column vectors).</summary>
    private static Matrix4x4 LightVp(Vector3 dir)
    {
        var up = MathF.Abs(dir.Y) > 0.98f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(-dir * 80f, Vector3.Zero, up);
        var proj = Matrix4x4.CreateOrthographic(MapMetres, MapMetres, 1f, 220f);
        return Matrix4x4.Transpose(view * proj);
    }

    /// <summary>A box placement (column vectors) with a colour in its bottom row, as the caster lists hold them.</summary>
    private static Matrix4x4 Box(Vector3 centre, Vector3 size, float yaw)
    {
        var ours = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(centre);
        var m = Matrix4x4.Transpose(ours);
        m.M41 = 0.8f; m.M42 = 0.3f; m.M43 = 0.1f;
        return m;
    }

    /// <summary>Whether the line through <paramref name="p"/> along the sun meets the placed unit cube.</summary>
    private static bool Shadowed(Vector3 p, Vector3 dir, Matrix4x4 box)
    {
        box.M41 = 0; box.M42 = 0; box.M43 = 0; box.M44 = 1;
        Matrix4x4.Invert(Matrix4x4.Transpose(box), out var toBox);
        var o = Vector3.Transform(p, toBox);
        var d = Vector3.TransformNormal(dir, toBox);
        float lo = float.NegativeInfinity, hi = float.PositiveInfinity;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z, da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            if (MathF.Abs(da) < 1e-9f) { if (MathF.Abs(oa) > 0.5f) return false; continue; }
            float t0 = (-0.5f - oa) / da, t1 = (0.5f - oa) / da;
            lo = MathF.Max(lo, MathF.Min(t0, t1));
            hi = MathF.Min(hi, MathF.Max(t0, t1));
        }
        return lo <= hi;
    }

    public static TheoryData<Vector3, Vector3, Vector3, float> Casters => new()
    {
        // the town's sun over a house, a thin lamp post, a box turned on the spot, a caster on the map's edge, a long
        // wall lying slantwise to the sun's view (its bounding rectangle there would cover half the ground)
        { Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f)), new Vector3(2, 1.5f, -1), new Vector3(4, 3, 3), 0f },
        { Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f)), new Vector3(-3, 1.5f, 2), new Vector3(0.15f, 3, 0.15f), 0f },
        { Vector3.Normalize(new Vector3(-0.8f, -0.5f, 0.2f)), new Vector3(0, 0.5f, 0), new Vector3(2, 1, 1), 0.6f },
        { Vector3.Normalize(new Vector3(0.1f, -1f, -0.3f)), new Vector3(16, 1, 15), new Vector3(3, 2, 3), 0f },
        { Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f)), new Vector3(0, 0.6f, 0), new Vector3(44, 1.2f, 1.2f), 0f },
    };

    [Theory]
    [MemberData(nameof(Casters))]
    public void Every_spot_a_shadow_can_darken_is_reached_and_ground_far_off_is_not(Vector3 dir, Vector3 centre, Vector3 size, float yaw)
    {
        var vp = LightVp(dir);
        var box = Box(centre, size, yaw);
        var reach = new ShadowReach();
        reach.Clear(vp);
        Assert.False(reach.Reaches(-30, -30, 30, 30, 0), "nothing marked yet");
        reach.Mark(box);
        // one texel of the map, across the sun's view: the lookup takes texels up to that far from a spot
        float texel = MapMetres / SceneRenderer.ShadowMapSize;
        var right = Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY));
        var upward = Vector3.Cross(right, dir);
        int shadowed = 0, open = 0;
        for (float x = -20f; x <= 20f; x += 0.25f)
            for (float z = -20f; z <= 20f; z += 0.25f)
            {
                var p = new Vector3(x, 0, z);
                bool near = false;
                for (int a = -1; a <= 1 && !near; a++)
                    for (int b = -1; b <= 1 && !near; b++)
                        near = Shadowed(p + (right * a + upward * b) * texel, dir, box);
                bool reached = reach.Reaches(x - 0.01f, z - 0.01f, x + 0.01f, z + 0.01f, 0);
                // off the map the lookup reads nothing: no shadow falls there
                var onMap = Vector4.Transform(new Vector4(p, 1), Matrix4x4.Transpose(vp));
                if (MathF.Abs(onMap.X) >= 1f || MathF.Abs(onMap.Y) >= 1f) near = false;
                if (near) { shadowed++; Assert.True(reached, $"({x}, {z}) lies in the shadow"); }
                else if (!reached) open++;
            }
        Assert.True(shadowed > 0);
        // well away from the caster the ground is open: most of it for a caster this small
        Assert.True(open > 0.7f * 161 * 161, $"only {open} spots open");
    }

    [Fact]
    public void The_split_ground_covers_every_spot_once_with_the_shadows_on_the_shaded_side()
    {
        var dir = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
        var reach = new ShadowReach();
        reach.Clear(LightVp(dir));
        var boxes = new[] { Box(new Vector3(2, 1.5f, -1), new Vector3(4, 3, 3), 0f), Box(new Vector3(-6, 0.5f, 5), new Vector3(1, 1, 1), 0.3f) };
        foreach (var b in boxes) reach.Mark(b);
        Piece[] pieces = [new(-20, -20, 20.5f, 3.3f, 0, Lawn, true), new(-20, 3.3f, 20.5f, 20, 0, Lawn, false), new(40, 40, 50, 50, 0, Lawn, true)];
        var open = new List<Piece>();
        var shaded = new List<Piece>();
        new GroundMesh().Split(pieces, reach, GroundMesh.SplitCell, open, shaded);

        Assert.Contains(pieces[2], open);
        for (float x = -19.87f; x < 20.5f; x += 0.3f)
            for (float z = -19.87f; z < 20f; z += 0.3f)
            {
                var o = open.Where(p => x > p.MinX && x < p.MaxX && z > p.MinZ && z < p.MaxZ).ToList();
                var s = shaded.Where(p => x > p.MinX && x < p.MaxX && z > p.MinZ && z < p.MaxZ).ToList();
                Assert.True(o.Count + s.Count == 1, $"({x}, {z}) is covered by {o.Count} + {s.Count} pieces");
                var piece = o.Concat(s).Single();
                Assert.Equal(z < 3.3f, piece.Grid);
                if (boxes.Any(b => Shadowed(new Vector3(x, 0, z), dir, b))) Assert.Single(s);
            }
        float openArea = open.Where(p => p.MinX < 21).Sum(p => (p.MaxX - p.MinX) * (p.MaxZ - p.MinZ));
        Assert.True(openArea > 0.8f * 40.5f * 40f, $"open {openArea} m²");
        Assert.True(open.Count + shaded.Count < 80, $"{open.Count} + {shaded.Count} pieces");
    }
}
