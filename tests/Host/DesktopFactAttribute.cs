#nullable enable
using Xunit;

namespace Korvel.Tests.Host;

/// <summary>
/// A test that plays the program in a window on its own virtual X server and works it with xdotool; skipped, saying which
/// tool is missing, where one is not installed.
/// </summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute()
    {
        Skip = Missing("Xvfb", "xvfb") ?? Missing("xdotool", "xdotool");
    }

    /// <summary>Why a test cannot run without a program (with the Debian package that has it), or null when it is there.</summary>
    public static string? Missing(string program, string package)
    {
        if (!OperatingSystem.IsLinux()) return "the desktop tests run X servers and sound servers, which needs Linux";
        return WindowFactAttribute.Find(program) == null ? $"{program} is not installed (Debian package {package})" : null;
    }
}

/// <summary>A table of desktop tests (see <see cref="DesktopFactAttribute"/>).</summary>
public sealed class DesktopTheoryAttribute : TheoryAttribute
{
    public DesktopTheoryAttribute()
    {
        Skip = DesktopFactAttribute.Missing("Xvfb", "xvfb") ?? DesktopFactAttribute.Missing("xdotool", "xdotool");
    }
}
