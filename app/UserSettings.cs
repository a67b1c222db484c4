using System.Globalization;
using System.Text;
using Korvel.Platform;

namespace Korvel.App;

/// <summary>
/// What a player set in the window and expects to find again: the sound muted or not, the picture's quality, full screen,
/// the window's size and place, and how many blows the player has dodged and countered (the first bouts' cues stop after
/// a few). Kept as "key = value" lines in <c>$XDG_CONFIG_HOME/korvel/settings.ini</c> (else
/// <c>~/.config/korvel/settings.ini</c>); the command line wins over them.
/// </summary>
public sealed class UserSettings
{
    public bool Muted;
    /// <summary>The quality last chosen in the window (null: none chosen yet).</summary>
    public Quality? Quality;
    public bool FullScreen;
    /// <summary>The window's size and place when it is not full screen (null: none kept yet).</summary>
    public int? WindowWidth, WindowHeight, WindowX, WindowY;
    /// <summary>Blows the player has dodged and countered so far; the first bouts' cues stop after a few.</summary>
    public int CoachCounters;

    /// <summary>The settings file of this user, or null when neither XDG_CONFIG_HOME nor HOME names a folder.</summary>
    public static string? DefaultPath() =>
        PathFor(Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"), Environment.GetEnvironmentVariable("HOME"));

    /// <summary>The settings file for these values of XDG_CONFIG_HOME and HOME.</summary>
    public static string? PathFor(string? config, string? home)
    {
        // An empty or relative XDG_CONFIG_HOME is to be ignored, as the folder rules say.
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
        {
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) return null;
            config = Path.Combine(home, ".config");
        }
        return Path.Combine(config, "korvel", "settings.ini");
    }

    /// <summary>
    /// Reads the file; a missing file gives the defaults silently, a corrupt or unreadable one gives the defaults and one
    /// warning (it is replaced on the next change).
    /// </summary>
    public static UserSettings Load(string? path, Action<string> warn)
    {
        if (path == null || !File.Exists(path)) return new UserSettings();
        try { return Parse(TextFiles.ReadLines(path), path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            warn($"The settings file is not used ({e.Message}); the defaults hold until a setting changes.");
            return new UserSettings();
        }
    }

    /// <summary>Parses the lines; throws <see cref="FormatException"/> naming the file and line of the first fault.</summary>
    public static UserSettings Parse(IReadOnlyList<string> lines, string name)
    {
        var s = new UserSettings();
        var seen = new HashSet<string>();
        for (int i = 0; i < lines.Count; i++)
        {
            FormatException Bad(string why) => new($"{name}:{i + 1}: {why}");
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            int eq = line.IndexOf('=');
            if (eq <= 0) throw Bad($"expected 'key = value', not {Printable.Cut(line)}");
            var key = line[..eq].Trim().ToLowerInvariant();
            var value = line[(eq + 1)..].Trim();
            if (!seen.Add(key)) throw Bad($"{Printable.Cut(key)} is given twice");
            switch (key)
            {
                case "muted": s.Muted = Bool(value); break;
                case "fullscreen": s.FullScreen = Bool(value); break;
                case "quality": s.Quality = CommandLine.QualityNamed(value) ?? throw Bad($"quality must be low, medium or high, not {Printable.Cut(value)}"); break;
                case "window-width": s.WindowWidth = Int(value, 64, 16384); break;
                case "window-height": s.WindowHeight = Int(value, 64, 16384); break;
                case "window-x": s.WindowX = Int(value, -65536, 65536); break;
                case "window-y": s.WindowY = Int(value, -65536, 65536); break;
                case "coach-counters": s.CoachCounters = Int(value, 0, 1000000); break;
                default: throw Bad($"unknown setting {Printable.Cut(key)}");
            }

            bool Bool(string v) => v switch { "true" => true, "false" => false, _ => throw Bad($"{key} must be true or false, not {Printable.Cut(v)}") };
            int Int(string v, int lo, int hi) =>
                Numbers.TryInt(v, NumberStyles.AllowLeadingSign, out int n) && n >= lo && n <= hi
                    ? n : throw Bad($"{key} must be a whole number from {lo} to {hi}, not {Printable.Cut(v)}");
        }
        // A size or a place is only of use whole.
        if ((s.WindowWidth == null) != (s.WindowHeight == null)) throw new FormatException($"{name}: window-width and window-height come together");
        if ((s.WindowX == null) != (s.WindowY == null)) throw new FormatException($"{name}: window-x and window-y come together");
        return s;
    }

    /// <summary>The file's text.</summary>
    public string Format()
    {
        var sb = new StringBuilder();
        sb.Append("# Korvel's settings, written by the game when they change; options on the command line win over them.\n");
        sb.Append("muted = ").Append(Muted ? "true" : "false").Append('\n');
        if (Quality is { } q) sb.Append("quality = ").Append(q.ToString().ToLowerInvariant()).Append('\n');
        sb.Append("fullscreen = ").Append(FullScreen ? "true" : "false").Append('\n');
        if (WindowWidth is int w && WindowHeight is int h)
            sb.Append(CultureInfo.InvariantCulture, $"window-width = {w}\nwindow-height = {h}\n");
        if (WindowX is int x && WindowY is int y)
            sb.Append(CultureInfo.InvariantCulture, $"window-x = {x}\nwindow-y = {y}\n");
        if (CoachCounters > 0) sb.Append(CultureInfo.InvariantCulture, $"coach-counters = {CoachCounters}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Writes the file whole (beside it first, then moved over it, so that a crash never leaves half a file); a failure
    /// gives one warning and the game goes on.
    /// </summary>
    public bool Save(string? path, Action<string> warn)
    {
        if (path == null) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + ".new";
            File.WriteAllText(temp, Format(), new UTF8Encoding(false));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"The settings could not be saved to {Printable.Cut(path, Printable.MaxPathShown)} ({e.Message}).");
            return false;
        }
    }
}
