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
/// a comment. The whole file is read and checked before anything runs. A file whose frames come in order (as a written or
/// recorded script's do) is then read again a line at a time as it plays, so its size costs little memory; one with lines
/// out of order is held sorted.
/// </summary>
public sealed class InputScript : IDisposable
{
    private readonly ScriptEvent[]? events;
    private readonly LineReader? reader;
    private readonly string name = "";
    private int next;
    private bool down;
    private Vector2 position;
    private ScriptEvent? ahead; // the streamed file's next event, read but not yet due
    private bool streamEnded;

    private InputScript(ScriptEvent[] events) { this.events = events; LastFrame = events.Length == 0 ? 0 : events[^1].Frame; }

    private InputScript(LineReader reader, string name, int lastFrame)
    {
        this.reader = reader;
        this.name = name;
        LastFrame = lastFrame;
        reader.Seek(0, 0);
    }

    /// <summary>The events in the order they are fed (by frame, then by line).</summary>
    public IReadOnlyList<ScriptEvent> Events => events ?? (IReadOnlyList<ScriptEvent>)ReadAll();

    /// <summary>The last frame that has an event (0 for an empty script).</summary>
    public int LastFrame { get; }

    /// <summary>Reads and checks a script file; throws <see cref="ScriptException"/> naming the file and line of the first fault.</summary>
    public static InputScript Load(string path)
    {
        LineReader? reader = null;
        try
        {
            reader = LineReader.Open(path, TextFiles.MaxReadBytes, carriageReturnEnds: true);
            var script = Check(reader, path);
            if (script.reader == null) reader.Dispose();
            return script;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reader?.Dispose();
            string why = e switch
            {
                FileNotFoundException or DirectoryNotFoundException => "no such file",
                InputFileException f => f.Problem,
                _ => e.Message,
            };
            throw new ScriptException($"cannot read script {Printable.Cut(path, Printable.MaxPathShown)}: {why}");
        }
        catch
        {
            reader?.Dispose();
            throw;
        }
    }

    /// <summary>One pass over the file: every line checked; the events kept only when they must be sorted.</summary>
    private static InputScript Check(LineReader reader, string name)
    {
        int last = 0, count = 0;
        bool ordered = true;
        while (reader.Next(out var line))
        {
            if (!ParseLine(line, name, reader.LineNumber, out var e)) continue;
            if (e.Frame < last) ordered = false;
            last = Math.Max(last, e.Frame);
            count++;
        }
        if (ordered) return new InputScript(reader, name, last);

        // Out of order: read again, into room for exactly the events counted, and sorted where they lie.
        var events = new ScriptEvent[count];
        int n = 0;
        reader.Seek(0, 0);
        while (reader.Next(out var line) && n < count)
            if (ParseLine(line, name, reader.LineNumber, out var e)) events[n++] = e;
        if (n < count) throw new ScriptException($"{name}: the file changed while it was read");
        Array.Sort(events, ByFrameThenLine);
        return new InputScript(events);
    }

    /// <summary>Parses script lines; the name is used in error messages.</summary>
    public static InputScript Parse(IReadOnlyList<string> lines, string name)
    {
        var list = new List<ScriptEvent>();
        for (int i = 0; i < lines.Count; i++)
            if (ParseLine(lines[i], name, i + 1, out var e)) list.Add(e);
        return new InputScript(Sorted(list));
    }

    // A stable order by frame, so lines written out of order still play at their frames.
    private static ScriptEvent[] Sorted(List<ScriptEvent> list)
    {
        var events = list.ToArray();
        Array.Sort(events, ByFrameThenLine);
        return events;
    }

    private static int ByFrameThenLine(ScriptEvent a, ScriptEvent b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line);

    /// <summary>
    /// One line: false for a blank or comment line, else its event. Throws naming the line when it is wrong; reads without
    /// allocating when it is right.
    /// </summary>
    private static bool ParseLine(ReadOnlySpan<char> text, string name, int lineNo, out ScriptEvent ev)
    {
        ScriptException Bad(string why) => new($"{name}:{lineNo}: {why}");

        ev = default;
        int hash = text.IndexOf('#');
        if (hash >= 0) text = text[..hash];
        Span<Range> parts = stackalloc Range[5];
        int n = Words(text, parts);
        if (n == 0) return false;

        var first = text[parts[0]];
        if (!Numbers.TryInt(first, NumberStyles.None, out int frame))
            throw Bad($"the line must start with a frame number, not {Printable.Cut(first.ToString())}");
        if (n < 2) throw Bad("a frame number must be followed by press, move or release");
        var word = text[parts[1]];
        bool press = word.Equals("press", StringComparison.OrdinalIgnoreCase), move = word.Equals("move", StringComparison.OrdinalIgnoreCase);
        if (press || move)
        {
            if (n != 4) throw Bad($"expected '{frame} {word.ToString().ToLowerInvariant()} X Y'");
            var pos = new Vector2(Coordinate(text[parts[2]], "X"), Coordinate(text[parts[3]], "Y"));
            ev = new ScriptEvent(frame, press ? ScriptAction.Press : ScriptAction.Move, pos, lineNo);
            return true;
        }
        if (word.Equals("release", StringComparison.OrdinalIgnoreCase))
        {
            if (n != 2) throw Bad($"expected '{frame} release' with nothing after it");
            ev = new ScriptEvent(frame, ScriptAction.Release, Vector2.Zero, lineNo);
            return true;
        }
        throw Bad($"unknown action {Printable.Cut(word.ToString())} (use press, move or release)");

        float Coordinate(ReadOnlySpan<char> s, string axis)
        {
            if (!Numbers.TryFloat(s, out float v) || !float.IsFinite(v))
                throw Bad($"{axis} must be a number, not {Printable.Cut(s.ToString())}");
            return v;
        }
    }

    /// <summary>The line's words between white space, up to the ranges given (the last then holds the rest); their count.</summary>
    private static int Words(ReadOnlySpan<char> text, Span<Range> words)
    {
        int n = 0, i = 0;
        while (i < text.Length)
        {
            while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
            if (i == text.Length) break;
            int from = i;
            if (n == words.Length - 1) { words[n++] = from..text.TrimEnd().Length; break; }
            while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
            words[n++] = from..i;
        }
        return n;
    }

    private List<ScriptEvent> ReadAll()
    {
        var list = new List<ScriptEvent>();
        using var again = LineReader.Open(name, TextFiles.MaxReadBytes, carriageReturnEnds: true);
        while (again.Next(out var line))
            if (ParseLine(line, name, again.LineNumber, out var e)) list.Add(e);
        return list;
    }

    /// <summary>The next event: from the kept list, or the next one read from the file (null at its end).</summary>
    private ScriptEvent? Peek()
    {
        if (events != null) return next < events.Length ? events[next] : null;
        if (ahead == null && !streamEnded)
        {
            try
            {
                while (reader!.Next(out var line))
                    if (ParseLine(line, name, reader.LineNumber, out var e)) { ahead = e; return e; }
            }
            catch (Exception e) when (e is ScriptException or IOException)
            {
                // The file was checked whole when it was loaded, so it has been changed since: its input ends here.
                Log.Warn($"The script {Printable.Cut(name, Printable.MaxPathShown)} changed while it was played; its input stops at line {reader!.LineNumber}.");
            }
            streamEnded = true;
        }
        return ahead;
    }

    /// <summary>Feeds the finger everything the script does up to and including this frame.</summary>
    public void FeedUpTo(int frame)
    {
        while (Peek() is { } e && e.Frame <= frame)
        {
            if (events != null) next++;
            else ahead = null;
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

    public void Dispose() => reader?.Dispose();
}
