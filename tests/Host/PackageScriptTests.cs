using Xunit;

namespace Korvel.Tests.Host;

/// <summary>What scripts/package says before it builds anything: its usage, and a refusal of targets it cannot make.</summary>
public class PackageScriptTests
{
    [Theory]
    [InlineData(new string[0], 2, "usage: scripts/package RID...")]
    [InlineData(new[] { "--help" }, 0, "usage: scripts/package RID...")]
    [InlineData(new[] { "linux-arm64" }, 2, "scripts/package: linux-arm64: Raylib-cs 7.0.2 ships no native graphics library for it; not built")]
    [InlineData(new[] { "linux-x64", "win-x86" }, 2, "scripts/package: win-x86: not a target this script builds (linux-x64, win-x64, osx-arm64)")]
    public void ItAnswersWithoutBuilding(string[] args, int status, string firstLine)
    {
        if (WindowFactAttribute.Find("bash") is not { } bash) return; // the script is for a Unix shell
        var script = Path.Combine(Repository.Root, "scripts", "package");
        var (code, stdout, stderr) = GameProcess.RunToEnd(bash, args.Prepend(script), 30_000);
        Assert.Equal(status, code);
        var said = (stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(firstLine, said[0]);
        if (status == 2 && args.Length > 0) Assert.Single(said); // a refusal is one line, and nothing was built
    }
}
