using System.Globalization;
using System.Numerics;
using System.Text;

namespace Korvel.Platform;

/// <summary>
/// One JSON object per line for each game event, when switched on. Writing an event allocates nothing beyond the line itself,
/// and nothing at all when the trace is off: test <see cref="On"/> first.
/// </summary>
public static class Trace
{
    private static readonly StringBuilder line = new(256);
    private static bool open;

    /// <summary>Whether events are written.</summary>
    public static bool On { get; private set; }

    private static Action<string> sink = _ => { };

    /// <summary>Switches the trace on with a sink for finished lines (or off with null).</summary>
    public static void SetSink(Action<string>? lineSink)
    {
        On = lineSink != null;
        sink = lineSink ?? (_ => { });
    }

    /// <summary>Starts an event line with its frame and name.</summary>
    public static EventLine Event(string name)
    {
        if (open) line.Clear();
        line.Clear();
        open = true;
        line.Append("{\"frame\":").Append(Time.FrameCount.ToString(CultureInfo.InvariantCulture)).Append(",\"event\":");
        AppendString(name);
        return default;
    }

    /// <summary>Fields of the event being written; <see cref="End"/> sends the line.</summary>
    public readonly struct EventLine
    {
        public EventLine Str(string key, string value) { Key(key); AppendString(value); return this; }
        public EventLine Int(string key, int value) { Key(key); line.Append(value.ToString(CultureInfo.InvariantCulture)); return this; }
        public EventLine Num(string key, double value) { Key(key); line.Append(Math.Round(value, 4).ToString("0.####", CultureInfo.InvariantCulture)); return this; }
        public EventLine Bool(string key, bool value) { Key(key); line.Append(value ? "true" : "false"); return this; }
        public EventLine Vec(string key, Vector3 v)
        {
            Key(key);
            line.Append('[').Append(Math.Round(v.X, 3).ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(Math.Round(v.Y, 3).ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(Math.Round(v.Z, 3).ToString(CultureInfo.InvariantCulture)).Append(']');
            return this;
        }
        public void End()
        {
            line.Append('}');
            open = false;
            sink(line.ToString());
        }
        private static void Key(string key) { line.Append(','); AppendString(key); line.Append(':'); }
    }

    private static void AppendString(string s)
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
