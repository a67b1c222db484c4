namespace Korvel.Platform;

/// <summary>The running scene and the registry of scene builders, loaded by name at the end of a frame.</summary>
public static class World
{
    private static readonly Dictionary<string, Action> builders = new();
    private static string? pendingLoad;

    /// <summary>The scene being run, or null before the first load.</summary>
    public static Scene? Active { get; private set; }

    /// <summary>How many scene loads have happened in the process.</summary>
    public static int LoadCount { get; private set; }

    /// <summary>How many copies of templates or objects have been made in the process (each call to Instantiate counts one).</summary>
    public static int CopyCount { get; internal set; }

    /// <summary>Raised after a scene has been unloaded and before the next is built; engine systems drop their per-scene state here.</summary>
    public static event Action<Scene>? Unloaded;

    /// <summary>Raised after a scene has been built and its on-creation steps have run.</summary>
    public static event Action<Scene>? Loaded;

    /// <summary>Names a scene and the code that builds its content.</summary>
    public static void RegisterScene(string name, Action build) => builders[name] = build;

    /// <summary>Asks for a scene to be loaded at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}'.");
        pendingLoad = name;
    }

    public static bool LoadPending => pendingLoad != null;

    /// <summary>Applies a requested load: the old scene ends, the new one is built, then its on-creation steps run.</summary>
    internal static void ApplyPendingLoad()
    {
        if (pendingLoad == null) return;
        var name = pendingLoad;
        pendingLoad = null;
        LoadNow(name);
    }

    /// <summary>Unloads the running scene and loads one at once (the host's first load, and tests).</summary>
    public static Scene LoadNow(string name)
    {
        var build = builders.TryGetValue(name, out var b) ? b : throw new ArgumentException($"No scene named '{name}'.");
        UnloadActive();
        var scene = new Scene(name);
        Active = scene;
        LoadCount++;
        scene.Build(build);
        Loaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Starts an empty scene (for tests and sandboxes that build their content by hand).</summary>
    public static Scene NewEmptyScene(string name = "Empty")
    {
        UnloadActive();
        var scene = new Scene(name);
        Active = scene;
        LoadCount++;
        return scene;
    }

    /// <summary>Builds content into the running scene with deferred on-creation steps, as a scene load does.</summary>
    public static void BuildInto(Action build) => (Active ?? throw new InvalidOperationException("No scene.")).Build(build);

    public static void UnloadActive()
    {
        if (Active == null) return;
        var old = Active;
        old.Unload();
        Active = null;
        Unloaded?.Invoke(old);
    }

    /// <summary>Forgets the scene, a pending load and the clock (part of the engine's reset).</summary>
    public static void Reset()
    {
        UnloadActive();
        pendingLoad = null;
        Time.Reset();
    }
}
