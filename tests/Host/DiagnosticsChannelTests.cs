using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit;

namespace Korvel.Tests.Host;

/// <summary>
/// The .NET runtime opens a listening socket in the temporary folder for its diagnostics channel unless its environment
/// switches the channel off. The game's own ways of starting (`dotnet run`, the native program of a package) must open
/// none; the bare program without the switch is watched too, to show that the watching would see one.
/// </summary>
[Collection(OneAtATime.Name)]
public partial class DiagnosticsChannelTests
{
#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    [Fact]
    public void DotnetRunStartsTheGameWithoutASocket()
    {
        if (Tracer() is not { } strace) return; // nothing to watch the calls with
        var app = Path.Combine(Repository.Root, "app");
        var calls = Watch(strace, "dotnet", ["run", "--no-build", "--project", app, "-c", Configuration, "--", "--headless", "--frames", "5"], out int status);
        Assert.Equal(0, status);
        // The SDK's own process has a channel of its own; only the game's threads are judged.
        Assert.NotNull(calls);
        Assert.Empty(calls!.Where(c => c.game && c.network).Select(c => c.line));
    }

    [Fact]
    public void TheBareProgramWithoutTheSwitchWouldOpenOne()
    {
        if (Tracer() is not { } strace) return;
        var calls = Watch(strace, "dotnet", [GameProcess.Program, "--headless", "--frames", "5"], out int status);
        Assert.Equal(0, status);
        Assert.Contains(calls!, c => c.game && c.network && c.line.Contains("dotnet-diagnostic-"));
    }

    private static string? Tracer() => OperatingSystem.IsLinux() ? WindowFactAttribute.Find("strace") : null;


    /// <summary>
    /// Runs the command under strace without the diagnostics switch in its environment and gives each network call or
    /// process call, marked when it came from the game (the process that started Korvel and the threads it made).
    /// </summary>
    private static List<(bool game, bool network, string line)>? Watch(string strace, string file, string[] args, out int status)
    {
        var log = Path.Combine(Path.GetTempPath(), "korvel-strace-" + Guid.NewGuid() + ".txt");
        try
        {
            var psi = new ProcessStartInfo(strace) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-f", "-s", "512", "-e", "trace=network,execve,clone,clone3,fork,vfork", "-o", log, file }.Concat(args)) psi.ArgumentList.Add(a);
            psi.Environment.Remove("DOTNET_EnableDiagnostics");
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the run ends by itself");
            status = p.ExitCode;
            if (stderr.Result.Contains("ptrace")) return null; // tracing is not allowed here
            Assert.True(status == 0, stderr.Result);
            return Judge(File.ReadAllLines(log));
        }
        finally { if (File.Exists(log)) File.Delete(log); }
    }

    private static List<(bool game, bool network, string line)> Judge(string[] lines)
    {
        var game = new HashSet<int>();
        var calls = new List<(bool, bool, string)>();
        foreach (var line in lines)
        {
            var m = Call().Match(line);
            if (!m.Success) continue;
            int pid = int.Parse(m.Groups["pid"].Value);
            string name = m.Groups["name"].Value;
            if (name == "execve" && (line.Contains("/Korvel\"") || line.Contains("/Korvel.dll\""))) game.Add(pid);
            else if (name.StartsWith("clone") || name.EndsWith("fork"))
            {
                if (game.Contains(pid) && ChildId().Match(line) is { Success: true } c) game.Add(int.Parse(c.Groups[1].Value));
            }
            bool network = name is "socket" or "bind" or "listen" or "connect" or "accept" or "accept4";
            calls.Add((game.Contains(pid), network, line));
        }
        return calls;
    }

    // "1234 bind(...)" and "1234 <... clone3 resumed>...) = 1240": the thread, then the call.
    [GeneratedRegex(@"^(?<pid>\d+) +(?:<\.\.\. )?(?<name>\w+)")]
    private static partial Regex Call();

    [GeneratedRegex(@"= (\d+)$")]
    private static partial Regex ChildId();
}
