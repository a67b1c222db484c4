using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>The scene "Main": stages, templates, camera rig, touch wall and the UI of the bout.</summary>
public static class MainScene
{
    public const string Name = "Main";

    /// <summary>How many spectators the scene seats; benchmarks raise it to see how the crowd scales.</summary>
    public static int CrowdSize { get => GameHookups.Current.CrowdSize; set => GameHookups.Current.CrowdSize = value; }

    /// <summary>The title's line of keys, which the host knows (the game has no keys of its own); empty without one.</summary>
    public static string KeyHint { get => GameRun.Current.KeyHint; set => GameRun.Current.KeyHint = value ?? ""; }

    /// <summary>Depth of the touch wall in front of the camera. At this depth the 0.4 reach of a drag spans about 350 pixels of a 1920-pixel screen.</summary>
    public const float WallDepth = 1.9f;

    /// <summary>Height above the floor of the middle of the player's head, where the head circle goes.</summary>
    public const float HeadHeight = 1.52f;

    /// <summary>
    /// Where the frame of the IK targets sits relative to the player's feet (the player's template stands at the origin when
    /// it is copied). Raised a quarter unit, the blows' hand goals (1.24 and 1.19 up the frame) meet the head of an
    /// opponent of the player's size rather than its chest, the resting gloves sit at the chin, and the head's resting
    /// goal lies above the eyes, so that drawing it back leans the boxer back, out of a straight blow's path.
    /// </summary>
    public static readonly Vector3 IkFrame = new(0, 0.25f, 0f);

    /// <summary>The scale of the head frame in which the guard and the off hand are placed.</summary>
    public static readonly Vector3 HeadFrameScale = new(0.1f, 0.06f, 0.1f);

    /// <summary>Vertical field of view of the main camera, in degrees.</summary>
    public const float FieldOfView = 60f;

    /// <summary>Registers the scene's builder with the engine; the host calls this once at start-up.</summary>
    public static void Register() => World.RegisterScene(Name, Build);

    private static void Build()
    {
        var gc = new GameObject("GameControl").AddComponent<GameControl>();
        var uic = new GameObject("UIController").AddComponent<UIController>();
        gc.uic = uic;

        BuildLights(out var mainLight, out var lights);
        BuildScenery(gc);
        BuildCameraRig(gc);
        BuildTargets(gc);

        var ppv = new GameObject("PostProcess").AddComponent<PostProcessVolume>();
        ppv.Profile.DepthOfField.Aperture = 8f;
        gc.ppv = ppv;

        var particle = new GameObject("Particle");
        gc.ptc = particle.AddComponent<ParticleController>();
        Effects.Build(gc.ptc);
        particle.AddComponent<MissWhoosh>().pc = gc.ptc;
        gc.confetti1 = BuildConfetti(gc.ptc);

        Crowd.Build(CrowdSize);

        var afterMain = BuildUi(gc, uic);

        // The entry component comes last, so the rest of the scene has been set up when the bout starts.
        var main = new GameObject("Main").AddComponent<Main>();
        main.gc = gc;
        main.uic = uic;
        main.mainLight = mainLight;
        main.lights = lights;
        int levels = Templates.LevelCount;
        main.stages = new GameObject[levels];
        main.playerPrefab = new GameObject[levels];
        main.enemies = new GameObject[levels];
        for (int i = 0; i < levels; i++)
        {
            main.stages[i] = Templates.Stage(i);
            main.playerPrefab[i] = Templates.Player(i);
            main.enemies[i] = Templates.Opponent(i);
        }
        afterMain();
    }

    private static void BuildLights(out Light mainLight, out GameObject[] lights)
    {
        var sun = new GameObject("MainLight");
        sun.Transform.Rotation = MathUtil.Euler(52, 25, 0);
        mainLight = sun.AddComponent<Light>();
        mainLight.Color = new Color(1f, 0.97f, 0.9f);

        // Two lamps over the ring that each stage switches: a warm one high above, a coloured one at the near corner.
        var lamp1 = new GameObject("RingLight1");
        lamp1.Transform.Position = new Vector3(0.5f, 4.5f, 0.5f);
        var l1 = lamp1.AddComponent<Light>();
        l1.Kind = LightKind.Point;
        l1.Color = new Color(1f, 0.85f, 0.6f);
        l1.Intensity = 1.2f;
        l1.Range = 9f;

        var lamp2 = new GameObject("RingLight2");
        lamp2.Transform.Position = new Vector3(-2.5f, 3.5f, -2.5f);
        var l2 = lamp2.AddComponent<Light>();
        l2.Kind = LightKind.Point;
        l2.Color = new Color(0.55f, 0.6f, 1f);
        l2.Intensity = 1.4f;
        l2.Range = 9f;

        lights = new[] { lamp1, lamp2 };
    }

    /// <summary>The sky's clouds, the sea and the city around the arena (shared by every stage).</summary>
    private static void BuildScenery(GameControl gc)
    {
        var cloud = new GameObject("cloud");
        for (int i = 0; i < 9; i++)
        {
            float a = i * 40f * MathUtil.Deg2Rad + 0.3f;
            float r = 55f + (i % 3) * 9f;
            var c = cloud.CreateChild("Cloud");
            c.Transform.Position = new Vector3(MathF.Sin(a) * r, 20f + (i * 7 % 5) * 2f, MathF.Cos(a) * r);
            c.Transform.Rotation = MathUtil.Euler(0, i * 40f, 0);
            float w = 9f + (i % 4) * 2f;
            Templates.Piece(c, "Puff", Shape.Sphere, Vector3.Zero, new Vector3(w, w * 0.35f, w * 0.6f), new Color(0.97f, 0.98f, 1f));
            Templates.Piece(c, "Puff", Shape.Sphere, new Vector3(w * 0.35f, w * 0.08f, 0.5f), new Vector3(w * 0.6f, w * 0.3f, w * 0.45f), new Color(0.93f, 0.95f, 0.99f));
            Templates.Piece(c, "Puff", Shape.Sphere, new Vector3(-w * 0.4f, -w * 0.02f, -0.4f), new Vector3(w * 0.55f, w * 0.25f, w * 0.4f), new Color(0.95f, 0.96f, 1f));
        }
        gc.cloud = cloud;

        var sea = new GameObject("sea");
        sea.Transform.Position = new Vector3(0, -1.2f, 0);
        Templates.Piece(sea, "Water", Shape.Plane, Vector3.Zero, new Vector3(400, 1, 400), Color.Hex("#2a6f97"));
        gc.sea = sea;

        var city = new GameObject("bgBuilding");
        var tones = new[] { Color.Hex("#8b97a8"), Color.Hex("#6f7c8f"), Color.Hex("#a3a9b4"), Color.Hex("#5d6a7e"), Color.Hex("#b8b0a2") };
        for (int i = 0; i < 28; i++)
        {
            float a = i * (360f / 28f) * MathUtil.Deg2Rad;
            float r = 34f + (i * 13 % 7) * 3.5f;
            float height = 7f + (i * 17 % 11) * 2.2f;
            float width = 4f + (i * 5 % 4) * 1.5f;
            var b = city.CreateChild("Building");
            b.Transform.Position = new Vector3(MathF.Sin(a) * r, Templates.ArenaFloor, MathF.Cos(a) * r);
            b.Transform.Rotation = MathUtil.Euler(0, i * (360f / 28f), 0);
            var tone = tones[i % tones.Length];
            Templates.Piece(b, "Block", Shape.Box, new Vector3(0, height / 2, 0), new Vector3(width, height, width * 0.8f), tone);
            // A darker crown reads as a roof line from far away.
            Templates.Piece(b, "Roof", Shape.Box, new Vector3(0, height + 0.4f, 0), new Vector3(width * 0.7f, 0.8f, width * 0.55f), tone.Scale(0.7f));
        }
        gc.bgBuilding = city;
    }

    /// <summary>The orbit pivot and position markers, the main camera with its ray aid and the touch wall.</summary>
    private static void BuildCameraRig(GameControl gc)
    {
        gc.camRotTarget = new GameObject("camRotTarget");
        gc.camPosTarget = gc.camRotTarget.CreateChild("camPosTarget");

        var camObj = new GameObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 4.9f, -2.2f);
        var camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.Background = Color.Hex("#8ec5ef");
        camObj.AddComponent<PostEffect>().monoTone = new Material("Monotone") { Effect = PictureEffect.Monotone };
        gc.camDummy = camObj.CreateChild("camDummy");

        BuildWall(gc, camObj);
    }

    /// <summary>
    /// The touch wall hangs in the camera's frame, square to its view, so that the same finger movement always moves the
    /// head by the same amount. Its local x runs along the screen's right and its local z up the screen, so pushing the
    /// finger up pushes the head forward. Its rest point lies on the view ray through the player's head in the fight
    /// view of the start positions; from the approach on, the match controller moves and turns it with the boxers each
    /// frame, so the head circle stays over the head.
    /// </summary>
    private static void BuildWall(GameControl gc, GameObject camObj)
    {
        var onRay = FightViewLocal(new Vector3(0, HeadHeight, -0.55f), 1.1f);
        onRay *= WallDepth / onRay.Z;

        var wall = camObj.CreateChild("Wall");
        wall.Layer = PhysicsLayers.Wall;
        wall.Transform.LocalRotation = MathUtil.Euler(-90, 0, 0);
        // The rest point is the wall's local (0, 0, -0.9): 0.9 down the screen from the wall's origin.
        wall.Transform.LocalPosition = onRay + new Vector3(0, 0.9f, 0);
        var collider = wall.AddComponent<BoxCollider>();
        collider.Size = new Vector3(8f, 0.002f, 8f);
        gc.wall = wall;

        var rest = new Vector3(0, 0, -0.9f);
        wall.CreateChild("LengthCheckDummy").Transform.LocalPosition = rest;
        gc.wallHead = Point(wall, "wallHead", rest);
        gc.wallLeftHand = Point(wall, "wallLeftHand", rest + new Vector3(-0.25f, 0, -0.2f));
        gc.wallRightHand = Point(wall, "wallRightHand", rest + new Vector3(0.25f, 0, -0.2f));
        gc.wallLeftCenter = Point(wall, "wallLeftCenter", rest + new Vector3(-0.25f, 0, 0));
        gc.wallRightCenter = Point(wall, "wallRightCenter", rest + new Vector3(0.25f, 0, 0));
    }

    /// <summary>A world point in the frame of the fight camera at rest, for boxers a distance apart around the origin.</summary>
    internal static Vector3 FightViewLocal(Vector3 world, float distance)
    {
        var camPos = new Vector3(0, 2.5f + 0.48f * distance, -(1.6f + 0.6f * distance));
        var rot = MathUtil.LookRotation(new Vector3(0, 0.5f, 0) - camPos, Vector3.UnitY);
        return Vector3.Transform(world - camPos, Quaternion.Inverse(rot));
    }

    /// <summary>The IK targets at the player's feet (their frame is the boxer's) and the free helper points of the rig.</summary>
    private static void BuildTargets(GameControl gc)
    {
        // At the feet of the player template, facing its forward; Init moves it under the player's model.
        var ik = new GameObject("ikTargets");
        ik.Transform.Position = IkFrame;
        gc.ikTargets = ik;
        gc.headTarget = Point(ik, "headTarget", new Vector3(0, 1.39f, 0.44f));
        gc.lHandTarget = Point(ik, "lHandTarget", new Vector3(-0.1f, 1.23f, 0.45f));
        gc.rHandTarget = Point(ik, "rHandTarget", new Vector3(0.1f, 1.24f, 0.29f));
        gc.wallCenterDummy = Point(ik, "wallCenterDummy", new Vector3(0, 0, -0.9f));

        // The hand poses are written in the head frame in tenths of a unit: (-1.2, -1.35, 2.7) is a glove 0.27 in front of
        // the head and below it. A scale of 0.1 makes the frame's units those tenths; its smaller height keeps the
        // guard's gloves up at the face, on the line along which thrown objects come at the head.
        gc.headDummy = new GameObject("headDummy");
        gc.headDummy.Transform.LocalScale = HeadFrameScale;
        gc.tpDummy = new GameObject("tpDummy");
        gc.wallBodyDummy = new GameObject("wallBodyDummy");
        gc.kbDummyPlayer = new GameObject("kbDummyPlayer");
    }

    private static GameObject Point(GameObject parent, string name, Vector3 local)
    {
        var p = parent.CreateChild(name);
        p.Transform.LocalPosition = local;
        return p;
    }

    /// <summary>The confetti over the ring that the win switches on: a copy of the spawner's confetti when it has one.</summary>
    private static GameObject BuildConfetti(ParticleController ptc)
    {
        GameObject c;
        if (ptc.confetti != null)
        {
            c = GameObject.Instantiate(ptc.confetti);
            c.Name = "confetti1";
        }
        else
        {
            c = new GameObject("confetti1");
            c.AddComponent<ParticleSystem>();
        }
        c.Transform.Position = new Vector3(0, 3.2f, 0.3f);
        return c;
    }

    // ---- UI ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// The UI of the 1080 × 1920 layout, sized for the real screen by the mean of the two size ratios; returns what must
    /// be built after the entry component.
    /// </summary>
    private static Action BuildUi(GameControl gc, UIController uic)
    {
        float ww = Global.GameStatus.ww, hh = Global.GameStatus.hh;
        float s = (ww / 1080f + hh / 1920f) * 0.5f;

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<ScreenFit>();
        uic.canvas = canvas;

        var top = Rect(canvas, "top", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080, 384));
        top.AddComponent<ScreenTop>();
        uic.top = top;
        var btm = Rect(canvas, "btm", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1080, 384));
        btm.AddComponent<ScreenBtm>();
        uic.btm = btm;

        BuildCircles(gc, uic, canvas, s);

        // The messages sit over the floor in front of the player, clear of the head circle and of both boxers' heads.
        var msgBtn = Rect(canvas, "msgBtn", new Vector2(0.5f, 0.36f), new Vector2(0.5f), Vector2.Zero, new Vector2(1040, 220) * s);
        var msg = Label(msgBtn, "msg", "", 120 * s, Color.White);
        msg.GameObject.Need<RectTransform>().Stretch();
        uic.msgBtn = msgBtn;
        uic.msg = msg;
        uic.msgRect = msg.GameObject.Need<RectTransform>();

        var tt = Rect(canvas, "ttmsg", new Vector2(0.5f, 0.2f), new Vector2(0.5f), Vector2.Zero, new Vector2(1040, 640) * s);
        var ttText = tt.AddComponent<Text>();
        ttText.FontSize = 58 * s;
        uic.ttmsg = ttText;

        BuildStartButton(uic, canvas, s, hh);

        // The ad flow's status line is a small quiet badge at the top centre, above the health display of the fight.
        var status = Rect(top, "statusMsg", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -StatusTop) * s, new Vector2(1040, StatusHeight) * s);
        var statusText = status.AddComponent<Text>();
        statusText.FontSize = 24 * s;
        statusText.Color = UiColors.StatusText;
        statusText.Outline = false;
        statusText.Plate = UiColors.StatusPlate;
        statusText.PlatePadding = 18 * s;
        gc.statusMsg = statusText;

        // The bars come after everything else of the fight's UI, so that nothing of it is drawn over them; only the popups
        // of the ad flow, which come after the fight, lie above.
        BuildBars(gc, canvas, s);
        var keeper = BuildHealthHud(gc, canvas, s);

        BuildOfferPopup(gc, canvas, s);
        BuildResultPopup(gc, canvas, s);

        // What may lie over the opponent during the fight: the player's bar (a fixed height above the player's head), the
        // head circle and the finger's handle in front of the opponent's body, and the message lines.
        var sight = canvas.AddComponent<OpponentInSight>();
        sight.watched = new[]
        {
            gc.pSlider, gc.headCircleRect.GameObject, gc.handleIcon.GameObject, msgBtn, tt,
        }.Select(o => o.AddComponent<CanvasGroup>()).ToArray();
        return keeper;
    }

    private static void BuildCircles(GameControl gc, UIController uic, GameObject canvas, float s)
    {
        var mid = Rect(canvas, "mid", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1080, 1920));
        mid.AddComponent<ScreenFit>();
        // Shown at the bout start, when the circles are placed.
        mid.SetActive(false);
        uic.mid = mid;

        var circles = Rect(mid, "circles", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        circles.Need<RectTransform>().Stretch();
        gc.circles = circles;
        uic.circles = circles;

        // Sizes of the reference layout; ImageSizeFit scales them. The range circle spans the 0.4 reach at the wall's depth.
        var range = Rect(circles, "rangeCircle", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(700, 700));
        range.AddComponent<Image>().Sprite = new Sprite("rangeCircle", SpriteShape.Circle, new Color(1f, 1f, 1f, 0.10f));
        range.AddComponent<ImageSizeFit>();
        gc.rangeCircleRect = range.Need<RectTransform>();

        var headCircle = Rect(circles, "headCircle", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        headCircle.AddComponent<Image>().Sprite = new Sprite("headCircle", SpriteShape.Ring, new Color(1f, 0.85f, 0.25f, 0.9f));
        headCircle.AddComponent<ImageSizeFit>();
        gc.headCircleRect = headCircle.Need<RectTransform>();

        gc.handle1 = new Sprite("handle1", HandIcons.Hand, new Color(1f, 1f, 1f, 0.8f));
        gc.handle2 = new Sprite("handle2", HandIcons.Finger, new Color(1f, 0.85f, 0.25f, 0.95f));
        var handle = Rect(circles, "handleIcon", new Vector2(0.5f), new Vector2(0.5f), GameControl.HandleParked, new Vector2(130, 130));
        gc.handleImage = handle.AddComponent<Image>();
        gc.handleImage.Sprite = gc.handle2;
        handle.AddComponent<ImageSizeFit>();
        gc.handleIcon = handle.Need<RectTransform>();
    }

    // The top band from the screen's top edge down, in layout units: the status badge, then the health display's labels
    // and bars. The floating opponent's bar, 260 above the neck, stays below it.
    private const float StatusTop = 8, StatusHeight = 40, HudLabelTop = 56, HudLabelHeight = 30, HudBarTop = 88, HudBarHeight = 46;
    private const float HudBarWidth = 440, HudMargin = 40;

    /// <summary>The health bars that float over the boxers: opaque, outlined, in the colours of the health display.</summary>
    private static void BuildBars(GameControl gc, GameObject canvas, float s)
    {
        var p = Rect(canvas, "pSlider", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(320, 40) * s);
        var ps = HealthBar(p, UiColors.PlayerHealth, UiColors.PlayerHealthTrail, s);
        ps.MaxValue = 100;
        ps.Value = 100;
        gc.pSlider = p;

        var e = Rect(canvas, "eSlider", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 48) * s);
        var es = HealthBar(e, UiColors.EnemyHealth, UiColors.EnemyHealthTrail, s);
        es.MaxValue = 100;
        es.Value = 100;
        gc.eSlider = e;
    }

    private static Slider HealthBar(GameObject obj, Color fill, Color trail, float s)
    {
        var bar = obj.AddComponent<Slider>();
        bar.Fill = fill;
        bar.TrailColor = trail;
        bar.Back = UiColors.HealthBack;
        bar.Outline = UiColors.HealthOutline;
        // Two pixels at least, so the rim holds on the smallest screens.
        bar.OutlineWidth = MathF.Max(2f, 4 * s);
        bar.Roundness = 0.3f;
        return bar;
    }

    /// <summary>
    /// The health display in the top band: the player's bar on the left, filling from the left edge, and the opponent's on
    /// the right, filling from the right edge, each under its label. It mirrors the floating bars and shows while they do.
    /// </summary>
    private static Action BuildHealthHud(GameControl gc, GameObject canvas, float s)
    {
        var band = Rect(canvas, "healthHud", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080, 384));
        band.AddComponent<ScreenTop>();
        var panel = Rect(band, "panel", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        panel.Need<RectTransform>().Stretch();
        panel.SetActive(false);

        var youLabel = Rect(panel, "youLabel", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(HudMargin, -HudLabelTop) * s, new Vector2(HudBarWidth, HudLabelHeight) * s);
        HudLabel(youLabel, "YOU", TextAlign.Left, UiColors.PlayerHealth, s);
        var you = Rect(panel, "youBar", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(HudMargin, -HudBarTop) * s, new Vector2(HudBarWidth, HudBarHeight) * s);
        var youBar = HealthBar(you, UiColors.PlayerHealth, UiColors.PlayerHealthTrail, s);

        var themLabel = Rect(panel, "themLabel", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-HudMargin, -HudLabelTop) * s, new Vector2(HudBarWidth, HudLabelHeight) * s);
        HudLabel(themLabel, "OPPONENT", TextAlign.Right, UiColors.EnemyHealth, s);
        // Mirrored about its middle, so that it fills from the screen's right edge.
        var them = Rect(panel, "themBar", new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(-HudMargin - HudBarWidth / 2, -HudBarTop) * s, new Vector2(HudBarWidth, HudBarHeight) * s);
        them.Need<RectTransform>().LocalScale = new Vector3(-1, 1, 1);
        var themBar = HealthBar(them, UiColors.EnemyHealth, UiColors.EnemyHealthTrail, s);

        // The keeper comes after the scene's entry component, so that it reads the bars after the match has set them.
        return () =>
        {
            var hud = new GameObject("HealthHud").AddComponent<HealthHud>();
            hud.panel = panel;
            hud.playerSource = gc.pSlider.Need<Slider>();
            hud.enemySource = gc.eSlider.Need<Slider>();
            hud.enemyFloat = gc.eSlider.AddComponent<CanvasGroup>();
            hud.player = youBar;
            hud.enemy = themBar;
        };
    }

    private static void HudLabel(GameObject obj, string content, TextAlign align, Color color, float s)
    {
        var t = obj.AddComponent<Text>();
        t.Content = content;
        t.FontSize = 28 * s;
        t.Align = align;
        t.Color = color;
    }

    private static void BuildStartButton(UIController uic, GameObject canvas, float s, float hh)
    {
        // Fixed place: centred at half the width and 22 % of the height from the bottom.
        var btn = Rect(canvas, "btnStart", new Vector2(0.5f, 0.22f), new Vector2(0.5f), Vector2.Zero, new Vector2(560, 170) * s);
        var b = btn.AddComponent<Button>();
        b.Bind(uic.OnClickStart);
        b.Color = Color.Hex("#ffcc33");
        var label = Label(btn, "Text", "START", 84 * s, Color.Hex("#2a1a00"));
        label.Outline = false;
        label.GameObject.Need<RectTransform>().Stretch();
        uic.btnStart = btn;

        // The title and the controls go away with the button.
        var title = Rect(btn, "Title", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 0.62f * hh), new Vector2(1040, 220) * s);
        var titleText = title.AddComponent<Text>();
        titleText.Content = "KORVEL";
        titleText.FontSize = 190 * s;
        titleText.Color = Color.Hex("#ffd23f");
        var sub = Rect(btn, "Subtitle", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 0.62f * hh - 150 * s), new Vector2(1040, 80) * s);
        var subText = sub.AddComponent<Text>();
        subText.Content = "ONE-FINGER BOXING";
        subText.FontSize = 52 * s;

        // Under the button: how to play, how a bout is won, and the keys.
        var hint = Rect(btn, "Controls", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -0.11f * hh + 20 * s), new Vector2(1000, 130) * s);
        var hintText = hint.AddComponent<Text>();
        hintText.Content = "Drag from the circle over your boxer's head:\npush to punch, pull to guard.";
        hintText.FontSize = 44 * s;
        hintText.Color = new Color(0.95f, 0.96f, 1f);
        var win = Rect(btn, "HowToWin", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -0.11f * hh - 80 * s), new Vector2(1000, 60) * s);
        var winText = win.AddComponent<Text>();
        winText.Content = HowToWin;
        winText.FontSize = 42 * s;
        winText.Color = Color.Hex("#ffd23f");
        var keys = Rect(btn, "Keys", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -0.11f * hh - 150 * s), new Vector2(1000, 60) * s);
        var keysText = keys.AddComponent<Text>();
        keysText.Content = KeyHint;
        keysText.FontSize = 34 * s;
        keysText.Color = new Color(0.75f, 0.8f, 0.9f);
    }

    /// <summary>The title's line on how a bout is won: get out of the opponent's blow, then land one while it is open.</summary>
    public const string HowToWin = "To win: pull back as he winds up, then hit back!";

    private static void BuildOfferPopup(GameControl gc, GameObject canvas, float s)
    {
        var popup = Rect(canvas, "popupPlay", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        popup.Need<RectTransform>().Stretch();
        // Modal only while an offer or a result is in front (the result of an ad closed early leaves the taps free).
        popup.AddComponent<Popup>().Modal = static () => Global.GameStatus.isShowAd;
        popup.SetActive(false);
        gc.popupPlay = popup;

        var panel = Panel(popup, new Vector2(920, 820) * s);
        TextAt(panel, "Title", "Power up!", new Vector2(0, 300) * s, new Vector2(860, 110) * s, 84 * s, Color.Hex("#ffd23f"));
        TextAt(panel, "Offer", "Watch a short video\nto make your punches stronger?", new Vector2(0, 160) * s, new Vector2(860, 150) * s, 54 * s, Color.White);
        gc.atkMsg = TextAt(panel, "atkMsg", "", new Vector2(0, 40) * s, new Vector2(860, 70) * s, 46 * s, Color.Hex("#9fe3ff"));
        ButtonAt(panel, "btnPlay", "Watch video", new Vector2(0, -110) * s, new Vector2(640, 150) * s, 60 * s, Color.Hex("#ffcc33"), gc.OnClickPlay);
        ButtonAt(panel, "btnNoThanks", "No thanks", new Vector2(0, -280) * s, new Vector2(480, 110) * s, 48 * s, Color.Hex("#9aa3ad"), gc.OnClickNoThanks);
        // Closes the offer (and any result behind it) without starting anything.
        ButtonAt(panel, "btnClose", "X", new Vector2(390, 340) * s, new Vector2(100, 100) * s, 56 * s, Color.Hex("#6b7480"), gc.OnClickGainOK);
    }

    private static void BuildResultPopup(GameControl gc, GameObject canvas, float s)
    {
        var popup = Rect(canvas, "popupCommon", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        popup.Need<RectTransform>().Stretch();
        // Modal only while an offer or a result is in front (the result of an ad closed early leaves the taps free).
        popup.AddComponent<Popup>().Modal = static () => Global.GameStatus.isShowAd;
        popup.SetActive(false);
        gc.popupCommon = popup;

        var panel = Panel(popup, new Vector2(920, 560) * s);
        gc.commonMsg = TextAt(panel, "commonMsg", "", new Vector2(0, 90) * s, new Vector2(860, 260) * s, 50 * s, Color.White);
        ButtonAt(panel, "btnOK", "OK", new Vector2(0, -170) * s, new Vector2(420, 140) * s, 60 * s, Color.Hex("#ffcc33"), gc.OnClickCommonOK);
    }

    private static GameObject Panel(GameObject popup, Vector2 size)
    {
        var panel = Rect(popup, "Panel", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        panel.AddComponent<Image>().Sprite = new Sprite("panel", SpriteShape.RoundedRect, new Color(0.1f, 0.12f, 0.17f, 0.96f));
        return panel;
    }

    private static Text TextAt(GameObject parent, string name, string content, Vector2 pos, Vector2 size, float fontSize, Color color)
    {
        var obj = Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), pos, size);
        var t = obj.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Color = color;
        return t;
    }

    private static void ButtonAt(GameObject parent, string name, string label, Vector2 pos, Vector2 size, float fontSize, Color color, Action handler)
    {
        var obj = Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), pos, size);
        var b = obj.AddComponent<Button>();
        b.Bind(handler);
        b.Color = color;
        var text = Label(obj, "Text", label, fontSize, Color.Hex("#1a1a1a"));
        text.Outline = false;
        text.GameObject.Need<RectTransform>().Stretch();
    }

    private static Text Label(GameObject parent, string name, string content, float fontSize, Color color)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<RectTransform>();
        var t = obj.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Color = color;
        return t;
    }

    private static GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<RectTransform>().Set(anchor, pivot, pos, size);
        return obj;
    }
}
