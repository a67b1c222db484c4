using System.Runtime.InteropServices;

namespace Korvel.Platform;

/// <summary>
/// Which file a path names, by its device and inode, so that two names of one file (a link, "./x", a hard link) are known
/// to be the same; and whether it is a regular file.
/// </summary>
public readonly record struct FileIdentity(ulong Device, ulong Inode, bool Regular)
{
    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern unsafe int PosixStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* stat);

    /// <summary>Whether the file's identity can be told on this system (Linux on x86-64 or arm64); elsewhere <see cref="Of"/> gives null.</summary>
    public static bool Known => OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    /// <summary>The file a path names (links followed), or null when there is none or it cannot be examined.</summary>
    public static unsafe FileIdentity? Of(string path)
    {
        if (!Known || string.IsNullOrEmpty(path) || path.Contains('\0', StringComparison.Ordinal)) return null;
        // st_dev and st_ino lead on both; st_mode follows st_nlink on x86-64, st_ino on arm64.
        byte* stat = stackalloc byte[256];
        if (PosixStat(path, stat) != 0) return null;
        uint mode = *(uint*)(stat + (RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 24 : 16));
        const uint TypeMask = 0xF000, RegularType = 0x8000;
        return new FileIdentity(*(ulong*)stat, *(ulong*)(stat + 8), (mode & TypeMask) == RegularType);
    }
}
