/*
 * Turns the program's arguments into a filled Options, or throws a UsageException at the first
 * fault. Parse finds each argument's row in the specs table, works out the value and runs the
 * row's Apply, which judges that value alone and writes it to the Options. When the whole list has
 * been read, Check compares the options with one another and only then loads the script or replay
 * file. HelpText prints the same table, so a new row appears in --help without further work. The
 * shared set of seen names tells a given option from a defaulted one.
 */
using System.Globalization;
using System.Text;
using Korvel.Platform;

namespace Korvel.App;

/// <summary>A bad command line; the message is one line that names the option or value.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}

/// <summary>
/// The command line: a table of options, each with its value's name, a help line and what it sets. Options that come later
/// are listed with the reason they are refused, so adding one is a change of one table row.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// A null Value means the option takes none, and Apply is then handed an empty string.
    /// OptionalValue lets the value be left out, which Apply also sees as an empty string. A row
    /// with a Refused reason may leave Apply null, because Parse throws for it before Apply would
    /// run.
    /// </summary>
    private sealed record Spec(string Name, string? Value, string Help, Action<Options, string>? Apply, string? Refused = null, bool OptionalValue = false);

    /// <summary>
    /// The order of the rows is the order of the help list. Ranges and defaults in the help texts
    /// are typed by hand, so a changed limit must be changed in both places: --level says "1 to 3"
    /// in its help and passes 1 and 3 to IntInRange.
    /// </summary>
    private static readonly Spec[] specs =
    {
        new("--help", null, "show this list and exit", (o, _) => o.Help = true),
        new("--version", null, "print the game's name, version and the commit it was built from, and exit", (o, _) => o.Version = true),
        new("--headless", null, "no window; fixed 1/60 s frames, as fast as the machine runs", (o, _) => o.Headless = true),
        new("--frames", "N", "stop after N frames", (o, v) => o.Frames = PositiveInt("--frames", v)),
        new("--seconds", "S", "stop after S seconds of game clock (frames times their frame time)", (o, v) => o.Seconds = PositiveNumber("--seconds", v)),
        new("--seed", "N", "seed the shared random generator", (o, v) => o.Seed = AnyInt("--seed", v)),
        new("--screen", "WxH", "the phone screen in pixels (default 540x960 in a window, 1080x1920 headless)", SetScreen),
        new("--level", "N", "the level the process starts on (1 to 3)", (o, v) => o.Level = IntInRange("--level", v, 1, 3)),
        new("--trace", null, "one JSON object per line on standard output for each game event", (o, _) => o.Trace = true),
        new("--script", "FILE", "replay finger input: lines 'FRAME press X Y', 'FRAME move X Y', 'FRAME release'; # comments", (o, v) => o.ScriptPath = v),
        new("--screenshot", "FILE", "save the picture at the frame (or frames) given by --at as a PNG, then exit (window only)", SetScreenshot),
        new("--at", "N[,N...]", "the frame for --screenshot; several rising frames save FILE-N.png for each", SetAt),
        new("--stats", null, "at exit, print frame time and allocation figures as one JSON line", (o, _) => o.Stats = true),
        new("--no-shake", null, "keep the picture still when a blow lands (window only)", (o, _) => o.Shake = false),
        new("--quality", "LEVEL", "picture extras: low, medium or high (default high)", SetQuality),
        new("--sandbox", "NAME", "open a small scene that shows one feature alone (" + SandboxNames() + ")", SetSandbox),
        new("--bot", "[skill=S|human[,reaction=S]|random]", "an automatic player plays through the finger's input (skill 0 to 1, default 0.7; human: a person's speed, reacting only to what the picture shows, in screen pixels, reaction S seconds from seeing to answering, 0 to 2, default 0.25, plus up to 0.1; random: random pushes); in the window an attract mode", SetBot, OptionalValue: true),
        new("--bouts", "N", "stop after N finished bouts and print a summary line", (o, v) => o.Bouts = PositiveInt("--bouts", v)),
        new("--jobs", "N", "with --headless --bot --bouts B: play N runs at once across the cores, on seeds S to S+N-1 (S from --seed, else 1), and print each run's summary line and their total", (o, v) => o.Jobs = PositiveInt("--jobs", v)),
        new("--record", "FILE", "write the session to FILE as it is played (options, frame times, finger input), for --replay", (o, v) => o.RecordPath = v),
        new("--replay", "FILE", "play a recorded session again, frame for frame (headless or in the window)", (o, v) => o.ReplayPath = v),
        new("--coach", "on|off", "the first bouts' cues (\"Pull back!\", \"Hit back!\") forced on or off; by default shown until three blows have been dodged and countered; never shown in runs driven by --bot, --script, --replay or headless", SetCoach),
        new("--ads", "SETTINGS", "the ad network stand-in: fill=F,latency=S,video=S,displayFail=F (defaults 1, 1.5, 6, 0), or off", SetAds),
    };

    /// <summary>Parses the arguments; throws <see cref="UsageException"/> with a one-line message on the first fault.</summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        // Holds names after any "=value" is cut off. It serves the duplicate test below and lets
        // Check refuse an option that was given even when its value equals the default.
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first "=", so "--bot=skill=0.5" becomes the name "--bot" with the
            // value "skill=0.5". The test eq > 2 asks for at least one character of name; "--=x"
            // stays whole and is reported as unknown. "--script=" gives an empty value, not a
            // missing one.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }

            // Names must match exactly, case included, and no short forms are tried. The leading
            // dash only decides how the error is worded.
            var spec = Array.Find(specs, s => s.Name == arg)
                ?? throw new UsageException(arg.StartsWith('-') ? $"unknown option {Printable.Cut(arg)} (see --help)" : $"unexpected argument {Printable.Cut(arg)} (see --help)");
            if (spec.Refused != null) throw new UsageException($"{spec.Name}: {spec.Refused}");
            // Add returns false for a name already in the set, so "--seed=1 --seed 2" is refused
            // instead of letting the last one win.
            if (!seen.Add(spec.Name)) throw new UsageException($"{spec.Name} is given twice");

            string value = "";
            // A value after "=" is used first and leaves the next argument alone. Otherwise the
            // next argument is taken, and i moves past it, unless it looks like an option: "--bot
            // human" takes "human", while "--bot --bouts 3" gives --bot an empty string and leaves
            // --bouts for the next turn.
            if (spec.Value != null)
            {
                if (inline != null) value = inline;
                else if (spec.OptionalValue) value = i + 1 < args.Count && !IsOption(args[i + 1]) ? args[++i] : "";
                else if (i + 1 < args.Count && !IsOption(args[i + 1])) value = args[++i];
                else throw new UsageException($"{spec.Name} needs a value {spec.Value}");
            }
            else if (inline != null) throw new UsageException($"{spec.Name} takes no value");
            spec.Apply!(o, value);
        }
        // Help and version skip the rules between options, so "--screenshot a.png --help" works
        // without --at. Each argument has still been judged by itself: "--frames 0 --help" throws.
        if (o.Help || o.Version) return o;
        // Must be set before Check, which reads it to choose between the user's quality and the
        // recorded one.
        o.QualityGiven = seen.Contains("--quality");
        Check(o, seen);
        return o;
    }

    /// <summary>The most runs --jobs takes: four for each core.</summary>
    internal static int MostJobs => 4 * Environment.ProcessorCount;

    /// <summary>
    /// Decides whether the next argument can be a value. Only two dashes followed by something
    /// other than a digit count as an option, so "--seed -5" takes "-5" as its value.
    /// </summary>
    private static bool IsOption(string s) => s.StartsWith("--", StringComparison.Ordinal) && s.Length > 2 && !char.IsDigit(s[2]);

    /// <summary>Rules between options, and the script file, which is read here so a bad one stops the run before it starts.</summary>
    private static void Check(Options o, HashSet<string> seen)
    {
        // Null means the option was not given, while an empty string comes from "--script=" or an
        // empty argument. --screenshot is not in this list because its setter already demands a
        // .png ending.
        foreach (var (name, path) in new[] { ("--script", o.ScriptPath), ("--replay", o.ReplayPath), ("--record", o.RecordPath) })
            if (path is { Length: 0 }) throw new UsageException($"{name} needs a file name, got ''");
        // The readers say so of the files they read; the recording's is known to be no file before anything is written.
        if (o.RecordPath != null && Directory.Exists(o.RecordPath))
            throw new UsageException($"--record: {Printable.Cut(o.RecordPath, Printable.MaxPathShown)} is a folder; give a file name");
        // Zero stands for "no --at", which works because SetAt accepts only frames from 1 up.
        if (o.ScreenshotPath != null && o.ScreenshotAt == 0) throw new UsageException("--screenshot needs --at N, the frame to save");
        if (o.ScreenshotAt != 0 && o.ScreenshotPath == null) throw new UsageException("--at needs --screenshot FILE");
        if (o.ScreenshotPath != null && o.Headless) throw new UsageException("--screenshot needs the window; it cannot be used with --headless");
        if (o.ScreenshotPath != null && Directory.Exists(o.ScreenshotPath)) throw new UsageException($"--screenshot: {Printable.Cut(o.ScreenshotPath, Printable.MaxPathShown)} is a folder; give a file name ending in .png");
        // The picture's frames run on a fixed 1/60 s, so a limit that ends the run before the frame is known now.
        int lastFrame = o.Frames > 0 ? o.Frames : o.Seconds > 0 ? (int)Math.Ceiling(o.Seconds * 60 - 1e-6) : int.MaxValue;
        // With --seconds 0.5 the last frame is 30, so --at 31 is refused. The small amount
        // subtracted before rounding up keeps a product a hair above a whole number from counting
        // as one more frame. Where --frames is given it alone sets the limit, and with neither
        // limit nothing is refused. ScreenshotAt is the highest frame of a list, so one comparison
        // covers them all.
        if (o.ScreenshotPath != null && o.ScreenshotAt > lastFrame)
            throw new UsageException($"--at {o.ScreenshotAt} is after the run's last frame, {lastFrame}");
        if (o.Bot && o.ScriptPath != null) throw new UsageException("--bot and --script both move the finger; give one of them");
        if (o.Sandbox != null && (o.Bot || o.Bouts > 0)) throw new UsageException("--bot and --bouts play the game; they cannot be used with --sandbox");
        if (o.RecordPath != null && o.Sandbox != null) throw new UsageException("--record records the game; it cannot be used with --sandbox");
        if (o.Jobs > 0)
        {
            // Each run of a --jobs batch prints its summary line and nothing else, so what cannot be split between runs is refused.
            if (!o.Headless) throw new UsageException("--jobs plays its runs without a window; give --headless");
            if (!o.Bot) throw new UsageException("--jobs needs --bot, the automatic player of every run");
            if (o.Bouts == 0) throw new UsageException("--jobs needs --bouts N, the bouts each run plays");
            foreach (var other in new[] { "--trace", "--stats", "--script", "--record", "--replay", "--sandbox" })
                if (seen.Contains(other)) throw new UsageException($"--jobs prints only the runs' summaries; it cannot be used with {other}");
            // Every run holds a game of its own in memory; far past the cores they only wait, and a huge count would fill the memory.
            int most = MostJobs;
            // On a machine with 8 cores, 32 runs pass and 33 are refused.
            if (o.Jobs > most) throw new UsageException($"--jobs {o.Jobs} is more runs than this machine plays at once; give at most {most} (4 for each of its {Environment.ProcessorCount} cores)");
            // Added up as a long, since an int could wrap round to a negative seed and slip past
            // the test. Seed 2147483647 with 2 jobs gives 2147483648, which is refused with
            // 2147483646 as the highest seed that fits; with 1 job the same seed passes.
            long last = (long)(o.Seed ?? 1) + o.Jobs - 1;
            if (last > int.MaxValue)
                throw new UsageException($"--jobs {o.Jobs} from seed {o.Seed ?? 1} would run seeds past {int.MaxValue}, the largest; give --seed {int.MaxValue - o.Jobs + 1} or less");
        }
        // The test is on the names given, not on their values, so even "--level 1" is refused.
        // Otherwise the assignments after loading would silently overwrite what the user asked
        // for.
        if (o.ReplayPath != null)
        {
            // The replay brings its own input and the options that shaped it.
            foreach (var other in new[] { "--script", "--bot", "--record", "--sandbox", "--seed", "--level", "--screen", "--ads" })
                if (seen.Contains(other)) throw new UsageException($"--replay plays the recorded session; it cannot be used with {other}");
        }
        OutputPaths.Check(o);
        if (o.ScriptPath != null)
        {
            // Loading errors are rethrown as UsageException, so a caller of Parse meets a bad file
            // in the same way as a bad option.
            try { o.Script = InputScript.Load(o.ScriptPath); }
            catch (ScriptException e) { throw new UsageException(e.Message); }
        }
        if (o.ReplayPath != null)
        {
            try { o.Replay = Replay.Load(o.ReplayPath); }
            catch (ReplayException e) { throw new UsageException(e.Message); }
            var r = o.Replay;
            // From here the recorded session's settings replace the defaults.
            o.Seed = r.Seed;
            o.Level = r.Level;
            (o.ScreenWidth, o.ScreenHeight) = (r.ScreenWidth, r.ScreenHeight);
            o.Ads = r.Ads;
            // Quality is the one recorded setting the user may override; without --quality the
            // recording's own is used.
            if (!o.QualityGiven) o.Quality = r.Quality;
        }
    }

    /// <summary>Sets the phone screen from "WxH"; a bad value throws a <see cref="UsageException"/> naming --screen.</summary>
    internal static void SetScreen(Options o, string v)
    {
        // Lower-casing first lets "540X960" through. Anything but two parts is refused, such as
        // "540" or "540x960x2".
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length != 2
            || !Numbers.TryInt(parts[0], NumberStyles.None, out int w)
            || !Numbers.TryInt(parts[1], NumberStyles.None, out int h))
            throw new UsageException($"--screen needs WIDTHxHEIGHT such as 540x960, got {Printable.Cut(v)}");
        // Both limits are allowed values, and nothing is written to the Options until both sides
        // have passed.
        if (w < 64 || h < 64 || w > 8192 || h > 8192) throw new UsageException($"--screen sides must be from 64 to 8192 pixels, got {Printable.Cut(v)}");
        o.ScreenWidth = w; o.ScreenHeight = h;
    }

    private static void SetScreenshot(Options o, string v)
    {
        // The ending may be in any case, so "shot.PNG" is accepted.
        if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new UsageException($"--screenshot needs a file name ending in .png, got {Printable.Cut(v)}");
        o.ScreenshotPath = v;
    }

    /// <summary>One frame, or a rising list of frames of one run (each picture then named after its frame).</summary>
    private static void SetAt(Options o, string v)
    {
        var parts = v.Split(',');
        var frames = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!Numbers.TryInt(parts[i], NumberStyles.None, out frames[i]) || frames[i] < 1)
                throw new UsageException($"--at needs whole numbers above 0 separated by commas, got {Printable.Cut(v)}");
            // Equal neighbours are refused too, so each frame appears once and the last is the
            // largest.
            if (i > 0 && frames[i] <= frames[i - 1])
                throw new UsageException($"--at needs its frames in rising order, got {Printable.Cut(v)}");
        }
        o.ScreenshotFrames = frames;
        // "10,20,30" stores all three frames and sets ScreenshotAt to 30, the value Check compares
        // with the end of the run.
        o.ScreenshotAt = frames[^1];
    }

    /// <summary>
    /// QualityNamed answers null for an unknown word, and the error is raised here, where the
    /// option's name is known.
    /// </summary>
    private static void SetQuality(Options o, string v) =>
        o.Quality = QualityNamed(v) ?? throw new UsageException($"--quality needs low, medium or high, got {Printable.Cut(v)}");

    /// <summary>The quality a word names (low, medium, high, in any case), or null.</summary>
    internal static Quality? QualityNamed(string v) => v.ToLowerInvariant() switch
    {
        "low" => Quality.Low,
        "medium" => Quality.Medium,
        "high" => Quality.High,
        _ => null,
    };

    /// <summary>
    /// Reads four forms: nothing, "human" with an optional reaction, "random", or "skill=S". An
    /// empty value only switches the player on and leaves its kind, skill and reaction at their
    /// defaults.
    /// </summary>
    private static void SetBot(Options o, string v)
    {
        o.Bot = true;
        if (v.Length == 0) return;
        if (v.Equals("human", StringComparison.OrdinalIgnoreCase)) { o.BotKind = BotKind.Human; return; }
        const string human = "human,";
        if (v.StartsWith(human, StringComparison.OrdinalIgnoreCase))
        {
            o.BotKind = BotKind.Human;
            const string reaction = "reaction=";
            // "human,reaction=0.4" is cut down to "reaction=0.4" here and to "0.4" below. "human,"
            // with nothing after the comma fails the next test.
            var r = v[human.Length..];
            if (!r.StartsWith(reaction, StringComparison.OrdinalIgnoreCase))
                throw new UsageException($"--bot human takes reaction=S (seconds, 0 to 2), got {Printable.Cut(r)}");
            r = r[reaction.Length..];
            // The invariant culture makes "0.4" read the same on every system. IsFinite is needed
            // because NaN compares false with both limits and would otherwise pass.
            if (!float.TryParse(r, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) || !float.IsFinite(seconds) || seconds < 0 || seconds > 2)
                throw new UsageException($"--bot human reaction needs seconds from 0 to 2, got {Printable.Cut(r)}");
            o.BotReaction = seconds;
            return;
        }
        if (v.Equals("random", StringComparison.OrdinalIgnoreCase)) { o.BotKind = BotKind.Random; return; }
        const string key = "skill=";
        if (!v.StartsWith(key, StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"--bot takes skill=S (0 to 1), human[,reaction=S] or random, got {Printable.Cut(v)}");
        var s = v[key.Length..];
        // Both 0 and 1 are allowed. As with the reaction, NaN is caught only by IsFinite.
        if (!Numbers.TryFloat(s, out float skill) || !float.IsFinite(skill) || skill < 0 || skill > 1)
            throw new UsageException($"--bot skill needs a number from 0 to 1, got {Printable.Cut(s)}");
        o.BotSkill = skill;
    }

    /// <summary>
    /// Coach has three states: these two words force true or false, and leaving the option out
    /// keeps it null, which lets the count of countered blows decide.
    /// </summary>
    private static void SetCoach(Options o, string v) => o.Coach = v.ToLowerInvariant() switch
    {
        "on" => true,
        "off" => false,
        _ => throw new UsageException($"--coach needs on or off, got {Printable.Cut(v)}"),
    };

    private static void SetAds(Options o, string v)
    {
        // The settings parser reports faults as FormatException; it is turned into a
        // UsageException here with the option's name put in front.
        try { o.Ads = Korvel.Platform.Ads.AdSettings.Parse(v); }
        catch (FormatException e) { throw new UsageException("--ads: " + e.Message); }
    }

    private static void SetSandbox(Options o, string v)
    {
        if (!Sandboxes.Names.Contains(v))
            throw new UsageException($"--sandbox: no sandbox named {Printable.Cut(v)} (there are: {SandboxNames()})");
        o.Sandbox = v;
    }

    /// <summary>
    /// Used by both the help row and the error for an unknown name, so the two lists agree.
    /// </summary>
    private static string SandboxNames() => string.Join(", ", Sandboxes.Names);

    /// <summary>
    /// NumberStyles.None admits digits only, so signs and spaces are refused along with zero.
    /// </summary>
    private static int PositiveInt(string name, string v)
    {
        if (!Numbers.TryInt(v, NumberStyles.None, out int n) || n < 1)
            throw new UsageException($"{name} needs a whole number above 0, got {Printable.Cut(v)}");
        return n;
    }

    /// <summary>
    /// Allows a leading sign because zero and negative seeds are valid.
    /// </summary>
    private static int AnyInt(string name, string v)
    {
        if (!Numbers.TryInt(v, NumberStyles.AllowLeadingSign, out int n))
            throw new UsageException($"{name} needs a whole number, got {Printable.Cut(v)}");
        return n;
    }

    /// <summary>
    /// Both lo and hi are allowed values.
    /// </summary>
    private static int IntInRange(string name, string v, int lo, int hi)
    {
        if (!Numbers.TryInt(v, NumberStyles.AllowLeadingSign, out int n) || n < lo || n > hi)
            throw new UsageException($"{name} needs a whole number from {lo} to {hi}, got {Printable.Cut(v)}");
        return n;
    }

    /// <summary>
    /// The finite test refuses infinity, and also NaN, which d &lt;= 0 would let through.
    /// </summary>
    private static double PositiveNumber(string name, string v)
    {
        if (!Numbers.TryDouble(v, out double d) || !double.IsFinite(d) || d <= 0)
            throw new UsageException($"{name} needs a number above 0, got {Printable.Cut(v)}");
        return d;
    }

    /// <summary>The --help text: usage and one line per option.</summary>
    public static string HelpText()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Korvel: a boxing game for one finger (the mouse).");
        sb.AppendLine("usage: Korvel [options]   (from the source: dotnet run --project app -c Release -- [options])");
        sb.AppendLine();
        foreach (var s in specs)
        {
            string left = s.Value == null ? s.Name : s.Name + " " + s.Value;
            string help = s.Refused != null ? s.Help + " (not available yet)" : s.Help;
            // PadRight lines the help up after a 20-character column but never shortens, so a
            // longer option such as --bot with its value pattern pushes its help text to the
            // right.
            sb.Append("  ").Append(left.PadRight(20)).Append(' ').AppendLine(help);
        }
        sb.AppendLine();
        sb.AppendLine("In the window: drag from the head circle with the left mouse button; Esc quits; F11 toggles full screen; M mutes the sound; Q steps the quality; P pauses.");
        return sb.ToString();
    }
}
