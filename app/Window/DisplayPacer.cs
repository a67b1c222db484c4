using System.Diagnostics;

namespace Korvel.App.Window;

/// <summary>
/// Paces the window's frames to the display's refresh rate and measures each frame's real time. Where the driver waits for
/// the display itself (vsync), the present has already used up the period and nothing more is waited; where it does not
/// (a virtual display, a driver that ignores the request), the rest of the period is slept, so a screen with little to do
/// does not draw hundreds of frames a second. An uncapped pacer never waits: timing runs measure the work of a frame.
/// </summary>
public sealed class DisplayPacer
{
    private readonly Func<long> clock;
    private readonly Action<TimeSpan> sleep;
    private readonly long frequency;
    private readonly long period;
    private long frameStart;

    /// <summary>
    /// A pacer for a display of <paramref name="refreshHz"/> (60 where the display does not say); <paramref name="capped"/>
    /// false never waits. The clock and the sleep can be replaced (tests), the clock counting <paramref name="frequency"/>
    /// ticks a second.
    /// </summary>
    public DisplayPacer(int refreshHz, bool capped, Func<long>? clock = null, long frequency = 0, Action<TimeSpan>? sleep = null)
    {
        this.clock = clock ?? Stopwatch.GetTimestamp;
        this.frequency = frequency > 0 ? frequency : Stopwatch.Frequency;
        this.sleep = sleep ?? Thread.Sleep;
        RefreshHz = refreshHz is >= 24 and <= 500 ? refreshHz : 60;
        Capped = capped;
        period = this.frequency / RefreshHz;
        frameStart = this.clock();
    }

    /// <summary>
    /// Whether a window run with these options goes as fast as it can: timing runs (<c>--stats</c>) measure the work of a
    /// frame, and a screenshot run needs no display rate.
    /// </summary>
    public static bool Uncapped(Options o) => o.Stats || o.ScreenshotPath != null;

    /// <summary>Frames a second the pacer keeps to when capped.</summary>
    public int RefreshHz { get; }

    /// <summary>Whether the pacer waits out the rest of each frame's period.</summary>
    public bool Capped { get; }

    /// <summary>
    /// Starts a frame; returns the real time in seconds since the previous frame started (since the pacer was made, for the
    /// first), waits included: the time the game steps by.
    /// </summary>
    public double BeginFrame()
    {
        long now = clock();
        double seconds = (now - frameStart) / (double)frequency;
        frameStart = now;
        return seconds;
    }

    /// <summary>
    /// Ends a frame (after the present): when capped, sleeps until <paramref name="periods"/> display periods after the frame
    /// started (a calm screen, a menu or a popup, lasts several). Counted from the frame's own start, a
    /// present that waited for the display leaves nothing more to sleep, and a late frame is not made up for.
    /// </summary>
    public void EndFrame(int periods = 1)
    {
        if (!Capped) return;
        long wait = frameStart + period * Math.Max(1, periods) - clock();
        int ms = (int)Math.Round(wait * 1000.0 / frequency);
        if (ms > 0) sleep(TimeSpan.FromMilliseconds(ms));
    }
}
