/*
 * Checks how rig.Gc turns touches into blows, steps, guard, head movement and turning. Each test
 * builds a fresh FightRig, then sets the Global.Player fields and positions it needs. Some tests
 * feed a wall point straight in through DragHeadBy or OnWallHit; others set the finger with
 * Touch.SetForTest and call TouchControl, which also decides whether a head drag begins. In
 * Global.Player.moveTarget, 2 means the head is being dragged and 999 that it is not. Wall offsets
 * are local to the wall, where the head marker rests at z -0.9.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

public class TouchTests
{
    private const float Near = 1e-4f;

    private static void Close(Vector3 expected, Vector3 actual, float tol = Near) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>Where the attacking hand goes for a wall offset: the wall centre (pushed) plus the offset times a gain.</summary>
    private static Vector3 HandGoal(FightRig rig, float gain, float drop)
    {
        // Adding 0.9 makes the offset zero at rest. A push of -0.1 and 0.2 at gain 1.9 puts the
        // hand 0.19 to the left and 0.38 ahead of the wall centre. Call it after the drag, since
        // the push moves both the marker and the centre.
        var off = rig.WallHead.Transform.LocalPosition;
        return rig.WallCenter.Transform.Position + new Vector3(gain * off.X, drop, gain * (off.Z + 0.9f));
    }

    // A push 0.2 forward on the wall is a push depth of 0.4 for the head target: jab 32, left hook 12, right hand 40.
    [Theory]
    [InlineData(-0.1f, 0, false, "jab", 1, 1.9f, 1)]
    [InlineData(-0.25f, 0, false, "hookLeft", 1, 1.5f, 0)]   // head target 0.5 to the left: a hook, not yet armed
    [InlineData(0.1f, 0, false, "punch", 2, 1.8f, 1)]
    [InlineData(0.25f, 0, false, "hookRight", 2, 1.8f, 1)]
    [InlineData(0.1f, 1, false, "jab", 1, 1.9f, 1)]          // the left hand stays engaged on a sweep to the right
    [InlineData(-0.1f, 2, false, "punch", 2, 1.8f, 1)]       // and the right hand on a sweep to the left
    [InlineData(-0.1f, 0, true, null, 1, 1.5f, 0)]           // a left hook already on keeps hooking
    public void PushThrowsWithTheHandOfItsSide(float wallX, int handBefore, bool hookLeftOn, string? motion, int hand, float gain, int armed)
    {
        // The depth of 0.4 is scaled by 80 for a jab, 30 for a left hook and 100 for the right
        // hand. The hook's 12 is too little to arm the attack, while 32 and 40 are enough.
        var rig = FightRig.Build();
        Global.Player.motion = "guard";
        rig.Gc.handStatus = handBefore;
        if (hookLeftOn) rig.Anim.SetBool("isHookLeft", true);
        var bodyBefore = rig.PlayerRoot.Transform.Position;

        rig.DragHeadBy(wallX, 0.2f);

        Assert.Equal(hand, rig.Gc.handStatus);
        // The row with a hook already on gives no motion: only the animation flag was set
        // beforehand, so the name is left unchecked.
        if (motion != null) Assert.Equal(motion, Global.Player.motion);
        Assert.Equal(armed, Global.Player.attackStatus);
        var attacking = hand == 1 ? rig.LHand : rig.RHand;
        // The left hand aims 0.15 below the wall centre and the right hand 0.2 below.
        Close(HandGoal(rig, gain, hand == 1 ? -0.15f : -0.2f), attacking.Transform.Position);
        // The wall centre moves back to 0.3 while a blow is pushed.
        Close(new Vector3(0, 1.39f, 0.3f), rig.WallCenter.Transform.LocalPosition);
        // A gain of 1.5 occurs only in the left hook rows, so it serves to pick them out.
        bool hook = gain == 1.5f;
        var drift = rig.PlayerRoot.Transform.Position - bodyBefore;
        // A left hook also creeps the body 0.1 to the left and 0.5 forward per second; the other
        // blows leave it in place.
        if (hook) Close(new Vector3(-0.1f, 0, 0.5f) * FightRig.Dt, drift, 1e-5f);
        else Close(Vector3.Zero, drift, 1e-6f);
    }

    [Fact]
    public void PushDepthScrubsTheHeadForwardAndLowersADeepOne()
    {
        var rig = FightRig.Build();
        rig.DragHeadBy(-0.05f, 0.2f);
        // Twice the wall offset, then lowered by 40 / 120 - 0.25 once the depth passes 0.3.
        Close(new Vector3(-0.1f, 1.39f - (40f / 120f - 0.25f), 0.84f), rig.HeadTarget.Transform.LocalPosition);

        // The second drag is measured from rest, not from the first. Depth 0.2 stays under 0.3, so
        // the height is back at 1.39 and z is 0.44 + 0.2 = 0.64.
        rig.DragHeadBy(-0.05f, 0.1f);
        Close(new Vector3(-0.1f, 1.39f, 0.64f), rig.HeadTarget.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(1.3f, 0.5f)]
    [InlineData(1.0f, -0.5f)]
    public void LeftPushOutOfDistanceStepsButStillDrivesTheAttackStatus(float apart, float speed)
    {
        // Too far apart the body steps in, too close it steps away: 1.3 shrinks by 0.5 / 60 to
        // about 1.2917, and 1.0 grows by the same amount.
        var rig = FightRig.Build();
        rig.SetApart(apart);
        Global.Player.motion = "guard";
        // Depth 0.24: 24 with the stepping factor 100 arms; a jab's 19.2 would not.
        rig.DragHeadBy(-0.05f, 0.12f);

        Assert.Equal("walk", Global.Player.motion);
        Assert.True(rig.Anim.GetBool("isWalk"));
        Assert.Equal(1, Global.Player.attackStatus);
        Assert.Equal(apart - speed * FightRig.Dt, rig.Apart, 4);
        // The hand still reaches for its jab goal although the motion is a walk.
        Close(HandGoal(rig, 1.9f, -0.15f), rig.LHand.Transform.Position);
    }

    [Fact]
    public void RightPushThrowsEvenOutOfDistance()
    {
        var rig = FightRig.Build();
        // At this distance a left push would walk; the right hand throws and the gap stays as it
        // was.
        rig.SetApart(1.9f);
        Global.Player.motion = "guard";
        rig.DragHeadBy(0.05f, 0.12f);
        Assert.Equal("punch", Global.Player.motion);
        Assert.Equal(1.9f, rig.Apart, 5);
    }

    [Fact]
    public void AJabOnContinuesWhateverTheDistance()
    {
        var rig = FightRig.Build();
        rig.SetApart(1.5f);
        // The motion name and the animation flag are both set, so the jab counts as running. A new
        // left push at 1.5 would step in, but a running jab skips that.
        Global.Player.motion = "jab";
        rig.Anim.SetBool("isJab", true);
        rig.DragHeadBy(-0.05f, 0.2f);
        Assert.Equal("jab", Global.Player.motion);
        Assert.Equal(1.5f, rig.Apart, 5);
        Assert.Equal(1, Global.Player.attackStatus);
    }

    [Fact]
    public void NothingIsThrownWhileRecoilingButAPullBackStillGuards()
    {
        var rig = FightRig.Build();
        Global.Player.motion = "guard";
        rig.Anim.SetBool("isGuard", true);
        // A positive delayTime is the recoil. The hands' places are noted first because the push
        // must leave them untouched.
        Global.Player.delayTime = 0.3f;
        var left = rig.LHand.Transform.Position;
        var right = rig.RHand.Transform.Position;

        rig.DragHeadBy(-0.1f, 0.2f);
        Assert.Equal("guard", Global.Player.motion);
        Assert.Equal(0, Global.Player.attackStatus);
        Assert.Equal(0, rig.Gc.handStatus);
        Close(left, rig.LHand.Transform.Position);
        Close(right, rig.RHand.Transform.Position);

        // The recoil does not hold up a pull back: at 1.3 apart the body walks in and the hands
        // take their guard places.
        rig.SetApart(1.3f);
        rig.DragHeadBy(0, -0.1f);
        Assert.Equal("walk", Global.Player.motion);
        var hd = rig.HeadDummy.Transform;
        // The guard places are fixed offsets in the head dummy's own space, worked out after the
        // drag so that they follow its current pose.
        Close(hd.TransformPoint(new Vector3(-1.2f, -1.35f, 2.7f)), rig.LHand.Transform.Position);
        Close(hd.TransformPoint(new Vector3(1f, -1.5f, 1.9f)), rig.RHand.Transform.Position);
    }

    /// <summary>
    /// A pull back keeps a preferred distance: 1.2 is too far and closes in, 1.0 is too near and
    /// backs off, and 1.12 stands still in guard.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 0.5f, "walk")]
    [InlineData(1.12f, 0f, "guard")]
    [InlineData(1.0f, -0.5f, "walk")]
    public void PullBackResetsTheHandAndHoldsTheDistance(float apart, float speed, string motion)
    {
        var rig = FightRig.Build();
        rig.SetApart(apart);
        // Starts with the left hand engaged so that the 0 below proves the reset; the sideways 0.1
        // of the drag must not engage a hand again.
        rig.Gc.handStatus = 1;
        rig.DragHeadBy(0.1f, -0.1f);
        Assert.Equal(0, rig.Gc.handStatus);
        Assert.Equal(motion, Global.Player.motion);
        Assert.Equal(apart - speed * FightRig.Dt, rig.Apart, 4);
    }

    [Fact]
    public void TheHeadCannotBeDraggedBeyondTheReach()
    {
        var rig = FightRig.Build();
        // A push of 1.0 is cut to the reach of 0.4, so z ends at -0.9 + 0.4 = -0.5.
        rig.DragHeadBy(0, 1.0f);
        Close(new Vector3(0, 0, -0.5f), rig.WallHead.Transform.LocalPosition);
        Assert.Equal(0.4f, Vector3.Distance(rig.LengthCheck.Transform.Position, rig.WallHead.Transform.Position), 4);

        // The limit is a distance, not a bound on each axis: a diagonal drag also ends 0.4 from
        // the check point and stays in the wall's plane.
        rig.DragHeadBy(-1f, 1f);
        Assert.Equal(0.4f, Vector3.Distance(rig.LengthCheck.Transform.Position, rig.WallHead.Transform.Position), 4);
        Assert.Equal(0f, rig.WallHead.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void ADragOffTheHeadOnlyKeepsGuardAndEasesTheHeadBack()
    {
        var rig = FightRig.Build();
        rig.Gc.handStatus = 2;
        rig.HeadTarget.Transform.LocalPosition = new Vector3(0.3f, 1.39f, 0.8f);
        Global.Player.moveTarget = 999;
        // OnWallHit takes a world point, so the local offset is converted first.
        rig.Gc.OnWallHit(rig.Wall.Transform.TransformPoint(new Vector3(0.2f, 0, 0)));
        Assert.Equal(0, rig.Gc.handStatus);
        Assert.Equal("guard", Global.Player.motion);
        // One tenth of an easing step at rate 10 over 1/60 s: a sixth of the way home.
        Close(new Vector3(0.25f, 1.39f, 0.8f - 0.36f / 6f), rig.HeadTarget.Transform.LocalPosition);
        // The finger's 0.2 to the side does not carry the head marker along, because no head drag
        // is on.
        Close(new Vector3(0, 0, -0.9f), rig.WallHead.Transform.LocalPosition);
    }

    [Fact]
    public void TheBodyTurnsSlowlyTowardTheOpponentUnlessKnockedBack()
    {
        var rig = FightRig.Build();
        rig.EnemyRoot.Transform.Position = new Vector3(1.1f, 0, -0.55f); // straight to the player's right: yaw 90
        rig.DragHeadBy(0, -0.05f);
        // Half of the remaining angle per second: 90 degrees gives 0.75 in a frame of 1/60 s.
        Assert.Equal(90f * 0.5f * FightRig.Dt, rig.PlayerRoot.Transform.EulerAngles.Y, 2);

        var rig2 = FightRig.Build();
        rig2.EnemyRoot.Transform.Position = new Vector3(1.1f, 0, -0.55f);
        // Set after the second rig is built. With the same 90 degrees to go, a knocked-back body
        // must not turn at all.
        Global.Player.isKnockBack = true;
        rig2.Gc.handStatus = 0;
        Global.Player.moveTarget = 999;
        rig2.Gc.OnWallHit(rig2.Wall.Transform.TransformPoint(Vector3.Zero));
        Assert.Equal(0f, rig2.PlayerRoot.Transform.EulerAngles.Y, 4);
    }

    [Fact]
    public void TurningTakesTheShorterWayRound()
    {
        var rig = FightRig.Build();
        rig.PlayerRoot.Transform.EulerAngles = new Vector3(0, 350, 0);
        // The opponent is at bearing 10 and the player faces 350, so the short way is 20 degrees
        // up through zero, not 340 back. One frame adds about 0.17, giving 350.17.
        rig.EnemyRoot.Transform.Position = rig.PlayerRoot.Transform.Position + Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, 10, 0));
        Global.Player.moveTarget = 999;
        rig.Gc.OnWallHit(rig.Wall.Transform.TransformPoint(Vector3.Zero));
        float yaw = rig.PlayerRoot.Transform.EulerAngles.Y;
        Assert.Equal(MathUtil.Wrap360(-10f + 20f * 0.5f * FightRig.Dt), yaw, 2);
    }

    [Fact]
    public void PressesChooseBetweenHeadDragAndGuard()
    {
        var rig = FightRig.Build();
        var camera = Camera.Main!;
        var circle = camera.WorldToScreenPoint(rig.WallHead.Transform.Position);
        // 50 pixels from the centre counts as on the circle, 300 as off it.
        var inside = new Vector2(circle.X + 50, circle.Y);
        var outside = new Vector2(circle.X + 300, circle.Y);

        // The first flag is a press that begins in this frame, the second a finger that is down:
        // true and true is a new press, false and true a hold, false and false a release.
        Touch.SetForTest(true, true, outside);
        rig.Gc.TouchControl();
        Assert.Equal(999, Global.Player.moveTarget);
        // handle1 is shown while the head is not held and handle2 during a head drag. The circle
        // is placed over the head marker even when the press misses it.
        Assert.Same(rig.Gc.handle1, rig.Gc.handleImage.Sprite);
        Assert.Equal(circle.X, rig.Gc.headCircleRect.Position.X, 3);

        // Held and still outside: no head drag; then the finger slides onto the circle.
        Touch.SetForTest(false, true, outside);
        rig.Gc.TouchControl();
        Assert.Equal(999, Global.Player.moveTarget);
        Touch.SetForTest(false, true, inside);
        rig.Gc.TouchControl();
        Assert.Equal(2, Global.Player.moveTarget);
        Assert.Same(rig.Gc.handle2, rig.Gc.handleImage.Sprite);

        // A new press outside the circle ends the head drag.
        Touch.SetForTest(true, true, outside);
        rig.Gc.TouchControl();
        Assert.Equal(999, Global.Player.moveTarget);

        Touch.SetForTest(true, true, inside);
        rig.Gc.TouchControl();
        Assert.Equal(2, Global.Player.moveTarget);
    }

    [Fact]
    public void LettingGoParksTheHandleAndEasesEverythingBack()
    {
        var rig = FightRig.Build();
        // Starts as if a drag were under way, with handle, head, marker and hands all away from
        // rest, so that one release frame has something to undo.
        Global.Player.moveTarget = 2;
        rig.Gc.handleIcon.AnchoredPosition = new Vector2(100, 100);
        rig.HeadTarget.Transform.LocalPosition = new Vector3(0.3f, 1.39f, 0.8f);
        rig.WallHead.Transform.LocalPosition = new Vector3(0.15f, 0, -0.72f);
        rig.LHand.Transform.LocalPosition = new Vector3(-0.4f, 1.23f, 0.45f);
        rig.RHand.Transform.LocalPosition = new Vector3(0.1f, 1.24f, 0.89f);
        Touch.SetForTest(false, false, Vector2.Zero);

        rig.Gc.TouchControl();

        Assert.Equal(999, Global.Player.moveTarget);
        // The handle is parked far off the screen instead of being hidden.
        Assert.Equal(new Vector2(-9999, -9999), rig.Gc.handleIcon.AnchoredPosition);
        // Rate 10 over 1/60 s is a sixth of the way. The head target's x goes from 0.3 to 0.25,
        // the marker's z from -0.72 to -0.75, the left hand's x from -0.4 to -0.35 and the right
        // hand's z from 0.89 to 0.79.
        float f = 10f * FightRig.Dt;
        Close(new Vector3(0.3f * (1 - f), 1.39f, 0.8f - 0.36f * f), rig.HeadTarget.Transform.LocalPosition);
        Close(new Vector3(0.15f * (1 - f), 0, -0.72f - 0.18f * f), rig.WallHead.Transform.LocalPosition);
        Close(new Vector3(-0.4f + 0.3f * f, 1.23f, 0.45f), rig.LHand.Transform.LocalPosition);
        Close(new Vector3(0.1f, 1.24f, 0.89f - 0.6f * f), rig.RHand.Transform.LocalPosition);

        // A recoiling hand is left where it is, the head still drifts home.
        Global.Player.delayTime = 0.2f;
        // Noted after the first easing step, so any further easing of this hand would show.
        var left = rig.LHand.Transform.LocalPosition;
        rig.Gc.TouchControl();
        Close(left, rig.LHand.Transform.LocalPosition);
    }

    [Fact]
    public void ADragFromTheHeadCircleFollowsTheFingerOverTheWall()
    {
        var rig = FightRig.Build();
        var camera = Camera.Main!;
        var circle = camera.WorldToScreenPoint(rig.WallHead.Transform.Position);
        // The drag must begin on the circle; a hold that never touched it would leave the head
        // alone.
        Touch.SetForTest(true, true, new Vector2(circle.X, circle.Y));
        rig.Gc.TouchControl();
        Assert.Equal(2, Global.Player.moveTarget);

        // Up the screen and a little to the left: forward and to the left on the wall.
        var finger = new Vector2(circle.X - 30, circle.Y + 90);
        Touch.SetForTest(false, true, finger);
        rig.Gc.TouchControl();

        // The expected point is worked out independently: the finger's ray is followed until it
        // reaches height 1.0, where the wall lies. This needs a ray that is not level, or dir.Y
        // would be zero.
        var (origin, dir) = camera.ScreenPointToRay(finger);
        float t = (1.0f - origin.Y) / dir.Y;
        var under = origin + dir * t;
        // The tolerance is wider than Near because the point has gone through the camera's
        // projection and back.
        Close(under, rig.Gc.wallBodyDummy.Transform.Position, 1e-3f);
        Close(under, rig.WallHead.Transform.Position, 1e-3f);
        var local = rig.WallHead.Transform.LocalPosition;
        Assert.True(local.X < 0 && local.Z > -0.9f, $"wall point {local}");
        // At rest the head target is at x 0 and z 0.44, so these two checks show it moved forward
        // and to the left with the finger.
        Assert.True(rig.HeadTarget.Transform.LocalPosition.Z > 0.44f);
        Assert.True(rig.HeadTarget.Transform.LocalPosition.X < 0);
        Assert.Equal(1, rig.Gc.handStatus);
        // The handle icon sits under the finger.
        var icon = rig.Gc.handleIcon.Position;
        Assert.True(Vector2.Distance(finger, new Vector2(icon.X, icon.Y)) < 0.5f, $"icon at {icon}");
    }

    [Fact]
    public void AHiddenWallTakesNoDrag()
    {
        var rig = FightRig.Build();
        // Hidden before the press, so neither the press nor the hold meets a wall. The same 90
        // pixels upward move the head in the test above; here marker and head target stay at rest.
        rig.Wall.SetActive(false);
        var circle = Camera.Main!.WorldToScreenPoint(rig.WallHead.Transform.Position);
        Touch.SetForTest(true, true, new Vector2(circle.X, circle.Y));
        rig.Gc.TouchControl();
        Touch.SetForTest(false, true, new Vector2(circle.X, circle.Y + 90));
        rig.Gc.TouchControl();
        Close(new Vector3(0, 0, -0.9f), rig.WallHead.Transform.LocalPosition);
        Close(new Vector3(0, 1.39f, 0.44f), rig.HeadTarget.Transform.LocalPosition);
    }
}
