using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Korvel.Platform;

/// <summary>Files the program writes that must be regular files: one that is a pipe or a device is refused, never waited on.</summary>
public static class RegularFiles
{
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int PosixOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    private const string NotRegular = "not a regular file (a pipe, a device or a socket)";

    /// <summary>
    /// Creates or empties a regular file for writing. A named pipe in its place would hold a plain open until some reader
    /// comes, so on Unix it is opened without waiting, and anything but a regular file is refused with an
    /// <see cref="InputFileException"/> that names it.
    /// </summary>
    public static FileStream Create(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path)) throw new InputFileException(path, "a folder, not a file");
        if (!FileIdentity.Known)
            return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        // The flags' values are Linux's common ones, the same on every architecture .NET runs on there.
        const int WriteOnlyCreateTruncateNoWaitCloseOnExec = 0x1 | 0x40 | 0x200 | 0x800 | 0x80000;
        int fd = PosixOpen(path, WriteOnlyCreateTruncateNoWaitCloseOnExec, 0b110_100_100);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            const int NoReader = 6; // ENXIO: a pipe that no one reads
            if (errno == NoReader) throw new InputFileException(path, NotRegular);
            if (errno == 2) throw new DirectoryNotFoundException($"{Printable.Cut(path, Printable.MaxPathShown)}: the folder does not exist");
            throw new InputFileException(path, Marshal.GetPInvokeErrorMessage(errno));
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        // A pipe with a reader, or a device, opens: its type is checked on what was opened.
        if (FileStatus.OfHandle(handle) is not { Regular: true })
        {
            handle.Dispose();
            throw new InputFileException(path, NotRegular);
        }
        return new FileStream(handle, FileAccess.Write, 1);
    }
}
