using System.Globalization;
using Korvel.Platform;

namespace Korvel.App;

/// <summary>
/// Refuses a run whose output file (the recording, a screenshot) is also one of its inputs (the script, the replay, the
/// game's pose data, the settings file) or another output: the run would overwrite what it reads, or two outputs each
/// other. Files are compared as the system knows them, by device and inode, so a link, a hard link or "./name" is the
/// same file as its plain name; an output that does not exist yet is known by its folder and name.
/// </summary>
public static class OutputPaths
{
    /// <summary>Throws a <see cref="UsageException"/> naming the first output that is also an input or another output.</summary>
    public static void Check(Options o)
    {
        var outputs = new List<(string option, string path)>();
        if (o.RecordPath != null) outputs.Add(("--record", o.RecordPath));
        if (o.ScreenshotPath != null)
            foreach (int frame in o.ScreenshotFrames) outputs.Add(("--screenshot", o.ScreenshotFile(frame)));
        if (outputs.Count == 0) return;

        var inputs = new List<(string what, string path)>();
        if (o.ScriptPath != null) inputs.Add(("the script (--script)", o.ScriptPath));
        if (o.ReplayPath != null) inputs.Add(("the replay (--replay)", o.ReplayPath));
        foreach (var pose in PoseFiles()) inputs.Add(("a pose data file of the game", pose));
        if (UserSettings.DefaultPath() is { } settings) inputs.Add(("the settings file", settings));

        var seen = new Dictionary<string, (string option, string path)>();
        foreach (var (option, path) in outputs)
        {
            if (Key(path) is not { } key) continue;
            foreach (var (what, input) in inputs)
                if (Key(input) == key)
                    throw new UsageException($"{option} {Printable.Cut(path, Printable.MaxPathShown)} is also {what}; writing it would destroy it (give another file)");
            if (seen.TryGetValue(key, out var other))
                throw new UsageException($"{other.option} and {option} both write {Printable.Cut(path, Printable.MaxPathShown)}; give them different files");
            seen[key] = (option, path);
        }
    }

    /// <summary>The file a path names: its device and inode where it exists, else its folder's and its name; null when neither is known.</summary>
    private static string? Key(string path)
    {
        if (path.Length == 0 || path.Contains('\0', StringComparison.Ordinal)) return null;
        if (FileIdentity.Of(path) is { } id) return string.Create(CultureInfo.InvariantCulture, $"{id.Device}:{id.Inode}");
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        string? folder = Path.GetDirectoryName(full);
        if (folder != null && FileIdentity.Of(folder) is { } dir)
            return string.Create(CultureInfo.InvariantCulture, $"{dir.Device}:{dir.Inode}/{Path.GetFileName(full)}");
        return full;
    }

    private static string[] PoseFiles()
    {
        try
        {
            var folder = Clips.Folder ?? ClipLibrary.ResolveFolder();
            return Directory.GetFiles(folder, "*" + ClipLibrary.Extension, SearchOption.AllDirectories);
        }
        // A missing or unreadable folder is reported by the data check with its own line.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<string>(); }
    }
}
