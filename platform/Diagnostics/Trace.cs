using System.Globalization;
using System.Text;

namespace Korvel.Platform;

/// <summary>
/// One JSON object per line for each game event, when switched on. Writing an event allocates nothing beyond the line itself,
/// and nothing at all when the trace is off: test <see cref="On"/> first.
/// </summary>
public static class Trace
{
    /// <summary>An engine's trace: where its lines go and the line being written.</summary>
    internal sealed class Sink
    {
        public readonly StringBuilder Line = new(256);
        public bool On;
        public Action<string> Write = _ => { };
    }

    /// <summary>Whether events are written.</summary>
    public static bool On => EngineInstance.Current.TraceSink.On;

    /// <summary>Switches the trace on with a sink for finished lines (or off with null).</summary>
    public static void SetSink(Action<string>? lineSink)
    {
        var t = EngineInstance.Current.TraceSink;
        t.On = lineSink != null;
        t.Write = lineSink ?? (_ => { });
    }

    /// <summary>Starts an event line with its frame and name.</summary>
    public static EventLine Event(string name)
    {
        var t = EngineInstance.Current.TraceSink;
        var line = t.Line;
        line.Clear();
        line.Append("{\"frame\":").Append(Time.FrameCount.ToString(CultureInfo.InvariantCulture)).Append(",\"event\":");
        AppendString(line, name);
        return new EventLine(t);
    }

    /// <summary>Fields of the event being written; <see cref="End"/> sends the line.</summary>
    public readonly struct EventLine
    {
        private readonly Sink t;
        internal EventLine(Sink t) => this.t = t;
        private StringBuilder line => t.Line;

        public EventLine Str(string key, string value) { Key(key); AppendString(line, value); return this; }
        public EventLine Int(string key, int value) { Key(key); line.Append(value.ToString(CultureInfo.InvariantCulture)); return this; }
        public EventLine Num(string key, double value) { Key(key); line.Append(Math.Round(value, 4).ToString("0.####", CultureInfo.InvariantCulture)); return this; }
        public EventLine Bool(string key, bool value) { Key(key); line.Append(value ? "true" : "false"); return this; }
        public void End()
        {
            line.Append('}');
            t.Write(line.ToString());
        }
        private void Key(string key) { line.Append(','); AppendString(line, key); line.Append(':'); }
    }

    private static void AppendString(StringBuilder line, string s)
    {
        line.Append('"');
        foreach (var ch in s)
        {
            switch (ch)
            {
                case '"': line.Append("\\\""); break;
                case '\\': line.Append("\\\\"); break;
                case '\n': line.Append("\\n"); break;
                case '\r': line.Append("\\r"); break;
                case '\t': line.Append("\\t"); break;
                default:
                    if (ch < 0x20) line.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture));
                    else line.Append(ch);
                    break;
            }
        }
        line.Append('"');
    }
}
