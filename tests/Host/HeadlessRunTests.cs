/*
 * Runs the game in this process through Program.Run, with string writers in place of the console,
 * and checks what reaches standard output. The game keeps static state in Engine and Global, so
 * the Run helper resets both before and after a run and hands back the status, the output lines
 * and the error text. Script files come from WriteScript and are deleted in a finally block by the
 * test that made them. The last test leaves the helper aside: it calls Program.Run without resets
 * in between and compares the traces with one from a separate process.
 */
using System.Text.Json;
using Korvel.App;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Host;

public class HeadlessRunTests
{
    private static void ResetGame()
    {
        Engine.Reset();
        Global.ResetRecords();
    }

    /// <summary>
    /// Output is split at newlines with empty entries dropped, so the final newline adds no line
    /// and a silent run gives an empty array. Standard error comes back as one unsplit string.
    /// </summary>
    private static (int status, string[] stdout, string stderr) Run(params string[] args)
    {
        ResetGame();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int status = Program.Run(args, stdout, stderr);
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        ResetGame();
        return (status, lines, stderr.ToString());
    }

    /// <summary>
    /// The GUID in the name keeps tests that run at the same time from sharing a file. The caller
    /// owns the file and has to delete it.
    /// </summary>
    private static string WriteScript(params string[] lines)
    {
        var path = Path.Combine(Path.GetTempPath(), "korvel-script-" + Guid.NewGuid() + ".txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    [Fact]
    public void AScriptedTraceRunWritesOnlyJsonLinesWithFrameAndEvent()
    {
        var script = WriteScript("# tap the start button", "30 press 540 422", "31 release");
        try
        {
            var (status, lines, _) = Run("--headless", "--trace", "--script", script, "--frames", "240", "--level", "2");
            Assert.Equal(0, status);
            Assert.NotEmpty(lines);
            int lastFrame = -1;
            foreach (var line in lines)
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                int frame = root.GetProperty("frame").GetInt32();
                // Several events may fall in one frame, so equal frame numbers pass and only a
                // step back fails.
                Assert.True(frame >= lastFrame, "frames never go back");
                Assert.InRange(frame, 0, 240);
                Assert.False(string.IsNullOrEmpty(root.GetProperty("event").GetString()));
                lastFrame = frame;
            }
            using var first = JsonDocument.Parse(lines[0]);
            Assert.Equal("scene", first.RootElement.GetProperty("event").GetString());
            Assert.Equal(2, first.RootElement.GetProperty("level").GetInt32());
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void TheSameOptionsGiveTheSameTrace()
    {
        var script = WriteScript("30 press 540 422", "31 release", "200 press 540 900", "230 move 500 1100", "260 release");
        try
        {
            var a = Run("--headless", "--trace", "--seed", "5", "--script", script, "--seconds", "6");
            var b = Run("--headless", "--trace", "--seed", "5", "--script", script, "--seconds", "6");
            Assert.Equal(0, a.status);
            Assert.Equal(a.stdout, b.stdout);
        }
        finally { File.Delete(script); }
    }

    /// <summary>
    /// Seconds turn into frames at 60 a second: 2 gives 120 and 0.5 gives 30. With both limits set
    /// the earlier one ends the run, so 0.5 seconds (30 frames) wins over 100 frames.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "90" }, 90)]
    [InlineData(new[] { "--seconds", "2" }, 120)]
    [InlineData(new[] { "--seconds", "0.5", "--frames", "100" }, 30)]
    public void RunsStopAtTheirLimit(string[] limit, int frames)
    {
        var args = new List<string> { "--headless", "--stats" };
        args.AddRange(limit);
        var (status, lines, _) = Run(args.ToArray());
        Assert.Equal(0, status);
        // Assert.Single returns the only element, so this also proves that --stats without --trace
        // prints exactly one line.
        var stats = JsonDocument.Parse(Assert.Single(lines)).RootElement;
        Assert.Equal("stats", stats.GetProperty("event").GetString());
        Assert.Equal(frames, stats.GetProperty("frames").GetInt32());
        foreach (var key in new[] { "medianMs", "p99Ms", "maxMs", "allocBytesPerFrame", "gcCount" })
            Assert.True(stats.GetProperty(key).GetDouble() >= 0);
    }

    [Fact]
    public void TheLogNeverReachesStandardOutput()
    {
        var (status, lines, _) = Run("--headless", "--frames", "5", "--sandbox", "render");
        Assert.Equal(0, status);
        Assert.Empty(lines);
    }

    [Fact]
    public async Task EveryRunInOneProcessTracesAsItsOwnProcessDoes()
    {
        string[] args = { "--headless", "--trace", "--bot", "--seed", "2", "--level", "2", "--frames", "2400" };
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameProcess.Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both pipes are drained in the background while the runs below go on. Left unread, a full
        // pipe would block the child and the wait further down would time out.
        var alone = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();

        // A different run first leaves its scene, clock, records and generator behind; each run must start afresh anyway.
        var other = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--headless", "--trace", "--bot", "--seed", "9", "--frames", "900" }, other, new StringWriter()));
        var runs = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            var stdout = new StringWriter();
            Assert.Equal(0, Program.Run(args, stdout, new StringWriter()));
            runs.Add(stdout.ToString());
        }
        Assert.True(p.WaitForExit(60_000));
        Assert.True(p.ExitCode == 0, await errors);
        var expected = await alone;
        // Guards against an empty comparison: the trace must contain a hit, so the equal texts
        // cover actual fighting.
        Assert.Contains("\"event\":\"hit\"", expected);
        Assert.Equal(expected, runs[0]);
        Assert.Equal(expected, runs[1]);
        ResetGame();
    }
}
