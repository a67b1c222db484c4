using System.Numerics;
using Korvel.Platform;
using Korvel.Platform.Ads;

namespace Korvel.Tests.Game;

/// <summary>Starts the ad flow of the scene's controller when the scene is built and runs its popup block every frame.</summary>
internal sealed class AdSceneStart : Component
{
    // Set by the fixture when it builds the scene.
    public GameControl gc = null!;

    public override void OnCreate() => gc.SetUpAdSdk();

    public override void Tick() => gc.PopupBlock();
}

/// <summary>
/// A small scene with a match controller and only the UI objects the ad flow touches: the two popups, their texts, the status
/// line and a UI controller. The scene can be loaded again like the real one, and every load gets a new controller.
/// </summary>
internal sealed class AdFixture : IDisposable
{
    public const string SceneName = "AdFixture";
    public const float Frame = 1f / 60f;

    public readonly List<string> TraceLines = new();
    public readonly List<string> LogLines = new();
    private readonly Action<string> oldLog;

    public GameControl Gc { get; private set; } = null!;
    public GameObject PopupPlay => Gc.popupPlay;
    public GameObject PopupCommon => Gc.popupCommon;

    /// <summary>Starts the fixture's scene; <paramref name="sdkKey"/> and <paramref name="unitId"/> are the host's ad ids (null: built-in).</summary>
    public AdFixture(AdSettings settings, int seed = 7, string? sdkKey = null, string? unitId = null)
    {
        TestEngine.Own();
        Trace.SetSink(TraceLines.Add);
        oldLog = Log.Sink;
        Log.Sink = LogLines.Add;
        World.RegisterScene(SceneName, Build);
        GameSession.Start(new GameStart { Width = Screen.Width, Height = Screen.Height, Seed = seed, Ads = settings, AdSdkKey = sdkKey, AdUnitId = unitId, Scene = Load });
    }

    /// <summary>Loads the scene at once (a reload when one is running).</summary>
    public void Load()
    {
        World.LoadNow(SceneName);
        Gc = World.Active!.All<GameControl>()[0];
    }

    private static void Build()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<Canvas>();

        var play = MakePopup(canvas, "PopupPlay");
        var common = MakePopup(canvas, "PopupCommon");
        var ui = new GameObject("UI").AddComponent<UIController>();
        ui.canvas = canvas;
        ui.mid = canvas.CreateChild("Mid");
        ui.btnStart = canvas.CreateChild("BtnStart");
        ui.msg = Label(canvas, "Msg");
        ui.ttmsg = Label(canvas, "TTMsg");

        var gcObj = new GameObject("GameControl");
        var gc = gcObj.AddComponent<GameControl>();
        gc.popupPlay = play;
        gc.popupCommon = common;
        gc.commonMsg = Label(common, "CommonMsg");
        gc.atkMsg = Label(play, "AtkMsg");
        gc.statusMsg = Label(canvas, "StatusMsg");
        gc.uic = ui;
        gcObj.AddComponent<AdSceneStart>().gc = gc;
        MakeButton(play, "BtnPlay", new Vector2(-200, -150), gc.OnClickPlay);
        MakeButton(play, "BtnNoThanks", new Vector2(200, -150), gc.OnClickNoThanks);
        MakeButton(common, "BtnOK", new Vector2(0, -150), gc.OnClickCommonOK);
    }

    private static GameObject MakePopup(GameObject parent, string name)
    {
        var p = parent.CreateChild(name);
        p.AddComponent<RectTransform>().Set(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(800, 600));
        p.AddComponent<Popup>();
        p.SetActive(false);
        return p;
    }

    private static void MakeButton(GameObject parent, string name, Vector2 at, Action handler)
    {
        var b = parent.CreateChild(name);
        b.AddComponent<RectTransform>().Set(new Vector2(0.5f), new Vector2(0.5f), at, new Vector2(300, 120));
        b.AddComponent<Button>().Bind(handler);
    }

    private static Text Label(GameObject parent, string name)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<RectTransform>();
        return o.AddComponent<Text>();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    /// <summary>Runs frames of game time; whole frames, rounded up.</summary>
    public void Run(float seconds) => Step((int)Math.Ceiling(seconds / Frame - 1e-4));

    /// <summary>Runs frames until the condition holds; fails after the limit.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 300)
    {
        int limit = (int)(maxSeconds / Frame);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return;
            Engine.Step(Frame);
        }
        if (!condition()) throw new TimeoutException("condition not met in " + maxSeconds + " s of game time");
    }

    /// <summary>A press and release at a screen point, as the finger gives it; the press reaches the UI in the next frame.</summary>
    public void Tap(Vector2 point)
    {
        Touch.Feed(true, point);
        Step();
        Touch.Feed(false, point);
        Step();
    }

    /// <summary>Taps the centre of an object's rectangle.</summary>
    public void Tap(GameObject obj)
    {
        var (min, size) = obj.GetComponent<RectTransform>()!.ScreenRect;
        Tap(min + size / 2);
    }

    /// <summary>The popup codes written to the trace, in order.</summary>
    public List<int> PopupCodes() => TraceLines.Where(l => l.Contains("\"event\":\"popup\""))
        .Select(l => int.Parse(System.Text.RegularExpressions.Regex.Match(l, "\"code\":(\\d+)").Groups[1].Value)).ToList();

    public List<string> Events(string name) => TraceLines.Where(l => l.Contains("\"event\":\"" + name + "\"")).ToList();

    /// <summary>The popup block has acted on the SDK's ready code, so loads are under way.</summary>
    public void RunUntilReady() => RunUntil(() => AdNetwork.IsInitialized && PopupCodes().Contains(0) && !Gc.isPopup, 10);

    public void Dispose()
    {
        Trace.SetSink(null);
        Log.Sink = oldLog;
        Engine.Reset();
        Time.TimeScale = 1;
    }
}
