namespace Korvel.Platform;

/// <summary>The running scene and the registry of scene builders, loaded by name at the end of a frame.</summary>
public static class World
{
    /// <summary>The scene of one run.</summary>
    internal sealed class State
    {
        public Scene? Active;
        public string? PendingLoad;
        public int LoadCount, CopyCount;
    }

    /// <summary>The registered scenes and the listeners of loads, which outlive a run.</summary>
    internal sealed class Registry
    {
        public readonly Dictionary<string, Action> Builders = new();
        public Action<Scene>? Unloaded, Loaded;
    }

    private static State S => EngineInstance.Current.World;
    private static Registry R => EngineInstance.Current.Scenes;

    /// <summary>The scene being run, or null before the first load.</summary>
    public static Scene? Active => S.Active;

    /// <summary>How many scene loads have happened in the run.</summary>
    public static int LoadCount => S.LoadCount;

    /// <summary>How many copies of templates or objects have been made in the run (each call to Instantiate counts one).</summary>
    public static int CopyCount { get => S.CopyCount; internal set => S.CopyCount = value; }

    /// <summary>Raised after a scene has been unloaded and before the next is built; engine systems drop their per-scene state here.</summary>
    public static event Action<Scene>? Unloaded { add => R.Unloaded += value; remove => R.Unloaded -= value; }

    /// <summary>Raised after a scene has been built and its on-creation steps have run.</summary>
    public static event Action<Scene>? Loaded { add => R.Loaded += value; remove => R.Loaded -= value; }

    /// <summary>Names a scene and the code that builds its content.</summary>
    public static void RegisterScene(string name, Action build) => R.Builders[name] = build;

    /// <summary>Asks for a scene to be loaded at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!R.Builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}'.");
        S.PendingLoad = name;
    }

    public static bool LoadPending => S.PendingLoad != null;

    /// <summary>Applies a requested load: the old scene ends, the new one is built, then its on-creation steps run.</summary>
    internal static void ApplyPendingLoad(EngineInstance engine)
    {
        var s = engine.World;
        if (s.PendingLoad == null) return;
        var name = s.PendingLoad;
        s.PendingLoad = null;
        LoadNow(name);
    }

    /// <summary>Unloads the running scene and loads one at once (the host's first load, and tests).</summary>
    public static Scene LoadNow(string name)
    {
        var build = R.Builders.TryGetValue(name, out var b) ? b : throw new ArgumentException($"No scene named '{name}'.");
        var scene = NewEmptyScene(name);
        scene.Build(build);
        R.Loaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Starts an empty scene (for tests and sandboxes that build their content by hand).</summary>
    public static Scene NewEmptyScene(string name = "Empty")
    {
        UnloadActive();
        var scene = new Scene(name);
        var s = S;
        s.Active = scene;
        s.LoadCount++;
        return scene;
    }

    /// <summary>Builds content into the running scene with deferred on-creation steps, as a scene load does.</summary>
    public static void BuildInto(Action build) => (Active ?? throw new InvalidOperationException("No scene.")).Build(build);

    public static void UnloadActive()
    {
        var e = EngineInstance.Current;
        var old = e.World.Active;
        if (old == null) return;
        old.Unload();
        e.World.Active = null;
        // The engine's own per-scene state goes first: the work lists of physics hold the scene's colliders, and the
        // handlers of the ad stand-in belong to its components; an ended scene is let go at once.
        e.Physics.Reset();
        e.Ads.DropEnded();
        e.Scenes.Unloaded?.Invoke(old);
    }
}
