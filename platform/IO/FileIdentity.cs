namespace Korvel.Platform;

/// <summary>
/// Which file a path names, by its device and inode, so that two names of one file (a link, "./x", a hard link) are known
/// to be the same; and whether it is a regular file.
/// </summary>
public readonly record struct FileIdentity(ulong Device, ulong Inode, bool Regular)
{
    /// <summary>Whether the file's identity can be told on this system (Linux); elsewhere <see cref="Of"/> gives null.</summary>
    public static bool Known => FileStatus.Known;

    /// <summary>The file a path names (links followed), or null when there is none or it cannot be examined.</summary>
    public static FileIdentity? Of(string path)
    {
        if (!Known || string.IsNullOrEmpty(path) || path.Contains('\0', StringComparison.Ordinal)) return null;
        return FileStatus.OfPath(path);
    }
}
