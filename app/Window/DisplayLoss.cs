using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Korvel.Platform;

namespace Korvel.App.Window;

/// <summary>
/// An X server that goes away (killed, or its connection cut) ends the game with a line of its own and status 1. The X
/// library's own way is two lines of its text and an exit from inside it; its handler for a lost connection is replaced
/// for the window's lifetime. A handler must not return (the library would exit at once), so it ends the process itself,
/// after the lines written so far have reached standard output whole and the recording is closed.
/// </summary>
internal static unsafe class DisplayLoss
{
    private static TextWriter? errors;
    private static string display = "";

    /// <summary>The status a lost display ends the program with, as when no window can be opened.</summary>
    public const int Status = 1;

    /// <summary>
    /// Takes over the X library's handler, once the window is open (the windowing layer has loaded the library by then).
    /// Nothing is done where there is no X library (another windowing system).
    /// </summary>
    public static void Watch(TextWriter stderr)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
        if (!NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var set)) return;
        errors = stderr;
        display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int>, IntPtr>)set)(&OnLost);
    }

    /// <summary>The line the game ends with when its display goes away.</summary>
    public static string Message(string display) =>
        $"korvel: the display {Printable.Cut(display)} went away (its X server ended or the connection was cut); the game ends";

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnLost(IntPtr connection)
    {
        try
        {
            RunStop.Output?.Flush();
            Session.Recorder?.Dispose();
            errors?.WriteLine(Message(display));
        }
        catch (Exception) { } // nothing may keep the process from ending here
        Environment.Exit(Status);
        return 0;
    }
}
