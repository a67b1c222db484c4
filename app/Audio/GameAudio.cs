using System.Diagnostics;
using Korvel.Platform;

namespace Korvel.App.Audio;

/// <summary>
/// The window's sound: opens an output, makes and loads every sound of the game, and hands the output to
/// <see cref="Sounds"/>. Without an audio device the game runs silent, and the log says so once.
/// </summary>
public static class GameAudio
{
    /// <summary>
    /// Opens the output with <paramref name="open"/> (which may throw, or return null, when there is no device); returns
    /// the output in use, or null when the game runs silent.
    /// </summary>
    public static ISoundOutput? Start(Func<ISoundOutput?> open)
    {
        ISoundOutput? output;
        string why = "no audio device was found";
        try { output = open(); }
        catch (Exception e)
        {
            output = null;
            why = e.Message;
        }
        if (output == null)
        {
            Sounds.SetOutput(null);
            Log.Warn($"No sound: {why}; the game runs silently.");
            return null;
        }
        long t0 = Stopwatch.GetTimestamp();
        // The clips are made side by side (each by one thread), then handed to the output on this one.
        Parallel.ForEach(SoundBank.All, clip => _ = clip.Samples);
        Sounds.SetOutput(output);
        foreach (var clip in SoundBank.All) Sounds.Load(clip);
        Log.Info($"Sound on: {SoundBank.All.Length} sounds made in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms; M mutes.");
        return output;
    }

    /// <summary>Switches the sound off or back on, and says which in the log.</summary>
    public static void ToggleMute()
    {
        Sounds.SetMuted(!Sounds.Muted);
        Log.Info(Sounds.Muted ? "Sound muted (M turns it back on)." : "Sound on.");
    }

    /// <summary>Holds all sound while the game is paused, or lets it go on.</summary>
    public static void Hold(bool hold) => (Sounds.Output as RaylibSoundOutput)?.SetHeld(hold);

    /// <summary>Stops all sound and releases the output.</summary>
    public static void Stop(ISoundOutput? output)
    {
        Sounds.SetOutput(null);
        (output as IDisposable)?.Dispose();
    }
}
