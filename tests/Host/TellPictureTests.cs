using System.Text.Json;
using Xunit;
using Xunit.Abstractions;

namespace Korvel.Tests.Host;

/// <summary>
/// What an opponent is about to do, judged from the window's pictures at 540 x 960 as a person sees them: an idle bout's
/// trace gives the frames of the attack or throw, and a window run of the same bout saves the pictures around them.
/// </summary>
[Collection(OneAtATime.Name)]
public class TellPictureTests
{
    private readonly ITestOutputHelper output;

    public TellPictureTests(ITestOutputHelper output) { this.output = output; }

    // START, pressed where the button sits on a 540 x 960 screen (50 % across, 22 % up), and then nothing.
    private const string StartScript = "30 press 270 211\n32 release\n";

    /// <summary>A far-moved glove: at least this many glove pixels lie farther than <see cref="Margin"/> from every glove pixel at rest.</summary>
    private const int GlovePixels = 300;
    private const float Margin = 20;

    [Theory]
    // Level 1's gloves are near black, level 3's purple.
    [InlineData(1)]
    [InlineData(3)]
    public void TheAttackingGloveLeavesItsGuardInThePictureWellBeforeTheBlowLands(int level)
    {
        using var run = new BoutPictures(level, output);
        var (attack, contact) = run.FirstBlow();
        var frames = new List<int> { attack - 1 };
        for (int f = attack + 3; f <= contact; f += 3) frames.Add(f);
        var shots = run.Shoot(frames);

        Func<int, int, int, bool> glove = level == 1
            ? (r, g, b) => Math.Max(r, Math.Max(g, b)) < 60 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 18
            : (r, g, b) => b > g + 30 && r > g + 20 && Math.Max(r, b) < 200;
        // The opponent and what stands behind it, above the player's own head and gloves.
        var box = (x0: 100, x1: 440, y0: 60, y1: 340);
        var rest = Picture.Mask(shots[attack - 1], glove, box);
        var near = Picture.Distances(rest);
        int left = -1;
        foreach (int f in frames.Skip(1))
        {
            var (far, reach) = Picture.FarPixels(Picture.Mask(shots[f], glove, box), near, Margin);
            output.WriteLine($"frame {f} ({(f - attack) / 60f:0.00} s): {far} glove pixels beyond {Margin} px, the farthest {reach:0} px");
            if (left < 0 && far >= GlovePixels) left = f;
        }
        Assert.True(left > 0, "the glove never left its guard in the picture");
        // Seen within the first 0.15 s of the attack, and at least 0.6 s before the blow lands.
        Assert.True(left - attack <= 9, $"the glove is seen leaving its guard {(left - attack) / 60f:0.00} s into the attack");
        Assert.True(contact - left >= 36, $"the glove is seen leaving at frame {left}, the blow lands at frame {contact}");
    }

    [Fact]
    public void TheThrowersStepBackAndTheObjectInItsHandShowFromTheirFirstFrames()
    {
        using var run = new BoutPictures(2, output);
        int thrown = run.FirstThrow();
        // The step back takes 0.8 s and the throw (which puts the object in the hand) starts the frame after it ends.
        int back = thrown - 50;
        var frames = new List<int> { back - 7, back - 1, back + 2, back + 6, thrown - 1, thrown, thrown + 2, thrown + 6, thrown + 14, thrown + 26 };
        var shots = run.Shoot(frames);
        var box = (x0: 60, x1: 480, y0: 40, y1: 420);

        // The step back throws the arms out wide: much more of the body moves in its first 0.1 s than in as long a
        // stretch just before it.
        Func<int, int, int, bool> skin = (r, g, b) => r > 150 && r > g + 25 && g > b + 10 && r < 240;
        var before = Picture.Distances(Picture.Mask(shots[back - 1], skin, box));
        int walked = Picture.FarPixels(Picture.Mask(shots[back - 1], skin, box), Picture.Distances(Picture.Mask(shots[back - 7], skin, box)), 12).far;
        int early = Picture.FarPixels(Picture.Mask(shots[back + 2], skin, box), before, 12).far;
        int stepped = Picture.FarPixels(Picture.Mask(shots[back + 6], skin, box), before, 12).far;
        output.WriteLine($"skin pixels beyond 12 px: {walked} over the 0.1 s before the step back, {early} after 0.05 s of it, {stepped} after 0.1 s");
        Assert.True(stepped >= 400 && stepped >= 3 * walked, $"the step back moves {stepped} skin pixels in 0.1 s, the 0.1 s before it {walked}");

        // The first object is the bottle, light green: nothing of that colour is there before the throw, and from the
        // throw's first frame to its release it shows in the hand.
        Func<int, int, int, bool> bottle = (r, g, b) => g > 150 && g > r + 45 && g > b + 45;
        var none = Picture.Distances(Picture.Mask(shots[thrown - 1], bottle, box));
        foreach (int f in new[] { thrown, thrown + 2, thrown + 6, thrown + 14, thrown + 26 })
        {
            var (far, _) = Picture.FarPixels(Picture.Mask(shots[f], bottle, box), none, 6);
            output.WriteLine($"frame {f} ({(f - thrown) / 60f:0.00} s into the throw): {far} new bottle pixels");
            Assert.True(far >= 150, $"frame {f}, {(f - thrown) / 60f:0.00} s into the throw, shows only {far} pixels of the object");
        }
    }

    /// <summary>One idle bout on a level, seed 1: its headless trace, and window pictures of the same frames on request.</summary>
    private sealed class BoutPictures : IDisposable
    {
        private readonly string dir = Path.Combine(Path.GetTempPath(), "korvel-tells-" + Guid.NewGuid());
        private readonly string[] bout;
        private readonly List<JsonElement> trace;
        private readonly ITestOutputHelper output;

        public BoutPictures(int level, ITestOutputHelper output)
        {
            this.output = output;
            Directory.CreateDirectory(dir);
            var script = Path.Combine(dir, "start.txt");
            File.WriteAllText(script, StartScript);
            bout = new[] { "--level", level.ToString(), "--seed", "1", "--script", script, "--ads", "fill=0", "--no-shake" };
            var run = GameProcess.RunGame(bout.Concat(new[] { "--headless", "--trace", "--screen", "540x960", "--frames", "900" }).ToArray());
            Assert.Equal(0, run.status);
            trace = run.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        }

        private static string Event(JsonElement e) => e.GetProperty("event").GetString()!;
        private static int Frame(JsonElement e) => e.GetProperty("frame").GetInt32();

        /// <summary>The first attack and the frame its blow lands on the player (a hit or a block).</summary>
        public (int attack, int contact) FirstBlow()
        {
            var attack = trace.First(e => Event(e) == "attack");
            var landed = trace.First(e => Frame(e) > Frame(attack) && Event(e) is "hit" or "block" && e.GetProperty("on").GetString() == "player");
            output.WriteLine($"attack at frame {Frame(attack)}, lands at frame {Frame(landed)}");
            return (Frame(attack), Frame(landed));
        }

        public int FirstThrow() => Frame(trace.First(e => Event(e) == "throw"));

        /// <summary>The window's pictures of these rising frames, by frame.</summary>
        public Dictionary<int, (int w, int h, int channels, byte[] pixels)> Shoot(IReadOnlyList<int> frames)
        {
            var shot = Path.Combine(dir, "shot.png");
            var args = new List<string> { "-a", "-n", "", "-s", "-screen 0 1280x1024x24", "dotnet", GameProcess.Program };
            args.AddRange(bout);
            args.AddRange(new[] { "--screenshot", shot, "--at", string.Join(',', frames) });
            string File0(int f) => Path.Combine(dir, $"shot-{f}.png");
            for (int attempt = 0; ; attempt++)
            {
                args[2] = (100 + Random.Shared.Next(800)).ToString();
                var run = GameProcess.RunToEnd(WindowFactAttribute.Find("xvfb-run")!, args);
                // xvfb-run races other X servers for a free display; a run that lost it is tried again.
                if ((run.status == 0 && frames.All(f => File.Exists(File0(f)))) || attempt == 2)
                {
                    Assert.True(run.status == 0, run.stderr);
                    break;
                }
            }
            return frames.ToDictionary(f => f, f =>
            {
                var png = Png.Decode(File.ReadAllBytes(File0(f)));
                Assert.Equal((540, 960), (png.w, png.h));
                return png;
            });
        }

        public void Dispose()
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}

/// <summary>Pixel masks of a colour and how far a mask's pixels lie from another's.</summary>
internal static class Picture
{
    /// <summary>The pixels of a box (x from the left, y from the top) that pass a colour test.</summary>
    public static bool[,] Mask((int w, int h, int channels, byte[] pixels) png, Func<int, int, int, bool> test, (int x0, int x1, int y0, int y1) box)
    {
        var m = new bool[box.y1 - box.y0, box.x1 - box.x0];
        for (int y = box.y0; y < box.y1; y++)
            for (int x = box.x0; x < box.x1; x++)
            {
                int o = (y * png.w + x) * png.channels;
                m[y - box.y0, x - box.x0] = test(png.pixels[o], png.pixels[o + 1], png.pixels[o + 2]);
            }
        return m;
    }

    /// <summary>Each pixel's distance in pixels to the nearest pixel of the mask (a 3-4 chamfer, within about 8 %).</summary>
    public static float[,] Distances(bool[,] mask)
    {
        int h = mask.GetLength(0), w = mask.GetLength(1);
        const int far = 1 << 28;
        var d = new int[h, w];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int v = mask[y, x] ? 0 : far;
                if (x > 0) v = Math.Min(v, d[y, x - 1] + 3);
                if (y > 0)
                {
                    v = Math.Min(v, d[y - 1, x] + 3);
                    if (x > 0) v = Math.Min(v, d[y - 1, x - 1] + 4);
                    if (x < w - 1) v = Math.Min(v, d[y - 1, x + 1] + 4);
                }
                d[y, x] = v;
            }
        for (int y = h - 1; y >= 0; y--)
            for (int x = w - 1; x >= 0; x--)
            {
                int v = d[y, x];
                if (x < w - 1) v = Math.Min(v, d[y, x + 1] + 3);
                if (y < h - 1)
                {
                    v = Math.Min(v, d[y + 1, x] + 3);
                    if (x < w - 1) v = Math.Min(v, d[y + 1, x + 1] + 4);
                    if (x > 0) v = Math.Min(v, d[y + 1, x - 1] + 4);
                }
                d[y, x] = v;
            }
        var result = new float[h, w];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) result[y, x] = d[y, x] / 3f;
        return result;
    }

    /// <summary>How many pixels of a mask lie farther than a margin from the mask the distances were taken of, and the farthest (the 99.5th percentile, so that a stray pixel does not count).</summary>
    public static (int far, float reach) FarPixels(bool[,] mask, float[,] distances, float margin)
    {
        var all = new List<float>();
        int far = 0;
        for (int y = 0; y < mask.GetLength(0); y++)
            for (int x = 0; x < mask.GetLength(1); x++)
            {
                if (!mask[y, x]) continue;
                float d = Math.Min(distances[y, x], 10000);
                all.Add(d);
                if (d > margin) far++;
            }
        if (all.Count == 0) return (0, 0);
        all.Sort();
        return (far, all[(int)(all.Count * 0.995)]);
    }
}
