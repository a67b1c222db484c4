#nullable enable
using System.Diagnostics;
using Xunit;

namespace Korvel.Tests.Host;

/// <summary>A virtual X server of the test's own (Xvfb on a free display), with xdotool to work the windows on it.</summary>
public sealed class XServer : IDisposable
{
    private readonly Process server;

    public string Display { get; }

    private XServer(Process server, string display) { this.server = server; Display = display; }

    /// <summary>Starts Xvfb at 1280 × 1024 on a display number no other server holds.</summary>
    public static XServer Start()
    {
        for (int attempt = 0; attempt < 20; attempt++)
        {
            int n = 300 + Random.Shared.Next(2000);
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(WindowFactAttribute.Find("Xvfb")!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new XServer(p, ":" + n);
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("no X server could be started on a free display");
    }

    /// <summary>Runs xdotool on this display and returns what it printed.</summary>
    public string Tool(params string[] args)
    {
        var psi = new ProcessStartInfo(WindowFactAttribute.Find("xdotool")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(20_000), "xdotool " + string.Join(' ', args) + " ends");
        return output.Result.Trim() + (p.ExitCode == 0 ? "" : "\n" + errors.Result);
    }

    /// <summary>The game's window, once it is there.</summary>
    public string GameWindow(GameProcess game)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            if (game.HasExited) throw new InvalidOperationException("the game ended before its window appeared:\n" + game.Errors);
            var id = Tool("search", "--onlyvisible", "--name", "^Korvel$").Split('\n')[0].Trim();
            if (id.Length > 0 && char.IsDigit(id[0])) return id;
            Thread.Sleep(100);
        }
        throw new TimeoutException("the game's window did not appear:\n" + game.Errors);
    }

    /// <summary>A press and release of the left button at a point of the window, held long enough for a frame to see it.</summary>
    public void Click(string window, int x, int y)
    {
        Tool("mousemove", "--window", window, x.ToString(), y.ToString());
        Tool("mousedown", "1");
        Thread.Sleep(120);
        Tool("mouseup", "1");
    }

    /// <summary>A drag of the left button from one point of the window to another, in steps.</summary>
    public void Drag(string window, int x0, int y0, int x1, int y1)
    {
        Tool("mousemove", "--window", window, x0.ToString(), y0.ToString());
        Tool("mousedown", "1");
        for (int i = 1; i <= 6; i++)
        {
            Thread.Sleep(40);
            Tool("mousemove", "--window", window, (x0 + (x1 - x0) * i / 6).ToString(), (y0 + (y1 - y0) * i / 6).ToString());
        }
        Thread.Sleep(150);
        Tool("mouseup", "1");
    }

    /// <summary>Kills the server outright, as a crash or `kill -9` would: its clients' connections are cut.</summary>
    public void Kill()
    {
        server.Kill();
        server.WaitForExit(10_000);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Signal(int pid, int signal);

    /// <summary>Ends the server the way it cleans up after itself (its lock file and socket go with it).</summary>
    public void Dispose()
    {
        try
        {
            if (!server.HasExited)
            {
                // A server that is already gone cannot be signalled; the wait below covers both.
                _ = Signal(server.Id, 15);
                if (!server.WaitForExit(5000)) server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}
