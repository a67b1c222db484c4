using System.Text;

namespace Korvel.Platform;

/// <summary>Plain text files: written in UTF-8 without a byte-order mark, read back as lines.</summary>
public static class TextFiles
{
    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Creates or replaces a file and writes each line followed by the system's line terminator.</summary>
    public static void WriteLines(string path, IEnumerable<string> lines, bool extraBlankLine)
    {
        using var w = new StreamWriter(path, append: false, Utf8);
        foreach (var l in lines) w.WriteLine(l);
        if (extraBlankLine) w.WriteLine();
        w.Flush();
    }

    /// <summary>Every line of a file without terminators (line feed, carriage return or both); a byte-order mark is honoured.</summary>
    public static string[] ReadLines(string path) => File.ReadAllLines(path, Encoding.UTF8);

    /// <summary>
    /// Joins a name given by a caller onto a folder, refusing names that would leave it: rooted paths and ".." parts.
    /// Subfolders inside it are allowed.
    /// </summary>
    public static string InsideFolder(string folder, string name, string extension)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0) throw new ArgumentException("A file name is needed.", nameof(name));
        if (Path.IsPathRooted(name) || name.StartsWith('/') || name.StartsWith('\\') || (name.Length > 1 && name[1] == ':'))
            throw new ArgumentException($"'{name}' is a rooted path; only names inside {folder} are allowed.", nameof(name));
        foreach (var part in name.Split('/', '\\'))
            if (part == "..")
                throw new ArgumentException($"'{name}' would leave {folder}; '..' is not allowed in the name.", nameof(name));
        if (name.IndexOf('\0') >= 0) throw new ArgumentException("A file name cannot hold a NUL character.", nameof(name));
        return folder + name + extension;
    }
}
