using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Korvel.App.Rendering;

/// <summary>
/// For finding where a frame's time goes: with KORVEL_PROFILE=1 in the environment, each drawing phase waits for the GPU
/// to finish and is timed; the medians are written to standard error at exit. Waiting costs a little itself, so the
/// frame figures of --stats are taken without it.
/// </summary>
internal static class PhaseTimer
{
    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void Finish();

    public static readonly bool On = Environment.GetEnvironmentVariable("KORVEL_PROFILE") == "1";
    private static readonly Dictionary<string, List<double>> times = new(), cpu = new();
    private static long last;
    private static TimeSpan lastCpu;
    private static readonly Process self = Process.GetCurrentProcess();

    /// <summary>Starts timing from here.</summary>
    public static void Start()
    {
        if (!On) return;
        Sync();
        last = Stopwatch.GetTimestamp();
        self.Refresh();
        lastCpu = self.TotalProcessorTime;
    }

    /// <summary>Ends the phase with this name and starts the next, once the GPU has finished the phase's work.</summary>
    public static void Mark(string phase) => Mark(phase, true);

    /// <summary>Ends a phase of giving commands only, without waiting for the GPU: the time this thread spent giving them.</summary>
    public static void MarkGiven(string phase) => Mark(phase, false);

    private static void Mark(string phase, bool sync)
    {
        if (!On) return;
        if (sync) Sync();
        long now = Stopwatch.GetTimestamp();
        if (!times.TryGetValue(phase, out var list)) times[phase] = list = new List<double>();
        list.Add((now - last) * 1000.0 / Stopwatch.Frequency);
        last = now;
        // Processor time over all threads (the software renderer's too) does not grow when other programs share the machine.
        self.Refresh();
        var c = self.TotalProcessorTime;
        if (!cpu.TryGetValue(phase, out var clist)) cpu[phase] = clist = new List<double>();
        clist.Add((c - lastCpu).TotalMilliseconds);
        lastCpu = c;
    }

    private static void Sync()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        try { Finish(); } catch (DllNotFoundException) { } catch (EntryPointNotFoundException) { }
    }

    public static void Report()
    {
        if (!On) return;
        foreach (var (phase, list) in times)
        {
            list.Sort();
            var c = cpu[phase];
            Console.Error.WriteLine($"[info] phase {phase,-8} median {list[list.Count / 2]:0.000} ms, processor time {c.Average():0.000} ms on average, over {list.Count} frames");
        }
    }
}
