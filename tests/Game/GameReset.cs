using Korvel.Platform;
using Korvel.Platform.Ads;

namespace Korvel.Tests.Game;

/// <summary>Puts the engine and the shared records back to their process-start state.</summary>
internal static class GameReset
{
    /// <summary>A fresh run without a scene; <paramref name="adSdkKey"/> and <paramref name="adUnitId"/> are the host's ad ids (null: built-in).</summary>
    public static void All(int width = 1080, int height = 1920, string? adSdkKey = null, string? adUnitId = null)
    {
        // The trace of an earlier run in this test goes quiet before the new run takes over its sinks.
        if (EngineInstance.Any) Trace.SetSink(null);
        // No ad flow unless a test asks for one: its popup codes would change the ad flags under the test's feet. The scene
        // is left to the test (LoadMain), so the run starts without one.
        GameSession.Start(new GameStart { Width = width, Height = height, Ads = AdSettings.Off, AdSdkKey = adSdkKey, AdUnitId = adUnitId, Scene = static () => { } });
    }

    public static void Records() => Global.ResetRecords();

    /// <summary>Loads the scene "Main" as the host does at start-up.</summary>
    public static Scene LoadMain()
    {
        MainScene.Register();
        return World.LoadNow(MainScene.Name);
    }
}
