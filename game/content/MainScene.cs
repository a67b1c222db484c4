using Korvel.Platform;

namespace Korvel;

/// <summary>The scene "Main": stages, templates, camera rig, touch wall and the UI of the bout.</summary>
public static class MainScene
{
    public const string Name = "Main";

    /// <summary>Registers the scene's builder with the engine; the host calls this once at start-up.</summary>
    public static void Register() => World.RegisterScene(Name, Build);

    private static void Build()
    {
    }
}
