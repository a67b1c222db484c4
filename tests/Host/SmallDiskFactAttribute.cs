#nullable enable
using Xunit;

namespace Korvel.Tests.Host;

/// <summary>
/// A test that mounts a small memory-backed file system of its own to fill it up; skipped where the tests may not mount
/// one (they must run on Linux with the right to mount, as root in most containers).
/// </summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        Skip = Missing();
    }

    private static string? Missing()
    {
        if (!OperatingSystem.IsLinux()) return "mounting a small disk needs Linux";
        if (WindowFactAttribute.Find("mount") == null || WindowFactAttribute.Find("umount") == null) return "mount is not installed";
        // The right to mount is CAP_SYS_ADMIN, bit 21 of the effective capabilities.
        var caps = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("CapEff:", StringComparison.Ordinal));
        if (caps == null || (Convert.ToUInt64(caps[7..].Trim(), 16) & (1UL << 21)) == 0) return "the tests may not mount a file system (not root)";
        return null;
    }
}
