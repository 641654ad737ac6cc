/*
 * Stores a box as a centre and half extents, and derives its size and corners from those two
 * fields on demand. Changes given as corners pass through SetMinMax, which turns them back into
 * centre and extents. The containment, overlap and distance tests read the derived corners and
 * leave the box unchanged. As a mutable struct it is copied on assignment, so a change to a copy
 * does not reach the source.
 */
using System.Numerics;

namespace Lodgora.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds : IEquatable<Bounds>
{
    private Vector3 _center;
    private Vector3 _extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        _center = center;
        _extents = Vector3.Abs(size) * 0.5f;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max)
    {
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    public Vector3 Center { readonly get => _center; set => _center = value; }
    public Vector3 Extents { readonly get => _extents; set => _extents = Vector3.Abs(value); }
    public Vector3 Size { readonly get => _extents * 2f; set => _extents = Vector3.Abs(value) * 0.5f; }
    /// <summary>
    /// Max is read before the write, so the opposite corner stays put. A value beyond it swaps
    /// roles on that axis: X from 0 to 2 with Min.X set to 5 becomes 2 to 5.
    /// </summary>
    public Vector3 Min { readonly get => _center - _extents; set => SetMinMax(value, Max); }
    public Vector3 Max { readonly get => _center + _extents; set => SetMinMax(Min, value); }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // Sorted per axis, so corners may come in any order: X given as 3 and 1 yields centre 2,
        // extent 1.
        var lo = Vector3.Min(min, max);
        var hi = Vector3.Max(min, max);
        _center = (lo + hi) * 0.5f;
        _extents = (hi - lo) * 0.5f;
    }

    /// <summary>True when the point is inside or on the surface.</summary>
    public readonly bool Contains(Vector3 p)
    {
        var lo = Min; var hi = Max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    /// <summary>True when the boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds other)
    {
        var a0 = Min; var a1 = Max; var b0 = other.Min; var b1 = other.Max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>
    /// A default box is a point at the origin, so growing one keeps the origin inside; start from
    /// the first point instead.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other) => SetMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>Grows the box by <paramref name="amount"/> in total along every axis.</summary>
    public void Expand(float amount) => _extents += new Vector3(amount * 0.5f);

    /// <summary>
    /// Half goes to each side: an X amount of 2 moves both X faces by 1.
    /// </summary>
    public void Expand(Vector3 amount) => _extents += amount * 0.5f;

    /// <summary>The point of the box nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));

    /// <summary>
    /// Exact float comparison, so boxes reached by different arithmetic can differ by rounding.
    /// </summary>
    public readonly bool Equals(Bounds other) => _center == other._center && _extents == other._extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(_center, _extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {_center}, Extents: {_extents}";
}
