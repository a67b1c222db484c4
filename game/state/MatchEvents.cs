using Korvel.Platform;

namespace Korvel;

/// <summary>
/// The match's events that more than the trace hears of: each is told, in a fixed order, to the sounds, to the host's
/// listeners and to the trace. Events that only the trace records go to <see cref="GameTrace"/> directly.
/// </summary>
public static class MatchEvents
{
    /// <summary>Raised once per finished bout with its result ("win" or "lose"), level and length in game seconds.</summary>
    public static event Action<string, int, double>? BoutFinished
    {
        add => GameHookups.Current.BoutFinished += value;
        remove => GameHookups.Current.BoutFinished -= value;
    }

    /// <summary>Raised on every clean hit with who was struck ("enemy" or "player") and the grade; for what the host draws.</summary>
    public static event Action<string, string>? CleanHit
    {
        add => GameHookups.Current.CleanHit += value;
        remove => GameHookups.Current.CleanHit -= value;
    }

    /// <summary>A level's scene is built.</summary>
    public static void Scene(int level)
    {
        GameSounds.Scene();
        GameTrace.Scene(level);
    }

    /// <summary>A message line's text is set; line is "main" or "second".</summary>
    public static void Message(string line, string text)
    {
        GameSounds.Message(text);
        GameTrace.Message(line, text);
    }

    /// <summary>A clean hit; part is the name of the struck collider, by the striking hand's collider or "weapon".</summary>
    public static void Hit(string on, string part, string by, string grade, int damage, int hp)
    {
        GameSounds.Hit(on, grade);
        GameHookups.Current.CleanHit?.Invoke(on, grade);
        GameTrace.Hit(on, part, by, grade, damage, hp);
    }

    /// <summary>A blocked blow or throw; part is the name of the guarding collider that was struck.</summary>
    public static void Block(string on, string part, string hand, int damage, int hp)
    {
        GameSounds.Block();
        GameTrace.Block(on, part, hand, damage, hp);
    }

    /// <summary>Once, in the first frame of an end sequence: the bout's length runs from the fight's start.</summary>
    public static void Bout(string result, int level)
    {
        double seconds = Time.Now - GameRun.Current.FightStart;
        GameSounds.Bout();
        GameTrace.Bout(result, level, seconds);
        GameHookups.Current.BoutFinished?.Invoke(result, level, seconds);
    }
}
