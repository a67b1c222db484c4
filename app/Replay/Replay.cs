using System.Globalization;
using System.Numerics;
using System.Text;
using Korvel.Platform;
using Korvel.Platform.Ads;

namespace Korvel.App;

/// <summary>
/// A recorded session read back: the options that shaped it, then for every frame the finger's input fed before it and its
/// time step. The file is plain text, one item a line:
/// <code>
/// korvel-replay 1
/// seed 3
/// level 1
/// screen 540x960
/// ads fill=1,latency=1.5,video=6,displayFail=0,init=1
/// quality high
/// 1 step 0.016666668
/// 2 press 270 211
/// 2 step 0.017001
/// 3 release 270 211
/// 3 step 0.016523
/// </code>
/// Frames are numbered from 1 without gaps; the input lines of a frame come before its step line. A file cut short at a
/// line's end plays up to its last whole frame, as an interrupted session leaves it; one cut in the middle of a line (a
/// full disk) plays its whole lines and says where it stops. The file is checked whole when it is loaded, then read again
/// a frame at a time as it plays, so a replay of any size up to <see cref="MaxBytes"/> costs little memory.
/// </summary>
public sealed class Replay : IDisposable
{
    /// <summary>The first line of every replay this build writes and reads; a change of how the game plays changes it.</summary>
    public const string VersionLine = "korvel-replay 1";

    /// <summary>Frames between two kept places in the file, where a frame read out of turn starts looking.</summary>
    private const int IndexEvery = 4096;

    private readonly LineReader reader;
    private readonly string name;
    // Where frame k * IndexEvery + 1 starts: the offset and number of the line after the previous frame's step, and the finger then.
    private readonly (long offset, int line, bool down)[] index;
    private int nextFrame; // the frame whose lines the reader is at, 0 before it has been placed
    private bool down;
    private bool changedWarned;

    public int Seed { get; }
    public int Level { get; }
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }
    public AdSettings Ads { get; }
    public Quality Quality { get; }

    /// <summary>The frames the replay holds.</summary>
    public int FrameCount { get; private set; }

    /// <summary>When the file's last line was cut short, a line that says so and where the replay stops; else null.</summary>
    public string? CutShort { get; }

    private Replay(LineReader reader, string name, Header h, int frames, (long, int, bool)[] index, string? cutShort)
    {
        this.reader = reader; this.name = name; this.index = index;
        Seed = h.Seed!.Value; Level = h.Level!.Value; ScreenWidth = h.Width!.Value; ScreenHeight = h.Height!.Value;
        Ads = h.Ads!; Quality = h.Quality!.Value;
        FrameCount = frames;
        CutShort = cutShort;
    }

    /// <summary>The time step of a frame (from 1).</summary>
    public float StepOf(int frame) => Read(frame, null, feed: false);

    /// <summary>The finger's input fed before a frame (from 1), in the order it came.</summary>
    public ReadOnlySpan<ReplayInput> InputOf(int frame)
    {
        var list = new List<ReplayInput>();
        Read(frame, list, feed: false);
        return list.ToArray();
    }

    /// <summary>Feeds the finger what came before this frame and returns the frame's time step.</summary>
    public float Feed(int frame) => Read(frame, null, feed: true);

    /// <summary>The largest replay that is read: 64 MiB, some hours of play.</summary>
    public const int MaxBytes = 64 << 20;

    /// <summary>Opens and checks a replay file; throws <see cref="ReplayException"/> naming the file and line of the first fault.</summary>
    public static Replay Load(string path)
    {
        // A pipe or a device would block or never end; a replay is a regular file that was written and closed.
        LineReader lines;
        try { lines = LineReader.Open(path, MaxBytes, carriageReturnEnds: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unreadable(path, e);
        }
        try { return Check(lines, path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lines.Dispose();
            throw Unreadable(path, e);
        }
        catch
        {
            lines.Dispose();
            throw;
        }
    }

    private static ReplayException Unreadable(string path, Exception e)
    {
        string why = e switch
        {
            FileNotFoundException or DirectoryNotFoundException => "no such file",
            InputFileException f => f.Problem,
            _ => e.Message,
        };
        return new ReplayException($"cannot read replay {Printable.Cut(path, Printable.MaxPathShown)}: {why}");
    }

    /// <summary>Parses a replay's whole text; the name is used in error messages.</summary>
    public static Replay Parse(string text, string name)
    {
        var bytes = new UTF8Encoding(false).GetBytes(text);
        return Check(new LineReader(new MemoryStream(bytes, writable: false), name, long.MaxValue, carriageReturnEnds: false), name);
    }

    private sealed class Header
    {
        public int? Seed, Level, Width, Height;
        public AdSettings? Ads;
        public Quality? Quality;
        public bool Complete => Seed != null && Level != null && Width != null && Ads != null && Quality != null;
    }

    /// <summary>Reads the whole file once, checking every line, and keeps the places to come back to as it plays.</summary>
    private static Replay Check(LineReader lines, string name)
    {
        if (!lines.Next(out var firstLine)) throw new ReplayException($"{name}: the file is empty; a replay starts with '{VersionLine}'");
        if (lines.LineUnfinished) throw CutBeforeFrames(name, 1);
        var first = Strip(firstLine).ToString();
        if (first != VersionLine)
        {
            if (first.StartsWith("korvel-replay ", StringComparison.Ordinal))
                throw new ReplayException($"{name}:1: recorded by an incompatible build ({Printable.Cut(first)}; this build plays '{VersionLine}')");
            throw new ReplayException($"{name}:1: not a replay (it must start with '{VersionLine}')");
        }

        var h = new Header();
        var index = new List<(long, int, bool)> { (0, 0, false) };
        int frames = 0;
        bool inputs = false, down = false;
        string? cut = null;
        while (lines.Next(out var raw))
        {
            int lineNo = lines.LineNumber;
            if (lines.LineUnfinished)
            {
                // A full disk or a killed writer cuts the last line; what came before it is whole and plays.
                if (!h.Complete) throw CutBeforeFrames(name, lineNo);
                cut = $"The replay {Printable.Cut(name, Printable.MaxPathShown)} is cut short in line {lineNo} (no line break after it); "
                    + $"it plays its {frames} whole frames and stops there.";
                break;
            }
            var line = Strip(raw);
            if (line.Length == 0) continue;
            if (!char.IsDigit(line[0]))
            {
                if (frames > 0 || inputs) throw Bad(name, lineNo, $"{Printable.Cut(FirstWord(line))} belongs to the options at the top, before the first frame");
                Option(h, line.ToString(), name, lineNo);
                continue;
            }
            if (!h.Complete) throw Bad(name, lineNo, "the options seed, level, screen, ads and quality must all come before the first frame");
            if (FrameLine(line, name, lineNo, frames + 1, ref down, out _, out _))
            {
                frames++;
                inputs = true;
                if (frames % IndexEvery == 0) index.Add((lines.NextLineStart, lineNo, down));
            }
            else inputs = true;
        }
        if (!h.Complete) throw new ReplayException($"{name}: the options seed, level, screen, ads and quality are not all given");
        // Input after the last step belongs to a frame that never ran; it is left out, as the session left it.
        return new Replay(lines, name, h, frames, index.ToArray(), cut);
    }

    private static ReplayException CutBeforeFrames(string name, int lineNo) =>
        new($"{name}:{lineNo}: the line is cut short (no line break after it); the replay was not finished writing");

    private static ReplayException Bad(string name, int lineNo, string why) => new($"{name}:{lineNo}: {why}");

    private static string FirstWord(ReadOnlySpan<char> line)
    {
        int space = line.IndexOf(' ');
        return (space < 0 ? line : line[..space]).ToString();
    }

    private static void Option(Header h, string line, string name, int lineNo)
    {
        ReplayException No(string why) => Bad(name, lineNo, why);
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2) throw No($"expected '{parts[0]} VALUE'");
        var v = parts[1];
        switch (parts[0])
        {
            case "seed":
                if (h.Seed != null) throw No("the seed is given twice");
                h.Seed = Numbers.TryInt(v, NumberStyles.AllowLeadingSign, out int s) ? s : throw No($"the seed must be a whole number, not {Printable.Cut(v)}");
                break;
            case "level":
                if (h.Level != null) throw No("the level is given twice");
                h.Level = Numbers.TryInt(v, NumberStyles.None, out int l) && l is >= 1 and <= 3 ? l : throw No($"the level must be 1, 2 or 3, not {Printable.Cut(v)}");
                break;
            case "screen":
                if (h.Width != null) throw No("the screen is given twice");
                try
                {
                    var o = new Options();
                    CommandLine.SetScreen(o, v);
                    (h.Width, h.Height) = (o.ScreenWidth, o.ScreenHeight);
                }
                catch (UsageException e) { throw No(e.Message.Replace("--screen", "the screen")); }
                break;
            case "ads":
                if (h.Ads != null) throw No("the ad settings are given twice");
                try { h.Ads = AdSettings.Parse(v); }
                catch (FormatException e) { throw No(e.Message); }
                break;
            case "quality":
                if (h.Quality != null) throw No("the quality is given twice");
                h.Quality = CommandLine.QualityNamed(v) ?? throw No($"the quality must be low, medium or high, not {Printable.Cut(v)}");
                break;
            default:
                throw No($"unknown option {Printable.Cut(parts[0])} (known: seed, level, screen, ads, quality)");
        }
    }

    /// <summary>
    /// One line of the frames (stripped, starting with a digit): true for the frame's step line, with its time step; false
    /// for an input line, with the finger as it leaves it. Throws naming the line when it is wrong; reads without allocating
    /// when it is right.
    /// </summary>
    private static bool FrameLine(ReadOnlySpan<char> line, string name, int lineNo, int expected, ref bool down, out float dt, out ReplayInput input)
    {
        dt = 0;
        input = default;
        Span<Range> r = stackalloc Range[5];
        int n = line.Split(r, ' ', StringSplitOptions.RemoveEmptyEntries);
        var word0 = line[r[0]];
        if (!Numbers.TryInt(word0, NumberStyles.None, out int frame))
            throw Bad(name, lineNo, $"the line must start with a frame number, not {Printable.Cut(word0.ToString())}");
        if (frame != expected) throw Bad(name, lineNo, $"frame {frame} comes where frame {expected} was due (frames run from 1 without gaps)");
        if (n < 2) throw Bad(name, lineNo, "a frame number must be followed by step, press, move or release");
        var word = line[r[1]];
        if (word.SequenceEqual("step"))
        {
            if (n != 3) throw Bad(name, lineNo, $"expected '{frame} step SECONDS'");
            var s = line[r[2]];
            if (!Numbers.TryFloat(s, out dt) || !float.IsFinite(dt) || dt < 0 || dt > 1)
                throw Bad(name, lineNo, $"the time step must be a number of seconds from 0 to 1, not {Printable.Cut(s.ToString())}");
            return true;
        }
        bool press = word.SequenceEqual("press"), release = word.SequenceEqual("release");
        if (!press && !release && !word.SequenceEqual("move"))
            throw Bad(name, lineNo, $"unknown action {Printable.Cut(word.ToString())} (use step, press, move or release)");
        if (n != 4) throw Bad(name, lineNo, $"expected '{frame} {word} X Y'");
        var at = new Vector2(Coordinate(line[r[2]], "X", name, lineNo), Coordinate(line[r[3]], "Y", name, lineNo));
        if (press && down) throw Bad(name, lineNo, "a press while the finger is already down (a release must come first)");
        if (release && !down) throw Bad(name, lineNo, "a release while the finger is up (a press must come first)");
        if (press || release) down = press;
        input = new ReplayInput(down, at);
        return false;
    }

    private static float Coordinate(ReadOnlySpan<char> s, string axis, string name, int lineNo) =>
        Numbers.TryFloat(s, out float c) && float.IsFinite(c) ? c : throw Bad(name, lineNo, $"{axis} must be a number, not {Printable.Cut(s.ToString())}");

    /// <summary>
    /// Reads a frame's lines from the file: its input, fed to the finger or kept, and its time step. Frames read in turn
    /// follow on from each other; another frame is found from the nearest kept place before it.
    /// </summary>
    private float Read(int frame, List<ReplayInput>? keep, bool feed)
    {
        if (frame < 1 || frame > FrameCount) throw new ArgumentOutOfRangeException(nameof(frame));
        if (frame != nextFrame)
        {
            var (offset, line, wasDown) = index[(frame - 1) / IndexEvery];
            reader.Seek(offset, line);
            down = wasDown;
            nextFrame = (frame - 1) / IndexEvery * IndexEvery + 1;
        }
        try
        {
            while (true)
            {
                if (!reader.Next(out var raw) || reader.LineUnfinished) break;
                var line = Strip(raw);
                if (line.Length == 0 || !char.IsDigit(line[0])) continue;
                bool step = FrameLine(line, name, reader.LineNumber, nextFrame, ref down, out float dt, out var input);
                if (nextFrame == frame && !step)
                {
                    if (feed) Touch.Feed(input.Down, input.Position);
                    keep?.Add(input);
                }
                if (step && nextFrame++ == frame) return dt;
            }
        }
        catch (Exception e) when (e is ReplayException or IOException) { }
        // The file was checked whole when it was loaded, so it has been changed or cut since: the replay ends here.
        if (!changedWarned)
        {
            changedWarned = true;
            Log.Warn($"The replay {Printable.Cut(name, Printable.MaxPathShown)} changed while it was played; it stops at frame {frame}.");
        }
        FrameCount = frame;
        nextFrame = 0;
        return 1f / 60f;
    }

    /// <summary>The line without its comment, its carriage return and the spaces around it.</summary>
    private static ReadOnlySpan<char> Strip(ReadOnlySpan<char> line)
    {
        int hash = line.IndexOf('#');
        if (hash >= 0) line = line[..hash];
        return line.Trim();
    }

    public void Dispose() => reader.Dispose();
}
