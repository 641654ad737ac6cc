using System.Numerics;
using Lodgora.Desktop;
using Lodgora.Engine;

namespace Lodgora.Tests.Desktop;

/// <summary>
/// The cylinder and the cone stand on their origin, one unit high, so the unit cube their placement maps is not
/// where they are drawn: what is kept of the last frame and where shadows can fall are worked out from a box that
/// must hold every point of the mesh, or a tall post's top and its shadow are left stale or unshaded.
/// </summary>
public class StandingBoxTests
{
    public static TheoryData<Vector3, Vector3, Vector3> Cylinders => new()
    {
        // size, rotation (degrees), centre: a 4 m lamp post, a squat drum, a beam lying along x, a tilted pole
        { new Vector3(0.3f, 4f, 0.3f), Vector3.Zero, new Vector3(2, 2, -1) },
        { new Vector3(2f, 0.5f, 2f), new Vector3(0, 40, 0), new Vector3(-5, 0.25f, 3) },
        { new Vector3(0.4f, 6f, 0.4f), new Vector3(0, 0, 90), new Vector3(0, 0.2f, 0) },
        { new Vector3(0.5f, 3f, 0.8f), new Vector3(25, 70, -15), new Vector3(10, 5, 7) },
    };

    /// <summary>A cylinder's placement as the renderer makes it for a part of this size, rotation and centre.</summary>
    private static Matrix4x4 Placement(Vector3 size, Vector3 degrees, Vector3 centre)
    {
        var rotation = Matrix4x4.CreateFromQuaternion(MathX.Euler(degrees)) * Matrix4x4.CreateTranslation(centre);
        return SceneRenderer.ToRaylib(Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(size) * rotation);
    }

    /// <summary>Points spread over the mesh's own span: x and z across -0.5 … 0.5, y from its base at 0 to its top at 1.</summary>
    private static IEnumerable<Vector3> MeshSpan()
    {
        for (int i = 0; i <= 4; i++)
            for (int j = 0; j <= 8; j++)
                for (int k = 0; k <= 4; k++) yield return new Vector3(i / 4f - 0.5f, j / 8f, k / 4f - 0.5f);
    }

    /// <summary>A point placed by a Raylib placement (column vectors).</summary>
    private static Vector3 Place(in Matrix4x4 placement, Vector3 p) => Vector3.Transform(p, Matrix4x4.Transpose(placement));

    /// <summary>Where a point of the drawing space lies in the unit cube a placement maps (within ±0.5 on every axis: inside).</summary>
    private static Vector3 InCube(in Matrix4x4 box, Vector3 p)
    {
        Assert.True(Matrix4x4.Invert(Matrix4x4.Transpose(box), out var back));
        return Vector3.Transform(p, back);
    }

    private static bool Inside(Vector3 q) => MathF.Abs(q.X) <= 0.5001f && MathF.Abs(q.Y) <= 0.5001f && MathF.Abs(q.Z) <= 0.5001f;

    [Theory]
    [MemberData(nameof(Cylinders))]
    public void Every_point_of_a_standing_mesh_lies_in_its_box_and_its_top_outside_the_plain_placement(Vector3 size, Vector3 degrees, Vector3 centre)
    {
        var placement = Placement(size, degrees, centre);
        var box = SceneRenderer.StandingBox(placement);
        foreach (var p in MeshSpan())
            Assert.True(Inside(InCube(box, Place(placement, p))), $"mesh point {p} is outside its box");
        // the cube the plain placement maps holds the lower half only
        Assert.False(Inside(InCube(placement, Place(placement, new Vector3(0, 1, 0)))));
        // drawn where the part is: its centre at the part's centre
        Assert.True(Vector3.Distance(SceneRenderer.Mirror(centre), Place(placement, new Vector3(0, 0.5f, 0))) < 1e-4f);
    }

    /// <summary>The sun's orthographic view-projection as the shadow pass has it (column vectors).</summary>
    private static Matrix4x4 LightVp(Vector3 dir)
    {
        var view = Matrix4x4.CreateLookAt(-dir * 80f, Vector3.Zero, Vector3.UnitY);
        var proj = Matrix4x4.CreateOrthographic(37f, 37f, 1f, 220f);
        return Matrix4x4.Transpose(view * proj);
    }

    [Fact]
    public void The_shadow_of_a_tall_posts_top_falls_where_its_box_reaches()
    {
        var dir = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
        var placement = Placement(new Vector3(0.3f, 4f, 0.3f), Vector3.Zero, new Vector3(0, 2, 0));
        var reach = new ShadowReach();
        reach.Clear(LightVp(dir));
        reach.Mark(SceneRenderer.StandingBox(placement));
        var plain = new ShadowReach();
        plain.Clear(LightVp(dir));
        plain.Mark(placement);
        static Vector3 OnGround(Vector3 p, Vector3 dir) => p + dir * (p.Y / -dir.Y);
        static bool Reached(ShadowReach r, Vector3 g) => r.Reaches(g.X - 0.01f, g.Z - 0.01f, g.X + 0.01f, g.Z + 0.01f, 0);
        foreach (var p in MeshSpan())
        {
            var g = OnGround(Place(placement, p), dir);
            Assert.True(Reached(reach, g), $"the shadow of mesh point {p} at ({g.X}, {g.Z}) is not reached");
        }
        var top = OnGround(Place(placement, new Vector3(0, 1, 0)), dir);
        Assert.False(Reached(plain, top), "the plain placement's box reaches the top's shadow 2.6 m off");
    }
}
