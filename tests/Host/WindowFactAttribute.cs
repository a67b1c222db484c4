#nullable enable
using Xunit;

namespace Korvel.Tests.Host;

/// <summary>A test that needs an X server started by xvfb-run; skipped, saying why, where that is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the window test starts an X server with xvfb-run, which needs Linux";
        else if (Find("xvfb-run") == null) Skip = "xvfb-run is not installed (Debian package xvfb), so no X server can be started";
        else if (Find("Xvfb") == null) Skip = "Xvfb is not installed (Debian package xvfb), so no X server can be started";
    }

    /// <summary>The full path of a program on the PATH, or null.</summary>
    public static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, program);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
