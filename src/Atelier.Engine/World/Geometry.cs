/*
 * Holds the ray and axis-aligned box values of the 3D world. A box stores only centre and half
 * sizes; its size, min and max are computed from them at each read, so they always agree. Taking
 * in a point or passing through a matrix works on min and max corners, which FromMinMax turns back
 * into centre and extents. Both types are structs, so growing a box changes only the copy it is
 * called on.
 */
using System.Numerics;

namespace Atelier.Engine.World;

/// <summary>A half-line from <see cref="origin"/> along the unit vector <see cref="direction"/>.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        // Normalizing a zero vector would give NaN, so a zero direction becomes +z.
        this.direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 origin { get; }

    public Vector3 direction { get; }

    /// <summary>
    /// The direction has unit length, so distance is in world units; a negative one lies behind the
    /// origin.
    /// </summary>
    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => $"Ray {origin} -> {direction}";
}

/// <summary>An axis-aligned box in world space, given by its centre and extents (half sizes).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size / 2;
    }

    public Vector3 size
    {
        readonly get => extents * 2;
        set => extents = value / 2;
    }

    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2, max - min);

    public readonly bool Contains(Vector3 p) =>
        p.X >= center.X - extents.X && p.X <= center.X + extents.X &&
        p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y &&
        p.Z >= center.Z - extents.Z && p.Z <= center.Z + extents.Z;

    /// <summary>
    /// Boxes overlap when, on each axis, their centres are no further apart than the summed
    /// extents; touching counts.
    /// </summary>
    public readonly bool Intersects(Bounds o) =>
        MathF.Abs(center.X - o.center.X) <= extents.X + o.extents.X &&
        MathF.Abs(center.Y - o.center.Y) <= extents.Y + o.extents.Y &&
        MathF.Abs(center.Z - o.center.Z) <= extents.Z + o.extents.Z;

    /// <summary>
    /// A default box is a point at the origin, so growing one keeps the origin inside.
    /// </summary>
    public void Encapsulate(Vector3 p)
    {
        var lo = Vector3.Min(min, p);
        var hi = Vector3.Max(max, p);
        this = FromMinMax(lo, hi);
    }

    public void Encapsulate(Bounds b)
    {
        Encapsulate(b.min);
        Encapsulate(b.max);
    }

    /// <summary>
    /// The amount is added to the full size: 2 moves each face out by 1.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount / 2);

    /// <summary>The world box around a local box carried by <paramref name="localToWorld"/> (all eight corners).</summary>
    public static Bounds Transform(Bounds local, Matrix4x4 localToWorld)
    {
        // Starting inverted lets the first corner replace both limits.
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        var mn = local.min;
        var mx = local.max;
        for (var i = 0; i < 8; i++)
        {
            // The bits of i pick min or max per axis: i = 5 gives max X, min Y, max Z.
            var corner = new Vector3((i & 1) == 0 ? mn.X : mx.X, (i & 2) == 0 ? mn.Y : mx.Y, (i & 4) == 0 ? mn.Z : mx.Z);
            var w = Vector3.Transform(corner, localToWorld);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        return FromMinMax(lo, hi);
    }

    /// <summary>
    /// Compares floats exactly, without tolerance.
    /// </summary>
    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {center}, size {size})";
}
