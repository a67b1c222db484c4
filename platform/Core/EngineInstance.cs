using System.Numerics;
using System.Runtime.CompilerServices;
using Korvel.Platform.Ads;

namespace Korvel.Platform;

/// <summary>
/// One engine: everything a run of the game changes (the scene, the clock, the finger, the physics contacts, the generator,
/// the ad stand-in, the sound loops, the particle seeds, the ragdoll floors) and the host's hookups that outlive a run (the
/// log and trace sinks, the sound output, the registered scenes, the screen). The static classes the game uses
/// (<see cref="Time"/>, <see cref="Rand"/>, <see cref="Touch"/>, <see cref="Physics"/>, <see cref="World"/>...) read the
/// <see cref="Current"/> instance, so several engines can run side by side on different threads; the engine's own systems
/// are handed the instance they run on.
/// </summary>
public sealed class EngineInstance
{
    // The instance a frame runs on, set around the frame (cheap to read), and the one the surrounding flow of work uses
    // between frames (an async-local value follows a test or a thread through awaits and into the tasks it starts).
    [ThreadStatic] private static EngineInstance? entered;
    private static readonly AsyncLocal<EngineInstance?> ambient = new();

    // The thread this instance is entered on (0: none) and how deep: a flow that reaches it from another thread meanwhile
    // would read and change a running frame's state without a lock.
    private int enteredOn, enteredDepth;

    /// <summary>
    /// The instance in use: the one entered on this thread, else the one put in use for this flow of work. Where there is
    /// neither, or the flow's instance is entered on another thread at the moment, an <see cref="InvalidOperationException"/>
    /// says so: a wrong engine fails loudly instead of being read by two threads or made up afresh.
    /// </summary>
    public static EngineInstance Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => entered ?? InUse();
    }

    /// <summary>Whether an instance is entered on this thread or put in use for this flow (so that <see cref="Current"/> answers).</summary>
    public static bool Any => entered != null || ambient.Value != null;

    /// <summary>Makes an instance this flow's current one (a thread of its own starts with <c>Use(new EngineInstance())</c>).</summary>
    public static void Use(EngineInstance instance) => ambient.Value = instance ?? throw new ArgumentNullException(nameof(instance));

    private static EngineInstance InUse()
    {
        var e = ambient.Value ?? throw new InvalidOperationException(
            "No engine instance is in use here. A run makes its own (GameSession.Start); a thread or test of its own puts one in " +
            "use first (EngineInstance.Use(new EngineInstance())) or enters one (using var e = engine.Enter()).");
        int owner = Volatile.Read(ref e.enteredOn);
        if (owner != 0 && owner != Environment.CurrentManagedThreadId)
            throw new InvalidOperationException(
                $"The engine instance in use here is running on thread {owner}; another thread cannot read or change it meanwhile. " +
                "Give this thread an instance of its own (EngineInstance.Use(new EngineInstance())).");
        return e;
    }

    /// <summary>
    /// Enters this instance on the thread, and makes it the flow's (so that tasks started meanwhile find it), until the
    /// returned scope is disposed. An instance is entered on one thread at a time: entering it on a second one throws.
    /// </summary>
    public Scope Enter()
    {
        int me = Environment.CurrentManagedThreadId;
        int owner = Volatile.Read(ref enteredOn);
        if (owner != 0 && owner != me)
            throw new InvalidOperationException($"This engine instance is already entered on thread {owner}; an instance runs on one thread at a time.");
        var previous = entered;
        var previousInUse = ambient.Value;
        entered = this;
        enteredOn = me;
        enteredDepth++;
        // Setting an async-local value costs an allocation: a frame entered on the flow's own instance does without it.
        if (!ReferenceEquals(previousInUse, this)) ambient.Value = this;
        return new Scope(this, previous, previousInUse);
    }

    /// <summary>The span in which an instance is entered; disposing it puts back the one entered and in use before.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly EngineInstance instance;
        private readonly EngineInstance? previous, previousInUse;

        internal Scope(EngineInstance instance, EngineInstance? previous, EngineInstance? previousInUse)
        {
            this.instance = instance;
            this.previous = previous;
            this.previousInUse = previousInUse;
        }

        public void Dispose()
        {
            if (instance == null) return;
            entered = previous;
            if (--instance.enteredDepth == 0) Volatile.Write(ref instance.enteredOn, 0);
            if (!ReferenceEquals(ambient.Value, previousInUse)) ambient.Value = previousInUse;
        }
    }

    /// <summary>A new instance for a run of its own, with no hookups beyond the defaults.</summary>
    public EngineInstance() { }

    /// <summary>
    /// A new instance for a run of its own that takes over the host's hookups of <paramref name="host"/> (the log and trace
    /// sinks, the sound output, the registered scenes, the screen, the finger's listener and the game's hookups): the
    /// sinks, sound output and scene table are shared, so what the host set there before the run reaches this run too.
    /// </summary>
    public EngineInstance(EngineInstance host)
    {
        ArgumentNullException.ThrowIfNull(host);
        LogSink = host.LogSink;
        TraceSink = host.TraceSink;
        SoundHookup = host.SoundHookup;
        Scenes = host.Scenes;
        ScreenWidth = host.ScreenWidth;
        ScreenHeight = host.ScreenHeight;
        TouchFed = host.TouchFed;
        GameHookups = host.GameHookups;
    }

    // The host's hookups: they stay when a new run starts.
    internal Action<string> LogSink = line => Console.Error.WriteLine(line);
    internal readonly Trace.Sink TraceSink = new();
    internal readonly Sounds.Hookup SoundHookup = new();
    internal readonly World.Registry Scenes = new();
    internal int ScreenWidth = Screen.DefaultWidth, ScreenHeight = Screen.DefaultHeight;
    internal Action<bool, Vector2>? TouchFed;

    /// <summary>The game's own hookups, kept across runs like the host's (the engine never looks inside).</summary>
    public object? GameHookups { get; set; }

    /// <summary>The game's hookups as their type, made at their first use.</summary>
    public T Hookups<T>() where T : class, new() => GameHookups as T ?? (T)(GameHookups = new T());

    // The run: a new run replaces all of it.
    internal Time.State Time = new();
    internal World.State World = new();
    internal Touch.State Touch = new();
    internal PhysicsState Physics = new();
    internal AdNetworkState Ads = new();
    internal Rand.State Rand = new();
    internal Sounds.State Sounds = new();
    internal uint ParticleSeeds = ParticleSystem.FirstSeed;
    internal List<RagdollGround> Grounds = RagdollController.DefaultGrounds();

    /// <summary>The game's own state of the run; a new run sets it back to null (the engine never looks inside).</summary>
    public object? GameRun { get; set; }

    /// <summary>The game's run state as its type, made at its first use in the run.</summary>
    public T RunState<T>() where T : class, new() => GameRun as T ?? (T)(GameRun = new T());

    /// <summary>
    /// Starts a new run on this instance: the scene is unloaded and the sound loops stopped, then the clock, finger,
    /// contacts (colliders numbered from 1 again), generator (seed 1), ad stand-in, particle seeds, ragdoll floors, layer
    /// table and the game's run state are fresh. The hookups stay.
    /// </summary>
    public void NewRun()
    {
        using (Enter())
        {
            Korvel.Platform.World.UnloadActive();
            Korvel.Platform.Sounds.StopLoops();
        }
        Time = new();
        World = new();
        Touch = new();
        Physics = new();
        Ads = new();
        Rand = new();
        Sounds = new();
        ParticleSeeds = ParticleSystem.FirstSeed;
        Grounds = RagdollController.DefaultGrounds();
        GameRun = null;
    }
}
