using Korvel.Platform;

namespace Korvel;

/// <summary>
/// Scope of the four records that the components of a run share (they live in the current engine's run). The records outlive scene reloads; only the fields
/// that the scene start resets change at a new bout.
/// </summary>
public class Global : Component
{
    /// <summary>Match step, level, screen size and the ad flags.</summary>
    public static GameStatusRecord GameStatus => GameRun.Current.GameStatus;

    /// <summary>The player's boxer.</summary>
    public static PlayerRecord Player => GameRun.Current.Player;

    /// <summary>The current opponent and the per-level opponent table.</summary>
    public static EnemyRecord Enemy => GameRun.Current.Enemy;

    /// <summary>Bounds, lights and start positions of the current stage.</summary>
    public static StageRecord Stage => GameRun.Current.Stage;

    /// <summary>
    /// Gives the four records their run-start values again by putting fresh ones in their place, for a new run and for
    /// tests; a scene load never calls it.
    /// </summary>
    public static void ResetRecords()
    {
        var run = GameRun.Current;
        run.GameStatus = new GameStatusRecord();
        run.Player = new PlayerRecord();
        run.Enemy = new EnemyRecord();
        run.Stage = new StageRecord();
    }
}
