using Korvel.Platform;

namespace Korvel;

/// <summary>
/// The game's state of one run, kept by the current engine instance and dropped when a new run starts: the four shared
/// records, the sounds' pitch cycle and last swish, the fight's start on the clock, the key hint, the host's ad key and unit, and the warn-once flag.
/// </summary>
internal sealed class GameRun
{
    // Made at the first use in a run, after the host has fixed the screen size that GameStatus reads.
    public GameStatusRecord GameStatus = new();
    public PlayerRecord Player = new();
    public EnemyRecord Enemy = new();
    public StageRecord Stage = new();

    public int SoundTurn;
    public double LastSwing = double.NegativeInfinity;
    public double FightStart;
    public string KeyHint = "";
    public bool WarnedUnit;
    public string? AdSdkKey, AdUnitId;

    /// <summary>The current engine's run state, made at its first use.</summary>
    public static GameRun Current
    {
        // Read on every use of the shared records, so without the generic helper's type lookup.
        get
        {
            var engine = EngineInstance.Current;
            return engine.GameRun as GameRun ?? engine.RunState<GameRun>();
        }
    }
}
