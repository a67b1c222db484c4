/*
 * Checks four building blocks of the characters one by one: the player's IK goals, the opponent's
 * hurt face, the pose text files and the ragdoll. The scene tests start from an empty scene, build
 * a real model, set shared flags or the ragdoll state, then step the engine and read the resulting
 * transforms. Flags must be set before the step that is meant to see them. The text tests need no
 * scene but switch the working directory of the process, so they restore it after each case.
 */
using System.Numerics;
using System.Text;
using Korvel.Platform;
using Xunit;
using static Korvel.Tests.Game.CharacterFixture;

namespace Korvel.Tests.Game;

public class PlayerIKControlTests
{
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    public void TheGoalsAreSetOnlyWhileInControlAndNotHurt(bool isCtrl, bool isDamage, bool sets)
    {
        NewScene();
        var (root, _, anim) = Player(Vector3.Zero);
        var head = new GameObject("h"); head.Transform.Position = new Vector3(0, 1.39f, 0.44f);
        var lh = new GameObject("l"); lh.Transform.Position = new Vector3(-0.1f, 1.23f, 0.45f); lh.Transform.Rotation = MathUtil.Euler(0, 30, 0);
        var rh = new GameObject("r"); rh.Transform.Position = new Vector3(0.1f, 1.24f, 0.29f);
        // Mind the order: head, right hand, left hand. Swapped hands would fail the position
        // checks below.
        root.Part("Player").Need<PlayerIKControl>().Init(head, rh, lh);
        Global.Player.isCtrl = isCtrl;
        Global.Player.isDamage = isDamage;
        Engine.Step(Dt);

        Assert.Equal(sets ? 1f : 0f, anim.LookAtWeight);
        Assert.Equal(sets ? 1f : 0f, anim.GetIKPositionWeight(IKGoal.LeftHand));
        Assert.Equal(sets ? 1f : 0f, anim.GetIKPositionWeight(IKGoal.RightHand));
        // No rotation weight is ever set.
        Assert.Equal(0f, anim.GetIKRotationWeight(IKGoal.LeftHand));
        Assert.Equal(0f, anim.GetIKRotationWeight(IKGoal.RightHand));
        // With the weights at zero the goals have no effect, so their values are not checked.
        if (!sets) return;
        Assert.Equal((1f, 1f, 0f, 0f), (anim.LookAtBodyWeight, anim.LookAtHeadWeight, anim.LookAtEyesWeight, anim.LookAtClampWeight));
        Assert.Equal(head.Transform.Position, anim.LookAtPosition);
        Assert.Equal(lh.Transform.Position, anim.GetIKPosition(IKGoal.LeftHand));
        Assert.Equal(rh.Transform.Position, anim.GetIKPosition(IKGoal.RightHand));
        // The left hand's rotation is handed over even though its weight stays 0, so it does not
        // turn the hand.
        Assert.Equal(lh.Transform.Rotation, anim.GetIKRotation(IKGoal.LeftHand));
    }

    [Fact]
    public void AHitStopsTheIKFromTheNextPassOn()
    {
        NewScene();
        var (root, bones, anim) = Player(Vector3.Zero);
        var t = new GameObject("t"); t.Transform.Position = new Vector3(-0.1f, 1.5f, 0.1f);
        // One object serves as all three goals, which is enough to see whether the hand is drawn
        // to it.
        root.Part("Player").Need<PlayerIKControl>().Init(t, t, t);
        Global.Player.isCtrl = true;
        Frames(2);
        // First proves that the IK really moves the hand; otherwise the distance checked after the
        // hit would mean nothing.
        Assert.True(Vector3.Distance(bones.HandL.Transform.Position, t.Transform.Position) < 0.01f);
        Global.Player.isDamage = true;
        Frames(2);
        Assert.Equal(0f, anim.GetIKPositionWeight(IKGoal.LeftHand));
        // With the weight at zero the hand falls back to its animated place, clearly away from the
        // goal.
        Assert.True(Vector3.Distance(bones.HandL.Transform.Position, t.Transform.Position) > 0.05f);
    }
}

public class HurtFaceTests
{
    [Fact]
    public void TheHurtShapeKnitsTheBrowsSqueezesTheEyesAndOpensTheMouthInProportion()
    {
        NewScene();
        var root = new GameObject("Opponent");
        Boxers.OpponentModel(root, 0);
        var face = root.Part("Enemy/" + Boxers.FaceName).Need<SkinnedFace>();
        var eye = root.Transform.FindDeep("face.eye.L")!;
        var mouth = root.Transform.FindDeep("face.mouth")!;
        var brow = root.Transform.FindDeep("face.brow.L")!;
        // Rest values are read before any weight is set, because the shape works by changing these
        // very transforms.
        var (eye0, mouth0, brow0) = (eye.LocalScale.Y, mouth.LocalScale.Y, brow.LocalPosition.Y);

        face.SetBlendShapeWeight(0, 100);
        Assert.Equal(100f, face.GetBlendShapeWeight(0));
        Assert.True(eye.LocalScale.Y < eye0 * 0.5f);
        Assert.True(mouth.LocalScale.Y > mouth0 * 2f);
        Assert.True(brow.LocalPosition.Y < brow0);

        face.SetBlendShapeWeight(0, 50);
        // At weight 100 the eye keeps 0.2 of its height, so halfway it has (1 + 0.2) / 2 = 0.6 of
        // it.
        Assert.Equal((eye0 + eye0 * 0.2f) / 2, eye.LocalScale.Y, 4);
        // Going back to 0 must restore the rest shape, which holds only if each weight is applied
        // to the rest values and not on top of the last result.
        face.SetBlendShapeWeight(0, 0);
        Assert.Equal(eye0, eye.LocalScale.Y, 5);
        Assert.Equal(mouth0, mouth.LocalScale.Y, 5);
        // Weights above 100 are cut to 100.
        face.SetBlendShapeWeight(0, 250);
        Assert.Equal(100f, face.GetBlendShapeWeight(0));
    }

    /// <summary>
    /// A copy's face must drive the copy's own eyes, brows and mouth. If it still pointed at the
    /// template's parts, changing one boxer would alter the template or the other copies.
    /// </summary>
    [Fact]
    public void EachCopyOfATemplateHasItsOwnFace()
    {
        NewScene();
        var template = GameObject.CreateTemplate("T");
        Boxers.OpponentModel(template, 2);
        var a = GameObject.Instantiate(template);
        var b = GameObject.Instantiate(template);
        a.Part("Enemy/" + Boxers.FaceName).Need<SkinnedFace>().SetBlendShapeWeight(0, 100);
        Assert.Equal(0f, b.Part("Enemy/" + Boxers.FaceName).Need<SkinnedFace>().GetBlendShapeWeight(0));
        var eyeA = a.Transform.FindDeep("face.eye.L")!.LocalScale.Y;
        var eyeB = b.Transform.FindDeep("face.eye.L")!.LocalScale.Y;
        var eyeT = template.Transform.FindDeep("face.eye.L")!.LocalScale.Y;
        Assert.True(eyeA < eyeB);
        Assert.Equal(eyeT, eyeB);
    }
}

/// <summary>
/// The current directory belongs to the whole process, so these tests share a collection with
/// others that must not run side by side.
/// </summary>
[Collection(OneAtATime.Name)]
public class TextOutputTests : IDisposable
{
    private readonly string dir;
    private readonly string oldCwd;

    /// <summary>
    /// xUnit creates a new instance for each case, so each gets its own folder with a unique name.
    /// PoseData and sub are created here because saving does not create missing folders.
    /// </summary>
    public TextOutputTests()
    {
        oldCwd = Directory.GetCurrentDirectory();
        dir = Path.Combine(Path.GetTempPath(), "korvel-poses-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Assets", "PoseData", "sub"));
        Directory.SetCurrentDirectory(dir);
    }

    public void Dispose()
    {
        // The directory must be left before it is deleted; some systems refuse to remove the
        // current one.
        Directory.SetCurrentDirectory(oldCwd);
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Hides System.IO.File within this class, which is why the tests write that name out in full.
    /// </summary>
    private static string File(string name) => Path.Combine("Assets", "PoseData", name + ".csv");
    private static readonly string NL = Environment.NewLine;

    [Theory]
    [InlineData("x,y", new[] { "x,y", "" })]
    [InlineData("", new[] { "", "" })]
    [InlineData("a\nb\n", new[] { "a", "b", "", "" })]
    [InlineData("a\r\nb", new[] { "a", "b", "" })]
    public void SavedTextReadsBackWithTheClosingEmptyLine(string data, string[] lines)
    {
        // The text is split at each line feed, each piece is written as a line, and one more empty
        // line follows. So "a\nb\n" gives a, b, an empty piece and the closing empty line: four
        // entries.
        var t = new TextOutput();
        t.SaveData("a", data);
        Assert.Equal(lines, t.LoadData("a"));
    }

    [Fact]
    public void TheFileIsUtf8WithoutAMarkAndEndsWithAnEmptyLine()
    {
        new TextOutput().SaveData("a", "x,y\nü");
        var bytes = System.IO.File.ReadAllBytes(File("a"));
        // 0xEF is the first byte of a UTF-8 byte order mark. The ü in the text would also show any
        // other encoding.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal("x,y" + NL + "ü" + NL + NL, new UTF8Encoding(false).GetString(bytes));
        // Carriage returns stay inside the pieces.
        new TextOutput().SaveData("a", "p\r\nq\n");
        // The pieces are "p\r", "q" and an empty one, then comes the closing line, hence three
        // line ends after q.
        Assert.Equal("p\r" + NL + "q" + NL + NL + NL, System.IO.File.ReadAllText(File("a")));
    }

    [Fact]
    public void SavingReplacesTheWholeFileAndSubfoldersAreAllowed()
    {
        var t = new TextOutput();
        t.SaveData("sub/b", "a long first version\nwith two lines");
        // The second text is shorter on purpose: leftovers of the first would show up as extra
        // lines.
        t.SaveData("sub/b", "short");
        Assert.Equal(new[] { "short", "" }, t.LoadData("sub/b"));
    }

    [Fact]
    public void LoadingHonoursAMarkAndEveryKindOfLineEnd()
    {
        // A byte order mark, then a CR, a CR LF and two LFs as line ends. The last LF closes the
        // empty line and does not begin another.
        System.IO.File.WriteAllBytes(File("c"), new byte[] { 0xEF, 0xBB, 0xBF, (byte)'a', 13, (byte)'b', 13, 10, (byte)'c', 10, 10 });
        Assert.Equal(new[] { "a", "b", "c", "" }, new TextOutput().LoadData("c"));
    }

    [Fact]
    public void AMissingFileOrFolderIsThePlatformsError()
    {
        // The platform's exceptions come through unchanged, and a missing folder is reported
        // instead of created.
        Assert.Throws<FileNotFoundException>(() => new TextOutput().LoadData("nothing"));
        Assert.Throws<DirectoryNotFoundException>(() => new TextOutput().SaveData("nofolder/x", "1"));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/../../escape")]
    [InlineData("..")]
    [InlineData("sub\\..\\..\\escape")]
    [InlineData("/tmp/escape")]
    [InlineData("\\escape")]
    [InlineData("C:escape")]
    public void ANameThatWouldLeaveTheFolderIsRefused(string name)
    {
        // Saving and loading must both refuse the name. The rows cover climbing out with either
        // slash, also by way of an existing subfolder, as well as rooted names and a drive prefix.
        var t = new TextOutput();
        var e = Assert.Throws<ArgumentException>(() => t.SaveData(name, "x"));
        Assert.Contains(name, e.Message);
        Assert.Throws<ArgumentException>(() => t.LoadData(name));
        // This is where "../escape" would have landed, one level above PoseData.
        Assert.False(System.IO.File.Exists(Path.Combine(dir, "Assets", "escape.csv")));
    }
}

public class RagdollTests
{
    /// <summary>
    /// Starts a new scene and lets the guard animation run for ten frames, so the body goes limp
    /// from a real pose. Anything a test adds to the scene must come after this call.
    /// </summary>
    private static (GameObject root, RigBones bones, RagdollController rag) Standing(Vector3 at)
    {
        NewScene();
        var (root, bones, anim) = Player(at);
        anim.SetBool("isGuard", true);
        Frames(10);
        return (root, bones, root.Part(Rig.RagdollRootName).Need<RagdollController>());
    }

    /// <summary>
    /// The joints sampled for the floor and rest checks, including the end points of head and
    /// hands, which reach furthest.
    /// </summary>
    private static IEnumerable<Transform> Joints(RigBones b) => new[]
    {
        b.Hip, b.Chest, b.Neck, b.Head, b.HeadEnd, b.HandL, b.HandLEnd, b.HandR, b.HandREnd, b.ForearmL, b.ForearmR,
        b.ShinL, b.ShinR, b.FootL, b.FootR,
    }.Select(g => g.Transform);

    [Theory]
    [InlineData(0f, -0.55f)]
    [InlineData(1.9f, 1.9f)]
    public void ADeadBodyDroppedFromStandingComesToRestOnTheFloorWithinTwoSeconds(float x, float z)
    {
        // Run once near the middle and once close to a corner, where the fall could carry the body
        // off the stage.
        var (_, bones, rag) = Standing(new Vector3(x, 0, z));
        float headBefore = bones.Head.Transform.Position.Y;
        rag.State = RagdollState.Dead;
        // 120 frames of 1/60 s are the two seconds of the test's name.
        Frames(120);
        Assert.True(rag.IsResting, "still moving after two seconds");
        Assert.True(bones.Head.Transform.Position.Y < headBefore - 0.8f, "did not collapse");
        var rest = Joints(bones).Select(t => t.Position).ToArray();
        foreach (var p in rest)
        {
            // One millimetre of slack for rounding in the floor contact.
            Assert.True(p.Y > -0.001f, $"a joint sank to {p.Y}");
            Assert.True(p.Y < 0.6f, $"a joint stays up at {p.Y}");
            Assert.True(MathF.Abs(p.X) < 2.6f && MathF.Abs(p.Z) < 2.6f, $"left the stage at {p}");
        }
        // At rest it stays exactly where it lies.
        Frames(60);
        var later = Joints(bones).Select(t => t.Position).ToArray();
        for (int i = 0; i < rest.Length; i++) Assert.True(Vector3.Distance(rest[i], later[i]) < 1e-4f);
    }

    [Fact]
    public void TheBodyKeepsItsProportionsAndCarriesTheSpeedItHad()
    {
        var (root, bones, rag) = Standing(new Vector3(0, 0, 0));
        // Measured while the body is still animated, as the length the ragdoll has to preserve.
        float arm = Vector3.Distance(bones.UpperArmL.Transform.Position, bones.ForearmL.Transform.Position);
        // The root slides back for a few frames, as a knock-back does, then the body goes dead.
        for (int i = 0; i < 5; i++) { root.Transform.Position += new Vector3(0, 0, -0.05f); Engine.Step(Dt); }
        rag.State = RagdollState.Dead;
        Frames(1);
        root.Transform.Position = root.Transform.Position; // nothing moves the root any more
        Frames(119);
        // The root itself moved only 5 × 0.05 = 0.25, so reaching -0.35 takes speed carried over
        // from those frames.
        Assert.True(bones.Hip.Transform.Position.Z < -0.35f, "the body lost its backward speed");
        Assert.Equal(arm, Vector3.Distance(bones.UpperArmL.Transform.Position, bones.ForearmL.Transform.Position), 2);
    }

    [Fact]
    public void ABodyAtTheRingEdgeFallsToTheFloorBelowAndAnAliveOneFollowsItsAnimation()
    {
        var (_, bones, rag) = Standing(new Vector3(2.55f, 0, 0));
        Frames(5);
        // Read while the ragdoll is alive, to show that the head stays at standing height until
        // the state changes.
        var animated = bones.Head.Transform.Position;
        Assert.Equal(RagdollState.Alive, rag.State);
        Assert.False(rag.IsResting);
        // Grounds is static. Its content is replaced by a single floor at -0.9, so nothing at ring
        // height can catch the body.
        RagdollController.Grounds.Clear();
        RagdollController.Grounds.Add(RagdollGround.Everywhere(-0.9f));
        rag.State = RagdollState.Dead;
        Frames(150);
        // Well below 0, so the body really fell past the height it stood on.
        Assert.True(bones.Head.Transform.Position.Y < -0.5f);
        Assert.True(Joints(bones).All(t => t.Position.Y > -0.901f));
        Assert.True(animated.Y > 1.2f);
    }

    [Fact]
    public void ARootPushedAwayAfterDeathCarriesTheBodyAlong()
    {
        NewScene();
        var root = new GameObject("Spectator");
        Boxers.SpectatorModel(root, 3);
        var hip = root.Transform.FindDeep("Hip")!;
        Frames(5);
        root.Part(Rig.RagdollRootName).Need<RagdollController>().State = RagdollState.Dead;
        // A knock-away moves the root a fixed step per frame for a while, outward and a little up.
        for (int i = 0; i < 60; i++) { root.Transform.Position += new Vector3(0.02f, 0.002f, 0); Engine.Step(Dt); }
        Frames(90);
        // The root travels 60 × 0.02 = 1.2 outward, and the hip must have followed for most of
        // that.
        Assert.True(hip.Position.X > 1.0f, $"the body stayed behind at {hip.Position.X}");
        // The root also ended 0.12 higher, yet the body has to lie on the floor and not hang at
        // the root's height.
        Assert.True(hip.Position.Y > -0.001f && hip.Position.Y < 0.3f);
    }

    [Fact]
    public void TheScenesLevelBoxesAreFloorsButNotTheOnesAboveTheBody()
    {
        NewScene();
        var step = new GameObject("Step");
        step.Transform.Position = new Vector3(0, -0.4f, 0);
        // The box's top face is its centre plus half its height: -0.4 + 0.2 = -0.2, the level the
        // player is placed on below.
        step.AddComponent<BoxCollider>().Size = new Vector3(4, 0.4f, 4); // top at -0.2
        var roof = new GameObject("Shelf");
        roof.Transform.Position = new Vector3(0, 0.5f, 0);
        roof.AddComponent<BoxCollider>().Size = new Vector3(4, 0.1f, 4);
        var (root, bones, anim) = Player(new Vector3(0, -0.2f, 0));
        RagdollController.Grounds.Clear();
        // The general ground lies lower than the step, so resting at -0.2 proves that the collider
        // was used as a floor.
        RagdollController.Grounds.Add(RagdollGround.Everywhere(-0.9f));
        Frames(5);
        root.Part(Rig.RagdollRootName).Need<RagdollController>().State = RagdollState.Dead;
        Frames(150);
        var ys = Joints(bones).Select(t => t.Position.Y).ToArray();
        Assert.True(ys.Min() > -0.201f, $"sank to {ys.Min()}");
        // The shelf spans 0.45 to 0.55. A joint held up by it would lie above this limit.
        Assert.True(ys.Max() < 0.4f);
    }
}
