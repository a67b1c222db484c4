/*
 * Drives the match in fixed frames of a sixtieth of a second and checks how Global.GameStatus.step
 * moves: -100 after the load, -1 in the title orbit, 0 once a start is asked for, 100 in the
 * approach, 110 in the fight and 1000 when halted. The usual path is LoadMain, two frames to reach
 * the title, OnClickStart, one frame for the bout start, then FramesUntilStepIsNot(100) to reach
 * the fight. A click sets the step at once, but the work of that step waits for the next frame, so
 * the frame counts between calls matter.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

public class MatchStepTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The step, the player and the opponent are global, so without this a test would begin in the
    /// state the one before it left.
    /// </summary>
    public MatchStepTests() => GameReset.All();

    private static void Frames(int n) { for (int i = 0; i < n; i++) Engine.Step(Dt); }

    private static Vector2 StartButton => new(Global.GameStatus.ww * 0.5f, Global.GameStatus.hh * 0.22f);

    /// <summary>Runs frames until the step changes (at most a few seconds' worth) and returns how many it took.</summary>
    private static int FramesUntilStepIsNot(int step)
    {
        // Counts from 1, so the result includes the frame in which the step changed. The limit of
        // 600 frames is 10 seconds; a match that is stuck fails with a message instead of looping.
        for (int i = 1; i <= 600; i++)
        {
            // Runs a frame before it looks, so the result is at least 1 even if the step had
            // already changed.
            Engine.Step(Dt);
            if (Global.GameStatus.step != step) return i;
        }
        throw new Xunit.Sdk.XunitException($"step stayed {step}");
    }

    [Fact]
    public void TheFirstFrameRunsTheSetUpOnlyWithFrameOne()
    {
        // Attached before the load, or the -100 that the load itself writes would be missed.
        using var trace = new TraceCapture();
        int frameAtSetUp = -1;
        trace.OnEvent = e =>
        {
            // Takes the step from the event, because the trace line is written before
            // Global.GameStatus.step changes. The frame counter already reads 1 here, so the
            // set-up belongs to the first frame and not to the load.
            if (e.GetProperty("event").GetString() == "step" && e.GetProperty("step").GetInt32() == -1)
                frameAtSetUp = Global.GameStatus.frame;
        };
        var scene = GameReset.LoadMain();
        var gc = scene.All<GameControl>().Single();
        Assert.Equal(-100, Global.GameStatus.step);
        Assert.Equal(new[] { -100 }, trace.Steps());

        Engine.Step(Dt);
        Assert.Equal(-1, Global.GameStatus.step);
        Assert.Equal(1, frameAtSetUp);
        Assert.Equal(1f, gc.wait);
        // The set-up places the pivot over the boxers and the position marker 4.5 ahead of it; the orbit has not turned it yet.
        var pivot = gc.camRotTarget.Transform;
        Assert.Equal(1f, pivot.Position.Y, 3);
        Assert.Equal(4.5f, Vector3.Distance(pivot.Position, gc.camPosTarget.Transform.Position), 3);
        Assert.Equal(new[] { -100, -1 }, trace.Steps());
    }

    /// <summary>
    /// The first frame only sets up and does not turn the pivot, so the measuring starts after it.
    /// Sixty frames make one second, a quarter of a degree each.
    /// </summary>
    [Fact]
    public void TheTitleOrbitTurnsAtFifteenDegreesASecond()
    {
        var gc = GameReset.LoadMain().All<GameControl>().Single();
        Frames(1);
        float yaw0 = gc.camRotTarget.Transform.EulerAngles.Y;
        Frames(60);
        // Wrapping keeps a turn past 360 right: from 350 to 5 the difference is -345, which wraps
        // to 15.
        float turned = MathUtil.Wrap360(gc.camRotTarget.Transform.EulerAngles.Y - yaw0);
        Assert.Equal(15f, turned, 1);
        // The camera sits on the position marker and looks at the pivot.
        var cam = gc.cam.Transform;
        Assert.Equal(Vector3.Zero, cam.Position - gc.camPosTarget.Transform.Position);
        var toPivot = Vector3.Normalize(gc.camRotTarget.Transform.Position - cam.Position);
        Assert.True(Vector3.Dot(cam.Forward, toPivot) > 0.999f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ATapDuringTheOrbitStartsTheBoutOnlyWithoutAnAdInFront(bool isShowAd, bool starts)
    {
        GameReset.LoadMain();
        Frames(2);
        Global.GameStatus.isShowAd = isShowAd;
        // A press away from every button.
        Touch.Feed(true, new Vector2(100, 1700));
        // Exactly one frame: the tap sets step 0 within it, and the next frame would already move
        // on to 100.
        Frames(1);
        Touch.Feed(false, new Vector2(100, 1700));
        Assert.Equal(starts ? 0 : -1, Global.GameStatus.step);
    }

    [Fact]
    public void TheStepsRunThroughTheBoutStartAndTheApproachIntoTheFight()
    {
        var scene = GameReset.LoadMain();
        var gc = scene.All<GameControl>().Single();
        var uic = scene.All<UIController>().Single();
        Frames(2);
        // Takes effect without a frame: the step is 0 and the button and message are gone before
        // the engine runs again. The approach, with the wall and the mid panel, comes with the
        // next frame.
        uic.OnClickStart();
        Assert.Equal(0, Global.GameStatus.step);
        Assert.False(uic.btnStart.ActiveSelf);
        Assert.False(uic.mid.ActiveSelf);
        Assert.Equal("", uic.msg.Content);

        Frames(1);
        Assert.Equal(100, Global.GameStatus.step);
        Assert.True(gc.wall.ActiveSelf);
        Assert.True(uic.mid.ActiveSelf);
        Assert.Equal(new Vector3(0, 1.39f, 0.44f), gc.headTarget.Transform.LocalPosition);
        Assert.False(gc.pSlider.ActiveSelf);

        // One second of approach: 60 frames bring the countdown to about 0, the next one below it.
        int approach = FramesUntilStepIsNot(100);
        Assert.InRange(approach, 60, 62);
        Assert.Equal(110, Global.GameStatus.step);
        Assert.True(Global.Player.isCtrl);
        Assert.Equal("Level 1", uic.msg.Content);
        Assert.True(gc.pSlider.ActiveSelf && gc.eSlider.ActiveSelf);
        Assert.True(gc.isShowLevel);

        // The bars sit the fixed pixel offsets above the head end. They were placed before this frame's animation, whose IK
        // (on from this frame, with the fight) leans the head toward its target, hence the slack; the exact offsets are
        // checked on the status display itself.
        var cam = Camera.Main!;
        var headScreen = cam.WorldToScreenPoint(gc.head.Transform.Position);
        Assert.InRange(gc.psRect.Position.X - headScreen.X, -40f, 40f);
        Assert.InRange(gc.psRect.Position.Y - (headScreen.Y + 150), -70f, 70f);

        // The level message clears 2.5 seconds into the fight.
        int shown = 0;
        // The limit of 400 ends the loop if the message never clears, and the range check then
        // fails. 2.5 seconds are 150 frames, with up to two more allowed for rounding.
        while (uic.msg.Content != "" && shown < 400) { Frames(1); shown++; }
        Assert.InRange(shown, 150, 152);
        Assert.False(gc.isShowLevel);
        Assert.Equal(110, Global.GameStatus.step);
    }

    /// <summary>
    /// A start is accepted in the fight too and goes through the whole sequence again, approach
    /// included, instead of returning straight to 110.
    /// </summary>
    [Fact]
    public void OnClickStartInTheFightRestartsTheBoutStart()
    {
        var scene = GameReset.LoadMain();
        var uic = scene.All<UIController>().Single();
        Frames(2);
        uic.OnClickStart();
        Frames(1);
        FramesUntilStepIsNot(100);
        Assert.Equal(110, Global.GameStatus.step);

        // Opened only after the first start, so the list at the end holds the steps of the restart
        // alone.
        using var trace = new TraceCapture();
        uic.OnClickStart();
        Assert.Equal(0, Global.GameStatus.step);
        Frames(1);
        Assert.Equal(100, Global.GameStatus.step);
        FramesUntilStepIsNot(100);
        Assert.Equal(new[] { 0, 100, 110 }, trace.Steps());
    }

    [Fact]
    public void OnClickGoHaltsTheMatch()
    {
        var scene = GameReset.LoadMain();
        var gc = scene.All<GameControl>().Single();
        var uic = scene.All<UIController>().Single();
        Frames(2);
        uic.OnClickStart();
        // One frame for the bout start and 29 of the approach, so the halt falls in the middle of
        // the countdown.
        Frames(30);
        uic.OnClickGo();
        Assert.Equal(1000, Global.GameStatus.step);
        Assert.False(uic.mid.ActiveSelf);
        var camPos = gc.cam.Transform.Position;
        float wait = gc.wait;
        // Two seconds are more than the approach had left, so a countdown still running would have
        // reached the fight. Camera and wait are compared exactly, since nothing may touch them
        // while halted.
        Frames(120);
        Assert.Equal(1000, Global.GameStatus.step);
        Assert.Equal(camPos, gc.cam.Transform.Position);
        Assert.Equal(wait, gc.wait);
    }

    [Fact]
    public void TheBoutStartPutsTheCameraAtThePlayersFeet()
    {
        var scene = GameReset.LoadMain();
        var gc = scene.All<GameControl>().Single();
        Frames(2);
        // Leaves the step at 0, which is what makes the direct Play call below run the bout start.
        scene.All<UIController>().Single().OnClickStart();
        // Run the bout start alone, then look before the approach moves the camera.
        gc.Play();
        // Only x comes from the player; height and z are exactly 0.
        Assert.Equal(new Vector3(Global.Player.body.Transform.Position.X, 0, 0), gc.cam.Transform.Position);
        Assert.False(Global.Player.isDead || Global.Enemy.isDead);
    }

    /// <summary>
    /// The row with no blocked hand is the control: the reaction time runs there as well, yet
    /// neither hand may move.
    /// </summary>
    [Theory]
    [InlineData("left", true, false)]
    [InlineData("right", false, true)]
    [InlineData("", false, false)]
    public void TheDamageReactionFlingsOnlyTheBlockedHand(string blockHand, bool leftMoves, bool rightMoves)
    {
        var scene = GameReset.LoadMain();
        var gc = scene.All<GameControl>().Single();
        Frames(2);
        scene.All<UIController>().Single().OnClickStart();
        Frames(1);
        FramesUntilStepIsNot(100);
        var l = gc.lHandTarget.Transform.Position;
        var r = gc.rHandTarget.Transform.Position;
        // Sets by hand the state of a blow just blocked, so no real attack is needed. The fight
        // must be reached first.
        Global.Player.blockHand = blockHand;
        Global.Player.delayTime = 0.4f;
        gc.handStatus = 2;
        Frames(1);
        // One frame takes its own length off the delay, from 0.4 to about 0.383, and uses up the
        // hand status.
        Assert.Equal(0.4f - Dt, Global.Player.delayTime, 4);
        Assert.Equal(0, gc.handStatus);
        // Comparing with the expected flag checks both ways: the blocked hand must move more than
        // 0.01 and the other must not.
        Assert.Equal(leftMoves, Vector3.Distance(l, gc.lHandTarget.Transform.Position) > 0.01f);
        Assert.Equal(rightMoves, Vector3.Distance(r, gc.rHandTarget.Transform.Position) > 0.01f);
    }

    [Fact]
    public void TheDamageReactionClearsTheHurtPoseWhenItsTimeIsUp()
    {
        var scene = GameReset.LoadMain();
        var gc = scene.All<GameControl>().Single();
        Frames(2);
        scene.All<UIController>().Single().OnClickStart();
        Frames(1);
        FramesUntilStepIsNot(100);
        gc.pAnim.SetBool("isDamage", true);
        // Lasts a little over one frame: the first leaves about 0.003, so the pose stays, and the
        // second takes it below zero and clears the pose.
        Global.Player.delayTime = 0.02f;
        Frames(1);
        Assert.True(gc.pAnim.GetBool("isDamage"));
        Frames(1);
        Assert.False(gc.pAnim.GetBool("isDamage"));
    }
}
