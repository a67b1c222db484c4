using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Korvel.Tests.Host;

/// <summary>Starts the real program in a window on a virtual X server and looks at its screenshot.</summary>
[Collection(OneAtATime.Name)]
public class WindowSmokeTests
{
    private readonly ITestOutputHelper output;

    public WindowSmokeTests(ITestOutputHelper output) { this.output = output; }

    [WindowFact]
    public void TheWindowDrawsAPictureThatIsNotBlank()
    {
        var (png, stdout) = Shot("1280x1024", "--sandbox", "render", "--at", "20");
        Assert.Equal("", stdout);
        var (w, h, colours, spread) = Png.Summary(png);
        Assert.Equal((540, 960), (w, h));
        Assert.True(colours > 200, $"the picture has {colours} colours; a blank one has a handful");
        Assert.True(spread > 100, $"the picture's brightness spans only {spread} steps");
    }

    private static bool LostTheDisplay((int code, string stdout, string stderr) run) =>
        run.stderr.Contains("cannot open a window") || run.stderr.Contains("display") || run.code > 128;

    [WindowFact]
    public void TheCappedWindowStepsTheGameByTheClockOnTheWall()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Korvel.dll");
        (int code, string stdout, string stderr) run = default;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int attempt = 0; attempt < 3; attempt++)
        {
            watch.Restart();
            run = Start(program, 100 + Random.Shared.Next(800), "--sandbox", "render", "--seconds", "2");
            output.WriteLine($"attempt {attempt + 1}: status {run.code} after {watch.ElapsedMilliseconds} ms\n{run.stderr}");
            if (run.code == 0 || !LostTheDisplay(run)) break;
        }
        Assert.Equal(0, run.code);
        // Two seconds of game clock took at least two on the wall: each frame stepped by its real time, waits included.
        Assert.True(watch.ElapsedMilliseconds >= 2000, $"two seconds of game time passed in {watch.ElapsedMilliseconds} ms");
    }

    [WindowFact]
    public void ThePhonePictureIsTheSameWhateverTheWindowsSize()
    {
        // 1080 x 1920 fits whole on the tall screen; the usual one halves the window, and its final pass filters the picture.
        var full = Png.Decode(Shot("1200x2000", "--bot", "--seed", "3", "--screen", "1080x1920", "--at", "300").png);
        var half = Png.Decode(Shot("1280x1024", "--bot", "--seed", "3", "--screen", "1080x1920", "--at", "300").png);
        Assert.Equal((full.w, full.h), (half.w, half.h));
        int differ = 0;
        for (int i = 0; i < full.w * full.h; i++)
            for (int c = 0; c < 3; c++)
                if (Math.Abs(full.pixels[i * full.channels + c] - half.pixels[i * half.channels + c]) > 2) { differ++; break; }
        Assert.True(differ < full.w * full.h / 1000, $"{differ} pixels of the picture differ between the two windows");
    }

    /// <summary>The program's screenshot (PNG) and what it printed, run on a virtual screen of the given size.</summary>
    private (byte[] png, string stdout) Shot(string screen, params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Korvel.dll");
        Assert.True(File.Exists(program), "the program is built next to the tests");
        var shot = Path.Combine(Path.GetTempPath(), "korvel-smoke-" + Guid.NewGuid() + ".png");
        try
        {
            // xvfb-run picks a free display by looking at lock files, which races with other X servers starting at the same
            // moment; a run that could not get its display is tried again on another one.
            (int code, string stdout, string stderr) run = (-1, "", "");
            for (int attempt = 0; attempt < 3; attempt++)
            {
                run = StartOnScreen(program, 100 + Random.Shared.Next(800), screen, args.Concat(new[] { "--screenshot", shot }).ToArray());
                output.WriteLine($"{screen}, attempt {attempt + 1}: status {run.code}\n{run.stderr}");
                if (run.code == 0 || File.Exists(shot) || !LostTheDisplay(run)) break;
            }
            Assert.Equal(0, run.code);
            Assert.True(File.Exists(shot), "the screenshot was saved");
            return (File.ReadAllBytes(shot), run.stdout);
        }
        finally
        {
            if (File.Exists(shot)) File.Delete(shot);
        }
    }

    private static (int code, string stdout, string stderr) Start(string program, int firstDisplay, params string[] args) =>
        StartOnScreen(program, firstDisplay, "1280x1024", args);

    private static (int code, string stdout, string stderr) StartOnScreen(string program, int firstDisplay, string screen, params string[] args)
    {
        var psi = new ProcessStartInfo(WindowFactAttribute.Find("xvfb-run")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-a", "-n", firstDisplay.ToString(), "-s", $"-screen 0 {screen}x24", "dotnet", program }.Concat(args))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the program ends by itself after its screenshot");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
