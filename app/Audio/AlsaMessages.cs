using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korvel.App.Audio;

/// <summary>
/// Linux's sound library writes its own complaints straight to standard error, a dozen lines when there is no sound card.
/// The game reports a missing device itself, in one line, so those are silenced before the device is opened.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool done;

    public static void Silence()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        // The audio layer loads the same library by the same name later, and so gets this handler too.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&Ignore);
    }

    // The library's handler takes a format and variable arguments; the fixed ones are all it needs to be given.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }
}
