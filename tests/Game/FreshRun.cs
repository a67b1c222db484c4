using Korvel.Platform;
using Korvel.Platform.Ads;

namespace Korvel.Tests.Game;

/// <summary>Starts a new run of the game for a fixture that builds its scene by hand, on the screen size in force.</summary>
internal static class FreshRun
{
    /// <summary>A fresh engine and fresh records, with an empty running scene of that name.</summary>
    public static Scene EmptyScene(string name, AdSettings? ads = null, int? seed = null)
    {
        Scene? scene = null;
        bool any = EngineInstance.Any;
        GameSession.Start(new GameStart
        {
            Width = any ? Screen.Width : Screen.DefaultWidth,
            Height = any ? Screen.Height : Screen.DefaultHeight,
            Seed = seed,
            Ads = ads ?? AdSettings.Default,
            Scene = () => scene = World.NewEmptyScene(name),
        });
        return scene!;
    }
}
