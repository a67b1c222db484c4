using System.Numerics;

namespace Korvel.Platform;

internal enum ShapeKind : byte { Round, Box }

/// <summary>
/// A collider as it stands in the world. Spheres and capsules are "round": a segment A–B swollen by a radius (a sphere's
/// segment is a point). Boxes are a centre A, a rotation and half extents.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 A, B;
    public float Radius;
    public Quaternion Rot;
    public Vector3 Half;

    public static WorldShape Round(Vector3 a, Vector3 b, float radius) =>
        new() { Kind = ShapeKind.Round, A = a, B = b, Radius = radius, Rot = Quaternion.Identity };

    public static WorldShape Box(Vector3 centre, Quaternion rot, Vector3 half) =>
        new() { Kind = ShapeKind.Box, A = centre, B = centre, Rot = rot, Half = half };

    public readonly Vector3 Mid => Kind == ShapeKind.Box ? A : (A + B) * 0.5f;

    /// <summary>Radius of a sphere around <see cref="Mid"/> that holds the whole shape.</summary>
    public readonly float Bound => Kind == ShapeKind.Box ? Half.Length() : Vector3.Distance(A, B) * 0.5f + Radius;

    /// <summary>The thinnest dimension, which decides how finely a motion must be sampled not to jump through the shape.</summary>
    public readonly float Thickness => MathF.Max(0.005f, Kind == ShapeKind.Box ? MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)) : Radius);

    public readonly WorldShape Translated(Vector3 d)
    {
        var s = this;
        s.A += d;
        s.B += d;
        return s;
    }

    /// <summary>An upper bound of how far any point of the shape moved from pose <paramref name="from"/> to this one.</summary>
    public readonly float MovedFrom(in WorldShape from)
    {
        if (Kind == ShapeKind.Box)
        {
            float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Rot, from.Rot)));
            float angle = 2f * MathF.Acos(dot);
            return Vector3.Distance(A, from.A) + angle * Half.Length();
        }
        return MathF.Max(Vector3.Distance(A, from.A), Vector3.Distance(B, from.B));
    }

    /// <summary>The pose a fraction t of the way from a to b.</summary>
    public static WorldShape Lerp(in WorldShape a, in WorldShape b, float t)
    {
        var s = b;
        s.A = Vector3.Lerp(a.A, b.A, t);
        s.B = Vector3.Lerp(a.B, b.B, t);
        s.Radius = a.Radius + (b.Radius - a.Radius) * t;
        if (b.Kind == ShapeKind.Box)
        {
            s.Rot = Quaternion.Slerp(a.Rot, b.Rot, t);
            s.Half = Vector3.Lerp(a.Half, b.Half, t);
        }
        return s;
    }
}
