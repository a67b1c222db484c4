/*
 * Checks the animation system from pose text to moving bones. ClipLibrary turns text or a folder
 * into clips, which are sampled directly or played by an Animator through the states and
 * transitions of a controller; TwoBoneIK and PlayerIKControl are then checked for bending limbs to
 * goals. Rotations are compared by the angle between them. Tests that need objects build a new
 * scene first, through Rigged, Arm or NewScene, and then step the engine.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;
using static Korvel.Tests.CharacterFixture;

namespace Korvel.Tests;

/// <summary>
/// Each test builds its own clips, controller or rig, apart from the check of the shipped pose
/// data.
/// </summary>
public class AnimationTests
{
    /// <summary>
    /// Ten frames at 10 fps make one second. The first key has no mode and so eases; "linear" on
    /// the last key does not change that, because the mode belongs to the stretch that starts at a
    /// key.
    /// </summary>
    private const string TwoKeys = @"
clip,Bend
fps,10
frames,10
loop,no
key,0
arm,0,0,0
key,10,linear
arm,90,0,0
";

    private static AnimationClip Clip(string text, string name) => ClipLibrary.FromText("test.pose", text).Get(name);

    /// <summary>
    /// The dot product of unit quaternions is the cosine of half the angle: 90 degrees apart gives
    /// 0.7071, whose arc cosine is 45, doubled to 90. The absolute value is needed because q and -q
    /// are the same rotation, and the clamp because rounding above 1 would make Acos return NaN.
    /// </summary>
    private static float AngleDeg(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * MathUtil.Rad2Deg;

    [Theory]
    // time, expected pitch: linear blend from 0 to 90 over one second, held after the end
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 22.5f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    [InlineData(3f, 90f)]
    [InlineData(-1f, 0f)]
    public void ALinearClipSlerpsBetweenKeysAndHoldsItsEnds(float time, float pitch)
    {
        // Makes the stretch from the first key linear. The replacement looks for a bare \n, so
        // this source must keep LF line ends; with CRLF nothing would match and the clip would
        // still ease.
        var clip = Clip(TwoKeys.Replace("key,0\n", "key,0,linear\n"), "Bend");
        Assert.True(AngleDeg(MathUtil.Euler(pitch, 0, 0), clip.Sample(0, time)) < 0.01f);
    }

    [Fact]
    public void KeysEaseInAndOutUnlessTheyAskForLinear()
    {
        // The unchanged text, so the first key eases by 3t² - 2t³. At t = 0.25 that is 0.1875 -
        // 0.03125 = 0.15625, or 14.06 degrees instead of the linear 22.5.
        var clip = Clip(TwoKeys, "Bend");
        // Smoothstep at a quarter: 0.15625 of the way.
        Assert.True(AngleDeg(MathUtil.Euler(90f * 0.15625f, 0, 0), clip.Sample(0, 0.25f)) < 0.01f);
        // Easing and linear blending agree half way, so only the quarter point tells them apart.
        Assert.True(AngleDeg(MathUtil.Euler(45, 0, 0), clip.Sample(0, 0.5f)) < 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 60f)]
    [InlineData(1.25f, 30f)]   // between the last key (1 s) and the wrap to the first (1.5 s)
    [InlineData(1.5f, 0f)]
    [InlineData(2.0f, 60f)]
    public void ALoopWrapsFromItsLastKeyBackToItsFirst(float time, float yaw)
    {
        // Three frames at 2 fps last 1.5 s, with keys at 0, 0.5 and 1 s. The last half second
        // blends from the last key back to the first, so 1.25 s gives 30 degrees, and 2 s wraps to
        // 0.5 s and gives 60.
        var clip = Clip(@"clip,Loop
fps,2
frames,3
loop,yes
key,0,linear
arm,0,0,0
key,1,linear
arm,0,60,0
key,2,linear
arm,0,60,0", "Loop");
        Assert.True(AngleDeg(MathUtil.Euler(0, yaw, 0), clip.Sample(0, time)) < 0.01f, $"at {time}");
    }

    [Fact]
    public void KeysCarryBonesForwardStartFromNamedPosesAndMirror()
    {
        var lib = ClipLibrary.FromText("test.pose", @"
pose,reach
arm.L,-90,10,20
offset,0.1,0,0
clip,A
fps,30
frames,30
key,0,reach
leg.R,5,0,0
key,30
leg.R,15,0,0
clip,B
mirror,A");
        var a = lib.Get("A");
        // Key 30 names only leg.R, so arm.L still holds the value it took from the pose at key 0.
        Assert.True(AngleDeg(MathUtil.Euler(-90, 10, 20), a.Sample(a.BoneIndex("arm.L"), 1f)) < 0.01f);
        var b = lib.Get("B");
        // Mirroring swaps the .L and .R names, keeps the pitch and negates yaw and roll.
        Assert.True(AngleDeg(MathUtil.Euler(-90, -10, -20), b.Sample(b.BoneIndex("arm.R"), 0f)) < 0.01f);
        // -1 means that the clip has no such bone: A has no arm.R that could become B's arm.L.
        Assert.Equal(-1, b.BoneIndex("arm.L"));
        // Locate gives the two keys around a time and the weight between them, which Offset then
        // blends. The mirrored offset has its X negated.
        b.Locate(0, out int k0, out int k1, out float w);
        Assert.Equal(new Vector3(-0.1f, 0, 0), b.Offset(k0, k1, w));
    }

    /// <summary>
    /// Lines count from 1. Some faults are reported at the record they belong to and not where they
    /// show: a missing fps at the clip's line, an unknown bone at its key's line. Mirrors may name
    /// clips further down, so a loop is found at the first mirror record.
    /// </summary>
    [Theory]
    [InlineData("clip,X\nfps,30\nframes,10\nkey,0\narm,1,2", 5, "three numbers")]
    [InlineData("clip,X\nfps,30\nframes,10\nkey,0\narm,1,2,zz", 5, "'zz' is not a number")]
    [InlineData("clip,X\nfps,30\nframes,10\nkey,5\nkey,5", 5, "not after")]
    [InlineData("clip,X\nfps,30\nframes,10\nkey,20", 4, "past the clip")]
    [InlineData("clip,X\nframes,10\nkey,0", 1, "no fps")]
    [InlineData("clip,X\nfps,30\nframes,10\nkey,0,nopose", 4, "no pose named 'nopose'")]
    [InlineData("arm,1,2,3", 1, "not a pose data record")]
    [InlineData("clip,X\nfps,0", 2, "above 0")]
    [InlineData("clip,X\nloop,maybe", 2, "yes or no")]
    [InlineData("clip,X\nmirror,Y", 2, "no clip named 'Y'")]
    [InlineData("clip,A\nmirror,A", 2, "clip 'A' mirrors itself")]
    [InlineData("clip,A\nmirror,B\nclip,B\nmirror,C\nclip,C\nmirror,A", 2, "clip 'A' mirrors itself through 'B'")]
    [InlineData("clip,X\nfps,30\nframes,10\nkey,0\nelbow.Q,1,2,3", 4, "no bone named 'elbow.Q'")]
    [InlineData("pose,p\npose,p", 2, "defined twice")]
    public void AMalformedFileFailsNamingTheFileAndLine(string text, int line, string problem)
    {
        // The bone names a file may use; without "arm" here the cases that pose it could fail for
        // the wrong reason.
        var known = new HashSet<string> { "arm" };
        var e = Assert.Throws<PoseDataException>(() => ClipLibrary.FromText("bad.pose", text, known));
        Assert.Equal("bad.pose", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
        Assert.StartsWith($"bad.pose:{line}: ", e.Message);
    }

    // m0 mirrors m1, which mirrors m2, and so on to the last, which has keys.
    [Theory]
    [InlineData(1, null)]
    [InlineData(8, null)]
    [InlineData(9, "clip 'm0' mirrors through more than 8 clips ('m1' to 'm9'); a mirrored clip must come to one with keys within 8")]
    [InlineData(40, "clip 'm0' mirrors through more than 8 clips ('m1' to 'm9')")]
    public void AMirrorReachesAClipWithKeysWithinEightSteps(int depth, string? problem)
    {
        var lines = new List<string>();
        for (int i = 0; i < depth; i++) lines.AddRange(new[] { $"clip,m{i}", $"mirror,m{i + 1}" });
        lines.AddRange(new[] { $"clip,m{depth}", "fps,30", "frames,10", "key,0", "arm.L,1,2,3" });
        // Both sides must be known, since an odd chain turns arm.L into arm.R.
        var known = new HashSet<string> { "arm.L", "arm.R" };
        if (problem == null)
        {
            var lib = ClipLibrary.FromText("chain.pose", string.Join("\n", lines), known);
            // An odd number of mirrors puts the left arm's keys on the right.
            var first = lib.Get("m0");
            // Depth 1 mirrors once and gives arm.R; depth 8 mirrors back to arm.L, so arm.R is
            // missing.
            Assert.Equal(depth % 2 == 1, first.BoneIndex("arm.R") >= 0);
            return;
        }
        var e = Assert.Throws<PoseDataException>(() => ClipLibrary.FromText("chain.pose", string.Join("\n", lines), known));
        Assert.Equal(2, e.Line);
        Assert.Contains(problem, e.Message);
        // A chain that is merely too long must not be reported as a loop. Depths 9 and 40 name the
        // same clips, m1 to m9.
        Assert.DoesNotContain("itself", e.Message);
    }

    [Fact]
    public void TheShippedPoseDataHasEveryClipTheControllersPlay()
    {
        // The four strikes must last exactly one second at 60 fps and stop at their end, unlike
        // the clips below, which loop.
        foreach (var name in new[] { "Rig|Jab", "Rig|Punch", "Rig|HookLeft", "Rig|HookRight" })
        {
            var c = Clips.Get(name);
            Assert.Equal(60f, c.FrameRate);
            Assert.Equal(1f, c.Length, 5);
            Assert.False(c.Loop);
        }
        foreach (var name in new[] { "Idle", "Sway1", "Sway2", "Sway3", "Waving" }) Assert.True(Clips.Get(name).Loop);
        Assert.NotNull(Controllers.Player);
        Assert.NotNull(Controllers.Boxer);
        Assert.NotNull(Controllers.Thrower);
        Assert.NotNull(Controllers.Spectator);
    }

    private static (Animator anim, Transform arm) Rigged(AnimatorController c)
    {
        NewScene();
        var model = new GameObject("Model");
        // The child carries the bone name used in the test clips, which is how the animator's pose
        // reaches this transform.
        var arm = model.CreateChild("arm");
        var anim = model.AddComponent<Animator>();
        anim.Controller = c;
        return (anim, arm.Transform);
    }

    private static AnimatorController TwoStates(float fade)
    {
        var lib = ClipLibrary.FromText("t.pose", @"
clip,Rest
fps,10
frames,10
loop,yes
key,0
arm,0,0,0
clip,Up
fps,10
frames,10
loop,yes
key,0
arm,-80,0,0");
        // Both clips have a single key and so hold still; any change in the arm's angle during a
        // fade comes from the blend alone. Rest has no condition to enter it at the start and is
        // where the animator begins.
        var c = new AnimatorController("T");
        c.AddBools("isUp");
        c.AddTriggers("Go");
        var rest = c.AddState("Rest", lib.Get("Rest"));
        var up = c.AddState("Up", lib.Get("Up"));
        c.FromAnyState(up, fade).WhenTrue("isUp");
        // toSelf lets the trigger restart Rest while Rest is already playing.
        c.FromAnyState(rest, fade, toSelf: true).OnTrigger("Go");
        return c;
    }

    [Fact]
    public void ACrossFadeBlendsFromThePoseItLeavesAndKeepsTheOldStateCurrentUntilItEnds()
    {
        var (anim, arm) = Rigged(TwoStates(0.2f));
        Frames(2);
        Assert.Equal("Rest", anim.GetCurrentStateName(0));
        anim.SetBool("isUp", true);
        var seen = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            // Four steps of 0.05 s cover the 0.2 s fade. The state name must stay "Rest" for the
            // first three and changes when the fade ends.
            Engine.Step(0.05f);
            seen.Add(AngleDeg(Quaternion.Identity, arm.LocalRotation));
            if (i < 3) Assert.Equal("Rest", anim.GetCurrentStateName(0));
        }
        Assert.Equal("Up", anim.GetCurrentStateName(0));
        Assert.False(anim.IsInTransition(0));
        // Eased: a quarter of the way at 0.05 s is 0.15625 of 80 degrees, half way at 0.1 s, all of it from 0.2 s.
        Assert.Equal(80f * 0.15625f, seen[0], 1);
        // The second step is half way through the fade, where easing gives exactly half of 80
        // degrees.
        Assert.Equal(40f, seen[1], 1);
        Assert.Equal(80f, seen[3], 1);
        Assert.Equal(80f, seen[11], 1);
    }

    [Fact]
    public void ATriggerIsConsumedByItsTransitionAndMayRestartItsOwnState()
    {
        var (anim, _) = Rigged(TwoStates(0f));
        Frames(30);
        Assert.True(anim.GetCurrentNormalizedTime(0) > 0.4f);
        anim.SetTrigger("Go");
        Engine.Step(Dt);
        Assert.False(anim.GetBool("Go"));
        Assert.Equal("Rest", anim.GetCurrentStateName(0));
        // The state is named "Rest" before and after, so only the time falling back from above 0.4
        // shows that it restarted.
        Assert.True(anim.GetCurrentNormalizedTime(0) < 0.05f);
    }

    [Fact]
    public void TheFirstTransitionWhoseConditionsHoldDecidesSoTwoSetBoolsDoNotFlicker()
    {
        var lib = ClipLibrary.FromText("t.pose", "clip,A\nfps,10\nframes,10\nkey,0\narm,0,0,0");
        var c = new AnimatorController("T");
        c.AddBools("isA", "isB");
        var a = c.AddState("A", lib.Get("A"));
        var b = c.AddState("B", lib.Get("A"));
        // The transition to B is added first, so it decides when both bools are set. Once in B it
        // still holds and ends the search; if the one to A were then taken, the animator would
        // swap between the two for ever.
        c.FromAnyState(b, 0.1f).WhenTrue("isB");
        c.FromAnyState(a, 0.1f).WhenTrue("isA");
        var (anim, _) = Rigged(c);
        anim.SetBool("isA", true);
        anim.SetBool("isB", true);
        Frames(30);
        Assert.Equal("B", anim.GetCurrentStateName(0));
        Assert.False(anim.IsInTransition(0));
    }

    [Fact]
    public void ACopiedAnimatorKeepsItsOwnParametersAndPose()
    {
        NewScene();
        var template = GameObject.CreateTemplate("T");
        Boxers.PlayerModel(template, 1);
        // Set on the template before copying, so both copies start with isGuard true; changing one
        // must leave the other guarding.
        template.Part("Player").Need<Animator>().SetBool("isGuard", true);
        var one = GameObject.Instantiate(template).Part("Player").Need<Animator>();
        var two = GameObject.Instantiate(template).Part("Player").Need<Animator>();
        one.SetBool("isWalk", true);
        one.SetBool("isGuard", false);
        Frames(30);
        Assert.Equal("Walk", one.GetCurrentStateName(0));
        Assert.Equal("Guard", two.GetCurrentStateName(0));
        Assert.True(two.GetBool("isGuard"));
        Assert.False(two.GetBool("isWalk"));
    }

    /// <summary>
    /// A straight arm hanging from (0.2, 1.3, 0) with bones of 0.27 and 0.25, so the hand starts at
    /// (0.2, 0.78, 0) and can reach 0.52 from the shoulder.
    /// </summary>
    private static (Transform upper, Transform lower, Transform end) Arm()
    {
        NewScene();
        var shoulder = new GameObject("upper");
        shoulder.Transform.Position = new Vector3(0.2f, 1.3f, 0);
        var elbow = shoulder.CreateChild("lower");
        elbow.Transform.LocalPosition = new Vector3(0, -0.27f, 0);
        var hand = elbow.CreateChild("end");
        hand.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
        return (shoulder.Transform, elbow.Transform, hand.Transform);
    }

    /// <summary>
    /// The goals lie about 0.32, 0.44, 0.36 and 0.42 from the shoulder, all inside the 0.52 reach.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1.25f, 0.3f)]
    [InlineData(0.45f, 1.0f, 0.2f)]
    [InlineData(0.2f, 1.6f, 0.2f)]
    [InlineData(0.0f, 0.95f, -0.1f)]
    public void TwoBoneIKReachesAReachableGoalWithinAMillimetre(float x, float y, float z)
    {
        var (upper, lower, end) = Arm();
        var goal = new Vector3(x, y, z);
        // The pole is a point in space, given here relative to the shoulder, and the last argument
        // is the weight, 1 for the full goal.
        TwoBoneIK.Solve(upper, lower, end, goal, upper.Position + new Vector3(0.7f, -1f, -0.35f), 1f);
        Assert.True(Vector3.Distance(end.Position, goal) < 0.001f, $"missed by {Vector3.Distance(end.Position, goal)}");
        // The bones keep their lengths.
        Assert.Equal(0.27f, Vector3.Distance(upper.Position, lower.Position), 4);
        Assert.Equal(0.25f, Vector3.Distance(lower.Position, end.Position), 4);
    }

    [Fact]
    public void TwoBoneIKBendsTheElbowTowardThePole()
    {
        var (upper, lower, end) = Arm();
        // The goal is level with the shoulder and straight ahead, so the sideways and downward
        // shift of the elbow can come only from the pole.
        TwoBoneIK.Solve(upper, lower, end, new Vector3(0.2f, 1.3f, 0.35f), upper.Position + new Vector3(0.5f, -1f, 0), 1f);
        Assert.True(lower.Position.Y < 1.3f);
        Assert.True(lower.Position.X > 0.2f);
    }

    [Fact]
    public void TwoBoneIKPointsStraightAtAnUnreachableGoal()
    {
        var (upper, lower, end) = Arm();
        // About 2 units away, far past the reach. The arm must lie straight along the line to the
        // goal, elbow at 0.27 and hand at 0.27 + 0.25 = 0.52.
        var goal = new Vector3(0.2f, 1.5f, 2f);
        TwoBoneIK.Solve(upper, lower, end, goal, upper.Position + Vector3.UnitY * -1, 1f);
        var dir = Vector3.Normalize(goal - upper.Position);
        Assert.True(Vector3.Distance(upper.Position + dir * 0.27f, lower.Position) < 1e-3f);
        Assert.True(Vector3.Distance(upper.Position + dir * 0.52f, end.Position) < 1e-3f);
    }

    [Fact]
    public void AHalfWeightGoalMovesTheHandHalfWay()
    {
        var (upper, lower, end) = Arm();
        var start = end.Position;
        var goal = new Vector3(0.2f, 1.2f, 0.35f);
        TwoBoneIK.Solve(upper, lower, end, goal, upper.Position + new Vector3(0.7f, -1f, 0), 0.5f);
        // The hand itself must end at the midpoint, (0.2, 0.99, 0.175); blending the joint angles
        // by half would not promise that.
        Assert.True(Vector3.Distance(end.Position, (start + goal) / 2) < 0.001f);
    }

    [Fact]
    public void TheIKPassBringsTheHandsToTheirGoalsAndTheHeadToFaceTheTarget()
    {
        NewScene();
        var (root, bones, anim) = Player(new Vector3(0, 0, -0.55f));
        var head = new GameObject("head"); head.Transform.Position = new Vector3(0.3f, 1.45f, 0.4f);
        var lh = new GameObject("lh"); lh.Transform.Position = new Vector3(-0.1f, 1.3f, -0.05f);
        var rh = new GameObject("rh"); rh.Transform.Position = new Vector3(0.15f, 1.2f, -0.2f);
        var ik = root.Part("Player").Need<PlayerIKControl>();
        // The right hand's goal is passed before the left's.
        ik.Init(head, rh, lh);
        Global.Player.isCtrl = true;
        Frames(5);
        Assert.True(Vector3.Distance(bones.HandL.Transform.Position, lh.Transform.Position) < 0.002f);
        Assert.True(Vector3.Distance(bones.HandR.Transform.Position, rh.Transform.Position) < 0.002f);
        var h = bones.Head.Transform;
        var toTarget = Vector3.Normalize(head.Transform.Position - h.Position);
        // A dot product above 0.999 allows the head to be about 2.5 degrees off its target.
        Assert.True(Vector3.Dot(h.Forward, toTarget) > 0.999f);
    }
}

/// <summary>
/// Reads pose files from disk. Each test gets a folder of its own under a random name, so tests
/// running side by side do not see each other's files.
/// </summary>
public class PoseFolderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvel-clips-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Creating the subfolder creates its parent as well, so one call makes both.
    /// </summary>
    public PoseFolderTests() => Directory.CreateDirectory(Path.Combine(dir, "more"));

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void AFolderIsReadWithItsSubfoldersAndPosesServeClipsInOtherFiles()
    {
        File.WriteAllText(Path.Combine(dir, "poses.pose"), "pose,up\narm,-90,0,0\n");
        File.WriteAllText(Path.Combine(dir, "more", "clips.pose"), "clip,Raise\nfps,30\nframes,30\nkey,0\narm,0,0,0\nkey,30,up\n");
        // This text is no pose record and would make the load throw if the file were read, so the
        // test also shows that other extensions are passed over.
        File.WriteAllText(Path.Combine(dir, "notes.csv"), "not,pose,data\n");
        var lib = ClipLibrary.Load(dir, new HashSet<string> { "arm" });
        // Names lists clips only; the pose "up" is used by Raise but is not among them.
        Assert.Equal(new[] { "Raise" }, lib.Names.ToArray());
        var clip = lib.Get("Raise");
        Assert.Equal(1f, clip.Length, 5);
        var e = Assert.Throws<KeyNotFoundException>(() => lib.Get("Lower"));
        Assert.Contains("Lower", e.Message);
    }

    [Fact]
    public void ABrokenFileInTheFolderNamesItsPathAndLine()
    {
        File.WriteAllText(Path.Combine(dir, "more", "bad.pose"), "# a comment\n\nclip,X\nfps,thirty\n");
        var e = Assert.Throws<PoseDataException>(() => ClipLibrary.Load(dir));
        Assert.Equal(Path.GetFullPath(Path.Combine(dir, "more", "bad.pose")), e.File);
        Assert.Equal(4, e.Line);
    }
}
