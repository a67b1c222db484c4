using System.Numerics;

namespace Korvel.Platform;

/// <summary>A perspective camera. Screen points are pixels with the origin at the bottom left and z the depth in front of the camera.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 50f;
    public float Near = 0.1f;
    public float Far = 200f;
    public Color Background = new(0.35f, 0.55f, 0.8f);

    /// <summary>The scene's main camera: the first live camera on an object tagged "MainCamera", else the first camera.</summary>
    public static Camera? Main
    {
        get
        {
            var cams = World.Active?.All<Camera>();
            if (cams == null || cams.Count == 0) return null;
            foreach (var c in cams) if (c.GameObject.Tag == "MainCamera") return c;
            return cams[0];
        }
    }

    private float TanHalf => MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
    private static float Aspect => Screen.Width / (float)Screen.Height;

    /// <summary>Projects a world point to the screen: (x, y) in pixels, z the depth along the camera's forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float z = local.Z;
        float safeZ = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = local.X / (safeZ * TanHalf * Aspect);
        float ny = local.Y / (safeZ * TanHalf);
        return new Vector3((nx + 1f) * 0.5f * Screen.Width, (ny + 1f) * 0.5f * Screen.Height, z);
    }

    /// <summary>The world point at depth z on the view ray through the screen pixel (x, y): the inverse of <see cref="WorldToScreenPoint"/>.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float nx = screen.X / Screen.Width * 2f - 1f;
        float ny = screen.Y / Screen.Height * 2f - 1f;
        float z = screen.Z;
        var local = new Vector3(nx * z * TanHalf * Aspect, ny * z * TanHalf, z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The world-space ray through a screen pixel.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        var o = Transform.Position;
        return (o, Vector3.Normalize(far - o));
    }
}
