/*
 * Checks where the match camera goes during the fight and in the win and lose shots. Each camera
 * method first places a position target and a look target from the boxers' transforms, then moves
 * the camera part of the way there by an amount that depends on the frame time. Tests therefore
 * set the frame time, the boxers and camStep before the call and read the targets after it. The
 * focus distance is checked both through the fight camera and on its own.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

public class CameraTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together.
    /// </summary>
    private static void Close(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void TheFightCameraFramesBothBoxersFromBehindThePlayer()
    {
        var rig = FightRig.Build();
        rig.PlayerRoot.Transform.Position = new Vector3(0, 0.2f, -0.55f);
        rig.EnemyRoot.Transform.Position = new Vector3(0, 0.2f, 0.55f);
        rig.Cam.Transform.Position = new Vector3(5, 5, 5);
        // A long frame covers the whole way at rate 5.
        Time.SetDeltaForTest(0.25f);
        rig.Gc.FightCam();
        // The midpoint of the boxers, (0, 0.2, 0), raised by 0.5.
        Close(new Vector3(0, 0.7f, 0), rig.Gc.camRotTarget.Transform.Position);
        Close(new Vector3(0, 3.028f, -2.26f), rig.Gc.camPosTarget.Transform.Position);
        // 5 × 0.25 = 1.25 is more than the whole way, so the camera lands on its target and does
        // not overshoot.
        Close(new Vector3(0, 3.028f, -2.26f), rig.Cam.Transform.Position);
        // Turned all the way too (8 × 0.25 > 1): the look target is straight ahead.
        var dir = Vector3.Normalize(new Vector3(0, 0.7f, 0) - rig.Cam.Transform.Position);
        Close(dir, rig.Cam.Transform.Forward);
        // The look target is about 3.2 away: nearer than the focus may come.
        Assert.Equal(5f, rig.Gc.dof.FocusDistance);
        // Second case, with the camera far off and a short frame so that it stays there. The
        // boxers are now 4.1 apart with their look target at (0, 0.7, -1.5), about 7 from the
        // camera, so the lower limit of 5 no longer applies.
        rig.Gc.camPosTarget.Transform.Position = new Vector3(0, 6, -6);
        rig.Cam.Transform.Position = new Vector3(0, 6, -6);
        Time.SetDeltaForTest(0.01f);
        rig.PlayerRoot.Transform.Position = new Vector3(0, 0.2f, -3.55f);
        rig.Gc.FightCam();
        // Measured from where the camera stands after its move, not from its position target.
        Assert.Equal(Vector3.Distance(rig.Gc.camRotTarget.Transform.Position, rig.Cam.Transform.Position), rig.Gc.dof.FocusDistance, 4);
    }

    [Fact]
    public void TheEndCamerasCoverAnEighthOfTheWayInALongFrame()
    {
        var rig = FightRig.Build();
        var start = new Vector3(0, 3, -3);
        rig.Cam.Transform.Position = start;
        Time.SetDeltaForTest(0.25f);
        rig.Gc.WinCam();
        // Read after the call, because WinCam itself places the target.
        var target = rig.Gc.camPosTarget.Transform.Position;
        // An eighth in a frame of 0.25 s corresponds to a rate of 0.5 per second, a tenth of the
        // fight camera's 5.
        Close(start + (target - start) / 8f, rig.Cam.Transform.Position);
    }

    /// <summary>
    /// Methods are given by name because the rig they belong to is only built inside the test. Rows
    /// come in pairs that differ in yaw alone, and the sign of the local x shows which side was
    /// chosen.
    /// </summary>
    public static IEnumerable<object[]> EndShots()
    {
        // method, camStep, yaw (exact quaternion), expected position target in the frame of (p = player, e = opponent)
        yield return new object[] { "WinCam", 0, 180, "p", new Vector3(3.2f, 2.2f, 1) };
        yield return new object[] { "WinCam", 0, 270, "p", new Vector3(-3.2f, 2.2f, 1) };
        yield return new object[] { "WinCam", 1, 180, "p", new Vector3(-1, 2.2f, 3) };
        yield return new object[] { "WinCam", 1, 270, "p", new Vector3(1, 2.2f, 3) };
        yield return new object[] { "LoseCam", 0, 0, "p", new Vector3(3.2f, 2.2f, 1) };
        yield return new object[] { "LoseCam", 0, 270, "p", new Vector3(-3.2f, 2.2f, 1) };
        // The offset is now in the opponent's frame, yet the side still depends on the player's
        // yaw.
        yield return new object[] { "LoseCam", 1, 180, "e", new Vector3(-2, 2.2f, 2) };
        yield return new object[] { "LoseCam", 1, 270, "e", new Vector3(2, 2.2f, 2) };
    }

    [Theory]
    [MemberData(nameof(EndShots))]
    public void TheEndShotsSideFollowsThePlayersYaw(string method, int camStep, int yaw, string frame, Vector3 local)
    {
        var rig = FightRig.Build();
        // Exact quarter turns, so that a yaw of 180 reads back as exactly 180.
        var q = yaw switch
        {
            0 => Quaternion.Identity,
            180 => new Quaternion(0, 1, 0, 0),
            _ => new Quaternion(0, -MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f)),
        };
        rig.PlayerRoot.Transform.Rotation = q;
        // Makes sure the angle reads back exactly, since 180 is tested as a precise value. The
        // last quaternion is a turn of -90 degrees, which must read as 270.
        Assert.Equal((float)yaw, rig.PlayerRoot.Transform.EulerAngles.Y);
        rig.Gc.camStep = camStep;
        Action shot = method switch { "WinCam" => rig.Gc.WinCam, "LoseCam" => rig.Gc.LoseCam, _ => throw new ArgumentException(method) };
        shot();

        var owner = frame == "p" ? rig.PlayerRoot : rig.EnemyRoot;
        // The offset is turned into world space with the owner's own rotation, so the player's
        // turn moves the expected point too.
        Close(owner.Transform.TransformPoint(local), rig.Gc.camPosTarget.Transform.Position);
        // The look target depends only on the method and camStep, not on the side chosen from the
        // yaw.
        Vector3 look = (method, camStep) switch
        {
            ("WinCam", 0) => rig.EnemyNeck.Transform.Position,
            ("WinCam", _) => rig.PlayerRoot.Transform.TransformPoint(new Vector3(0, 1, 0)),
            ("LoseCam", 0) => rig.PlayerModel.Transform.Position + new Vector3(0, 0.3f, 0),
            _ => rig.EnemyNeck.Transform.Position,
        };
        Close(look, rig.Gc.camRotTarget.Transform.Position);
    }

    [Fact]
    public void AnyOtherShotLeavesTheTargetsWhereTheyAre()
    {
        var rig = FightRig.Build();
        // Neither method has a shot for step 2. The targets get distinct values, so a write by
        // either call would show.
        rig.Gc.camStep = 2;
        rig.Gc.camPosTarget.Transform.Position = new Vector3(1, 2, 3);
        rig.Gc.camRotTarget.Transform.Position = new Vector3(4, 5, 6);
        rig.Gc.WinCam();
        rig.Gc.LoseCam();
        Assert.Equal(new Vector3(1, 2, 3), rig.Gc.camPosTarget.Transform.Position);
        Assert.Equal(new Vector3(4, 5, 6), rig.Gc.camRotTarget.Transform.Position);
    }

    [Theory]
    [InlineData(3f, 5f)]
    [InlineData(5f, 5f)]
    [InlineData(7.5f, 7.5f)]
    public void TheFocusNeverComesNearerThanFive(float dist, float focus)
    {
        // A distance below 5 is raised to 5, 5 itself stays, and 7.5 passes through unchanged.
        var rig = FightRig.Build();
        rig.Gc.SetFocus(dist);
        Assert.Equal(focus, rig.Gc.dof.FocusDistance);
    }
}
