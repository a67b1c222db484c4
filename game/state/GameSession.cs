using Korvel.Platform;
using Korvel.Platform.Ads;

namespace Korvel;

/// <summary>
/// One run of the game, the same for the headless host, the window, the tests and the benchmarks: <see cref="Start"/> puts
/// the engine and the shared records back to their process-start state and loads the first scene, <see cref="Step"/> runs
/// a frame, <see cref="Dispose"/> ends the scene and leaves the process as a new one would find it. A second run in the
/// same process therefore plays as a first. The host's own hookups (trace and log sinks, the sound output, listeners of the
/// game's events) are left as they are.
/// </summary>
public sealed class GameSession : IDisposable
{
    private bool disposed;

    private GameSession() { }

    /// <summary>Starts a run: everything fresh, the screen fixed before the records read it, then the first scene.</summary>
    public static GameSession Start(GameStart start)
    {
        ArgumentNullException.ThrowIfNull(start);
        ResetAll();
        Screen.SetSize(start.Width, start.Height);
        Global.ResetRecords();
        if (start.Seed is int seed) Rand.Seed(seed);
        AdNetwork.Configure(start.Ads);
        GameControl.UseAdIds(start.AdSdkKey, start.AdUnitId);
        if (start.Level is int level) Global.GameStatus.level = level;
        MainScene.KeyHint = start.KeyHint ?? "";
        if (start.Scene != null) start.Scene();
        else
        {
            MainScene.Register();
            World.LoadNow(MainScene.Name);
        }
        return new GameSession();
    }

    /// <summary>The running scene.</summary>
    public Scene? Scene => World.Active;

    /// <summary>Whether the title is up: the camera circles the ring until the bout is started.</summary>
    public bool OnTitle => Global.GameStatus.step == -1;

    /// <summary>Whether the match is in its fight step.</summary>
    public bool InFight => Global.GameStatus.step == 110;

    /// <summary>One frame of the given real frame time, in the engine's order.</summary>
    public void Step(float realDeltaTime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Engine.Step(realDeltaTime);
    }

    /// <summary>Ends the run: the scene is unloaded and the engine, the records, the sounds and the trace's clock start afresh.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        ResetAll();
    }

    private static void ResetAll()
    {
        Engine.Reset();
        Global.ResetRecords();
        GameSounds.Reset();
        GameTrace.Reset();
    }
}
