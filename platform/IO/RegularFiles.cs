using System.Runtime.InteropServices;

namespace Korvel.Platform;

/// <summary>Files the program writes that must be regular files: one that is a pipe or a device is refused, never waited on.</summary>
public static class RegularFiles
{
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
        var handle = FileStatus.Open(path, WriteOnlyCreateTruncateNoWaitCloseOnExec, 0b110_100_100, out int errno);
        if (handle == null)
        {
            const int NoReader = 6; // ENXIO: a pipe that no one reads
            if (errno == NoReader) throw new InputFileException(path, FileStatus.NotRegular);
            if (errno == 2) throw new DirectoryNotFoundException($"{Printable.Cut(path, Printable.MaxPathShown)}: the folder does not exist");
            throw new InputFileException(path, Marshal.GetPInvokeErrorMessage(errno));
        }
        // A pipe with a reader, or a device, opens: its type is checked on what was opened.
        if (FileStatus.OfHandle(handle) is not { Regular: true })
        {
            handle.Dispose();
            throw new InputFileException(path, FileStatus.NotRegular);
        }
        return new FileStream(handle, FileAccess.Write, 1);
    }
}
