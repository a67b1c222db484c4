/*
 * Runs the built program on a virtual X server, sends one xdotool click to a point 22% above the
 * window's bottom edge, and looks in the program's trace for the bout's step 0. A shell script
 * under xvfb-run starts the game, finds its window, clicks, and waits for the game to end. The
 * test retries that script on other display numbers, then reads the trace file it left.
 */
using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Korvel.Tests.Host;

/// <summary>Clicks in the real window on a virtual X server, as quick as a click can be.</summary>
[Collection(OneAtATime.Name)]
public class WindowClickTests
{
    private readonly ITestOutputHelper output;

    public WindowClickTests(ITestOutputHelper output) { this.output = output; }

    [WindowFact]
    public void AnInstantClickOnStartStartsTheBout()
    {
        // WindowFact checks only for the X server tools, so without xdotool the test returns early
        // and counts as passed, not skipped.
        if (WindowFactAttribute.Find("xdotool") == null) return; // nothing to click with
        var program = Path.Combine(AppContext.BaseDirectory, "Korvel.dll");
        // The press and the release are sent together, so both reach the window between two of its frames.
        var script = $$"""
            dotnet '{{program}}' --trace --ads off --seconds 12 > "$OUT" &
            for i in $(seq 1 100); do wid=$(xdotool search --name '^Korvel$' 2>/dev/null | head -1); [ -n "$wid" ] && break; sleep 0.1; done
            sleep 1
            eval $(xdotool getwindowgeometry --shell "$wid")
            xdotool mousemove $((X + WIDTH / 2)) $((Y + HEIGHT - HEIGHT * 22 / 100))
            sleep 0.3
            xdotool click 1
            wait
            """;
        var trace = Path.Combine(Path.GetTempPath(), "korvel-click-" + Guid.NewGuid() + ".txt");
        try
        {
            for (int attempt = 0; attempt < 3; attempt++)
            {
                var psi = new ProcessStartInfo(WindowFactAttribute.Find("xvfb-run")!) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
                foreach (var a in new[] { "-a", "-n", (100 + Random.Shared.Next(800)).ToString(), "-s", "-screen 0 1280x1024x24", "sh", "-c", script })
                    psi.ArgumentList.Add(a);
                psi.Environment["OUT"] = trace;
                using var p = Process.Start(psi)!;
                // Standard error is read in the background while standard output is drained; read
                // in turn, a full error pipe could block the script for good.
                var err = p.StandardError.ReadToEndAsync();
                p.StandardOutput.ReadToEnd();
                Assert.True(p.WaitForExit(120_000));
                output.WriteLine($"attempt {attempt + 1}: status {p.ExitCode}\n{err.Result}");
                // A scene event shows that the game got going, so a missed click after it fails
                // the test instead of being retried.
                if (File.Exists(trace) && File.ReadAllText(trace).Contains("\"event\":\"scene\"")) break;
            }
            var lines = File.ReadAllLines(trace);
            Assert.Contains(lines, l => l.Contains("\"event\":\"step\",\"step\":0"));
        }
        finally { if (File.Exists(trace)) File.Delete(trace); }
    }
}
