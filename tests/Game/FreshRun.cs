using Korvel.Platform;
using Korvel.Platform.Ads;

namespace Korvel.Tests;

/// <summary>Starts a new run of the game for a fixture that builds its scene by hand, on the screen size in force.</summary>
internal static class FreshRun
{
    /// <summary>A fresh engine and fresh records, with an empty running scene of that name.</summary>
    public static Scene EmptyScene(string name, AdSettings? ads = null, int? seed = null)
    {
        Scene? scene = null;
        GameSession.Start(new GameStart
        {
            Width = Screen.Width,
            Height = Screen.Height,
            Seed = seed,
            Ads = ads ?? AdSettings.Default,
            Scene = () => scene = World.NewEmptyScene(name),
        });
        return scene!;
    }
}
