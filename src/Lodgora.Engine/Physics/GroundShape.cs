using System.Numerics;

namespace Lodgora.Engine;

/// <summary>
/// A collider's shape as the physics sees it: on the ground plane (X, Z) a core that is a box, a segment
/// or a point, rounded by a radius, and a height interval. A box turned only about the vertical is exact,
/// an upright capsule is a rounded point, a lying capsule a rounded segment; anything tilted otherwise is
/// its axis-aligned box.
/// </summary>
internal struct GroundShape
{
    public Vector2 C;
    /// <summary>Unit core axes on the ground plane (U along the box's X or the segment; V perpendicular).</summary>
    public Vector2 U, V;
    /// <summary>Half extents of the core along U and V (a segment has Hz 0, a point both 0).</summary>
    public float Hx, Hz;
    public float R;
    public float YMin, YMax;

    public static GroundShape Box(Vector2 c, Vector2 u, Vector2 v, float hx, float hz, float r, float yMin, float yMax)
    {
        var s = new GroundShape { C = c, U = u, V = v, Hx = MathF.Max(hx, 0f), Hz = MathF.Max(hz, 0f), R = MathF.Max(r, 0f), YMin = yMin, YMax = yMax };
        if (s.Hx <= 0f && s.Hz > 0f)
        {
            // keep segments along U
            s.Hx = s.Hz; s.Hz = 0f;
            s.U = v; s.V = new Vector2(-v.Y, v.X);
        }
        return s;
    }

    public static GroundShape Point(Vector2 c, float r, float yMin, float yMax)
        => new() { C = c, U = Vector2.UnitX, V = Vector2.UnitY, R = MathF.Max(r, 0f), YMin = yMin, YMax = yMax };

    public readonly Bounds Bounds
    {
        get
        {
            float ex = Hx * MathF.Abs(U.X) + Hz * MathF.Abs(V.X) + R;
            float ez = Hx * MathF.Abs(U.Y) + Hz * MathF.Abs(V.Y) + R;
            return Bounds.FromMinMax(new Vector3(C.X - ex, YMin, C.Y - ez), new Vector3(C.X + ex, YMax, C.Y + ez));
        }
    }

    public readonly void FlatBounds(out float minX, out float minZ, out float maxX, out float maxZ)
    {
        float ex = Hx * MathF.Abs(U.X) + Hz * MathF.Abs(V.X) + R;
        float ez = Hx * MathF.Abs(U.Y) + Hz * MathF.Abs(V.Y) + R;
        minX = C.X - ex; maxX = C.X + ex; minZ = C.Y - ez; maxZ = C.Y + ez;
    }

    private readonly int VertexCount => Hx > 0f ? (Hz > 0f ? 4 : 2) : 1;

    private readonly Vector2 Vertex(int i)
    {
        float sx = (i & 1) == 0 ? 1f : -1f;
        float sz = (i & 2) == 0 ? 1f : -1f;
        return C + U * (Hx * sx) + V * (Hz * sz);
    }

    public readonly Vector2 ClosestCorePoint(Vector2 p)
    {
        var d = p - C;
        float x = Math.Clamp(Vector2.Dot(d, U), -Hx, Hx);
        float z = Math.Clamp(Vector2.Dot(d, V), -Hz, Hz);
        return C + U * x + V * z;
    }

    public static bool HeightsOverlap(in GroundShape a, in GroundShape b)
        => MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin) > 1e-4f;

    /// <summary>
    /// Distance between the two shapes on the ground plane (negative: penetration depth) and the unit
    /// direction <paramref name="normal"/> that moves <paramref name="a"/> away from <paramref name="b"/>.
    /// </summary>
    public static float Separation(in GroundShape a, in GroundShape b, out Vector2 normal)
    {
        bool hasAxes = a.Hx > 0f || b.Hx > 0f;
        if (hasAxes)
        {
            float minOverlap = float.MaxValue;
            Vector2 best = Vector2.UnitX;
            bool separated = false;
            if (a.Hx > 0f)
            {
                separated |= Axis(a, b, a.U, ref minOverlap, ref best);
                if (!separated) separated |= Axis(a, b, a.V, ref minOverlap, ref best);
            }
            if (!separated && b.Hx > 0f)
            {
                separated |= Axis(a, b, b.U, ref minOverlap, ref best);
                if (!separated) separated |= Axis(a, b, b.V, ref minOverlap, ref best);
            }
            if (!separated)
            {
                normal = best;
                return -minOverlap - a.R - b.R;
            }
        }

        float bestSq = float.MaxValue;
        Vector2 pa = a.C, pb = b.C;
        int na = a.VertexCount, nb = b.VertexCount;
        for (int i = 0; i < na; i++)
        {
            var v = a.Vertex(i);
            var q = b.ClosestCorePoint(v);
            float d2 = Vector2.DistanceSquared(v, q);
            if (d2 < bestSq) { bestSq = d2; pa = v; pb = q; }
        }
        for (int i = 0; i < nb; i++)
        {
            var v = b.Vertex(i);
            var q = a.ClosestCorePoint(v);
            float d2 = Vector2.DistanceSquared(v, q);
            if (d2 < bestSq) { bestSq = d2; pa = q; pb = v; }
        }
        float d = MathF.Sqrt(bestSq);
        if (d > 1e-6f) normal = (pa - pb) / d;
        else
        {
            var c = a.C - b.C;
            normal = c.LengthSquared() > 1e-12f ? Vector2.Normalize(c) : Vector2.UnitX;
        }
        return d - a.R - b.R;
    }

    /// <summary>Projects both cores on an axis; true when they are apart along it.</summary>
    private static bool Axis(in GroundShape a, in GroundShape b, Vector2 axis, ref float minOverlap, ref Vector2 best)
    {
        float ca = Vector2.Dot(a.C, axis), cb = Vector2.Dot(b.C, axis);
        float ra = a.Hx * MathF.Abs(Vector2.Dot(a.U, axis)) + a.Hz * MathF.Abs(Vector2.Dot(a.V, axis));
        float rb = b.Hx * MathF.Abs(Vector2.Dot(b.U, axis)) + b.Hz * MathF.Abs(Vector2.Dot(b.V, axis));
        float overlap = ra + rb - MathF.Abs(ca - cb);
        if (overlap < 0f) return true;
        if (overlap < minOverlap)
        {
            minOverlap = overlap;
            best = ca >= cb ? axis : -axis;
        }
        return false;
    }

    /// <summary>Overlap with some depth (touching does not count).</summary>
    public static bool Overlaps(in GroundShape a, in GroundShape b)
        => HeightsOverlap(a, b) && Separation(a, b, out _) < -1e-4f;
}
