/*
 * Checks the renderer's arithmetic without a window: projection, sphere culling, mesh winding and
 * the mapping from window to screen. The camera tests take a ViewSetup from a lone camera and
 * compare projected points with the camera's own answer or with the middle of the screen. Engine,
 * Screen and World are static, so those tests reset the engine, set the size and make an empty
 * scene before adding the camera. The mesh and letterbox tests need no scene.
 */
using System.Numerics;
using Korvel.App.Rendering;
using Korvel.App.Window;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Host;

public class RenderMathTests
{
    /// <summary>Where the OpenGL matrices put a world point, in screen pixels with the origin at the bottom left.</summary>
    private static Vector3 Project(in ViewSetup v, Vector3 world, int w, int h)
    {
        // Dividing by W gives -1 to 1 across the view, which is then scaled to pixels. W itself is
        // returned as Z because it holds the depth along the camera's forward axis.
        var clip = Vector4.Transform(new Vector4(world, 1), v.ViewProjection);
        return new Vector3((clip.X / clip.W + 1) * 0.5f * w, (clip.Y / clip.W + 1) * 0.5f * h, clip.W);
    }

    [Theory]
    [InlineData(540, 960, 50f, 0f, 0f)]
    [InlineData(1080, 1920, 35f, 20f, 200f)]
    [InlineData(720, 1280, 70f, -35f, 90f)]
    public void TheDrawnPictureLinesUpWithTheCamerasProjection(int w, int h, float fov, float pitch, float yaw)
    {
        Engine.Reset();
        // WorldToScreenPoint takes no size, so Screen must hold the same width and height that
        // ViewSetup gets below.
        Screen.SetSize(w, h);
        World.NewEmptyScene();
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        go.Transform.Position = new Vector3(0.3f, 1.7f, -3f);
        go.Transform.Rotation = MathUtil.Euler(pitch, yaw, 0);
        var view = ViewSetup.From(cam, w, h);
        // The last point is 5 ahead of the camera and 1 to its right, so it stays in front
        // whatever the pitch and yaw.
        var points = new[] { new Vector3(0, 0, 0), new Vector3(1, 2, 3), new Vector3(-2, 0.5f, 1), go.Transform.Position + go.Transform.Forward * 5 + go.Transform.Right };
        foreach (var p in points)
        {
            var expected = cam.WorldToScreenPoint(p);
            // Behind the camera W is negative and the division mirrors the point, so only depths
            // past the near plane are compared.
            if (expected.Z <= cam.Near) continue;
            var got = Project(view, p, w, h);
            Assert.True(Vector3.Distance(expected, got) < 0.05f, $"{p}: camera {expected}, drawn {got}");
        }
        Screen.SetSize(1080, 1920);
        Engine.Reset();
    }

    [Fact]
    public void APointToTheCamerasRightIsDrawnOnTheRightAndUpIsUp()
    {
        Engine.Reset();
        Screen.SetSize(540, 960);
        World.NewEmptyScene();
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        var view = ViewSetup.From(cam, 540, 960);
        var right = Project(view, new Vector3(1, 0, 5), 540, 960);
        var up = Project(view, new Vector3(0, 1, 5), 540, 960);
        // The middle of the screen is (270, 480). With a vertical half angle of 25 degrees, x = 1
        // at depth 5 lands near pixel 476.
        Assert.True(right.X > 270);
        Assert.True(up.Y > 480);
        // Depth grows away from the camera, so the nearer of two points wins the depth test.
        var near = Vector4.Transform(new Vector4(0, 0, 2, 1), view.ViewProjection);
        var far = Vector4.Transform(new Vector4(0, 0, 20, 1), view.ViewProjection);
        Assert.True(near.Z / near.W < far.Z / far.W);
        Screen.SetSize(1080, 1920);
        Engine.Reset();
    }

    [Fact]
    public void OnlyWhatLiesWhollyOutsideTheViewIsSkipped()
    {
        Engine.Reset();
        Screen.SetSize(540, 960);
        World.NewEmptyScene();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var view = ViewSetup.From(cam, 540, 960);
        Assert.True(view.SphereVisible(new Vector3(0, 0, 5), 0.5f));
        Assert.False(view.SphereVisible(new Vector3(0, 0, -5), 0.5f));
        Assert.False(view.SphereVisible(new Vector3(30, 0, 5), 0.5f));
        // Just outside the right edge, but big enough to reach in.
        float edge = 5 * MathF.Tan(25 * MathF.PI / 180) * (540f / 960f);
        // The half width at depth 5 is 5 * 0.466 * 0.5625, about 1.31. A centre at 1.61 is about
        // 0.29 from the slanted side plane, less than the radius of 0.5.
        Assert.True(view.SphereVisible(new Vector3(edge + 0.3f, 0, 5), 0.5f));
        // Straight ahead, so only the far limit can rule it out.
        Assert.False(view.SphereVisible(new Vector3(0, 0, 500), 1f));
        Screen.SetSize(1080, 1920);
        Engine.Reset();
    }

    /// <summary>
    /// The name is more than a label: the test compares it with "plane" and looks for the ending
    /// "capsule" to pick its special cases.
    /// </summary>
    public static IEnumerable<object[]> Meshes() => new[]
    {
        new object[] { "box", MeshData.Box(), 12 },
        new object[] { "sphere", MeshData.Sphere(), 64 },
        new object[] { "capsule", MeshData.Capsule(), 64 },
        new object[] { "cylinder", MeshData.Cylinder(), 60 },
        new object[] { "cone", MeshData.Cone(), 18 },
        new object[] { "plane", MeshData.Plane(), 2 },
        new object[] { "small sphere", MeshData.Sphere(6, 4), 36 },
        new object[] { "small capsule", MeshData.Capsule(6, 2), 48 },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void EveryShapeIsLowPolyAndFacesOutward(string name, MeshData mesh, int triangles)
    {
        Assert.Equal(triangles, mesh.TriangleCount);
        // A capsule's band between its halves only has an area once it is stretched, as the renderer does for tall ones.
        var at = mesh.Positions.Select((p, i) => p + new Vector3(0, mesh.Stretch[i] * 0.25f, 0)).ToArray();
        for (int i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = at[mesh.Indices[i]];
            var b = at[mesh.Indices[i + 1]];
            var c = at[mesh.Indices[i + 2]];
            // The cross product follows the winding a, b, c and its length is twice the area, so
            // swapping two indices turns it inward and a collapsed triangle gives almost 0.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-6f, $"{name}: triangle {i / 3} is degenerate");
            // Every shape is convex around its centre (the plane faces up), so outward means away from the centre.
            var outward = name == "plane" ? Vector3.UnitY : (a + b + c) / 3;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{name}: triangle {i / 3} faces inward");
        }
        foreach (var p in mesh.Positions) Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f, $"{name}: {p} leaves the unit box");
        if (!name.EndsWith("capsule")) Assert.All(mesh.Stretch, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void TheCapsuleHalvesCarryOppositeStretch()
    {
        var m = MeshData.Capsule();
        for (int i = 0; i < m.Positions.Count; i++)
        {
            // Upper vertices carry +1 and lower ones -1, so adding Stretch * 0.25 moves the halves
            // 0.5 apart. At Y near 0 the sign cannot tell which half a vertex belongs to.
            if (MathF.Abs(m.Positions[i].Y) < 1e-4f) continue; // rim vertices sit on the seam
            Assert.Equal(MathF.Sign(m.Positions[i].Y), m.Stretch[i]);
        }
    }

    [Theory]
    [InlineData(540, 960, 0, 0, 1f, true)]
    [InlineData(1080, 960, 270, 0, 1f, false)]
    [InlineData(540, 1200, 0, 120, 1f, false)]
    [InlineData(270, 480, 0, 0, 0.5f, true)]
    [InlineData(541, 960, 0.5f, 0, 1f, false)]
    public void TheMouseMapsIntoTheLetterboxedScreen(int winW, int winH, float offX, float offY, float scale, bool noBars)
    {
        // The smaller ratio sets the scale and the rest is split evenly: 1080x960 gives ratios 2
        // and 1, so the scale is 1 and (1080 - 540) / 2 = 270 is left on each side.
        var box = Letterbox.Fit(winW, winH, 540, 960);
        // Only bars beside the picture need clearing before a frame.
        Assert.Equal(noBars, box.Covers(winW, winH));
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offX, box.OffsetX, 3);
        Assert.Equal(offY, box.OffsetY, 3);
        // The window's top-left corner of the picture is the screen's top-left pixel; its bottom-right is (540, 0).
        Assert.Equal(new Vector2(0, 960), box.ToScreen(new Vector2(offX, offY)));
        Assert.Equal(new Vector2(540, 0), box.ToScreen(new Vector2(offX + 540 * scale, offY + 960 * scale)));
        // The start button's place maps back to itself whatever the window's size.
        var start = new Vector2(270, 0.22f * 960);
        // Window Y counts down from the top: 211.2 up the screen is 748.8 down the picture, or
        // 374.4 at half scale.
        var inWindow = new Vector2(offX + start.X * scale, offY + (960 - start.Y) * scale);
        Assert.True(Vector2.Distance(start, box.ToScreen(inWindow)) < 1e-3f);
    }

    [Fact]
    public void AMinimisedWindowKeepsTheMappingFinite()
    {
        // Both ratios are 0 here, and undoing a scale of 0 by division would give infinity or NaN.
        var box = Letterbox.Fit(0, 0, 540, 960);
        var p = box.ToScreen(new Vector2(3, 4));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }
}
