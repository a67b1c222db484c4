using Xunit;
using Xunit.Abstractions;

namespace Korvel.Tests.Host;

/// <summary>A clean hit and a blocked blow in the real window at 540 x 960, told apart by the colours round the contact.</summary>
[Collection(OneAtATime.Name)]
public class ResultPictureTests
{
    private readonly ITestOutputHelper output;
    public ResultPictureTests(ITestOutputHelper output) { this.output = output; }

    // Orange flecks of a clean hit, and the pale blue flash and glints of a block: counted in the fight's upper half.
    private static (int warm, int cold) Tones(byte[] png)
    {
        var (w, h, channels, pixels) = Png.Decode(png);
        int warm = 0, cold = 0;
        for (int y = h / 10; y < h / 2; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * channels;
                int r = pixels[i], g = pixels[i + 1], b = pixels[i + 2];
                if (r > 200 && g > 60 && g < 170 && b < 70) warm++;
                if (b > 200 && b - r > 40 && g > r) cold++;
            }
        return (warm, cold);
    }

    [WindowFact]
    public void ACleanHitAndABlockLookDifferentInOneFrameSoonAfterTheContact()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Korvel.dll");
        var dir = Path.Combine(Path.GetTempPath(), "korvel-results-" + Guid.NewGuid());
        Directory.CreateDirectory(dir);
        try
        {
            // The bout of a few seeds in which the automatic player's first clean hit and first block both come soonest,
            // found without a window; the window's bout with the same options runs frame for frame the same.
            int Frame(string line) => int.Parse(line.Split(',')[0].Split(':')[1]);
            (string[] bout, int hit, int block) best = (Array.Empty<string>(), 0, int.MaxValue);
            foreach (int seed in new[] { 3, 4, 5, 6, 7, 8 })
            {
                string[] options = { "--bot", "--seed", seed.ToString(), "--ads", "fill=0", "--screen", "540x960" };
                var headless = GameProcess.RunToEnd("dotnet", new[] { program, "--headless", "--trace", "--frames", "6000" }.Concat(options));
                var lines = headless.stdout.Split('\n');
                var hitLine = lines.FirstOrDefault(l => l.Contains("\"event\":\"hit\"") && l.Contains("\"on\":\"enemy\""));
                var blockLine = lines.FirstOrDefault(l => l.Contains("\"event\":\"block\"") && l.Contains("\"on\":\"enemy\""));
                if (hitLine == null || blockLine == null) continue;
                var (h, b) = (Frame(hitLine), Frame(blockLine));
                if (Math.Max(h, b) < Math.Max(best.hit, best.block)) best = (options, h, b);
            }
            Assert.True(best.block < int.MaxValue, "one of the bouts has a clean hit and a block");
            var (bout, hit, block) = best;
            output.WriteLine(string.Join(' ', bout));
            var result = new Dictionary<string, (int warm, int cold)>();
            // Three frames (0.05 s) after each contact, and a frame before it for what the stage shows anyway.
            foreach (var (name, frame) in new[] { ("hit", hit + 3), ("block", block + 3), ("beforeHit", hit - 1), ("beforeBlock", block - 1) })
            {
                var shot = Path.Combine(dir, name + ".png");
                for (int attempt = 0; attempt < 3 && !File.Exists(shot); attempt++)
                    GameProcess.RunToEnd(WindowFactAttribute.Find("xvfb-run")!, new[] { "-a", "-n", (100 + Random.Shared.Next(800)).ToString(), "-s", "-screen 0 1280x1024x24", "dotnet", program }
                        .Concat(bout).Concat(new[] { "--screenshot", shot, "--at", frame.ToString() }));
                Assert.True(File.Exists(shot), name + " was saved");
                result[name] = Tones(File.ReadAllBytes(shot));
                output.WriteLine($"{name} (frame {frame}): warm {result[name].warm}, cold {result[name].cold}");
            }
            int hitWarm = result["hit"].warm - result["beforeHit"].warm, hitCold = result["hit"].cold - result["beforeHit"].cold;
            int blockWarm = result["block"].warm - result["beforeBlock"].warm, blockCold = result["block"].cold - result["beforeBlock"].cold;
            Assert.True(hitWarm >= 150, $"the clean hit adds {hitWarm} warm pixels");
            Assert.True(blockCold >= 150, $"the block adds {blockCold} cold pixels");
            Assert.True(hitWarm > 4 * Math.Max(blockWarm, 10), $"warm: hit {hitWarm}, block {blockWarm}");
            Assert.True(blockCold > 4 * Math.Max(hitCold, 10), $"cold: block {blockCold}, hit {hitCold}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
