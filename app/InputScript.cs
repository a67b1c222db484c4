using System.Globalization;
using System.Numerics;
using Korvel.Platform;

namespace Korvel.App;

/// <summary>What one script line does to the finger.</summary>
public enum ScriptAction { Press, Move, Release }

/// <summary>One script line: at a frame, press, move or release the finger (screen pixels, origin bottom left).</summary>
public readonly record struct ScriptEvent(int Frame, ScriptAction Action, Vector2 Position, int Line);

/// <summary>A bad script: the message names the file and the line.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }
}

/// <summary>
/// Replayed finger input read from a text file: lines "FRAME press X Y", "FRAME move X Y", "FRAME release", with "#" starting
/// a comment. The whole file is read and checked before anything runs.
/// </summary>
public sealed class InputScript
{
    private readonly ScriptEvent[] events;
    private int next;
    private bool down;
    private Vector2 position;

    private InputScript(ScriptEvent[] events) { this.events = events; }

    /// <summary>The events in the order they are fed (by frame, then by line).</summary>
    public IReadOnlyList<ScriptEvent> Events => events;

    /// <summary>The last frame that has an event (0 for an empty script).</summary>
    public int LastFrame => events.Length == 0 ? 0 : events[^1].Frame;

    /// <summary>Reads and checks a script file; throws <see cref="ScriptException"/> naming the file and line of the first fault.</summary>
    public static InputScript Load(string path)
    {
        string[] lines;
        try { lines = TextFiles.ReadLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            string why = e switch
            {
                FileNotFoundException or DirectoryNotFoundException => "no such file",
                InputFileException f => f.Problem,
                _ => e.Message,
            };
            throw new ScriptException($"cannot read script {Printable.Cut(path, Printable.MaxPathShown)}: {why}");
        }
        return Parse(lines, path);
    }

    /// <summary>Parses script lines; the name is used in error messages.</summary>
    public static InputScript Parse(IReadOnlyList<string> lines, string name)
    {
        var list = new List<ScriptEvent>();
        for (int i = 0; i < lines.Count; i++)
        {
            var text = lines[i];
            int hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            int lineNo = i + 1;
            list.Add(ParseLine(parts, name, lineNo));
        }
        // A stable order by frame, so lines written out of order still play at their frames.
        var sorted = list.OrderBy(e => e.Frame).ThenBy(e => e.Line).ToArray();
        return new InputScript(sorted);
    }

    private static ScriptEvent ParseLine(string[] parts, string name, int lineNo)
    {
        ScriptException Bad(string why) => new($"{name}:{lineNo}: {why}");

        if (!Numbers.TryInt(parts[0], NumberStyles.None, out int frame))
            throw Bad($"the line must start with a frame number, not {Printable.Cut(parts[0])}");
        if (parts.Length < 2) throw Bad("a frame number must be followed by press, move or release");
        var word = parts[1].ToLowerInvariant();
        switch (word)
        {
            case "press":
            case "move":
                if (parts.Length != 4) throw Bad($"expected '{frame} {word} X Y'");
                var pos = new Vector2(Coordinate(parts[2], "X"), Coordinate(parts[3], "Y"));
                return new ScriptEvent(frame, word == "press" ? ScriptAction.Press : ScriptAction.Move, pos, lineNo);
            case "release":
                if (parts.Length != 2) throw Bad($"expected '{frame} release' with nothing after it");
                return new ScriptEvent(frame, ScriptAction.Release, Vector2.Zero, lineNo);
            default:
                throw Bad($"unknown action {Printable.Cut(parts[1])} (use press, move or release)");
        }

        float Coordinate(string s, string axis)
        {
            if (!Numbers.TryFloat(s, out float v) || !float.IsFinite(v))
                throw Bad($"{axis} must be a number, not {Printable.Cut(s)}");
            return v;
        }
    }

    /// <summary>Feeds the finger everything the script does up to and including this frame.</summary>
    public void FeedUpTo(int frame)
    {
        while (next < events.Length && events[next].Frame <= frame)
        {
            var e = events[next++];
            switch (e.Action)
            {
                case ScriptAction.Press: down = true; position = e.Position; break;
                case ScriptAction.Move: position = e.Position; break;
                case ScriptAction.Release: down = false; break;
            }
            // Each event is fed on its own, so a press and a release in one frame still make a tap.
            Touch.Feed(down, position);
        }
    }
}
