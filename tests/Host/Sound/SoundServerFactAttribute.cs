#nullable enable
using Xunit;

namespace Korvel.Tests.Host.Sound;

/// <summary>A test that plays the window's sound into a sound server of its own; skipped, saying which tool is missing.</summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute()
    {
        Skip = DesktopFactAttribute.Missing("Xvfb", "xvfb") ?? DesktopFactAttribute.Missing("xdotool", "xdotool") ?? PulseServer.Missing();
    }
}
