using Korvel.Platform;

namespace Korvel;

/// <summary>
/// Scope of the four records that the components of a run share. The records outlive scene reloads; only the fields
/// that the scene start resets change at a new bout.
/// </summary>
public class Global : Component
{
    // The records of the running game. An explicit static constructor makes the first set be made at the first use of
    // Global and not earlier: without one the runtime may build it at any time before, possibly before the host has fixed
    // the screen size that GameStatus reads.
    private static GameStatusRecord gameStatus = new();
    private static PlayerRecord player = new();
    private static EnemyRecord enemy = new();
    private static StageRecord stage = new();

    static Global() { }

    /// <summary>Match step, level, screen size and the ad flags.</summary>
    public static GameStatusRecord GameStatus => gameStatus;

    /// <summary>The player's boxer.</summary>
    public static PlayerRecord Player => player;

    /// <summary>The current opponent and the per-level opponent table.</summary>
    public static EnemyRecord Enemy => enemy;

    /// <summary>Bounds, lights and start positions of the current stage.</summary>
    public static StageRecord Stage => stage;

    /// <summary>
    /// Gives the four records their process-start values again by putting fresh ones in their place, for a new run in the
    /// same process and for tests; a scene load never calls it.
    /// </summary>
    public static void ResetRecords()
    {
        gameStatus = new GameStatusRecord();
        player = new PlayerRecord();
        enemy = new EnemyRecord();
        stage = new StageRecord();
    }
}
