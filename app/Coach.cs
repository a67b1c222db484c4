using Korvel.Platform;

namespace Korvel.App;

/// <summary>
/// The cues for a player's first bouts: "Pull back!" while the opponent winds up a blow or a throw, "Hit back!" while it
/// is open after the blow has gone by. It is the window's own overlay: it reads the game's records and clean hits after
/// each frame and never writes them, draws nothing random, and stays away from runs that a script, a replay, the automatic
/// player or a headless host drives. It counts the player's dodges that were countered while the opponent was still open;
/// after <see cref="ToLearn"/> of them, kept over runs in the settings file, it shows no more unless forced.
/// </summary>
public sealed class Coach : IDisposable
{
    public const string PullBack = "Pull back!";
    public const string HitBack = "Hit back!";

    /// <summary>Dodged and countered blows after which the cues stop by themselves.</summary>
    public const int ToLearn = 3;

    /// <summary>Seconds a cue takes to come up or to go.</summary>
    public const float FadeSeconds = 0.12f;

    // A thrown object has gone by once it is this much farther from the player's head than it ever came.
    private const float PassedBy = 0.3f;

    private enum Phase { None, WindUp, Open }

    private readonly bool? forced;
    private readonly bool driven;
    private readonly Action<int>? counted;
    private readonly Action<string, string> onCleanHit;

    private Phase phase;
    private string lastMotion = "";
    private string blowMotion = "";
    private bool windowSeen, landed;
    private float closest;
    private bool hitOnPlayer, hitOnEnemy;
    private Scene? scene;
    private Enemy2? thrower;
    private string? drawn;

    /// <param name="forced">--coach: true shows the cues whatever the count, false never; null leaves it to the count.</param>
    /// <param name="driven">The run is driven by a script, a replay, the automatic player or is headless: no cue ever.</param>
    /// <param name="countedSoFar">Dodged and countered blows kept from earlier runs.</param>
    /// <param name="counted">Told the new count each time one more is counted (to keep it).</param>
    public Coach(bool? forced, bool driven, int countedSoFar, Action<int>? counted = null)
    {
        this.forced = forced;
        this.driven = driven;
        this.counted = counted;
        Counted = Math.Max(0, countedSoFar);
        onCleanHit = (on, _) =>
        {
            if (on == "player") hitOnPlayer = true;
            else if (on == "enemy") hitOnEnemy = true;
        };
        MatchEvents.CleanHit += onCleanHit;
    }

    /// <summary>Whether the options allow the cues in this run at all.</summary>
    public static bool Allowed(Options o) => !(o.Headless || o.Bot || o.Script != null || o.Replay != null || o.ScriptPath != null || o.ReplayPath != null);

    /// <summary>A coach for a run with these options.</summary>
    public static Coach For(Options o, int countedSoFar, Action<int>? counted = null) => new(o.Coach, !Allowed(o), countedSoFar, counted);

    /// <summary>Dodged and countered blows so far, this run's and the kept ones.</summary>
    public int Counted { get; private set; }

    /// <summary>Whether cues are drawn now.</summary>
    public bool Shown => !driven && (forced ?? Counted < ToLearn);

    /// <summary>The cue the opponent's state calls for now (whether or not it is shown), or null.</summary>
    public string? Cue { get; private set; }

    /// <summary>The cue to draw and its opacity (0 to 1); the text stays while it fades out.</summary>
    public (string? text, float alpha) Picture => (drawn, Alpha);

    /// <summary>The opacity of the drawn cue.</summary>
    public float Alpha { get; private set; }

    /// <summary>After each game frame: follows the opponent's blow, counts a dodge that was countered, and fades the cue.</summary>
    public void Observe(float realDeltaTime)
    {
        Follow();
        string? want = Shown ? Cue : null;
        if (want != null) drawn = want;
        float step = FadeSeconds > 0 ? Math.Clamp(realDeltaTime, 0f, 0.1f) / FadeSeconds : 1f;
        Alpha = want != null ? Math.Min(1f, Alpha + step) : Math.Max(0f, Alpha - step);
        if (Alpha <= 0) drawn = null;
    }

    private void Follow()
    {
        bool enemyHit = hitOnEnemy, playerHit = hitOnPlayer;
        hitOnEnemy = hitOnPlayer = false;

        var active = World.Active;
        if (!ReferenceEquals(active, scene))
        {
            scene = active;
            var throwers = active?.All<Enemy2>();
            thrower = throwers is { Count: > 0 } ? throwers[0] : null;
            phase = Phase.None;
            lastMotion = "";
        }
        if (active == null || Global.GameStatus.step != MatchStep.Fight || Global.Player.isDead || Global.Enemy.isDead
            || Global.Player.hp < 0 || Global.Enemy.hp < 0)
        {
            phase = Phase.None;
            Cue = null;
            return;
        }

        if (playerHit && phase == Phase.WindUp) landed = true;
        // A clean hit while the opponent is still open after a blow that missed: dodged and countered.
        if (enemyHit && phase == Phase.Open && !landed)
        {
            Counted++;
            counted?.Invoke(Counted);
            phase = Phase.None;
        }

        string m = Global.Enemy.motion ?? "";
        if (thrower != null) FollowThrower(m);
        else FollowBoxer(m);
        lastMotion = m;

        Cue = phase switch
        {
            Phase.WindUp when !landed => PullBack,
            Phase.Open => HitBack,
            _ => null,
        };
    }

    private void FollowBoxer(string m)
    {
        bool attacking = m is "attackLeft" or "attackRight";
        if (attacking && m != lastMotion)
        {
            Begin(m);
            return;
        }
        if (!attacking || m != blowMotion)
        {
            phase = Phase.None;
            return;
        }
        if (phase != Phase.WindUp) return;
        // The blow has gone by once its window has opened and closed again.
        if (Global.Enemy.isAttack) windowSeen = true;
        else if (windowSeen) phase = Phase.Open;
    }

    private void FollowThrower(string m)
    {
        bool busy = m is "stepBack" or "throw";
        // A throw sequence begins with its step back, or with the throw itself where no step back came before it.
        bool starts = (m == "stepBack" && lastMotion != "stepBack") || (m == "throw" && lastMotion is not ("throw" or "stepBack"));
        if (starts)
        {
            Begin(m);
            closest = float.MaxValue;
            return;
        }
        if (!busy || phase == Phase.None)
        {
            phase = Phase.None;
            return;
        }
        if (phase != Phase.WindUp || m != "throw" || !thrower!.isThrew) return;
        var item = thrower.item;
        if (item == null || item.IsDestroyed) { phase = Phase.Open; return; }
        var head = Global.Player.head;
        if (head == null) return;
        float d = System.Numerics.Vector3.Distance(item.Transform.Position, head.Transform.Position);
        closest = MathF.Min(closest, d);
        if (d > closest + PassedBy) phase = Phase.Open;
    }

    private void Begin(string motion)
    {
        phase = Phase.WindUp;
        blowMotion = motion;
        windowSeen = false;
        landed = false;
    }

    public void Dispose() => MatchEvents.CleanHit -= onCleanHit;
}
