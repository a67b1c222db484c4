namespace Korvel.App;

/// <summary>Small scenes that show one engine feature alone in the window (--sandbox NAME).</summary>
public static class Sandbox
{
    /// <summary>The names --sandbox accepts.</summary>
    public static readonly IReadOnlyList<string> Names = Array.Empty<string>();

    /// <summary>Starts the named sandbox as the running scene (for example with World.NewEmptyScene and World.BuildInto).</summary>
    public static void Build(string name) => throw new ArgumentException($"No sandbox named '{name}'.");
}
