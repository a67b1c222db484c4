using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Korvel.App.Rendering;

/// <summary>
/// For finding where a frame's time goes: with KORVEL_PROFILE=1 in the environment, each drawing phase waits for the GPU
/// to finish and is timed; the medians are written to standard error at exit. Waiting costs a little itself, so the
/// frame figures of --stats are taken without it. KORVEL_PROFILE=2 times the same phases without waiting: each then
/// shows how long this thread spent in it, giving commands or held up by the driver until what the phase reads was drawn.
/// </summary>
internal static class PhaseTimer
{
    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void Finish();

    private static readonly string? mode = Environment.GetEnvironmentVariable("KORVEL_PROFILE");
    public static readonly bool On = mode is "1" or "2";
    // Timing without waiting leaves the drawing as it runs in a --stats frame.
    private static readonly bool waits = mode == "1";
    private static readonly Dictionary<string, List<double>> times = new(), cpu = new();
    private static long last;
    private static TimeSpan lastCpu;
    private static readonly Process self = Process.GetCurrentProcess();

    /// <summary>Starts timing from here.</summary>
    public static void Start()
    {
        if (!On) return;
        if (waits)
        {
            Sync();
            self.Refresh();
            lastCpu = self.TotalProcessorTime;
        }
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the phase with this name and starts the next, once the GPU has finished the phase's work.</summary>
    public static void Mark(string phase) => Mark(phase, true);

    /// <summary>Ends a phase of giving commands only, without waiting for the GPU: the time this thread spent giving them.</summary>
    public static void MarkGiven(string phase) => Mark(phase, false);

    private static void Mark(string phase, bool sync)
    {
        if (!On) return;
        if (sync && waits) Sync();
        long now = Stopwatch.GetTimestamp();
        if (!times.TryGetValue(phase, out var list)) times[phase] = list = new List<double>();
        list.Add((now - last) * 1000.0 / Stopwatch.Frequency);
        last = now;
        // Without the waits the renderer's threads run on into the next phases, so a phase's processor time means nothing.
        if (!waits) return;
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
            string work = waits ? $", processor time {cpu[phase].Average():0.000} ms on average" : ", this thread only";
            Console.Error.WriteLine($"[info] phase {phase,-8} median {list[list.Count / 2]:0.000} ms{work}, over {list.Count} frames");
        }
    }
}
