using System.Numerics;

namespace Lodgora.Desktop;

/// <summary>
/// Where in the sun's shadow map a caster can darken anything: the map's texels in square bins, a bin marked when a
/// caster's box (seen along the sun) comes within <see cref="Margin"/> texels of it. The lit programs look up the 2 × 2
/// texels around a point, so a point whose bins are all unmarked reads only the cleared map and is never in shadow:
/// ground there can be drawn with a program that does not look at the map at all. Every position is in the drawing
/// space; the sun's view-projection and the placements are Raylib's (column vectors, a placement's bottom row ignored).
/// </summary>
public sealed class ShadowReach
{
    /// <summary>Bins along each side of the map.</summary>
    public const int Bins = 128;

    /// <summary>
    /// Texels around a caster's outline a lookup can still reach: the 2 × 2 lookup takes texels up to one away, the
    /// rest is room for the rasteriser's and the float rounding.
    /// </summary>
    public const float Margin = 2f;

    private const float TexelsPerBin = SceneRenderer.ShadowMapSize / (float)Bins;
    private const float HalfMap = SceneRenderer.ShadowMapSize * 0.5f;

    private readonly bool[] _marked = new bool[Bins * Bins];
    private Matrix4x4 _lightVp;

    /// <summary>No caster yet, in the sun's view <paramref name="lightVp"/>.</summary>
    public void Clear(in Matrix4x4 lightVp)
    {
        _lightVp = lightVp;
        Array.Clear(_marked);
    }

    /// <summary>Whether <paramref name="other"/> has the same view and marks.</summary>
    public bool SameAs(ShadowReach other) =>
        _lightVp == other._lightVp && _marked.AsSpan().SequenceEqual(other._marked);

    /// <summary>The same view and marks as <paramref name="other"/>.</summary>
    public void CopyFrom(ShadowReach other)
    {
        _lightVp = other._lightVp;
        other._marked.AsSpan().CopyTo(_marked);
    }

    /// <summary>
    /// Longest side, in texels across the sun's view, of the slices a caster's box is marked in: the box of a long
    /// wall lying slantwise to the sun's view would otherwise mark all of its bounding rectangle, most of it open.
    /// </summary>
    public const float SliceTexels = 24f;

    /// <summary>A caster: the unit cube around the origin (which every mesh fills at most) placed by <paramref name="placement"/>.</summary>
    public void Mark(in Matrix4x4 placement)
    {
        var m = placement;
        m.M41 = 0; m.M42 = 0; m.M43 = 0; m.M44 = 1;
        var p = _lightVp * m;
        int nx = Slices(p.M11, p.M21), ny = Slices(p.M12, p.M22), nz = Slices(p.M13, p.M23);
        // each slice: a box of the sides' images divided by the slices, around its own centre
        float ax = 1f / nx, ay = 1f / ny, az = 1f / nz;
        float hu = 0.5f * (MathF.Abs(p.M11) * ax + MathF.Abs(p.M12) * ay + MathF.Abs(p.M13) * az) * HalfMap + Margin;
        float hv = 0.5f * (MathF.Abs(p.M21) * ax + MathF.Abs(p.M22) * ay + MathF.Abs(p.M23) * az) * HalfMap + Margin;
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < ny; j++)
                for (int k = 0; k < nz; k++)
                {
                    float ox = (i + 0.5f) * ax - 0.5f, oy = (j + 0.5f) * ay - 0.5f, oz = (k + 0.5f) * az - 0.5f;
                    float cu = (p.M11 * ox + p.M12 * oy + p.M13 * oz + p.M14 + 1f) * HalfMap;
                    float cv = (p.M21 * ox + p.M22 * oy + p.M23 * oz + p.M24 + 1f) * HalfMap;
                    if (!BinRange(cu - hu, cu + hu, out int b0, out int b1) || !BinRange(cv - hv, cv + hv, out int c0, out int c1)) continue;
                    for (int v = c0; v <= c1; v++)
                        _marked.AsSpan(v * Bins + b0, b1 - b0 + 1).Fill(true);
                }
    }

    /// <summary>Slices along a side of a box whose image across the sun's view is (<paramref name="du"/>, <paramref name="dv"/>).</summary>
    private static int Slices(float du, float dv)
    {
        float texels = MathF.Sqrt(du * du + dv * dv) * HalfMap;
        return float.IsFinite(texels) ? Math.Clamp((int)MathF.Ceiling(texels / SliceTexels), 1, 64) : 1;
    }

    /// <summary>
    /// The texels of the map (corners of the rectangle, in texels from the map's first corner) that a caster's box,
    /// placed by <paramref name="placement"/>, covers in the sun's view <paramref name="lightVp"/>.
    /// </summary>
    public static (float U0, float V0, float U1, float V1) Footprint(in Matrix4x4 lightVp, in Matrix4x4 placement)
    {
        var m = placement;
        m.M41 = 0; m.M42 = 0; m.M43 = 0; m.M44 = 1;
        var p = lightVp * m;
        float cu = (p.M14 + 1f) * HalfMap, hu = 0.5f * (MathF.Abs(p.M11) + MathF.Abs(p.M12) + MathF.Abs(p.M13)) * HalfMap;
        float cv = (p.M24 + 1f) * HalfMap, hv = 0.5f * (MathF.Abs(p.M21) + MathF.Abs(p.M22) + MathF.Abs(p.M23)) * HalfMap;
        return (cu - hu, cv - hv, cu + hu, cv + hv);
    }

    /// <summary>Whether a caster's shadow can fall anywhere on the flat rectangle at height <paramref name="y"/>.</summary>
    public bool Reaches(float minX, float minZ, float maxX, float maxZ, float y)
    {
        ref readonly var l = ref _lightVp;
        float cx = (minX + maxX) * 0.5f, hx = (maxX - minX) * 0.5f, cz = (minZ + maxZ) * 0.5f, hz = (maxZ - minZ) * 0.5f;
        float cu = (l.M11 * cx + l.M12 * y + l.M13 * cz + l.M14 + 1f) * HalfMap, hu = (MathF.Abs(l.M11) * hx + MathF.Abs(l.M13) * hz) * HalfMap;
        float cv = (l.M21 * cx + l.M22 * y + l.M23 * cz + l.M24 + 1f) * HalfMap, hv = (MathF.Abs(l.M21) * hx + MathF.Abs(l.M23) * hz) * HalfMap;
        if (!BinRange(cu - hu, cu + hu, out int u0, out int u1) || !BinRange(cv - hv, cv + hv, out int v0, out int v1)) return false;
        for (int v = v0; v <= v1; v++)
            if (_marked.AsSpan(v * Bins + u0, u1 - u0 + 1).Contains(true)) return true;
        return false;
    }

    /// <summary>The bins a span of texels covers, clamped to the map; false when it lies off the map.</summary>
    private static bool BinRange(float lo, float hi, out int first, out int last)
    {
        first = last = 0;
        // NaN from a degenerate view falls through to "everything": never wrongly unshadowed
        if (!(hi >= 0f) || !(lo <= SceneRenderer.ShadowMapSize))
        {
            if (float.IsNaN(lo) || float.IsNaN(hi)) { last = Bins - 1; return true; }
            return false;
        }
        first = Math.Clamp((int)MathF.Floor(lo / TexelsPerBin), 0, Bins - 1);
        last = Math.Clamp((int)MathF.Floor(hi / TexelsPerBin), 0, Bins - 1);
        return true;
    }
}
