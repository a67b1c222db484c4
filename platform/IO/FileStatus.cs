using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Korvel.Platform;

/// <summary>
/// What Linux says of a file: its type, device and inode, from <c>statx</c>. Its record has one layout on every
/// architecture (unlike <c>struct stat</c>, whose fields sit elsewhere on x86-64 and arm64), so it is declared here as a
/// structure rather than read at offsets.
/// </summary>
internal static class FileStatus
{
    /// <summary>One moment of the record.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Timestamp
    {
        public long Seconds;
        public uint Nanoseconds;
        private readonly int reserved;
    }

    /// <summary>The kernel's record, 256 bytes; the tail is room for what later kernels add.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct Record
    {
        public uint Mask, BlockSize;
        public ulong Attributes;
        public uint Links, Uid, Gid;
        public ushort Mode;
        private readonly ushort spare0;
        public ulong Inode, Size, Blocks, AttributesMask;
        public Timestamp Accessed, Born, Changed, Modified;
        public uint DeviceMajorOfNode, DeviceMinorOfNode, DeviceMajor, DeviceMinor;
        private fixed ulong spare[14];
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, out Record record);

    private const int FromWorkingFolder = -100, OfTheDescriptor = 0x1000;
    private const uint TypeModeAndInode = 0x1 | 0x2 | 0x100;
    private const ushort TypeBits = 0xF000, RegularType = 0x8000;

    /// <summary>Whether the record is known on this system: Linux, where the C library has <c>statx</c>.</summary>
    public static bool Known => OperatingSystem.IsLinux();

    /// <summary>The file a path names (links followed), or null when there is none or it cannot be examined.</summary>
    public static FileIdentity? OfPath(string path) =>
        Statx(FromWorkingFolder, path, 0, TypeModeAndInode, out var r) == 0 ? IdentityOf(r) : null;

    /// <summary>The file an open handle reads or writes, or null when it cannot be examined (then <see cref="LastError"/> says why).</summary>
    public static FileIdentity? OfHandle(SafeFileHandle handle)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return Statx((int)handle.DangerousGetHandle(), "", OfTheDescriptor, TypeModeAndInode, out var r) == 0 ? IdentityOf(r) : null;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>How a file that is a pipe, a device or a socket is refused where only a regular file will do.</summary>
    public const string NotRegular = "not a regular file (a pipe, a device or a socket)";

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int PosixOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    /// <summary>
    /// Opens a path with Linux's <c>open</c> flags (the callers add the flag not to wait, since a named pipe would hold a
    /// plain open until its other end comes); null, with the system's error number, when it cannot be opened.
    /// </summary>
    public static SafeFileHandle? Open(string path, int flags, int mode, out int errno)
    {
        int fd = PosixOpen(path, flags, mode);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>The system's words for the last failed examination.</summary>
    public static string LastError => Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());

    private static FileIdentity IdentityOf(in Record r) =>
        new(((ulong)r.DeviceMajor << 32) | r.DeviceMinor, r.Inode, (r.Mode & TypeBits) == RegularType);
}
