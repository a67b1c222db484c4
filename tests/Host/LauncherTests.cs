/*
 * Starts the built launcher under strace and checks that a headless run makes no network system
 * call. The run must also succeed and begin its trace with the scene event, so an early crash
 * cannot pass as silence. Where strace is missing or tracing is forbidden, the test returns
 * without checking anything.
 */
using System.Diagnostics;
using Xunit;

namespace Korvel.Tests.Host;

/// <summary>The program as it is started from the build output: through its launcher.</summary>
[Collection(OneAtATime.Name)]
public class LauncherTests
{
    [Fact]
    public async Task AHeadlessRunOpensNoSocket()
    {
        if (!OperatingSystem.IsLinux() || WindowFactAttribute.Find("strace") == null) return; // nothing to watch the calls with
        var launcher = Path.Combine(AppContext.BaseDirectory, "Korvel");
        Assert.True(File.Exists(launcher), "the launcher is built next to the program");
        var log = Path.Combine(Path.GetTempPath(), "korvel-strace-" + Guid.NewGuid() + ".txt");
        try
        {
            var psi = new ProcessStartInfo("strace") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // With -f strace follows threads and child processes too, and -o puts its log in a
            // file, apart from the program's own error output.
            foreach (var a in new[] { "-f", "-e", "trace=network", "-o", log, launcher, "--headless", "--trace", "--frames", "30" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000));
            if ((await stderr).Contains("ptrace")) return; // tracing is not allowed here
            Assert.Equal(0, p.ExitCode);
            Assert.StartsWith("{\"frame\":0,\"event\":\"scene\"", await stdout);
            // Lines with +++ or --- report exits and signals, not calls, so they are left out
            // before the log must be empty.
            var calls = File.ReadAllLines(log).Where(l => !l.Contains("+++") && !l.Contains("---")).ToList();
            Assert.Empty(calls);
        }
        finally { if (File.Exists(log)) File.Delete(log); }
    }
}
