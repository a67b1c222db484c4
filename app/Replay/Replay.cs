using System.Globalization;
using System.Numerics;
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
/// line's end plays up to its last whole frame, as an interrupted session leaves it.
/// </summary>
public sealed class Replay
{
    /// <summary>The first line of every replay this build writes and reads; a change of how the game plays changes it.</summary>
    public const string VersionLine = "korvel-replay 1";

    private readonly float[] steps;
    private readonly int[] firstInput; // per frame, the index of its first input; one more entry closes the last frame
    private readonly ReplayInput[] inputs;

    public int Seed { get; }
    public int Level { get; }
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }
    public AdSettings Ads { get; }
    public Quality Quality { get; }

    /// <summary>The frames the replay holds.</summary>
    public int FrameCount => steps.Length;

    private Replay(int seed, int level, int w, int h, AdSettings ads, Quality quality, float[] steps, int[] firstInput, ReplayInput[] inputs)
    {
        Seed = seed; Level = level; ScreenWidth = w; ScreenHeight = h; Ads = ads; Quality = quality;
        this.steps = steps; this.firstInput = firstInput; this.inputs = inputs;
    }

    /// <summary>The time step of a frame (from 1).</summary>
    public float StepOf(int frame) => steps[frame - 1];

    /// <summary>The finger's input fed before a frame (from 1), in the order it came.</summary>
    public ReadOnlySpan<ReplayInput> InputOf(int frame) => inputs.AsSpan(firstInput[frame - 1], firstInput[frame] - firstInput[frame - 1]);

    /// <summary>Feeds the finger what came before this frame and returns the frame's time step.</summary>
    public float Feed(int frame)
    {
        foreach (var i in InputOf(frame)) Touch.Feed(i.Down, i.Position);
        return StepOf(frame);
    }

    /// <summary>The largest replay that is read: 64 MiB, some hours of play.</summary>
    public const int MaxBytes = 64 << 20;

    /// <summary>Reads and checks a replay file; throws <see cref="ReplayException"/> naming the file and line of the first fault.</summary>
    public static Replay Load(string path)
    {
        // A pipe or a device would block or never end; a replay is a regular file that was written and closed.
        string text;
        try { text = TextFiles.ReadText(path, MaxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string why = e switch
            {
                FileNotFoundException or DirectoryNotFoundException => "no such file",
                InputFileException f => f.Problem,
                _ => e.Message,
            };
            throw new ReplayException($"cannot read replay {Printable.Cut(path, Printable.MaxPathShown)}: {why}");
        }
        return Parse(text, path);
    }

    /// <summary>Parses a replay's whole text; the name is used in error messages.</summary>
    public static Replay Parse(string text, string name)
    {
        var lines = text.Split('\n');
        // The text ends with a line break, so the split's last piece is empty; anything else there is a line cut short.
        if (lines[^1].Length != 0)
            throw new ReplayException($"{name}:{lines.Length}: the line is cut short (no line break after it); the replay was not finished writing");
        int count = lines.Length - 1;
        if (count == 0) throw new ReplayException($"{name}: the file is empty; a replay starts with '{VersionLine}'");

        var first = Strip(lines[0]);
        if (first != VersionLine)
        {
            if (first.StartsWith("korvel-replay ", StringComparison.Ordinal))
                throw new ReplayException($"{name}:1: recorded by an incompatible build ({Printable.Cut(first)}; this build plays '{VersionLine}')");
            throw new ReplayException($"{name}:1: not a replay (it must start with '{VersionLine}')");
        }

        int? seed = null, level = null, w = null, h = null;
        AdSettings? ads = null;
        Quality? quality = null;
        var steps = new List<float>();
        var firstInput = new List<int> { 0 };
        var inputs = new List<ReplayInput>();
        bool down = false;

        for (int i = 1; i < count; i++)
        {
            int lineNo = i + 1;
            ReplayException Bad(string why) => new($"{name}:{lineNo}: {why}");
            var line = Strip(lines[i]);
            if (line.Length == 0) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

            if (!char.IsDigit(parts[0][0]))
            {
                if (steps.Count > 0 || inputs.Count > 0) throw Bad($"{Printable.Cut(parts[0])} belongs to the options at the top, before the first frame");
                if (parts.Length != 2) throw Bad($"expected '{parts[0]} VALUE'");
                var v = parts[1];
                switch (parts[0])
                {
                    case "seed":
                        if (seed != null) throw Bad("the seed is given twice");
                        seed = Numbers.TryInt(v, NumberStyles.AllowLeadingSign, out int s) ? s : throw Bad($"the seed must be a whole number, not {Printable.Cut(v)}");
                        break;
                    case "level":
                        if (level != null) throw Bad("the level is given twice");
                        level = Numbers.TryInt(v, NumberStyles.None, out int l) && l is >= 1 and <= 3 ? l : throw Bad($"the level must be 1, 2 or 3, not {Printable.Cut(v)}");
                        break;
                    case "screen":
                        if (w != null) throw Bad("the screen is given twice");
                        try
                        {
                            var o = new Options();
                            CommandLine.SetScreen(o, v);
                            (w, h) = (o.ScreenWidth, o.ScreenHeight);
                        }
                        catch (UsageException e) { throw Bad(e.Message.Replace("--screen", "the screen")); }
                        break;
                    case "ads":
                        if (ads != null) throw Bad("the ad settings are given twice");
                        try { ads = AdSettings.Parse(v); }
                        catch (FormatException e) { throw Bad(e.Message); }
                        break;
                    case "quality":
                        if (quality != null) throw Bad("the quality is given twice");
                        quality = CommandLine.QualityNamed(v) ?? throw Bad($"the quality must be low, medium or high, not {Printable.Cut(v)}");
                        break;
                    default:
                        throw Bad($"unknown option {Printable.Cut(parts[0])} (known: seed, level, screen, ads, quality)");
                }
                continue;
            }

            if (seed == null || level == null || w == null || ads == null || quality == null)
                throw Bad("the options seed, level, screen, ads and quality must all come before the first frame");
            if (!Numbers.TryInt(parts[0], NumberStyles.None, out int frame))
                throw Bad($"the line must start with a frame number, not {Printable.Cut(parts[0])}");
            int expected = steps.Count + 1;
            if (frame != expected) throw Bad($"frame {frame} comes where frame {expected} was due (frames run from 1 without gaps)");
            if (parts.Length < 2) throw Bad("a frame number must be followed by step, press, move or release");
            switch (parts[1])
            {
                case "step":
                    if (parts.Length != 3) throw Bad($"expected '{frame} step SECONDS'");
                    if (!Numbers.TryFloat(parts[2], out float dt) || !float.IsFinite(dt) || dt < 0 || dt > 1)
                        throw Bad($"the time step must be a number of seconds from 0 to 1, not {Printable.Cut(parts[2])}");
                    steps.Add(dt);
                    firstInput.Add(inputs.Count);
                    break;
                case "press":
                case "move":
                case "release":
                    if (parts.Length != 4) throw Bad($"expected '{frame} {parts[1]} X Y'");
                    var at = new Vector2(Coordinate(parts[2], "X"), Coordinate(parts[3], "Y"));
                    if (parts[1] == "press" && down) throw Bad("a press while the finger is already down (a release must come first)");
                    if (parts[1] == "release" && !down) throw Bad("a release while the finger is up (a press must come first)");
                    if (parts[1] != "move") down = parts[1] == "press";
                    inputs.Add(new ReplayInput(down, at));
                    break;
                default:
                    throw Bad($"unknown action {Printable.Cut(parts[1])} (use step, press, move or release)");
            }

            float Coordinate(string s, string axis) =>
                Numbers.TryFloat(s, out float c) && float.IsFinite(c) ? c : throw Bad($"{axis} must be a number, not {Printable.Cut(s)}");
        }

        if (seed == null || level == null || w == null || ads == null || quality == null)
            throw new ReplayException($"{name}: the options seed, level, screen, ads and quality are not all given");
        // Input after the last step belongs to a frame that never ran; it is left out, as the session left it.
        return new Replay(seed.Value, level.Value, w.Value, h!.Value, ads, quality.Value, steps.ToArray(), firstInput.ToArray(),
            inputs.GetRange(0, firstInput[^1]).ToArray());
    }

    /// <summary>The line without its comment, its carriage return and the spaces around it.</summary>
    private static string Strip(string line)
    {
        int hash = line.IndexOf('#');
        if (hash >= 0) line = line[..hash];
        return line.Trim();
    }
}
