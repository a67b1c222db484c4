using System.Runtime.InteropServices;
using System.Text;

namespace Korvel.Platform;

/// <summary>
/// Plain text files: written in UTF-8 without a byte-order mark, read back as lines or whole. Every file the program reads
/// (scripts, replays, the settings, pose data) comes through <see cref="ReadText"/>, which takes only regular files and no
/// more than a stated size (<see cref="MaxReadBytes"/> unless the caller states another).
/// </summary>
public static class TextFiles
{
    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The largest file that is read: 16 MiB. Larger ones are refused before they fill the memory.</summary>
    public const int MaxReadBytes = 16 << 20;

    /// <summary>Creates or replaces a file and writes each line followed by the system's line terminator.</summary>
    public static void WriteLines(string path, IEnumerable<string> lines, bool extraBlankLine)
    {
        using var w = new StreamWriter(path, append: false, Utf8);
        foreach (var l in lines) w.WriteLine(l);
        if (extraBlankLine) w.WriteLine();
        w.Flush();
    }

    /// <summary>
    /// Every line of a file without terminators (line feed, carriage return or both); a byte-order mark is honoured. A path
    /// that is not a regular file (a pipe, a device, a socket, a folder) or a file over <see cref="MaxReadBytes"/> is refused
    /// with an <see cref="InputFileException"/> that names it; a missing one with a <see cref="FileNotFoundException"/>.
    /// </summary>
    public static string[] ReadLines(string path)
    {
        using var reader = new StringReader(ReadText(path));
        var lines = new List<string>();
        for (var line = reader.ReadLine(); line != null; line = reader.ReadLine()) lines.Add(line);
        return lines.ToArray();
    }

    /// <summary>
    /// The whole text of a file (UTF-8; a byte-order mark is honoured), refused as <see cref="ReadLines"/> refuses, with its
    /// own limit in bytes.
    /// </summary>
    public static string ReadText(string path, int maxBytes = MaxReadBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        using var stream = OpenRegular(path);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw new InputFileException(path, $"larger than {maxBytes >> 20} MiB, the most that is read");
            buffer.Write(chunk, 0, n);
        }
        buffer.Position = 0;
        using var reader = new StreamReader(buffer, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Opens a file to be read in pieces, refused as <see cref="ReadLines"/> refuses it (a missing file, a folder, anything
    /// but a regular file); the caller holds it to its own size limit.
    /// </summary>
    public static FileStream OpenForReading(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return OpenRegular(path);
    }

    /// <summary>
    /// Opens a file for reading only if it is a regular file. On Unix it is opened without waiting (a named pipe would
    /// otherwise hold the open until a writer comes) and its type is taken from the open descriptor.
    /// </summary>
    private static FileStream OpenRegular(string path)
    {
        if (Directory.Exists(path)) throw new InputFileException(path, "a folder, not a file");
        if (!File.Exists(path)) throw new FileNotFoundException($"{Printable.Cut(path, Printable.MaxPathShown)} does not exist", path);
        if (!FileIdentity.Known)
        {
            var plain = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (!plain.CanSeek) { plain.Dispose(); throw new InputFileException(path, FileStatus.NotRegular); }
            return plain;
        }
        // The flags' values are Linux's common ones, the same on every architecture .NET runs on there.
        const int ReadOnlyNoWaitNoTerminalCloseOnExec = 0x0 | 0x800 | 0x100 | 0x80000;
        var handle = FileStatus.Open(path, ReadOnlyNoWaitNoTerminalCloseOnExec, 0, out int errno);
        if (handle == null)
        {
            if (errno == 2) throw new FileNotFoundException($"{Printable.Cut(path, Printable.MaxPathShown)} does not exist", path);
            throw new InputFileException(path, "cannot be opened: " + Marshal.GetPInvokeErrorMessage(errno));
        }
        try
        {
            var status = FileStatus.OfHandle(handle) ?? throw new InputFileException(path, "cannot be examined: " + FileStatus.LastError);
            if (!status.Regular) throw new InputFileException(path, FileStatus.NotRegular);
            return new FileStream(handle, FileAccess.Read, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Joins a name given by a caller onto a folder, refusing names that would leave it: rooted paths and ".." parts.
    /// Subfolders inside it are allowed.
    /// </summary>
    public static string InsideFolder(string folder, string name, string extension)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0) throw new ArgumentException("A file name is needed.", nameof(name));
        if (Path.IsPathRooted(name) || name.StartsWith('/') || name.StartsWith('\\') || (name.Length > 1 && name[1] == ':'))
            throw new ArgumentException($"{Printable.Cut(name)} is a rooted path; only names inside {folder} are allowed.", nameof(name));
        foreach (var part in name.Split('/', '\\'))
            if (part == "..")
                throw new ArgumentException($"{Printable.Cut(name)} would leave {folder}; '..' is not allowed in the name.", nameof(name));
        if (name.Contains('\0', StringComparison.Ordinal)) throw new ArgumentException("A file name cannot hold a NUL character.", nameof(name));
        return folder + name + extension;
    }
}
