/*
 * Represents an axis-aligned box that stores just its centre and size; the half-size and both
 * corners are worked out from these on each read. Growing the box goes through SetMinMax, which
 * turns the new corners back into centre and size. A default value is a zero-size box at the
 * origin, so growing from it keeps the origin inside; Mesh therefore starts from its first vertex.
 */
using System.Numerics;

namespace Nestling.Engine;

/// <summary>An axis-aligned box in three dimensions, by centre and size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Size;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
    }

    public Vector3 Extents
    {
        readonly get => Size * 0.5f;
        set => Size = value * 2f;
    }

    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    /// <summary>
    /// Corners are not reordered: if max is below min on an axis, Size is negative there and
    /// Contains rejects every point.
    /// </summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Size = max - min;
        Center = min + Size * 0.5f;
    }

    /// <summary>Grows the box to hold the point.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>
    /// Two opposite corners suffice because both boxes are axis-aligned.
    /// </summary>
    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.Min);
        Encapsulate(other.Max);
    }

    /// <summary>
    /// Faces count as inside, so a zero-size box contains its own centre.
    /// </summary>
    public readonly bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>The box's footprint on the drawing plane.</summary>
    public readonly Rect ToRect() => Rect.FromMinMax(new Vector2(Min.X, Min.Y), new Vector2(Max.X, Max.Y));

    public readonly bool Equals(Bounds o) => Center == o.Center && Size == o.Size;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Size);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}
