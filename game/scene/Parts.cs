using Korvel.Platform;

namespace Korvel;

/// <summary>
/// Parts and components of objects that the scene's builders make themselves: a missing one is a fault of the build, and
/// fails at once with its name rather than as a null reference later.
/// </summary>
public static class Parts
{
    /// <summary>The object at the path under root.</summary>
    public static GameObject Part(this GameObject root, string path) =>
        root.Find(path) ?? throw new InvalidOperationException($"'{root.Name}' has no part '{path}'.");

    /// <summary>The running scene's active object of that name.</summary>
    public static GameObject Named(string name) =>
        GameObject.FindByName(name) ?? throw new InvalidOperationException($"The scene has no active object named '{name}'.");

    /// <summary>The object's component of type T.</summary>
    public static T Need<T>(this GameObject o) where T : Component =>
        o.GetComponent<T>() ?? throw new InvalidOperationException($"'{o.Name}' has no {typeof(T).Name}.");
}
