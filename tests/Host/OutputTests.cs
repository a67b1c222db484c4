using System.Diagnostics;
using System.Text.Json;
using Korvel.App;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Host;

/// <summary>Standard output that fails, and runs ended by a signal.</summary>
public class OutputTests
{
    /// <summary>A standard output that takes a few characters and then fails as a full disk or a closed pipe does.</summary>
    private sealed class FailingWriter : TextWriter
    {
        private readonly int room;
        private int written;
        public FailingWriter(int room) { this.room = room; }
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        /// <summary>
        /// TextWriter's other Write and WriteLine overloads end up here by default, so one override
        /// counts all characters. With room 0 the first character fails; with room 100 the 101st
        /// does.
        /// </summary>
        public override void Write(char value)
        {
            if (++written > room) throw new IOException("No space left on device");
        }
    }

    [Theory]
    [InlineData(0, "--headless", "--trace", "--frames", "120")]
    [InlineData(100, "--headless", "--trace", "--frames", "120")]
    [InlineData(0, "--headless", "--stats", "--frames", "30")]
    [InlineData(0, "--help")]
    public void AWriteErrorEndsTheRunWithOneLine(int room, params string[] args)
    {
        GameReset.All();
        var stderr = new StringWriter();
        int status = Program.Run(args, new FailingWriter(room), stderr);
        GameReset.All();
        Assert.Equal(1, status);
        // Lines that start with a bracket are set aside, and what remains must be exactly the one
        // error line.
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith('[')).ToArray();
        Assert.Equal(new[] { "korvel: cannot write to standard output: No space left on device" }, lines);
    }

    [Fact]
    public void AWriteErrorStopsTheRunAtTheEndOfThatFrame()
    {
        GameReset.All();
        var stderr = new StringWriter();
        // Room for the first frame's lines only: the run must not go on to its 100 000th frame.
        // The run's clock as its scene ends, when the program ends the run.
        int frames = -1;
        Action<Scene> atEnd = _ => frames = Time.FrameCount;
        World.Unloaded += atEnd;
        int status;
        try { status = Program.Run(new[] { "--headless", "--trace", "--bot", "--frames", "100000" }, new FailingWriter(200), stderr); }
        finally { World.Unloaded -= atEnd; }
        GameReset.All();
        Assert.Equal(1, status);
        Assert.InRange(frames, 1, 2);
    }

    [Fact]
    public async Task LinesReachAReaderBeforeTheEndAndASignalLeavesThemWhole()
    {
        if (!OperatingSystem.IsLinux()) return;
        var program = Path.Combine(AppContext.BaseDirectory, "Korvel.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { program, "--headless", "--trace", "--bot", "--seed", "3", "--frames", "100000000" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        // The first bout's end is read while the run goes on.
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            lines.Add(line);
            if (line.Contains("\"event\":\"bout\"")) break;
        }
        Assert.False(p.HasExited, "the bout's line was read while the run was still going");
        using (var kill = Process.Start("kill", new[] { "-TERM", p.Id.ToString() })) kill.WaitForExit();
        lines.AddRange(p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(p.WaitForExit(30_000));
        Assert.Equal(128 + 15, p.ExitCode);
        Assert.DoesNotContain("Exception", await stderr);
        Assert.Contains(lines, l => l.Contains("\"event\":\"bout\""));
        foreach (var l in lines)
        {
            using var doc = JsonDocument.Parse(l);
            Assert.True(doc.RootElement.TryGetProperty("event", out _));
        }
    }
}
