using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Korvel.Tests.Host;

/// <summary>Starts the real program in a window on a virtual X server and looks at its screenshot.</summary>
public class WindowSmokeTests
{
    private readonly ITestOutputHelper output;

    public WindowSmokeTests(ITestOutputHelper output) { this.output = output; }

    [WindowFact]
    public void TheWindowDrawsAPictureThatIsNotBlank()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Korvel.dll");
        Assert.True(File.Exists(program), "the program is built next to the tests");
        var shot = Path.Combine(Path.GetTempPath(), "korvel-smoke-" + Guid.NewGuid() + ".png");
        var psi = new ProcessStartInfo(WindowFactAttribute.Find("xvfb-run")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", program, "--sandbox", "render", "--screenshot", shot, "--at", "20" })
            psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the program ends by itself after its screenshot");
            output.WriteLine(stderr.Result);
            Assert.Equal(0, p.ExitCode);
            Assert.Equal("", stdout.Result);
            Assert.True(File.Exists(shot), "the screenshot was saved");

            var (w, h, colours, spread) = Png.Summary(File.ReadAllBytes(shot));
            Assert.Equal((540, 960), (w, h));
            Assert.True(colours > 200, $"the picture has {colours} colours; a blank one has a handful");
            Assert.True(spread > 100, $"the picture's brightness spans only {spread} steps");
        }
        finally
        {
            if (File.Exists(shot)) File.Delete(shot);
        }
    }
}
