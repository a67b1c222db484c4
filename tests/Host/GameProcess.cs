#nullable enable
using System.Collections.Concurrent;
using System.Diagnostics;
using Xunit;

namespace Korvel.Tests.Host;

/// <summary>The built program run as its own process, its output lines gathered as they come (with when they came).</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<(DateTime at, string line)> stdout = new();
    private readonly ConcurrentQueue<string> stderr = new();

    public static string Program => Path.Combine(AppContext.BaseDirectory, "Korvel.dll");

    /// <summary>Runs a program to its end and gives its status and all it wrote; fails the test if it outlives the timeout.</summary>
    public static (int status, string stdout, string stderr) RunToEnd(string file, IEnumerable<string> args, int timeoutMs = 120_000)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(timeoutMs), "the program ends by itself");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Runs the built game to its end with these arguments.</summary>
    public static (int status, string stdout, string stderr) RunGame(params string[] args) => RunToEnd("dotnet", args.Prepend(Program));

    /// <summary>Starts the program with these arguments and environment variables (a null value removes one).</summary>
    public GameProcess(IEnumerable<string> args, IReadOnlyDictionary<string, string?> env)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        process = Process.Start(psi)!;
        Started = DateTime.UtcNow;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) stdout.Enqueue((DateTime.UtcNow, e.Data)); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) stderr.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public DateTime Started { get; }

    /// <summary>The lines of standard output so far.</summary>
    public IReadOnlyList<string> Lines => stdout.Select(l => l.line).ToList();

    /// <summary>The lines of standard output so far, with the time each one arrived.</summary>
    public IReadOnlyList<(DateTime at, string line)> TimedLines => stdout.ToList();

    public string Errors => string.Join("\n", stderr);

    /// <summary>Waits until a line of standard output holds the text; false when it did not come in time.</summary>
    public bool WaitForLine(string text, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (stdout.Any(l => l.line.Contains(text))) return true;
            if (process.HasExited && !stdout.Any(l => l.line.Contains(text))) { Thread.Sleep(100); return stdout.Any(l => l.line.Contains(text)); }
            Thread.Sleep(30);
        }
        return false;
    }

    /// <summary>Waits until standard error holds the text (the log says a key was handled); false when it did not come in time.</summary>
    public bool WaitForLog(string text, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            if (stderr.Any(l => l.Contains(text))) return true;
            Thread.Sleep(30);
        }
        return stderr.Any(l => l.Contains(text));
    }

    /// <summary>Waits for the program to end and returns its status; the output has been read to its end.</summary>
    public int WaitForExit(double seconds)
    {
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(seconds)), "the program ends in time\n" + Errors);
        process.WaitForExit();
        return process.ExitCode;
    }

    public bool HasExited => process.HasExited;

    public void Dispose()
    {
        try { if (!process.HasExited) { process.Kill(); process.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
