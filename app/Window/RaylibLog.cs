using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korvel.App.Window;

/// <summary>
/// Sends the graphics library's own messages to standard error (it prints to standard output otherwise, which must carry
/// nothing but trace and stats lines). Only warnings and errors are passed on.
/// </summary>
internal static unsafe class RaylibLog
{
    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        string text;
        try
        {
            if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64)
            {
                // On this platform a va_list passed on is a pointer, so libc can format the message for us.
                const int size = 1024;
                byte* buffer = stackalloc byte[size];
                // A message cut at the buffer's end is still worth logging, so the length it would have had is not needed.
                _ = VsnPrintf(buffer, size, format, args);
                text = Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "";
            }
            else text = Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        }
        catch { text = Marshal.PtrToStringUTF8((IntPtr)format) ?? ""; }
        string tag = level >= (int)TraceLogLevel.Error ? "error" : level == (int)TraceLogLevel.Warning ? "warn" : "info";
        Console.Error.WriteLine($"[{tag}] raylib: {text}");
    }
}
