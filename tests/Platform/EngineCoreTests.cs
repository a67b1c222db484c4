/*
 * Pins down the engine's conventions for rotation, transform hierarchies, object lookup, camera
 * projection, frame time and random ranges. Most tests place objects through Transform and compare
 * the results with hand-worked vectors or with the inverse operation. Near and AngleDiff supply
 * the tolerances, since results are floats and angles wrap at 360. Screen, Time, Rand and the
 * active scene are shared state, so the constructor resets the game and opens a new scene before
 * each case, and the camera test puts the screen size back itself.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Platform;

public class EngineCoreTests
{
    public EngineCoreTests()
    {
        GameReset.All();
        World.NewEmptyScene("Core");
    }

    /// <summary>
    /// Passes when the distance between the points is strictly below tol, so the error is measured
    /// over the three axes together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Takes the shorter way round the circle: for 359.5 and 0.5, d is 359 and the result is 1,
    /// where plain subtraction would report 359.
    /// </summary>
    private static float AngleDiff(float a, float b) { float d = MathUtil.Wrap360(a - b); return MathF.Min(d, 360 - d); }

    [Theory]
    [InlineData(0, 90, 0, "forward", 1, 0, 0)]
    [InlineData(90, 0, 0, "forward", 0, -1, 0)]
    [InlineData(0, 0, 90, "right", 0, 1, 0)]
    [InlineData(0, -90, 0, "forward", -1, 0, 0)]
    [InlineData(-30, 0, 0, "forward", 0, 0.5f, 0.8660254f)]
    public void EulerAnglesTurnAsTheSpaceDefines(float x, float y, float z, string axis, float ex, float ey, float ez)
    {
        // Any axis text other than "forward" selects the X axis. The rows fix the signs: a yaw of
        // 90 turns +Z to +X, and a pitch of 90 turns +Z to -Y, so positive pitch looks down.
        var v = axis == "forward" ? Vector3.UnitZ : Vector3.UnitX;
        Near(new Vector3(ex, ey, ez), Vector3.Transform(v, MathUtil.Euler(x, y, z)));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(299, 135, 0)]
    [InlineData(45, 359.5f, 200)]
    [InlineData(330, 270, 10)]
    [InlineData(89, 10, 0)]
    [InlineData(271, 181, 359)]
    public void EulerAnglesReadBackAsTheyWereSet(float x, float y, float z)
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var back = t.EulerAngles;
        Assert.True(AngleDiff(x, back.X) < 0.01f && AngleDiff(y, back.Y) < 0.01f && AngleDiff(z, back.Z) < 0.01f, $"{back}");
        Assert.InRange(back.Y, 0, 360);
        // Setting what was read gives the same rotation again.
        var q = t.Rotation;
        // Only the angles just read go back in, so this catches a reading that names a different
        // rotation from the one stored in q.
        t.EulerAngles = back;
        // A quaternion and its negative describe the same rotation, so the dot product may be near
        // 1 or -1, and the absolute value accepts both.
        Assert.True(MathF.Abs(Quaternion.Dot(q, t.Rotation)) > 0.99999f);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 5)]
    [InlineData(1, 2, 3, 4, 2, 3)]
    [InlineData(0, 3, -2, 0, 0.5f, 0)]
    [InlineData(-1, 1, 1, -3, 4, -2)]
    public void LookAtPointsTheForwardAtTheTargetWithUpKept(float px, float py, float pz, float tx, float ty, float tz)
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(px, py, pz);
        var target = new Vector3(tx, ty, tz);
        t.LookAt(target);
        // The expected direction is worked out without the transform's rotation, so it checks
        // LookAt independently.
        var dir = Vector3.Normalize(target - t.Position);
        Near(dir, t.Forward);
        // A level right axis means the object has no roll, and the positive Y of Up below rules
        // out an upside-down solution.
        Assert.Equal(0f, t.Right.Y, 4);
        Assert.True(t.Up.Y > 0);
        var e = t.EulerAngles;
        // Pitch is the arcsine of the negated height. From (0, 3, -2) to (0, 0.5, 0) the
        // normalized Y is about -0.78, giving a pitch of about 51 degrees downward.
        Assert.True(AngleDiff(MathF.Asin(-dir.Y) * MathUtil.Rad2Deg, e.X) < 0.01f);
        // Yaw is measured from +Z towards +X: the row looking from (1, 2, 3) to (4, 2, 3) has
        // direction (1, 0, 0) and so a yaw of 90.
        Assert.True(AngleDiff(MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg, e.Y) < 0.01f);
        Assert.True(AngleDiff(0, e.Z) < 0.01f);
    }

    [Fact]
    public void LookingAtOnesOwnPositionKeepsTheRotation()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.EulerAngles = new Vector3(10, 20, 30);
        var q = t.Rotation;
        // The direction to the target has zero length and cannot be normalized, so the rotation
        // must stay exactly as it was, with no tolerance.
        t.LookAt(t.Position);
        Assert.Equal(q, t.Rotation);
    }

    [Fact]
    public void MovesAndLocalPointsFollowTheObjectsOwnAxes()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 0, 0);
        t.EulerAngles = new Vector3(0, 90, 0);
        t.LocalScale = new Vector3(2, 2, 2);
        // The step is along the object's own Z, which a yaw of 90 turns to world +X. The scale of
        // 2 does not stretch it, so X goes from 1 to 2 and not to 3.
        t.Translate(new Vector3(0, 0, 1));
        Near(new Vector3(2, 0, 0), t.Position);
        // Scale first, then rotation, then position.
        Near(new Vector3(4, 0, -2), t.TransformPoint(new Vector3(1, 0, 1)));
        // The inverse undoes the steps in reverse order: subtracting the position leaves (2, 0,
        // -2), turning back gives (2, 0, 2), and dividing by the scale gives (1, 0, 1).
        Near(new Vector3(1, 0, 1), t.InverseTransformPoint(new Vector3(4, 0, -2)));
    }

    [Fact]
    public void ParentingKeepsTheWorldPlacement()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(3, 1, -2);
        parent.EulerAngles = new Vector3(20, 130, -15);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").Transform;
        child.Position = new Vector3(-1, 0.5f, 4);
        child.EulerAngles = new Vector3(5, 45, 0);
        // World placement is recorded before parenting, because afterwards it is derived through
        // the parent.
        var pos = child.Position;
        var rot = child.Rotation;

        child.SetParent(parent);
        Near(pos, child.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(rot, child.Rotation)) > 0.99999f);
        // The parent's scale is 2, so keeping a world scale of 1 means the child's local scale has
        // to become 0.5.
        Near(Vector3.One, child.LossyScale);

        // Moving the parent carries the child along.
        parent.Position += new Vector3(1, 0, 0);
        Near(pos + new Vector3(1, 0, 0), child.Position);

        // Detaching keeps the current world placement, including the move made through the parent,
        // and does not return to the one from before parenting.
        child.SetParent(null);
        Near(pos + new Vector3(1, 0, 0), child.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(rot, child.Rotation)) > 0.99999f);
        Assert.Equal("parent", parent.GameObject.Name);
        Assert.Null(child.Parent);
    }

    [Fact]
    public void ChildrenAreFoundByPathAndObjectsByName()
    {
        var root = new GameObject("root");
        var a = root.CreateChild("a");
        var b = a.CreateChild("b");
        var c = b.CreateChild("c");
        Assert.Same(c, root.Find("a/b/c"));
        // Each path segment must name a direct child of the one before. The object c sits under b,
        // so skipping b finds nothing.
        Assert.Null(root.Find("a/c"));
        Assert.Same(b, GameObject.FindByName("b"));
        // Only a is switched off, yet b disappears from the name lookup below because an ancestor
        // is inactive. The path lookup still reaches c through the inactive branch.
        a.SetActive(false);
        // Lookup by name only finds active objects.
        Assert.Null(GameObject.FindByName("b"));
        Assert.Same(c, root.Find("a/b/c"));
    }

    /// <summary>
    /// The MainCamera tag is what the test relies on to get this camera back from Camera.Main.
    /// Position is set before LookAt, since the direction depends on it.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 lookAt, float fov)
    {
        var obj = new GameObject("cam") { Tag = "MainCamera" };
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Theory]
    [InlineData(1080, 1920, 60)]
    [InlineData(540, 960, 50)]
    [InlineData(1440, 2560, 40)]
    public void WorldToScreenAndScreenToWorldAreInverses(int w, int h, float fov)
    {
        // The size is shared by the whole engine, so the finally block restores 1080 by 1920 even
        // when an assertion fails.
        Screen.SetSize(w, h);
        try
        {
            var cam = MakeCamera(new Vector3(0.3f, 3, -2.3f), new Vector3(0, 0.5f, 0), fov);
            Assert.Same(cam, Camera.Main);
            var points = new[] { new Vector3(0, 0.5f, 0), new Vector3(1, 1.6f, -0.5f), new Vector3(-2, 0, 2.5f), new Vector3(0.2f, 2.5f, 0.1f) };
            foreach (var p in points)
            {
                var s = cam.WorldToScreenPoint(p);
                // Z carries the depth in front of the camera. ScreenToWorldPoint needs it to pick
                // one point on the ray, so the whole vector is passed back.
                Assert.True(s.Z > 0);
                Near(p, cam.ScreenToWorldPoint(s), 1e-3f);
            }
            // The look point is drawn in the centre; screen y grows upward and x to the camera's right.
            var centre = cam.WorldToScreenPoint(new Vector3(0, 0.5f, 0));
            // The third argument is a number of decimals, so the centre is compared to a tenth of
            // a pixel.
            Assert.Equal(w / 2f, centre.X, 1);
            Assert.Equal(h / 2f, centre.Y, 1);
            var right = cam.WorldToScreenPoint(new Vector3(0, 0.5f, 0) + cam.Transform.Right * 0.2f);
            var up = cam.WorldToScreenPoint(new Vector3(0, 0.5f, 0) + cam.Transform.Up * 0.2f);
            Assert.True(right.X > centre.X && up.Y > centre.Y);
            // Screen to world takes (x, y, z) to the point at depth z along the view ray.
            var far = cam.ScreenToWorldPoint(new Vector3(w / 2f, h / 2f, 10));
            Near(cam.Transform.Position + cam.Transform.Forward * 10, far, 1e-3f);
            // The corners of the screen are the edges of the field of view.
            var top = cam.ScreenToWorldPoint(new Vector3(w / 2f, h, 1));
            // This is the angle between the view axis and the ray through the middle of the top
            // edge. It equals half of FieldOfView, 30 degrees for 60, which makes that setting the
            // vertical angle.
            float angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(top - cam.Transform.Position), cam.Transform.Forward)) * MathUtil.Rad2Deg;
            Assert.Equal(fov / 2, angle, 2);
        }
        finally { Screen.SetSize(1080, 1920); }
    }

    [Fact]
    public void DeltaTimeIsClampedAndScaled()
    {
        // Half a second is longer than the permitted frame, so DeltaTime must stop at
        // MaxFrameTime.
        Engine.Step(0.5f);
        Assert.Equal(Time.MaxFrameTime, Time.DeltaTime);
        Time.TimeScale = 0.2f;
        Engine.Step(1f / 60f);
        // A normal frame is below the limit, so only the scale applies: 0.2 / 60 is about 0.0033
        // s, while the unscaled value stays at 1/60.
        Assert.Equal(0.2f / 60f, Time.DeltaTime, 6);
        Assert.Equal(1f / 60f, Time.UnscaledDeltaTime, 6);
    }

    [Fact]
    public void TheSharedRandomGeneratorKeepsItsRanges()
    {
        Rand.Seed(7);
        bool sawLow = false;
        for (int i = 0; i < 2000; i++)
        {
            // The integer range leaves out its upper bound, so Range(1, 5) gives 1 to 4. The flag
            // sawLow shows that the lower bound really occurs.
            int n = Rand.Range(1, 5);
            Assert.InRange(n, 1, 4);
            sawLow |= n == 1;
            Assert.InRange(Rand.Range(0.6f, 0.8f), 0.6f, 0.8f);
        }
        Assert.True(sawLow);
        // Seeding again with the same number must restart the sequence, so the first draw after
        // each seed has to match.
        Rand.Seed(7);
        int first = Rand.Range(0, 1000);
        Rand.Seed(7);
        Assert.Equal(first, Rand.Range(0, 1000));
    }
}
