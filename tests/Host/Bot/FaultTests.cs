using System.Numerics;
using Korvel.App;
using Korvel.App.Window;
using Korvel.Platform;
using Korvel.Platform.Ads;
using Xunit;

namespace Korvel.Tests.Host.Bot;

/// <summary>Odd timings and bad input: long frames, slow motion, bursts of ad events, taps inside one frame, a mouse that
/// leaves the window or a window that changes size in the middle of a drag, and broken files and options.</summary>
public class FaultTests : IDisposable
{
    public void Dispose()
    {
        TestEngine.Own();
        Time.TimeScale = 1;
        Trace.SetSink(null);
        Engine.Reset();
        AdNetwork.Configure(AdSettings.Off);
        Global.ResetRecords();
        Rand.Seed(1);
    }

    // ---- a glove never passes through a head -------------------------------------------------------------------------

    /// <summary>Counts the contacts that begin on its object.</summary>
    internal sealed class Struck : Component
    {
        public int Begins;
        public override void OnContactBegin(Contact contact) => Begins++;
    }

    /// <summary>Moves its object through a list of places, one per frame, as an animated bone jumps in a long frame.</summary>
    internal sealed class Jumper : Component
    {
        public Vector3[] Places = Array.Empty<Vector3>();
        private int next;
        public override void Tick()
        {
            if (next < Places.Length) Transform.Position = Places[next++];
        }
    }

    [Theory]
    [InlineData(0.1f, 1f, "across")]
    [InlineData(0.1f, 0.2f, "across")]
    [InlineData(0.1f, 1f, "through")]
    [InlineData(0.1f, 0.2f, "through")]
    [InlineData(0.1f, 0.2f, "grazing")]
    [InlineData(1f / 60f, 0.2f, "through")]
    [InlineData(0.5f, 1f, "through")]  // a hitch longer than the longest frame time is clamped to it
    public void AGloveThatSweepsOverAHeadInOneFrameTouchesIt(float frameTime, float timeScale, string path)
    {
        Engine.Reset();
        World.NewEmptyScene("Sweep");
        var headRoot = new GameObject("Opponent");
        var head = headRoot.CreateChild("Head");
        head.Transform.Position = new Vector3(0, 1.5f, 0.55f);
        head.AddComponent<SphereCollider>().Radius = 0.12f;
        var struck = head.AddComponent<Struck>();
        var glove = new GameObject("hand.R");
        glove.AddComponent<SphereCollider>().Radius = 0.075f;
        var centre = head.Transform.Position;
        // Out of reach, then past the head: the glove never overlaps the head at the end of a frame.
        var (a, b) = path switch
        {
            "across" => (centre + new Vector3(-0.45f, 0, 0), centre + new Vector3(0.45f, 0, 0)),
            "through" => (centre + new Vector3(0, 0, -0.6f), centre + new Vector3(0, 0, 0.6f)),
            _ => (centre + new Vector3(-0.45f, 0.17f, 0), centre + new Vector3(0.45f, 0.17f, 0)), // surfaces overlap by 0.025 at the middle
        };
        glove.AddComponent<Jumper>().Places = new[] { a, b, b };
        Time.TimeScale = timeScale;

        Engine.Step(frameTime);
        Assert.Equal(0, struck.Begins);
        Engine.Step(frameTime);
        Engine.Step(frameTime);
        Assert.Equal(1, struck.Begins);
    }

    // ---- every ad event at once -------------------------------------------------------------------------------------

    [Fact]
    public void EveryAdEventInOneFrameLeavesTheGamePlayable()
    {
        var trace = new List<string>();
        using var game = new BotSession(31, AdSettings.Default, 0.7f, trace: trace.Add);
        int right = Global.Player.rightAP, left = Global.Player.leftAP;
        while (Global.GameStatus.step != 110) game.Step();
        for (int i = 0; i < 30; i++) game.Step();
        var gc = World.Active!.All<GameControl>()[0];

        trace.Clear();
        foreach (var kind in Enum.GetValues<AdEventKind>())
            AdNetwork.SimulateEvent(kind, GameControl.RewardedAdUnitId, AdErrorCode.NoFill);
        int frame = Time.FrameCount + 1;
        game.Step();

        // Every event was told, and only the last code was acted on: the close after the reward, which grants it once.
        Assert.Contains(trace, l => l.Contains($"\"frame\":{frame},\"event\":\"popup\",\"code\":5"));
        Assert.Single(trace, l => l.Contains("\"event\":\"reward\""));
        Assert.True(Global.Player.rightAP > right && Global.Player.leftAP > left);
        Assert.True(gc.popupCommon.ActiveSelf, "the reward is reported");
        // The bout goes on and ends, and the next scene starts cleanly.
        Assert.True(game.RunBouts(1), "the bout ends");
        int loads = World.LoadCount;
        for (int i = 0; i < 60 * 60 && World.LoadCount == loads; i++) game.Step();
        Assert.NotEqual(loads, World.LoadCount);
    }

    // ---- a press and a release in one frame -----------------------------------------------------------------------

    [Fact]
    public void APressAndAReleaseInOneFrameAreATap()
    {
        using var game = new BotSession(32, AdSettings.Off, 0.7f);
        Global.GameStatus.isShowAd = false;
        game.Step();
        game.Step();
        var start = new Vector2(540, 1920 * 0.22f);
        Touch.Feed(true, start);
        Touch.Feed(false, start);
        Engine.Step(1f / 60f);
        // The start button took it: the bout start ran in the same frame and the approach began.
        Assert.Equal(100, Global.GameStatus.step);

        // In the fight, a tap on the head circle begins a head drag for that frame only: nothing stays held.
        while (Global.GameStatus.step != 110) Engine.Step(1f / 60f);
        var gc = World.Active!.All<GameControl>()[0];
        var head = new Vector2(gc.headCircleRect.Position.X, gc.headCircleRect.Position.Y);
        Touch.Feed(true, head);
        Touch.Feed(false, head);
        Engine.Step(1f / 60f);
        Assert.Equal(2, Global.Player.moveTarget);
        Engine.Step(1f / 60f);
        Assert.Equal(999, Global.Player.moveTarget);
        Assert.False(Touch.PressHeld);
        Assert.Equal(0, Global.Player.attackStatus);
    }

    [Fact]
    public void APressAndAReleaseInOneFrameOnAPopupButtonPressItOnce()
    {
        using var game = new BotSession(33, AdSettings.Default, 0.7f);
        var gc = World.Active!.All<GameControl>()[0];
        while (!gc.popupPlay.ActiveInHierarchy) Engine.Step(1f / 60f);
        var no = gc.popupPlay.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "btnNoThanks");
        var (min, size) = no.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        Touch.Feed(true, min + size / 2);
        Touch.Feed(false, min + size / 2);
        Engine.Step(1f / 60f);
        Assert.False(gc.popupPlay.ActiveInHierarchy);
        Assert.False(Global.GameStatus.isShowAd);
        // The press went to the button, not to the orbit behind it.
        Assert.Equal(-1, Global.GameStatus.step);
    }

    // ---- the mouse leaves the window, the window changes size --------------------------------------------------------

    private static Letterbox Box(int windowWidth, int windowHeight) => Letterbox.Fit(windowWidth, windowHeight, 540, 960);

    [Fact]
    public void ADragWhoseMouseLeavesTheWindowGoesOnFromWhereItLeft()
    {
        var input = new PointerInput();
        var box = Box(540, 960);
        Assert.Equal((true, new Vector2(270, 660)), input.Read(true, new Vector2(270, 300), true, true, box));
        Assert.Equal((true, new Vector2(300, 760)), input.Read(true, new Vector2(300, 200), true, true, box));
        // Out over the top edge: the window reports nonsense positions; the finger stays where it was last seen.
        Assert.Equal((true, new Vector2(300, 760)), input.Read(true, new Vector2(-4000, -9000), false, true, box));
        Assert.Equal((true, new Vector2(300, 760)), input.Read(true, new Vector2(float.NaN, 0), false, true, box));
        // Back in, the drag goes on; let go outside, the finger comes up.
        Assert.Equal((true, new Vector2(310, 700)), input.Read(true, new Vector2(310, 260), true, true, box));
        Assert.False(input.Read(false, new Vector2(-50, -50), false, true, box).down);
    }

    [Fact]
    public void LosingTheFocusLiftsTheFinger()
    {
        var input = new PointerInput();
        var box = Box(540, 960);
        Assert.True(input.Read(true, new Vector2(270, 300), true, true, box).down);
        Assert.False(input.Read(true, new Vector2(270, 300), true, false, box).down);
        // The button still reads as held when the focus returns: that is not a new press until it is let go.
        Assert.True(input.Read(true, new Vector2(270, 300), true, true, box).down);
    }

    [Fact]
    public void APressOnTheBarsBesideThePictureTouchesNothingUntilLetGo()
    {
        var input = new PointerInput();
        var wide = Box(1200, 960); // bars of 330 pixels on either side
        Assert.False(input.Read(true, new Vector2(100, 400), true, true, wide).down);
        Assert.False(input.Read(true, new Vector2(600, 400), true, true, wide).down);
        Assert.False(input.Read(false, new Vector2(600, 400), true, true, wide).down);
        Assert.True(input.Read(true, new Vector2(600, 400), true, true, wide).down);
        // A drag that strays onto the bars stays at the picture's edge.
        Assert.Equal(new Vector2(0, 560), input.Read(true, new Vector2(10, 400), true, true, wide).screen);
    }

    [Fact]
    public void AResizeInTheMiddleOfADragKeepsTheScreenAndTheMapping()
    {
        TestEngine.Own();
        Screen.SetSize(540, 960);
        var input = new PointerInput();
        var small = Box(540, 960);
        var large = Box(1000, 1500); // scale 1.5625, bars above and below... and on the sides
        var phonePoint = new Vector2(200, 700);
        Vector2 WindowPoint(Letterbox b) => new(b.OffsetX + phonePoint.X * b.Scale, b.OffsetY + (960 - phonePoint.Y) * b.Scale);

        Assert.Equal((true, phonePoint), input.Read(true, WindowPoint(small), true, true, small));
        var (down, screen) = input.Read(true, WindowPoint(large), true, true, large);
        Assert.True(down);
        Assert.Equal(phonePoint.X, screen.X, 3);
        Assert.Equal(phonePoint.Y, screen.Y, 3);
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
        // A window made tiny (minimised) keeps a finite mapping and does not drop the drag.
        var (stillDown, at) = input.Read(true, new Vector2(0, 0), true, true, Letterbox.Fit(0, 0, 540, 960));
        Assert.True(stillDown);
        Assert.True(float.IsFinite(at.X) && float.IsFinite(at.Y));
    }

    // ---- broken files and options ---------------------------------------------------------------------------------

    private static (int status, string stdout, string stderr) Run(params string[] args)
    {
        Engine.Reset();
        Global.ResetRecords();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int status = Program.Run(args, stdout, stderr);
        Engine.Reset();
        Global.ResetRecords();
        return (status, stdout.ToString(), stderr.ToString());
    }

    /// <summary>Runs the program on a copy of the pose data folder changed by <paramref name="change"/> (or on no folder).</summary>
    private static (int status, string stdout, string stderr) RunOnPoseData(Action<string>? change, params string[] args)
    {
        TestEngine.Own();
        var folder = Path.Combine(Path.GetTempPath(), "korvel-pose-" + Guid.NewGuid());
        try
        {
            if (change != null)
            {
                Directory.CreateDirectory(folder);
                foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Assets", "PoseData")))
                    File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
                change(folder);
            }
            Clips.Folder = folder;
            Clips.Forget();
            Controllers.Forget();
            return Run(args);
        }
        finally
        {
            Clips.Folder = null;
            Clips.Forget();
            Controllers.Forget();
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// A chain of poses, each based on the one after it, so that the first one stands on all the others; the last one comes
    /// back to the first when it is a loop.
    /// </summary>
    private static IEnumerable<string> PoseChain(int depth, bool loop)
    {
        for (int i = 0; i < depth - 1; i++) yield return $"pose,chain{i},chain{i + 1}";
        yield return loop ? $"pose,chain{depth - 1},chain0" : $"pose,chain{depth - 1}";
        yield return "Spine,1,0,0";
    }

    private static void MakePipe(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", new[] { path })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [InlineData("missing", "pose data: No pose data folder: ")]
    [InlineData("malformed", "Player.pose:3: 'Spine' needs three numbers")]
    [InlineData("clip gone", "No clip named")]
    [InlineData("deep loop", "Chain.pose:1: pose is based on itself")]
    [InlineData("pipe", "Extra.pose': not a regular file")]
    [InlineData("huge", "Extra.pose': larger than 16 MiB, the most that is read")]
    [InlineData("hostile name", "Extra.pose:2: '\\u001b[31m\\u0007xxxxxxxxxx")]
    public void BrokenPoseDataStopsTheProgramBeforeAnythingIsWritten(string fault, string expected)
    {
        Action<string>? change = fault switch
        {
            "missing" => null,
            "malformed" => folder =>
            {
                var player = Path.Combine(folder, "Player.pose");
                File.WriteAllLines(player, new[] { "# broken", "pose,guard", "Spine,1,2,1,2" }.Concat(File.ReadAllLines(player).Skip(3)));
            },
            "clip gone" => folder => File.Delete(Path.Combine(folder, "Player.pose")),
            "deep loop" => folder => File.WriteAllLines(Path.Combine(folder, "Chain.pose"), PoseChain(20_000, loop: true)),
            "pipe" => folder => MakePipe(Path.Combine(folder, "Extra.pose")),
            "huge" => folder => File.WriteAllText(Path.Combine(folder, "Extra.pose"), "# " + new string('x', 17 << 20)),
            _ => folder => File.WriteAllLines(Path.Combine(folder, "Extra.pose"), new[] { "pose,extra", "\u001b[31m\u0007" + new string('x', 1_000_000) + ",1,2" }),
        };
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var (status, stdout, stderr) = RunOnPoseData(change, "--headless", "--trace", "--frames", "30");
        Assert.Equal(2, status);
        Assert.Equal("", stdout);
        Assert.True(stderr.Contains(expected), stderr);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(line.Length < 400, $"the message is {line.Length} characters long");
        Assert.DoesNotContain(line, c => char.IsControl(c));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "refused at once");
    }

    [Fact]
    public void PosesBasedOnOneAnother20000DeepAreResolved()
    {
        var (status, _, stderr) = RunOnPoseData(folder => File.WriteAllLines(Path.Combine(folder, "Chain.pose"), PoseChain(20_000, loop: false)),
            "--headless", "--frames", "3");
        Assert.True(status == 0, stderr);
    }

    [Theory]
    [InlineData("missing script", new[] { "--headless", "--trace", "--script", "/nonexistent/korvel/none.txt" }, "cannot read script '/nonexistent/korvel/none.txt': no such file")]
    [InlineData("malformed script", new[] { "--headless", "--trace", "--script", "BAD" }, ":2: unknown action 'jump'")]
    [InlineData("bad option", new[] { "--headless", "--trace", "--frames", "many" }, "--frames needs a whole number above 0, got 'many'")]
    [InlineData("bad bot skill", new[] { "--headless", "--trace", "--bot=skill=lots" }, "--bot skill needs a number from 0 to 1, got 'lots'")]
    [InlineData("bad ads", new[] { "--headless", "--trace", "--bot", "--ads", "fill=2" }, "--ads: ad setting fill must be a number from 0 to 1")]
    [InlineData("screenshot after the last frame", new[] { "--screenshot", "x.png", "--at", "100", "--frames", "50" }, "--at 100 is after the run's last frame, 50")]
    [InlineData("screenshot after the last second", new[] { "--screenshot", "x.png", "--at", "121", "--seconds", "2" }, "--at 121 is after the run's last frame, 120")]
    [InlineData("screenshot into a folder", new[] { "--screenshot", "DIR", "--at", "5" }, "is a folder; give a file name ending in .png")]
    [InlineData("hostile option value", new[] { "--frames", "\u001b[2J\u0007 many many many many many many many many many many many many many" }, "got '\\u001b[2J\\u0007 many")]
    public void BadScriptsAndOptionsStopTheProgramWithOneLineAndNoTrace(string what, string[] args, string expected)
    {
        var bad = Path.Combine(Path.GetTempPath(), "korvel-bad-" + Guid.NewGuid() + ".txt");
        var dir = Path.Combine(Path.GetTempPath(), "korvel-shot-" + Guid.NewGuid() + ".png");
        File.WriteAllLines(bad, new[] { "10 press 1 2", "11 jump" });
        Directory.CreateDirectory(dir);
        try
        {
            var (status, stdout, stderr) = Run(args.Select(a => a == "BAD" ? bad : a == "DIR" ? dir : a).ToArray());
            Assert.True(status == 2, $"{what}: status {status}");
            Assert.Equal("", stdout);
            Assert.Contains(expected, stderr);
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.DoesNotContain(line, c => char.IsControl(c));
        }
        finally
        {
            File.Delete(bad);
            Directory.Delete(dir, true);
        }
    }
    // What a script option may point at that is no script: a device, a pipe, a folder, a huge file, a hostile line.
    [Theory]
    [InlineData("device", "cannot read script '/dev/zero': not a regular file")]
    [InlineData("pipe", ": not a regular file")]
    [InlineData("folder", ": a folder, not a file")]
    [InlineData("huge", ": larger than 16 MiB, the most that is read")]
    [InlineData("hostile frame", ":1: the line must start with a frame number, not '\\u001b]0;owned\\u0007")]
    [InlineData("hostile number", ":1: X must be a number, not 'xxxxxxxx")]
    public void AScriptThatIsNoScriptIsRefusedAtOnceWithOneShortLine(string what, string expected)
    {
        var dir = Path.Combine(Path.GetTempPath(), "korvel-script-" + Guid.NewGuid());
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "moves.txt");
        try
        {
            switch (what)
            {
                case "device": path = "/dev/zero"; break;
                case "pipe": MakePipe(path); break;
                case "folder": path = dir; break;
                case "huge": File.WriteAllText(path, "# " + new string('x', 17 << 20)); break;
                case "hostile frame": File.WriteAllText(path, "\u001b]0;owned\u0007" + new string('9', 5_000_000) + "\n"); break;
                default: File.WriteAllText(path, "10 press " + new string('x', 5_000_000) + "\u001b 20\n"); break;
            }
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var (status, stdout, stderr) = Run("--headless", "--trace", "--script", path);
            Assert.Equal(2, status);
            Assert.Equal("", stdout);
            Assert.True(stderr.Contains(expected), stderr.Length > 1000 ? stderr[..1000] : stderr);
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.True(line.Length < 400, $"the message is {line.Length} characters long");
            Assert.DoesNotContain(line, c => char.IsControl(c));
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "refused at once");
        }
        finally { Directory.Delete(dir, true); }
    }
}
