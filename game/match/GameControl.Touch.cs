using System.Numerics;
using Korvel.Platform;

namespace Korvel;

public partial class GameControl
{
    /// <summary>Depth at which the finger's screen point is unprojected to aim the touch ray.</summary>
    private const float RayDepth = 10f;

    /// <summary>How far the head's point may be dragged on the wall from the reach marker.</summary>
    private const float Reach = 0.4f;

    /// <summary>Rest height (local y) of the head target.</summary>
    private const float HeadRestHeight = 1.39f;

    /// <summary>Rest depth (local z) of the head target.</summary>
    private const float HeadRestZ = 0.44f;

    /// <summary>Easing rate of the head, the hands and the head's wall point back to rest.</summary>
    private const float RestRate = 10f;

    /// <summary>Where the head target's sideways offset makes a push a hook.</summary>
    private const float HookSide = 0.4f;

    /// <summary>Where the handle icon is parked, anchored far off screen, while no finger is down.</summary>
    internal static readonly Vector2 HandleParked = new(-9999, -9999);

    /// <summary>An anchored x at or below this means the handle icon is parked off screen.</summary>
    private const float ParkedX = -1000f;

    private static readonly Vector3 LeftHandRest = new(-0.1f, 1.23f, 0.45f);
    private static readonly Vector3 RightHandRest = new(0.1f, 1.24f, 0.29f);

    // Hand poses in the head frame (headDummy's local space).
    private static readonly Vector3 LeftGuard = new(-1.2f, -1.35f, 2.7f);
    private static readonly Vector3 RightGuard = new(1f, -1.5f, 1.9f);
    private static readonly Vector3 RightOffHand = new(1.5f, -1f, 1.2f);
    private static readonly Vector3 LeftOffHand = new(-1.2f, -0.9f, 1.5f);

    private readonly List<RaycastHit> wallHits = new();

    // The finger's screen point: at depth 0 to test it against the head circle, at the ray depth to aim the touch ray.
    private Vector3 fingerPoint;

    // The head's place in the boxer's own frame, taken while no head drag is held and kept through a drag.
    private Vector3 headAnchor = new(0, MainScene.HeadHeight, 0);

    // The frame that faces the opponent (a yaw only), in which the wall's offsets move the head and the attacking hand.
    private Quaternion facing = Quaternion.Identity;

    // The finger's place on the wall during a head drag, in the wall's own frame, moved only by the finger's own motion,
    // and the screen point it was last moved from. The wall hangs on the camera and turns with the boxers, so a finger
    // held still over a fixed screen point meets a different point of the wall as they move; reading that as the finger's
    // place would turn a held guard into a push.
    private Vector3 fingerOnWall;
    private Vector2 fingerScreen;
    private bool fingerOnWallSet;
    private readonly List<RaycastHit> fromHits = new();

    /// <summary>The fight step's touch handling: the finger on the wall steers the head and throws the blows.</summary>
    internal void TouchControl()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        headCircleRect.Position = Flat(camera.WorldToScreenPoint(wallHead.Transform.Position));

        if (Touch.PressBegan)
        {
            fingerOnWallSet = false;
            fingerPoint = new Vector3(Touch.Position, 0);
            if (OnHeadCircle()) { Global.Player.moveTarget = MoveTarget.Head; handleImage.Sprite = handle2; }
            else { handleImage.Sprite = handle1; Global.Player.moveTarget = MoveTarget.None; }
            return;
        }

        if (!Touch.PressHeld)
        {
            fingerOnWallSet = false;
            Release();
            return;
        }

        fingerPoint = new Vector3(Touch.Position, RayDepth);
        tpDummy.Transform.Position = camera.ScreenToWorldPoint(fingerPoint);
        camDummy.Transform.LookAt(tpDummy.Transform.Position);
        Physics.RaycastAll(camDummy.Transform.Position, camDummy.Transform.Forward, float.PositiveInfinity, wallHits);
        for (int i = 0; i < wallHits.Count; i++)
        {
            if (!OnWall(wallHits[i])) continue;
            var point = wallHits[i].Point;
            OnWallHit(point, Global.Player.moveTarget == MoveTarget.Head ? HeadDragPoint(camera, point) : point);
        }

        handleIcon.Position = Flat(camera.WorldToScreenPoint(wallBodyDummy.Transform.Position));

        // A drag that began off the head becomes a head drag once the finger slides onto the circle.
        if (Global.Player.moveTarget == MoveTarget.None)
        {
            fingerPoint = new Vector3(Touch.Position, 0);
            if (OnHeadCircle()) { Global.Player.moveTarget = MoveTarget.Head; handleImage.Sprite = handle2; }
        }
    }

    private bool OnHeadCircle() => Vector3.Distance(fingerPoint, headCircleRect.Position) < Global.GameStatus.circleSize;

    /// <summary>No finger: park the handle and let the head and the hands drift back to rest.</summary>
    private void Release()
    {
        Global.Player.moveTarget = MoveTarget.None;
        if (handleIcon.AnchoredPosition.X > ParkedX) handleIcon.AnchoredPosition = HandleParked;
        float dt = Time.DeltaTime;
        // A recoiling hand stays where the recoil put it.
        if (Global.Player.delayTime <= 0)
        {
            var l = lHandTarget.Transform;
            var r = rHandTarget.Transform;
            l.LocalPosition = MathUtil.Ease(l.LocalPosition, LeftHandRest, dt, RestRate);
            r.LocalPosition = MathUtil.Ease(r.LocalPosition, RightHandRest, dt, RestRate);
        }
        EaseHeadToRest();
    }

    private void EaseHeadToRest()
    {
        float dt = Time.DeltaTime;
        var h = headTarget.Transform;
        var w = wallHead.Transform;
        h.LocalPosition = MathUtil.Ease(h.LocalPosition, new Vector3(0, HeadRestHeight, HeadRestZ), dt, RestRate);
        w.LocalPosition = MathUtil.Ease(w.LocalPosition, new Vector3(0, 0, wallPos), dt, RestRate);
    }

    /// <summary>
    /// Where a head drag puts the head on the wall this frame: its first frame takes the point under the finger; after
    /// that only the finger's motion on the screen moves it, by as much as that motion spans on the wall as the wall now
    /// hangs. A finger held still keeps the head where it last put it, in the wall's frame, however the wall moves.
    /// </summary>
    private Vector3 HeadDragPoint(Camera camera, Vector3 hit)
    {
        var wt = wall.Transform;
        var here = wt.InverseTransformPoint(hit);
        if (!fingerOnWallSet) fingerOnWall = here;
        else if (Touch.Position != fingerScreen && WallPointUnder(camera, fingerScreen, out var from))
            fingerOnWall += here - wt.InverseTransformPoint(from);
        fingerOnWallSet = true;
        fingerScreen = Touch.Position;
        return wt.TransformPoint(fingerOnWall);
    }

    /// <summary>A touch ray's hit on the touch wall, the one collider the finger's rays are cast for.</summary>
    private static bool OnWall(in RaycastHit hit) => hit.Collider.GameObject.Name == "Wall";

    /// <summary>Where the ray through a screen point meets the wall as it hangs now, the same way the finger's own ray is cast.</summary>
    private bool WallPointUnder(Camera camera, Vector2 screen, out Vector3 point)
    {
        var origin = camDummy.Transform.Position;
        var dir = Vector3.Normalize(camera.ScreenToWorldPoint(new Vector3(screen, RayDepth)) - origin);
        Physics.RaycastAll(origin, dir, float.PositiveInfinity, fromHits);
        for (int i = 0; i < fromHits.Count; i++)
            if (OnWall(fromHits[i])) { point = fromHits[i].Point; return true; }
        point = default;
        return false;
    }

    /// <summary>What one hit of the touch ray on the wall does: turns the boxer, and moves the head when the drag holds it.</summary>
    internal void OnWallHit(Vector3 point) => OnWallHit(point, point);

    /// <summary>The wall-hit steps with the finger's hit point (the handle follows it) and the head drag's point on the wall.</summary>
    internal void OnWallHit(Vector3 point, Vector3 headPoint)
    {
        wallBodyDummy.Transform.Position = point;
        if (!Global.Player.isKnockBack) TurnSlowlyToOpponent();

        if (Global.Player.moveTarget != MoveTarget.Head)
        {
            // A drag that did not start on the head only keeps guard.
            handStatus = EngagedHand.None;
            Guard();
            if (Global.Player.delayTime <= 0) GuardHands();
            EaseHeadToRest();
            return;
        }

        var w = wallHead.Transform;
        w.Position = headPoint;
        var onWall = w.LocalPosition;
        onWall.Y = 0;
        w.LocalPosition = onWall;

        var marker = lengthCheckDummy.Transform;
        if (Vector3.Distance(marker.Position, w.Position) > Reach)
        {
            marker.LookAt(w.Position);
            w.Position = marker.TransformPoint(new Vector3(0, 0, Reach));
        }

        wallCenterDummy.Transform.LocalPosition = new Vector3(0, HeadRestHeight, HeadRestZ);
        var off = w.LocalPosition;
        var ht = headTarget.Transform;
        // The offsets run along the frame that faces the opponent rather than the world's axes, so that a push toward the
        // opponent moves the head toward it however far the two have turned about each other.
        facing = MathUtil.Euler(0, YawToOpponent(), 0);
        ht.Position = wallCenterDummy.Transform.Position + Vector3.Transform(new Vector3(2 * off.X, 0, 2 * (off.Z - wallPos)), facing);

        // A deep push lowers the head into the blow.
        float m = PushDepth() * 100;
        if (m > 30) ht.Position -= new Vector3(0, m / 120 - 0.25f, 0);

        var hd = headDummy.Transform;
        hd.Position = neck.Transform.Position;
        hd.LookAt(ht.Position);

        if (ht.LocalPosition.Z < HeadRestZ) PullBack();
        else if (Global.Player.delayTime <= 0) Push();
    }

    /// <summary>The head pulled back behind its rest: keep guard and step to hold the fighting distance.</summary>
    private void PullBack()
    {
        handStatus = EngagedHand.None;
        float r = BodyDistance();
        float dist = Global.Enemy.dist;
        if (r > dist + 0.05f) { Walk(); FaceOpponent(); StepForward(StepSpeed); }
        else if (r < dist) { Walk(); FaceOpponent(); StepForward(-StepSpeed); }
        else Guard();
        GuardHands();
    }

    /// <summary>The head pushed forward: the hand on the side of the push throws, or steps when out of distance.</summary>
    private void Push()
    {
        float x = headTarget.Transform.LocalPosition.X;
        // An engaged hand stays engaged until something resets the hand status.
        bool left = x < 0 ? handStatus != EngagedHand.Right : handStatus == EngagedHand.Left;
        wallCenterDummy.Transform.LocalPosition = new Vector3(0, HeadRestHeight, 0.3f);
        if (left) PushLeft(x);
        else PushRight(x);
    }

    private void PushLeft(float x)
    {
        handStatus = EngagedHand.Left;
        rHandTarget.Transform.Position = headDummy.Transform.TransformPoint(RightOffHand);
        float r = BodyDistance();
        float dist = Global.Enemy.dist;
        string motion = Global.Player.motion;
        if (motion == JabBlow.Motion) FollowPush(JabBlow);
        else if (motion == HookLeftBlow.Motion) FollowPush(HookLeftBlow);
        // Out of distance: the push steps instead of throwing, but still drives the attack status.
        else if (r > dist + 0.1f || r < dist) StepInstead(JabBlow, closer: r > dist + 0.1f);
        else if (x < -HookSide || pAnim.GetBool(HookLeftBlow.Flag))
        {
            HookLeft();
            // The hook drifts the boxer a little to its left while it leans in.
            Global.Player.body.Transform.Translate(new Vector3(-0.1f, 0, 0.5f) * Time.DeltaTime);
            FollowPush(HookLeftBlow);
        }
        else
        {
            Jab();
            FollowPush(JabBlow);
        }
    }

    private void PushRight(float x)
    {
        handStatus = EngagedHand.Right;
        lHandTarget.Transform.Position = headDummy.Transform.TransformPoint(LeftOffHand);
        float r = BodyDistance();
        float dist = Global.Enemy.dist;
        // These stepping bands lie some 50 units off the fighting distance, far beyond any stage, so in practice a
        // right-hand push always throws. They are kept as they are.
        if (r > dist + 50.3f || r < dist - 50f)
        {
            StepInstead(PunchBlow, closer: r > dist + 50.3f);
            return;
        }
        if (x > HookSide || pAnim.GetBool(HookRightBlow.Flag))
        {
            HookRight();
            FollowPush(HookRightBlow);
        }
        else
        {
            Punch();
            FollowPush(PunchBlow);
        }
    }

    /// <summary>A blow being thrown follows the push: its clip held at the push's frame, its glove after the head, and the attack status.</summary>
    private void FollowPush(Blow blow)
    {
        SetAnimationFrame((int)(PushDepth() * blow.FramesPerPush));
        PlaceHand(HandOf(blow), blow.HandGain, blow.HandDrop);
        SetAttackStatus(PushDepth() * blow.FramesPerPush);
    }

    /// <summary>A push out of distance steps toward it (closer, or back) with the glove where this blow would put it.</summary>
    private void StepInstead(Blow blow, bool closer)
    {
        Walk();
        FaceOpponent();
        StepForward(closer ? StepSpeed : -StepSpeed);
        PlaceHand(HandOf(blow), blow.HandGain, blow.HandDrop);
        SetAttackStatus(PushDepth() * 100);
    }

    private GameObject HandOf(Blow blow) => blow.LeftHand ? lHandTarget : rHandTarget;

    /// <summary>The push depth: the head target's forward offset beyond its rest depth.</summary>
    private float PushDepth() => headTarget.Transform.LocalPosition.Z - HeadRestZ;

    /// <summary>Places the attacking hand after the head's wall point, with a gain and a drop below the wall centre.</summary>
    private void PlaceHand(GameObject hand, float gain, float drop)
    {
        var off = wallHead.Transform.LocalPosition;
        hand.Transform.Position = wallCenterDummy.Transform.Position
                                  + Vector3.Transform(new Vector3(gain * off.X, 0, gain * (off.Z - wallPos)), facing)
                                  + new Vector3(0, drop, 0);
    }

    /// <summary>Both gloves up in front of the face.</summary>
    private void GuardHands()
    {
        var hd = headDummy.Transform;
        lHandTarget.Transform.Position = hd.TransformPoint(LeftGuard);
        rHandTarget.Transform.Position = hd.TransformPoint(RightGuard);
    }

    /// <summary>Turns the body's yaw a little way toward the opponent each frame, along the shorter way round.</summary>
    private void TurnSlowlyToOpponent()
    {
        var body = Global.Player.body.Transform;
        float b = YawToOpponent();
        var own = body.EulerAngles;
        float a = own.Y;
        if (a - b > 180) a -= 360;
        else if (a - b < -180) a += 360;
        float t = MathUtil.EaseFactor(Time.DeltaTime, 0.5f);
        body.EulerAngles = new Vector3(own.X, a + (b - a) * t, own.Z);
    }

    /// <summary>
    /// Hangs the touch wall over the boxer: square to the camera's view at its fixed depth, with the head's rest point on
    /// the view ray through the boxer's head and the wall's forward along the screen's line from that head to the
    /// opponent's. The head circle and the range circle follow. While a head drag is held the wall keeps to the boxer's
    /// body rather than to the head the drag itself is moving, so the finger does not chase its own head.
    /// </summary>
    private void FollowBoxer()
    {
        var body = Global.Player.body.Transform;
        if (Global.Player.moveTarget != MoveTarget.Head) headAnchor = body.InverseTransformPoint(Middle(neck, head));
        var anchor = body.TransformPoint(headAnchor);

        var camera = mainCamera ?? Camera.Main;
        if (camera == null) return;
        var ct = camera.Transform;
        var local = Vector3.Transform(anchor - ct.Position, Quaternion.Inverse(ct.Rotation));
        // A head at or behind the camera's plane (a camera move gone wild) leaves the wall where it was.
        if (local.Z < 0.05f) return;
        var onRay = local * (MainScene.WallDepth / local.Z);

        var from = camera.WorldToScreenPoint(anchor);
        var to = camera.WorldToScreenPoint(Middle(enemyHead, enemyHeadEnd));
        float sx = to.X - from.X, sy = to.Y - from.Y;
        // A roll of +90 turns the screen's up to its left, so up turns toward (sx, sy) by atan2(-sx, sy).
        float roll = sx * sx + sy * sy > 1f ? MathF.Atan2(-sx, sy) * MathUtil.Rad2Deg : 0f;
        var rot = MathUtil.Euler(0, 0, roll) * MathUtil.Euler(-90, 0, 0);

        var wt = wall.Transform;
        wt.LocalRotation = rot;
        wt.LocalPosition = onRay - Vector3.Transform(new Vector3(0, 0, wallPos), rot);

        PlaceRect(rangeCircleRect, camera.WorldToScreenPoint(lengthCheckDummy.Transform.Position));
        PlaceRect(headCircleRect, camera.WorldToScreenPoint(wallHead.Transform.Position));
    }

    private static Vector3 Middle(GameObject a, GameObject b) =>
        b == null ? a.Transform.Position : (a.Transform.Position + b.Transform.Position) * 0.5f;

    private static Vector3 Flat(Vector3 screenPoint) => new(screenPoint.X, screenPoint.Y, 0);
}
