using Korvel.Platform;
using Korvel.App.Window;

namespace Korvel.App;

/// <summary>Starts and ends the game's run the same way for the window and for headless runs.</summary>
public static class Session
{
    // Per flow of work, as the engine instance is: runs on several threads (--jobs, parallel tests) each have their own.
    private static readonly AsyncLocal<GameSession?> current = new();
    private static readonly AsyncLocal<ReplayRecorder?> recorder = new();

    /// <summary>The run that a host has started and the program has not yet ended, or null.</summary>
    public static GameSession? Current { get => current.Value; private set => current.Value = value; }

    /// <summary>
    /// Starts the run the options describe: the phone screen, the seed, the starting level, the ad stand-in, with the ad ids
    /// the environment gives, then the scene "Main" (or the sandbox asked for). A run still going is ended first. Every load
    /// is traced.
    /// </summary>
    public static GameSession Start(Options o)
    {
        End();
        var (w, h) = o.ScreenSize;
        Action? scene = null;
        if (o.Sandbox is string name)
        {
            scene = () =>
            {
                Sandboxes.Build(name);
                if (World.Active == null) throw new InvalidOperationException($"The sandbox '{name}' started no scene.");
            };
        }
        Current = GameSession.Start(new GameStart { Width = w, Height = h, Seed = o.Seed, Level = o.Level, Ads = o.Ads,
            AdSdkKey = AdEnvironment.SdkKey, AdUnitId = AdEnvironment.UnitId, KeyHint = WindowHost.KeyHint, Scene = scene });
        return Current;
    }

    /// <summary>Ends the current run, if there is one.</summary>
    public static void End()
    {
        Current?.Dispose();
        Current = null;
    }

    /// <summary>Whether the title is up: the camera circles the ring until the bout is started.</summary>
    public static bool OnTitle => Current is { OnTitle: true };

    /// <summary>Where the session is being recorded (--record), or null.</summary>
    public static ReplayRecorder? Recorder { get => recorder.Value; set => recorder.Value = value; }

    /// <summary>Whether the match is in its fight step (the frames that the stats cover).</summary>
    public static bool InFight => Current is { InFight: true };

    /// <summary>Whether a run with these options has reached its frame or time limit after the frame just run.</summary>
    public static bool LimitReached(Options o)
    {
        if (o.Frames > 0 && Time.FrameCount >= o.Frames) return true;
        if (o.Seconds > 0 && Time.UnscaledNow >= o.Seconds - 1e-9) return true;
        if (o.Replay != null && Time.FrameCount >= o.Replay.FrameCount) return true;
        return false;
    }
}
