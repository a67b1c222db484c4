using System.Numerics;
using Korvel.Platform;

namespace Korvel.App.Rendering;

/// <summary>
/// The camera's matrices for OpenGL. The game's space is left-handed (+z forward) and OpenGL's is right-handed (it looks down
/// -z), so the view mirrors z; the projection is the same pinhole that <see cref="Camera.WorldToScreenPoint"/> uses, so a UI
/// rectangle placed at a projected point sits exactly over the drawn object. The mirror reverses the winding of every
/// triangle, which the mesh pass answers by culling the other face.
/// </summary>
public struct ViewSetup
{
    public Matrix4x4 View;
    public Matrix4x4 ViewProjection;
    public Vector3 Eye;
    public Quaternion Rotation;
    public float Near, Far, TanHalf, Aspect;
    /// <summary>The picture's height in pixels.</summary>
    public int Height;

    // Frustum side planes in view space (after the mirror: x right, y up, looking down -z), as unit normals through the eye.
    private Vector3 left, right, bottom, top;

    /// <summary>The view through a camera, turned in the camera's own frame by <paramref name="turn"/> (the picture's shake).</summary>
    public static ViewSetup From(Camera camera, int width, int height, Quaternion turn = default)
    {
        var v = new ViewSetup
        {
            Eye = camera.Transform.Position,
            Rotation = turn == default ? camera.Transform.Rotation : Quaternion.Normalize(camera.Transform.Rotation * turn),
            Near = MathF.Max(camera.Near, 1e-3f),
            Aspect = width / (float)height,
            Height = height,
        };
        v.Far = MathF.Max(camera.Far, v.Near * 2);
        v.TanHalf = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var camToWorld = Matrix4x4.CreateFromQuaternion(v.Rotation) * Matrix4x4.CreateTranslation(v.Eye);
        Matrix4x4.Invert(camToWorld, out var worldToCam);
        v.View = worldToCam * Matrix4x4.CreateScale(1, 1, -1);
        v.ViewProjection = v.View * Perspective(v.TanHalf, v.Aspect, v.Near, v.Far);
        float tx = v.TanHalf * v.Aspect, ty = v.TanHalf;
        v.right = Vector3.Normalize(new Vector3(1, 0, tx));
        v.left = Vector3.Normalize(new Vector3(-1, 0, tx));
        v.top = Vector3.Normalize(new Vector3(0, 1, ty));
        v.bottom = Vector3.Normalize(new Vector3(0, -1, ty));
        return v;
    }

    /// <summary>OpenGL's perspective projection (clip depth from -w to w), in System.Numerics' row-vector layout.</summary>
    public static Matrix4x4 Perspective(float tanHalf, float aspect, float near, float far)
    {
        float f = 1f / tanHalf;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>About how many pixels a length seen face-on at a distance from the eye spans on the picture.</summary>
    public readonly float PixelsAcross(float length, float distance) => length / MathF.Max(distance * TanHalf, 1e-6f) * 0.5f * Height;

    /// <summary>Whether a sphere in world space may be seen (false only when it lies wholly outside the view).</summary>
    public readonly bool SphereVisible(Vector3 center, float radius)
    {
        var c = Vector3.Transform(center, View);
        float depth = -c.Z;
        if (depth + radius < Near || depth - radius > Far) return false;
        if (Vector3.Dot(right, c) > radius || Vector3.Dot(left, c) > radius) return false;
        if (Vector3.Dot(top, c) > radius || Vector3.Dot(bottom, c) > radius) return false;
        return true;
    }
}
