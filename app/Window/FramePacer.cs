using System.Diagnostics;

namespace Korvel.App.Window;

/// <summary>
/// Keeps a window run whose frames have given time steps (a script's 1/60 s, a replay's recorded steps) to the wall clock,
/// so that it plays at the game's own speed. A frame that runs late is caught up by the next ones; after a long stop (a
/// pause, a minimised window) the clock starts again from now instead of rushing.
/// </summary>
public sealed class FramePacer
{
    private const double MaxLag = 0.25;
    private long anchor = -1;
    private double due;

    /// <summary>After a frame of this time step: waits until the steps so far have taken as long on the wall clock.</summary>
    public void After(float dt)
    {
        long now = Stopwatch.GetTimestamp();
        if (anchor < 0) Restart(now);
        due += dt;
        double ahead = due - Stopwatch.GetElapsedTime(anchor, now).TotalSeconds;
        if (ahead < -MaxLag) { Restart(now); return; }
        if (ahead > 0.002) Thread.Sleep(TimeSpan.FromSeconds(ahead - 0.001));
        while (Stopwatch.GetElapsedTime(anchor).TotalSeconds < due) Thread.SpinWait(50);
    }

    /// <summary>Forgets the time so far (after a stop), so the next frame's wait starts from now.</summary>
    public void Restart() => anchor = -1;

    private void Restart(long now)
    {
        anchor = now;
        due = 0;
    }
}
