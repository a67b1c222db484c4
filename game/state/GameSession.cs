using Korvel.Platform;
using Korvel.Platform.Ads;

namespace Korvel;

/// <summary>
/// One run of the game, the same for the headless host, the window, the tests and the benchmarks: <see cref="Start"/> makes
/// the run an engine instance of its own (the engine's and the game's run state fresh, the host's hookups of the instance in
/// use taken over: trace and log sinks, the sound output, listeners of the game's events), puts it in use and loads the
/// first scene; <see cref="Step"/> runs a frame on that instance, <see cref="Dispose"/> ends the scene and starts the
/// instance afresh. A second run therefore plays as a first, and two runs never share an engine.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly EngineInstance engine;
    private bool disposed;

    private GameSession(EngineInstance engine) => this.engine = engine;

    /// <summary>Starts a run: everything fresh, the screen fixed before the records read it, then the first scene.</summary>
    public static GameSession Start(GameStart start)
    {
        ArgumentNullException.ThrowIfNull(start);
        // The run's engine is its own, with the hookups the host set on the instance in use (its sinks, sound output and
        // scenes); it is then the flow's instance in use, so that what the caller does next reaches this run.
        var engine = EngineInstance.Any ? new EngineInstance(EngineInstance.Current) : new EngineInstance();
        EngineInstance.Use(engine);
        using var entered = engine.Enter();
        // The new run's records are made at their first use, after this, so they read the run's screen size.
        Screen.SetSize(start.Width, start.Height);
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
        return new GameSession(engine);
    }

    /// <summary>The engine instance the run plays on.</summary>
    public EngineInstance Engine => engine;

    /// <summary>The running scene.</summary>
    public Scene? Scene { get { using var entered = engine.Enter(); return World.Active; } }

    /// <summary>Whether the title is up: the camera circles the ring until the bout is started.</summary>
    public bool OnTitle { get { using var entered = engine.Enter(); return Global.GameStatus.step == MatchStep.Title; } }

    /// <summary>Whether the match is in its fight step.</summary>
    public bool InFight { get { using var entered = engine.Enter(); return Global.GameStatus.step == MatchStep.Fight; } }

    /// <summary>One frame of the given real frame time, in the engine's order.</summary>
    public void Step(float realDeltaTime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        using var entered = engine.Enter();
        Korvel.Platform.Engine.Step(realDeltaTime);
    }

    /// <summary>Ends the run: the scene is unloaded and the engine, the records, the sounds and the trace's clock start afresh.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        engine.NewRun();
    }
}
