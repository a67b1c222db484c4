using System.Numerics;

namespace Korvel.Platform;

/// <summary>Rotation helpers for the animation code.</summary>
public static class Rotations
{
    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into direction <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-9f || lt < 1e-9f) return Quaternion.Identity;
        var a = from / lf;
        var b = to / lt;
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            // Opposite directions: half a turn about any axis perpendicular to both.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>The rotation whose frame maps the pair (aim0, side0) onto (aim1, side1): aim exactly, side as near as it can.</summary>
    public static Quaternion Between(Vector3 aim0, Vector3 side0, Vector3 aim1, Vector3 side1)
    {
        var m0 = Frame(aim0, side0);
        var m1 = Frame(aim1, side1);
        return Quaternion.Normalize(m1 * Quaternion.Conjugate(m0));
    }

    /// <summary>An orientation whose +y is <paramref name="aim"/> and whose +x lies toward <paramref name="side"/>.</summary>
    public static Quaternion Frame(Vector3 aim, Vector3 side)
    {
        var y = aim.LengthSquared() > 1e-12f ? Vector3.Normalize(aim) : Vector3.UnitY;
        var x = side - y * Vector3.Dot(side, y);
        if (x.LengthSquared() < 1e-8f)
        {
            x = Vector3.Cross(y, Vector3.UnitZ);
            if (x.LengthSquared() < 1e-8f) x = Vector3.Cross(y, Vector3.UnitX);
        }
        x = Vector3.Normalize(x);
        return MathUtil.FromBasis(x, y, Vector3.Cross(x, y));
    }

    /// <summary>Part of a rotation: from none (0) to all of it (1).</summary>
    public static Quaternion Fraction(Quaternion q, float t) => t >= 1f ? q : t <= 0f ? Quaternion.Identity : Quaternion.Slerp(Quaternion.Identity, q, t);
}
