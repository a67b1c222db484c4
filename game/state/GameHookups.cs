using Korvel.Platform;

namespace Korvel;

/// <summary>
/// What the host hooks into the game on an engine instance, kept across runs: the listeners of finished bouts and clean
/// hits, the crowd's size, the pose data folder and the content read from it.
/// </summary>
internal sealed class GameHookups
{
    public Action<string, int, double>? BoutFinished;
    public Action<string, string>? CleanHit;
    public int CrowdSize = 30;
    public string? ClipFolder;
    public ContentSet? Content;

    /// <summary>The current engine's hookups, made at their first use.</summary>
    public static GameHookups Current => EngineInstance.Current.Hookups<GameHookups>();
}
