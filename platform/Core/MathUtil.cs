using System.Numerics;

namespace Korvel.Platform;

/// <summary>Angle, rotation and easing helpers in the engine's left-handed, y-up space (forward is +z).</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The rotation for Euler angles in degrees: roll about z, then pitch about x, then yaw about y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles in degrees, each in [0, 360), read back from a rotation.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        float x = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)) * Rad2Deg;
        float y = MathF.Atan2(f.X, f.Z) * Rad2Deg;
        float z = MathF.Atan2(r.Y, u.Y) * Rad2Deg;
        // Near straight up or down the yaw and roll share one axis; fold it all into the yaw.
        if (MathF.Abs(f.Y) > 0.99999f)
        {
            y = MathF.Atan2(-u.X * MathF.Sign(f.Y) * -1f, -u.Z * MathF.Sign(f.Y) * -1f) * Rad2Deg;
            z = 0f;
        }
        return new Vector3(Wrap360(x), Wrap360(y), Wrap360(z));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0f) a += 360f;
        if (a >= 360f) a -= 360f;
        return a;
    }

    /// <summary>The rotation whose forward points along <paramref name="forward"/> with world up kept as up as far as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // Looking straight along the up axis: any right that is perpendicular will do.
            r = Vector3.Cross(Vector3.UnitZ, f);
            if (r.LengthSquared() < 1e-10f) r = Vector3.UnitX;
        }
        r = Vector3.Normalize(r);
        return FromBasis(r, Vector3.Cross(f, r), f);
    }

    /// <summary>The rotation that turns the x, y and z axes into the given orthonormal right, up and forward.</summary>
    public static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The clamped easing factor dt · k in [0, 1].</summary>
    public static float EaseFactor(float dt, float k) => Math.Clamp(dt * k, 0f, 1f);

    /// <summary>Eases X toward G at rate k for one frame of dt seconds.</summary>
    public static Vector3 Ease(Vector3 x, Vector3 g, float dt, float k) => x + (g - x) * EaseFactor(dt, k);

    /// <summary>Eases a rotation toward a goal with spherical interpolation and the clamped factor.</summary>
    public static Quaternion Ease(Quaternion x, Quaternion g, float dt, float k) => Quaternion.Slerp(x, g, EaseFactor(dt, k));

    /// <summary>Whole number from a float: nearest integer, exact halves to even.</summary>
    public static int RoundToInt(float v) => (int)Math.Round(v, MidpointRounding.ToEven);

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
}
