using Korvel.Platform;

namespace Korvel;

/// <summary>
/// What the game sounds like: each game event plays its clip from <see cref="SoundBank"/>. Called where the events
/// happen; silent until the host sets an output. Allocates nothing.
/// </summary>
public static class GameSounds
{
    /// <summary>Loudness of the crowd's murmur under the fight.</summary>
    public const float MurmurVolume = 0.6f;

    // Repeated blows vary a little in pitch so that a flurry does not sound like one sample; a fixed cycle rather than the
    // shared random generator, whose sequence belongs to the game's decisions.
    private static readonly float[] Spread = { 1f, 0.94f, 1.05f, 0.97f, 1.03f, 0.92f, 1.07f };
    private static float Vary()
    {
        var run = GameRun.Current;
        return Spread[run.SoundTurn = (run.SoundTurn + 1) % Spread.Length];
    }

    // A finger hovering about the depth that arms a blow arms it again and again; one swish covers such a flutter.
    private const double SwingGap = 0.12;

    /// <summary>A clean hit; grade is "light", "heavy" or "ko"; on is "enemy" or "player" (the player's own hurt is a little deeper).</summary>
    public static void Hit(string on, string grade)
    {
        float pitch = Vary() * (on == "player" ? 0.9f : 1f);
        if (grade == "light") Sounds.Play(SoundBank.PunchLight, 0.9f, pitch);
        else Sounds.Play(SoundBank.PunchHeavy, 1f, grade == "ko" ? pitch * 0.85f : pitch);
    }

    /// <summary>A blow or a thrown object caught on the guard.</summary>
    public static void Block() => Sounds.Play(SoundBank.Block, 1f, Vary());

    /// <summary>A blow thrown, by the player or the opponent.</summary>
    public static void Swing()
    {
        double now = Time.UnscaledNow;
        var run = GameRun.Current;
        if (now >= run.LastSwing && now - run.LastSwing < SwingGap) return;
        run.LastSwing = now;
        Sounds.Play(SoundBank.Swish, 0.8f, Vary());
    }

    /// <summary>A thrown object let go.</summary>
    public static void Flight() => Sounds.Play(SoundBank.Flight, 0.7f, Vary());

    /// <summary>A thrown object's first touch of anything.</summary>
    public static void Impact() => Sounds.Play(SoundBank.Impact, 0.8f, Vary());

    /// <summary>A bout decided: the bell, and the crowd on its feet.</summary>
    public static void Bout()
    {
        Sounds.Play(SoundBank.Bell, 0.8f);
        Sounds.Play(SoundBank.Cheer, 0.9f);
    }

    /// <summary>A message shown: the result lines get their stinger.</summary>
    public static void Message(string text)
    {
        if (text == "You win.") Sounds.Play(SoundBank.WinStinger, 0.8f);
        else if (text == "You lose.") Sounds.Play(SoundBank.LoseStinger, 0.8f);
    }

    /// <summary>Starts the pitch cycle again and forgets the last swish (a new run).</summary>
    public static void Reset()
    {
        var run = GameRun.Current;
        run.SoundTurn = 0;
        run.LastSwing = double.NegativeInfinity;
    }

    /// <summary>The scene started: the crowd murmurs from now on (a reload keeps the murmur going).</summary>
    public static void Scene() => Sounds.StartLoop(SoundBank.Murmur, MurmurVolume);
}
