using Korvel.Platform;

namespace Korvel.Bench;

/// <summary>Parts and components of the models the benchmarks build; a missing one is a fault in the setup.</summary>
internal static class Parts
{
    /// <summary>The object at the path under root.</summary>
    public static GameObject Part(this GameObject root, string path) =>
        root.Find(path) ?? throw new InvalidOperationException($"'{root.Name}' has no part '{path}'.");

    /// <summary>The object's component of type T.</summary>
    public static T Need<T>(this GameObject o) where T : Component =>
        o.GetComponent<T>() ?? throw new InvalidOperationException($"'{o.Name}' has no {typeof(T).Name}.");
}
