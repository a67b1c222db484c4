/*
 * Loads the match scene, or builds its templates in an empty one, and checks what that leaves
 * behind: wired references, start values, places on the screen and button handlers. Tests mostly
 * take the scene from GameReset.LoadMain and reach its parts with scene.All<T>().Single(), which
 * also fails when a component is missing or doubled. Only the reload test calls Engine.Step
 * itself, so checks made straight after LoadMain see the scene before its first frame. Level,
 * screen size and active scene are global state, so a test sets the level or size first and loads
 * afterwards.
 */
using System.Numerics;
using System.Reflection;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

public class MainSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before each fact and each
    /// InlineData row. The level has to be set after it, in the test body.
    /// </summary>
    public MainSceneTests() => GameReset.All();

    /// <summary>
    /// Runs after a failed test too, so a level of 2 or a 720 by 1280 screen does not reach the
    /// next test class.
    /// </summary>
    public void Dispose() => GameReset.All();

    /// <summary>
    /// Goes through GameSession instead of LoadMain because the key hint enters with GameStart. The
    /// empty row shows that the text object is there even with no hint, and shows nothing in place
    /// of a default line.
    /// </summary>
    [Theory]
    [InlineData("Esc quit")]
    [InlineData("")]
    public void TheTitlesKeyLineIsTheHostsOwn(string keys)
    {
        using var game = GameSession.Start(new GameStart { Ads = Korvel.Platform.Ads.AdSettings.Off, KeyHint = keys });
        var line = game.Scene!.All<Text>().Single(t => t.GameObject.Name == "Keys");
        Assert.Equal(keys, line.Content);
    }

    /// <summary>
    /// Reflection walks the public fields, so a new reference field on these components is covered
    /// without a change here. A field that may stay null has to be named in the Check call, as
    /// "player" is for Main.
    /// </summary>
    [Fact]
    public void EveryReferenceTheMatchNeedsIsSet()
    {
        var scene = GameReset.LoadMain();
        var missing = new List<string>();
        // Collects names such as GameControl.head instead of asserting at once, so that one
        // failure lists all the unset fields.
        void Check(object component, params string[] unused)
        {
            // Value types cannot hold null and strings are passed over; private and static fields
            // are not looked at.
            foreach (var f in component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && f.GetValue(component) == null && !unused.Contains(f.Name))
                    missing.Add(component.GetType().Name + "." + f.Name);
        }
        Check(scene.All<Main>().Single(), "player");
        Check(scene.All<GameControl>().Single());
        Check(scene.All<UIController>().Single());
        Assert.Empty(missing);
    }

    [Fact]
    public void InitPreparesTheBout()
    {
        // Set before the load because the scene is built for the level: the opponent's bar of 80
        // below goes with level 2, where level 2 also gives Enemy2 with 80 hp in the reload test.
        Global.GameStatus.level = 2;
        var scene = GameReset.LoadMain();
        var gc = scene.All<GameControl>().Single();
        Assert.False(gc.pe.Enabled);
        Assert.Equal(5f, gc.dof.FocusDistance);
        Assert.Same(gc.ppv.Profile.DepthOfField, gc.dof);
        Assert.Same(gc.head, Global.Player.head);
        // The field names do not match the bones: head holds Head_end, neck holds the Head bone
        // and enemyHead holds a Neck. Code that wants the head joint reads gc.neck.
        Assert.Equal("Head_end", gc.head.Name);
        Assert.Equal("Head", gc.neck.Name);
        Assert.Equal("Neck", gc.enemyHead.Name);
        Assert.Same(gc.playerBody.Transform, gc.ikTargets.Transform.Parent);
        // The IK frame sits where the scene put it relative to the player's feet (the model is 0.75 above them).
        Assert.True(Vector3.Distance(MainScene.IkFrame - new Vector3(0, 0.75f, 0), gc.ikTargets.Transform.LocalPosition) < 1e-4f);
        // The dummy hangs under the IK frame and lengthCheckDummy under the wall, both at the same
        // local offset of -0.9 on z, so a change to one offset concerns the other.
        Assert.Same(gc.ikTargets.Transform, gc.wallCenterDummy.Transform.Parent);
        Assert.Equal(new Vector3(0, 0, -0.9f), gc.wallCenterDummy.Transform.LocalPosition);
        Assert.Same(gc.headTarget, gc.pic.headTarget);
        Assert.Same(gc.rHandTarget, gc.pic.rightHandIKTarget);
        Assert.Same(gc.lHandTarget, gc.pic.leftHandIKTarget);
        Assert.True(gc.pAnim.GetBool("isGuard"));
        Assert.Equal(RagdollMode.Kinematic, gc.pMas.Mode);
        Assert.Equal(RagdollMode.Kinematic, gc.epMas.Mode);
        Assert.False(gc.confetti1.ActiveSelf);
        // Maximum and value are compared as a pair: each bar starts full, whatever its size.
        Assert.Equal((100f, 100f), (gc.psld.MaxValue, gc.psld.Value));
        Assert.Equal((80f, 80f), (gc.esld.MaxValue, gc.esld.Value));
        Assert.False(gc.pSlider.ActiveSelf || gc.eSlider.ActiveSelf);
        Assert.True(gc.cloud.ActiveSelf && gc.bgBuilding.ActiveSelf);
        Assert.False(gc.sea.ActiveSelf);
        Assert.False(gc.wall.ActiveSelf);
        Assert.Equal("Wall", gc.wall.Name);
        Assert.NotNull(gc.wall.GetComponent<BoxCollider>());
        Assert.Same(gc.wall.Find("LengthCheckDummy"), gc.lengthCheckDummy);
        Assert.Equal(new Vector3(0, 0, -0.9f), gc.lengthCheckDummy.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, gc.camPosTarget.Transform.LocalPosition);
        Assert.Same(gc.handle2, gc.handleImage.Sprite);
        // Far outside the screen, so the icon is out of sight until something places it.
        Assert.Equal(new Vector2(-9999, -9999), gc.handleIcon.AnchoredPosition);
        Assert.Equal("Monotone", gc.pe.monoTone.Shader);
        Assert.Equal(PictureEffect.Monotone, gc.pe.monoTone.Effect);
        Assert.Same(Camera.Main!.GameObject, gc.cam);
        Assert.Equal("Particle", gc.ptc.GameObject.Name);

        var uic = scene.All<UIController>().Single();
        Assert.Equal("Tap to start.", uic.msg.Content);
        Assert.Equal("", uic.ttmsg.Content);
        Assert.True(uic.btnStart.ActiveSelf && uic.canvas.ActiveSelf);
        Assert.False(uic.mid.ActiveSelf);
    }

    /// <summary>
    /// Equal counts together with the check of each animator's own object mean that no figure lacks
    /// a shadow and no shadow is left over. The lower bound on the count keeps the loop from
    /// passing on an empty scene.
    /// </summary>
    [Fact]
    public void EveryFigureInTheSceneCastsItsShadowUnderItsOwnHip()
    {
        var scene = GameReset.LoadMain();
        var animators = scene.All<Animator>();
        Assert.True(animators.Count > 2, "the boxers and the crowd are in the scene");
        Assert.Equal(animators.Count, scene.All<DropShadow>().Count);
        foreach (var a in animators)
            Assert.Same(a.Transform.Find("Rig/Root/Hip"), a.GameObject.GetComponent<DropShadow>()!.Over);
    }

    /// <summary>
    /// The index is the level less one: index 1 carries Enemy2, the opponent of level 2.
    /// </summary>
    [Theory]
    [InlineData(0, typeof(Enemy1))]
    [InlineData(1, typeof(Enemy2))]
    [InlineData(2, typeof(Enemy3))]
    public void TemplatesCarryTheNamedChildren(int index, Type opponent)
    {
        World.NewEmptyScene();
        var p = Templates.Player(index);
        Assert.NotNull(p.Find("Player/Rig/Root/Hip/Spine/Chest/Neck/Head/Head_end"));
        Assert.Equal(new Vector3(0, 0.75f, 0), p.Part("Player").Transform.LocalPosition);
        Assert.NotNull(p.Part(Rig.RagdollRootName).Need<RagdollController>());
        Assert.NotNull(p.Part("Player").Need<PlayerIKControl>());

        var e = Templates.Opponent(index);
        // Compares the exact type, so a derived class would not count, and two components of that
        // type would throw.
        Assert.NotNull(e.Components.SingleOrDefault(c => c.GetType() == opponent));
        Assert.NotNull(e.Find("Enemy/Rig/Root/Hip/Spine/Chest/Neck"));
        Assert.NotNull(e.Find("kbDummy"));
        Assert.NotNull(e.Part(Rig.RagdollRootName).Need<RagdollController>());
        Assert.NotNull(e.Part("Enemy").Need<Animator>());
        bool allTagged = AllTagged(e, "Enemy");
        // Only the opponent at index 1 has the tag on its whole tree; at 0 and 2 at least one
        // object must carry another.
        Assert.Equal(index == 1, allTagged);

        var s = Templates.Stage(index).Need<Stage>();
        // The upper limit must clear 1.5 and stay more than 0.2 under the rope line. The lower
        // limit mirrors it, and the boxers start 1.3 apart on z with the player on the negative
        // side.
        Assert.True(s.top > 1.5f && s.top < Templates.RopeLine - 0.2f);
        Assert.Equal(-s.top, s.bottom);
        Assert.Equal(1.3f, s.enemyPos.Z - s.playerPos.Z, 4);
        Assert.True(s.playerPos.Z < 0);
    }

    /// <summary>
    /// Goes depth first from the object itself and stops at the first other tag. An object without
    /// children passes on its own tag alone.
    /// </summary>
    private static bool AllTagged(GameObject o, string tag)
    {
        if (o.Tag != tag) return false;
        foreach (var c in o.Transform.Children) if (!AllTagged(c.GameObject, tag)) return false;
        return true;
    }

    /// <summary>
    /// Three distinct values mean that no two stages share one, so a fourth level needs both counts
    /// raised.
    /// </summary>
    [Fact]
    public void EachStageLooksAndLightsDifferently()
    {
        World.NewEmptyScene();
        var stages = Enumerable.Range(0, Templates.LevelCount).Select(i => Templates.Stage(i)).ToList();
        var canvasColours = stages.Select(s => s.Part("Ring/Canvas").Need<MeshRenderer>().Color).Distinct().Count();
        Assert.Equal(3, canvasColours);
        // The three light values are compared as one tuple: stages may share some of them as long
        // as one differs.
        var lights = stages.Select(s => s.Need<Stage>()).Select(s => (s.lightInt, s.refLight1, s.refLight2)).Distinct().Count();
        Assert.Equal(3, lights);
        // The ring has its four corner posts and three ropes a side.
        Assert.Equal(4, stages[0].Part("Ring").Transform.Children.Count(c => c.GameObject.Name == "Post"));
        Assert.Equal(12, stages[0].Part("Ring").Transform.Children.Count(c => c.GameObject.Name == "Rope"));
    }

    /// <summary>
    /// Two 9:16 screens and a taller 9:20 one show that the place follows the fractions: 0.22 of
    /// the height is 422.4 on 1920 and 528 on 2400. Scripts that press by these fractions depend on
    /// it.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    [InlineData(1080, 2400)]
    public void TheStartButtonSitsWhereScriptsPressIt(int w, int h)
    {
        // Replaces the constructor's reset and comes before the load, since the canvas takes its
        // size from the screen.
        GameReset.All(w, h);
        var scene = GameReset.LoadMain();
        var uic = scene.All<UIController>().Single();
        var rect = uic.btnStart.Need<RectTransform>();
        var (min, size) = rect.ScreenRect;
        var centre = min + size / 2;
        Assert.Equal(w * 0.5f, centre.X, 1);
        Assert.Equal(h * 0.22f, centre.Y, 1);
        // Looks the button up from the point as a press would, so the test also fails if another
        // button covers it there.
        Assert.Same(uic.btnStart.GetComponent<Button>(), Ui.ButtonAt(new Vector2(w * 0.5f, h * 0.22f)));
        // The canvas and the panels fill the screen they were made for.
        Assert.Equal(new Vector2(w, h), uic.canvas.Need<RectTransform>().Size);
        Assert.Equal(new Vector2(w, h * 0.2f), uic.top.Need<RectTransform>().Size);
    }

    [Fact]
    public void PopupButtonsAreBoundToTheirHandlers()
    {
        var scene = GameReset.LoadMain();
        var gc = scene.All<GameControl>().Single();
        // Reads the method name behind each click delegate, sorted so that the order of the
        // buttons does not matter. A renamed handler, or one wrapped in a lambda, fails here.
        string[] Handlers(GameObject popup) => popup.GetComponentsInChildren<Button>().Select(b => b.OnClick!.Method.Name).OrderBy(n => n).ToArray();
        Assert.NotNull(gc.popupPlay.GetComponent<Popup>());
        Assert.NotNull(gc.popupCommon.GetComponent<Popup>());
        Assert.Equal(new[] { "OnClickGainOK", "OnClickNoThanks", "OnClickPlay" }, Handlers(gc.popupPlay));
        Assert.Equal(new[] { "OnClickCommonOK" }, Handlers(gc.popupCommon));
        Assert.True(gc.atkMsg.Transform.IsChildOf(gc.popupPlay.Transform));
        Assert.True(gc.commonMsg.Transform.IsChildOf(gc.popupCommon.Transform));
        Assert.Equal("OnClickStart", scene.All<UIController>().Single().btnStart.Need<Button>().OnClick!.Method.Name);
    }

    [Fact]
    public void TheHeadCircleSitsOverThePlayersHeadInTheFightView()
    {
        var scene = GameReset.LoadMain();
        var gc = scene.All<GameControl>().Single();
        // The fight camera at rest for the start positions: behind and above the midpoint, looking at it raised by 0.5.
        // Judged at the fighting distance the boxers settle at.
        var p = Global.Player.body.Transform.Position;
        // The boxers start 1.3 apart; this moves the opponent to 1.1 before the camera is worked
        // out from the distance.
        Global.Enemy.body.Transform.Position = p + new Vector3(0, 0, 1.1f);
        var e = Global.Enemy.body.Transform.Position;
        float d = Vector3.Distance(p, e);
        var look = (p + e) / 2 + new Vector3(0, 0.5f, 0);
        var cam = gc.cam.Transform;
        // With d = 1.1 the camera stands 3.028 high and 2.26 behind the look point. The numbers
        // are written out here, so a change to the fight camera has to be repeated.
        cam.Position = new Vector3(look.X, 2.5f + 0.48f * d, look.Z - (1.6f + 0.6f * d));
        cam.LookAt(look);

        var camera = Camera.Main!;
        // HeadCenter is an offset in the space of the Head bone, which gc.neck holds, hence the
        // transform through it.
        var headMiddle = gc.neck.Transform.TransformPoint(Hitboxes.HeadCenter);
        var headOnScreen = camera.WorldToScreenPoint(headMiddle);
        var circle = camera.WorldToScreenPoint(gc.wallHead.Transform.Position);
        Assert.True(Vector2.Distance(new Vector2(headOnScreen.X, headOnScreen.Y), new Vector2(circle.X, circle.Y)) < 20,
            $"head at {headOnScreen}, circle at {circle}");
        // Pushing up the screen runs along the wall's forward, to the right along its right: both the boxer's, as it faces +z.
        Assert.True(Vector3.Dot(gc.wall.Transform.Forward, Vector3.UnitZ) > 0.5f);
        // A dot product of 0.99 allows about 8 degrees of turn, while the 0.5 for the forward
        // direction leaves room for a wall tilted by up to 60.
        Assert.True(Vector3.Dot(gc.wall.Transform.Right, Vector3.UnitX) > 0.99f);
        // The opponent's bar, 260 pixels over its neck, stays on the screen.
        Assert.True(camera.WorldToScreenPoint(gc.enemyHead.Transform.Position).Y + 260 < Screen.Height);
    }

    [Fact]
    public void ReloadingTheSceneStartsAFreshBoutAndKeepsTheLevel()
    {
        var first = GameReset.LoadMain();
        var oldPlayer = Global.Player.body;
        for (int i = 0; i < 3; i++) Engine.Step(1f / 60f);
        Global.GameStatus.level = 2;
        World.LoadScene(MainScene.Name);
        // This step brings in the new scene without running its first frame: the match step still
        // reads -100. The second Engine.Step runs the set-up, giving -1 and a frame counter that
        // begins again at 1.
        Engine.Step(1f / 60f);
        Assert.True(first.IsUnloaded);
        Assert.True(oldPlayer.IsDestroyed);
        Assert.NotSame(oldPlayer, Global.Player.body);
        Assert.Equal(-100, Global.GameStatus.step);
        Assert.Equal(2, Global.GameStatus.level);
        Assert.Equal(80, Global.Enemy.hp);
        Assert.NotNull(Global.Enemy.body.GetComponent<Enemy2>());
        Assert.Single(World.Active!.All<Stage>());
        Engine.Step(1f / 60f);
        Assert.Equal(-1, Global.GameStatus.step);
        Assert.Equal(1, Global.GameStatus.frame);
    }
}
