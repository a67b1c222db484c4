using System.Numerics;
using System.Runtime.CompilerServices;
using Korvel.Platform.Ads;

namespace Korvel.Platform;

/// <summary>
/// One engine: everything a run of the game changes (the scene, the clock, the finger, the physics contacts, the generator,
/// the ad stand-in, the sound loops, the particle seeds, the ragdoll floors) and the host's hookups that outlive a run (the
/// log and trace sinks, the sound output, the registered scenes, the screen). The static classes the game uses
/// (<see cref="Time"/>, <see cref="Rand"/>, <see cref="Touch"/>, <see cref="Physics"/>, <see cref="World"/>...) read the
/// <see cref="Current"/> instance, so several engines can run side by side on different threads.
/// </summary>
public sealed class EngineInstance
{
    // The instance a frame runs on, set around the frame (cheap to read), and the one the surrounding flow of work uses
    // between frames (an async-local value follows a test or a thread through awaits and into the tasks it starts).
    [ThreadStatic] private static EngineInstance? entered;
    private static readonly AsyncLocal<EngineInstance?> ambient = new();

    /// <summary>
    /// The instance in use: the one entered on this thread, else the one of this flow of work, else a fresh one that then
    /// becomes this flow's. A test or a thread that touches the engine without a session therefore gets one of its own.
    /// </summary>
    public static EngineInstance Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => entered ?? Ambient();
    }

    /// <summary>Makes an instance this flow's current one (a thread of its own starts with <c>Use(new EngineInstance())</c>).</summary>
    public static void Use(EngineInstance instance) => ambient.Value = instance ?? throw new ArgumentNullException(nameof(instance));

    private static EngineInstance Ambient() => ambient.Value ??= new EngineInstance();

    /// <summary>Enters this instance on the thread until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = entered;
        entered = this;
        return new Scope(previous);
    }

    /// <summary>The span in which an instance is entered; disposing it puts back the one entered before.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly EngineInstance? previous;
        internal Scope(EngineInstance? previous) => this.previous = previous;
        public void Dispose() => entered = previous;
    }

    // The host's hookups: they stay when a new run starts.
    internal Action<string> LogSink = line => Console.Error.WriteLine(line);
    internal readonly Trace.Sink TraceSink = new();
    internal readonly Sounds.Hookup SoundHookup = new();
    internal readonly World.Registry Scenes = new();
    internal int ScreenWidth = 1080, ScreenHeight = 1920;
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
