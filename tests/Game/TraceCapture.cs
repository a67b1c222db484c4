using System.Text.Json;
using Korvel.Platform;

namespace Korvel.Tests.Game;

/// <summary>Collects the trace lines of a test as parsed JSON objects.</summary>
internal sealed class TraceCapture : IDisposable
{
    public readonly List<JsonElement> Events = new();

    /// <summary>Called for every line as it is written, while the game is still inside the call that wrote it.</summary>
    public Action<JsonElement>? OnEvent;

    public TraceCapture()
    {
        Trace.SetSink(line =>
        {
            var e = JsonDocument.Parse(line).RootElement.Clone();
            Events.Add(e);
            OnEvent?.Invoke(e);
        });
    }

    public IEnumerable<JsonElement> Named(string name) => Events.Where(e => e.GetProperty("event").GetString() == name);

    public List<int> Steps() => Named("step").Select(e => e.GetProperty("step").GetInt32()).ToList();

    public List<(int frame, string text)> Messages(string line) => Named("message")
        .Where(e => e.GetProperty("line").GetString() == line)
        .Select(e => (e.GetProperty("frame").GetInt32(), e.GetProperty("text").GetString() ?? ""))
        .ToList();

    public void Dispose() => Trace.SetSink(null);
}
