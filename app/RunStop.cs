using System.Runtime.InteropServices;

namespace Korvel.App;

/// <summary>
/// Ends a run early but in order: on SIGINT, SIGTERM, SIGHUP or SIGQUIT the hosts finish the frame, the lines written so
/// far reach standard output whole, and the program exits with 128 plus the signal's number. A second signal of the same
/// run is not held back (for a run that cannot reach the end of its frame). A failed write to standard output ends the
/// run the same way.
/// </summary>
public static class RunStop
{
    private static readonly List<PosixSignalRegistration> registrations = new();
    private static volatile int signal;

    // Per flow of work: runs on several threads (--jobs, parallel tests) each watch their own output. A signal ends them all.
    private static readonly AsyncLocal<LineOutput?> output = new();

    /// <summary>The output whose failure ends the run; set by the program for the length of a run.</summary>
    public static LineOutput? Output { get => output.Value; set => output.Value = value; }

    /// <summary>The number of the signal that asked the run to end (0: none).</summary>
    public static int Signal => signal;

    /// <summary>Catches the signals that ask a program to end; for the process's lifetime.</summary>
    public static void Install()
    {
        if (registrations.Count > 0) return;
        foreach (var s in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
        {
            try { registrations.Add(PosixSignalRegistration.Create(s, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    private static void OnSignal(PosixSignalContext context)
    {
        if (signal != 0) return; // the second one takes its default course
        signal = Number(context.Signal);
        context.Cancel = true;
    }

    private static int Number(PosixSignal s) => s switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGQUIT => 3,
        _ => 15,
    };

    /// <summary>
    /// Called after every frame: what the frame wrote goes out whole, and the answer is whether the run must end now (a
    /// signal came, or standard output can no longer be written).
    /// </summary>
    public static bool AtFrameEnd()
    {
        var output = Output;
        output?.FlushPending();
        return signal != 0 || output?.Failure != null;
    }

    /// <summary>Acts as if the signal with this number had come (tests send none to their own process).</summary>
    internal static void RaiseForTests(int number) => signal = number;

    /// <summary>Forgets a caught signal (tests run many runs in one process).</summary>
    internal static void ResetForTests() => signal = 0;
}
