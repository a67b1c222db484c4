using System.Diagnostics;
using System.Globalization;
using System.Text;
using Korvel.Platform;

namespace Korvel.App;

/// <summary>
/// Frame times and managed allocations per frame, kept apart for the fight and for the whole run, so the report covers the
/// fight when there was one and every frame otherwise. Recording allocates nothing once the buffers have grown.
/// </summary>
public sealed class FrameStats
{
    private readonly Series all = new();
    private readonly Series fight = new();
    private readonly Series baseline = new();
    private readonly Series reloads = new();
    // Fight frames in which nothing was copied into the scene and no scene was loaded: the steady frames.
    private readonly Series steady = new();
    private int steadyAllocating;

    /// <summary>
    /// Records one frame: its time in milliseconds, the bytes it allocated, whether it was a fight frame, whether it was
    /// steady (nothing copied into the scene, no scene loaded: the copies of effects and thrown objects are made per event)
    /// and how many garbage collections ran during it (<see cref="Collections"/> before and after).
    /// </summary>
    public void Add(double ms, long allocBytes, bool inFight, bool steadyFrame = false, int collections = 0)
    {
        all.Add(ms, allocBytes, collections);
        if (!inFight) return;
        fight.Add(ms, allocBytes, collections);
        if (!steadyFrame) return;
        steady.Add(ms, allocBytes);
        if (allocBytes > 0) steadyAllocating++;
    }

    /// <summary>What a frame's start looks like to <see cref="IsSteady"/>: the counts of loads and copies so far.</summary>
    public static (int loads, int copies) Mark() => (World.LoadCount, World.CopyCount);

    /// <summary>Whether nothing was loaded or copied since the mark.</summary>
    public static bool IsSteady((int loads, int copies) mark) => mark == Mark();

    /// <summary>Garbage collections of any generation so far in the process (a collection of an older one counts once).</summary>
    public static int Collections() => GC.CollectionCount(0);

    /// <summary>Records the time of a frame in which a scene was loaded (the next level or a restart), in milliseconds.</summary>
    public void AddReload(double ms) => reloads.Add(ms, 0);

    /// <summary>Milliseconds from the start of the process to the first drawn frame on the screen (window only); -1 before.</summary>
    public double FirstFrameMs = -1;

    /// <summary>Records one empty frame (clear and present only) of the window's baseline.</summary>
    public void AddBaseline(double ms) => baseline.Add(ms, 0);

    public int FightFrames => fight.Count;

    /// <summary>The most triangles one drawn frame sent (window only).</summary>
    public int MaxTriangles;

    /// <summary>The one JSON stats line.</summary>
    public string ToJson()
    {
        var s = fight.Count > 0 ? fight : all;
        var sb = new StringBuilder(200);
        double median = s.Percentile(0.5);
        double p99 = s.Percentile(0.99);
        sb.Append("{\"event\":\"stats\",\"frames\":").Append(s.Count.ToString(CultureInfo.InvariantCulture));
        Num(sb, "medianMs", median);
        Num(sb, "p99Ms", p99);
        Num(sb, "maxMs", s.Max);
        Num(sb, "allocBytesPerFrame", s.Count == 0 ? 0 : Math.Round(s.AllocTotal / (double)s.Count, 1));
        sb.Append(",\"gcCount\":").Append(s.Collections.ToString(CultureInfo.InvariantCulture));
        if (steady.Count > 0)
        {
            sb.Append(",\"steadyFrames\":").Append(steady.Count.ToString(CultureInfo.InvariantCulture));
            Num(sb, "steadyAllocBytesPerFrame", Math.Round(steady.AllocTotal / (double)steady.Count, 1));
            sb.Append(",\"steadyFramesAllocating\":").Append(steadyAllocating.ToString(CultureInfo.InvariantCulture));
        }
        if (baseline.Count > 0)
        {
            double b = baseline.Percentile(0.5);
            Num(sb, "baselineMedianMs", b);
            Num(sb, "ratio", b > 0 ? median / b : 0);
            Num(sb, "p99Ratio", b > 0 ? p99 / b : 0);
        }
        if (FirstFrameMs >= 0) Num(sb, "firstFrameMs", FirstFrameMs);
        if (reloads.Count > 0)
        {
            sb.Append(",\"reloads\":").Append(reloads.Count.ToString(CultureInfo.InvariantCulture));
            Num(sb, "reloadMaxMs", reloads.Max);
        }
        if (MaxTriangles > 0) sb.Append(",\"triangles\":").Append(MaxTriangles.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"fight\":").Append(fight.Count > 0 ? "true" : "false");
        sb.Append('}');
        return sb.ToString();
    }

    private static void Num(StringBuilder sb, string key, double v) =>
        sb.Append(",\"").Append(key).Append("\":").Append(Math.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture));

    /// <summary>Milliseconds between two <see cref="Stopwatch"/> time stamps.</summary>
    public static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    private sealed class Series
    {
        private double[] times = new double[4096];
        public int Count;
        public long AllocTotal;
        public int Collections;
        public double Max;

        public void Add(double ms, long alloc, int collections = 0)
        {
            if (Count == times.Length) Array.Resize(ref times, times.Length * 2);
            times[Count++] = ms;
            AllocTotal += alloc;
            Collections += collections;
            if (ms > Max) Max = ms;
        }

        /// <summary>The nearest-rank percentile (0 for no frames).</summary>
        public double Percentile(double p)
        {
            if (Count == 0) return 0;
            var sorted = new double[Count];
            Array.Copy(times, sorted, Count);
            Array.Sort(sorted);
            int rank = (int)Math.Ceiling(p * Count) - 1;
            return sorted[Math.Clamp(rank, 0, Count - 1)];
        }
    }
}
