/*
 * Checks CameraShake at three depths: the numbers it gives after a hit, the view matrix built from
 * its turn, and the trace and pictures of the whole program. The first tests pass times in as
 * plain seconds, so no clock or frame loop is involved: Hit starts a jolt at one time, and Offset,
 * Amplitude or Turn is asked about a later one. Measure samples those offsets, and Project turns a
 * world point into pixels so that a turn can be compared with an offset. The last test plays one
 * bout in separate processes, using Window for the runs that take a picture.
 */
using System.Diagnostics;
using System.Numerics;
using Korvel.App.Rendering;
using Korvel.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Korvel.Tests.Host;

/// <summary>The picture's jolt on a clean hit: how strong and how long, where it moves the picture, and that it is drawing only.</summary>
[Collection(OneAtATime.Name)]
public class CameraShakeTests
{
    private readonly ITestOutputHelper output;

    public CameraShakeTests(ITestOutputHelper output) { this.output = output; }

    // The largest swing over a jolt, sampled at 60 frames a second from the hit on.
    private static (float peak, double stillAfter) Measure(CameraShake s, double from, int height)
    {
        float peak = 0;
        // Stays at -1 when no sample in the whole second is exactly zero, which then fails the
        // caller's lower bound of 0.05.
        double still = -1;
        for (int f = 1; f <= 60; f++)
        {
            double t = from + f / 60.0;
            var (px, _) = s.Offset(t, height);
            // The larger axis counts, not the length: an offset of (3, -4) gives 4, not 5.
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(px.X), MathF.Abs(px.Y)));
            // Only the first sample at rest is kept, so the time is rounded up to a sixtieth: a
            // heavy jolt of 0.24 s is first seen still at sample 15, which is 0.25 s, the
            // inclusive limit of the heavy rows.
            if (px == Vector2.Zero && still < 0) still = t - from;
        }
        return (peak, still);
    }

    /// <summary>
    /// The 1920 row expects twice the range of the 960 row for the same hit, because the swing
    /// grows with the screen height.
    /// </summary>
    [Theory]
    // struck, grade, screen height → largest swing within (pixels), still again within (seconds)
    [InlineData("enemy", "light", 960, 3.5f, 5f, 0.17)]
    [InlineData("enemy", "heavy", 960, 6.5f, 9f, 0.25)]
    [InlineData("enemy", "ko", 960, 10f, 14f, 0.36)]
    [InlineData("player", "heavy", 960, 9f, 12f, 0.25)]
    [InlineData("enemy", "heavy", 1920, 13f, 18f, 0.25)]
    public void ACleanHitJoltsThePictureByItsGradeAndSettlesWithinAQuarterSecondOrSo(string on, string grade, int height, float least, float most, double settled)
    {
        var s = new CameraShake();
        Assert.Equal((Vector2.Zero, 0f), s.Offset(5, height));
        s.Hit(on, grade, 5);
        var (peak, still) = Measure(s, 5, height);
        Assert.InRange(peak, least, most);
        Assert.InRange(still, 0.05, settled);
    }

    [Fact]
    public void ALightHitDoesNotCutAHeavyJoltShortAndAStrongerOneTakesOver()
    {
        var s = new CameraShake();
        s.Hit("enemy", "heavy", 0);
        s.Hit("enemy", "light", 0.02);
        // The heavy jolt keeps its own start and strength. It fades with the square of the time
        // left, so 0.05 s into its 0.24 s it has (1 - 0.208)², about 0.63, of its pixels.
        Assert.Equal(CameraShake.OnOpponent("heavy").Pixels * MathF.Pow(1 - 0.05f / 0.24f, 2), s.Amplitude(0.05), 3);
        // By now the heavy jolt is down to about a third, and the ko replaces it at exactly its
        // own full strength; the two are not added.
        s.Hit("enemy", "ko", 0.1);
        Assert.Equal(CameraShake.OnOpponent("ko").Pixels, s.Amplitude(0.1), 3);
        // Asked only 0.02 s into the ko jolt, so the zero comes from the switch and not from a
        // jolt that has run out.
        s.Enabled = false;
        Assert.Equal((Vector2.Zero, 0f), s.Offset(0.12, 960));
    }

    [Theory]
    [InlineData(0.01)]
    [InlineData(0.03)]
    [InlineData(0.07)]
    public void TheTurnMovesTheMiddleOfThePictureByTheOffset(double t)
    {
        Engine.Reset();
        Screen.SetSize(540, 960);
        try
        {
            World.NewEmptyScene();
            var go = new GameObject("cam");
            var cam = go.AddComponent<Camera>();
            go.Transform.SetPositionAndRotation(new Vector3(0, 2.6f, -2.3f), MathUtil.Euler(25, 10, 0));
            var s = new CameraShake();
            s.Hit("enemy", "ko", 0);
            // Turn needs the view's half height at distance one to convert pixels of a 960-high
            // screen into an angle.
            float tanHalf = MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
            var still = ViewSetup.From(cam, 540, 960);
            var shaken = ViewSetup.From(cam, 540, 960, s.Turn(t, 960, tanHalf));
            // A point straight ahead is drawn in the middle of the unshaken picture, so its shift
            // between the two views is the offset really drawn.
            var middle = go.Transform.Position + go.Transform.Forward * 3;
            var moved = Project(shaken, middle) - Project(still, middle);
            var (px, _) = s.Offset(t, 960);
            Assert.True(Vector2.Distance(px, moved) < 0.3f, $"asked {px}, drawn {moved}");
            // The camera itself, which the game projects through, has not moved.
            Assert.Equal(MathUtil.Euler(25, 10, 0), go.Transform.Rotation);
        }
        finally
        {
            // Screen and Engine are shared by the whole process, so they are put back even when an
            // assertion throws.
            Screen.SetSize(1080, 1920);
            Engine.Reset();
        }
    }

    /// <summary>
    /// Divides by W and maps -1..1 onto the picture, so 0 lands at 270 across and 480 up. The sizes
    /// must match those given to ViewSetup.From.
    /// </summary>
    private static Vector2 Project(in ViewSetup v, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), v.ViewProjection);
        return new Vector2((clip.X / clip.W + 1) * 0.5f * 540, (clip.Y / clip.W + 1) * 0.5f * 960);
    }

    [WindowFact]
    public void TheSameBoutTracesTheSameWithAndWithoutTheShakeWhileItsPicturesDiffer()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Korvel.dll");
        var dir = Path.Combine(Path.GetTempPath(), "korvel-shake-" + Guid.NewGuid());
        Directory.CreateDirectory(dir);
        try
        {
            // The first clean hit the automatic player lands in this bout, found without a window; two frames into its jolt
            // the pictures are taken.
            string[] bout = { "--bot", "--seed", "3", "--ads", "fill=0", "--trace" };
            // A headless run defaults to 1080x1920, so the window's default size is given here to
            // keep the traces comparable.
            var headless = GameProcess.RunToEnd("dotnet", new[] { program, "--headless", "--screen", "540x960", "--frames", "3000" }.Concat(bout));
            var hit = headless.stdout.Split('\n').First(l => l.Contains("\"event\":\"hit\""));
            // The frame is the number in the line's first field: a first field ending in ":412"
            // gives 412, and the picture is taken at 414.
            int frame = int.Parse(hit.Split(',')[0].Split(':')[1]) + 2;
            var shaken = Window(program, bout, frame, Path.Combine(dir, "shaken.png"), shake: true);
            var still = Window(program, bout, frame, Path.Combine(dir, "still.png"), shake: false);
            Assert.Contains(hit, shaken);
            // Equal traces show that the jolt never reaches the game's own state.
            Assert.Equal(still, shaken);
            // And both are the trace of the bout without any picture.
            Assert.StartsWith(shaken, headless.stdout);

            var a = Png.Decode(File.ReadAllBytes(Path.Combine(dir, "shaken.png")));
            var b = Png.Decode(File.ReadAllBytes(Path.Combine(dir, "still.png")));
            Assert.Equal((a.w, a.h), (b.w, b.h));
            // A pixel counts when its three colour differences add up to more than 30, which
            // leaves out slight changes of shade.
            int differ = 0;
            for (int i = 0; i < a.pixels.Length; i += a.channels)
                if (Math.Abs(a.pixels[i] - b.pixels[i]) + Math.Abs(a.pixels[i + 1] - b.pixels[i + 1]) + Math.Abs(a.pixels[i + 2] - b.pixels[i + 2]) > 30) differ++;
            output.WriteLine($"{differ} of {a.w * a.h} pixels differ");
            // One pixel in fifty must differ: at 540x960 that is more than 10,368 of 518,400.
            Assert.True(differ > a.w * a.h / 50, $"only {differ} pixels moved with the jolt");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Plays the bout under a virtual X server, saves the picture of the given frame to shot and
    /// returns the trace from standard output.
    /// </summary>
    private static string Window(string program, string[] bout, int frame, string shot, bool shake)
    {
        var args = new List<string> { "dotnet", program };
        args.AddRange(bout);
        args.AddRange(new[] { "--screenshot", shot, "--at", frame.ToString() });
        if (!shake) args.Add("--no-shake");
        for (int attempt = 0; ; attempt++)
        {
            // Each attempt draws a new display number from 100 to 899, so a retry seldom meets the
            // same rival.
            var run = GameProcess.RunToEnd(WindowFactAttribute.Find("xvfb-run")!,
                new[] { "-a", "-n", (100 + Random.Shared.Next(800)).ToString(), "-s", "-screen 0 1280x1024x24" }.Concat(args));
            // xvfb-run races other X servers for a free display; a run that lost it is tried again.
            if ((run.status == 0 && File.Exists(shot)) || attempt == 2)
            {
                // Reached on success or on the third attempt, whose failure is reported with the
                // program's own error text.
                Assert.True(run.status == 0, run.stderr);
                return run.stdout;
            }
        }
    }

}
