using Korvel.Platform;

namespace Korvel.App;

/// <summary>Starts the game the same way for the window and for headless runs.</summary>
public static class Session
{

    /// <summary>
    /// Fixes the phone screen first (the shared records read it once), then seeds the random generator, sets the starting
    /// level and loads the scene (or the sandbox asked for). Every load is traced.
    /// </summary>
    public static void Start(Options o)
    {
        var (w, h) = o.ScreenSize;
        Screen.SetSize(w, h);
        if (o.Seed is int seed) Rand.Seed(seed);
        Korvel.Platform.Ads.AdNetwork.Configure(o.Ads);
        if (o.Level is int level) Global.GameStatus.level = level;
        if (o.Sandbox != null)
        {
            if (HostSandbox.Names.Contains(o.Sandbox)) HostSandbox.Build(o.Sandbox);
            else Sandbox.Build(o.Sandbox);
            if (World.Active == null) throw new InvalidOperationException($"The sandbox '{o.Sandbox}' started no scene.");
            return;
        }
        MainScene.Register();
        World.LoadNow(MainScene.Name);
    }

    /// <summary>Where the session is being recorded (--record), or null.</summary>
    public static ReplayRecorder? Recorder { get; set; }

    /// <summary>Whether the match is in its fight step (the frames that the stats cover).</summary>
    public static bool InFight => Global.GameStatus.step == 110;

    /// <summary>Whether a run with these options has reached its frame or time limit after the frame just run.</summary>
    public static bool LimitReached(Options o)
    {
        if (o.Frames > 0 && Time.FrameCount >= o.Frames) return true;
        if (o.Seconds > 0 && Time.UnscaledNow >= o.Seconds - 1e-9) return true;
        if (o.Replay != null && Time.FrameCount >= o.Replay.FrameCount) return true;
        return false;
    }
}
