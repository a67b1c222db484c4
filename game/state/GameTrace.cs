using Korvel.Platform;

namespace Korvel;

/// <summary>
/// The game's trace lines, one JSON object each, written only while the trace is on. It writes and nothing else: what
/// else an event sets off (a sound, a host's listener) is <see cref="MatchEvents"/>' business.
/// </summary>
public static class GameTrace
{
    public static void Scene(int level)
    {
        if (Trace.On) Trace.Event("scene").Int("level", level).End();
    }

    /// <summary>Every time the match step is set, also to the value it had.</summary>
    public static void Step(int step)
    {
        if (Trace.On) Trace.Event("step").Int("step", step).End();
    }

    /// <summary>Every time a message line's text is set; line is "main" or "second".</summary>
    public static void Message(string line, string text)
    {
        if (Trace.On) Trace.Event("message").Str("line", line).Str("text", text).End();
    }

    /// <summary>A clean hit; part is the name of the struck collider, by the striking hand's collider or "weapon".</summary>
    public static void Hit(string on, string part, string by, string grade, int damage, int hp)
    {
        if (Trace.On) Trace.Event("hit").Str("on", on).Str("part", part).Str("by", by).Str("grade", grade).Int("damage", damage).Int("hp", hp).End();
    }

    /// <summary>A blocked blow or throw; part is the name of the guarding collider that was struck.</summary>
    public static void Block(string on, string part, string hand, int damage, int hp)
    {
        if (Trace.On) Trace.Event("block").Str("on", on).Str("part", part).Str("hand", hand).Int("damage", damage).Int("hp", hp).End();
    }

    /// <summary>A boxer opponent starts a blow with this hand ("left" or "right"); its window opens 0.5 s later.</summary>
    public static void Attack(string hand)
    {
        if (Trace.On) Trace.Event("attack").Str("hand", hand).End();
    }

    public static void Throw(int weapon)
    {
        if (Trace.On) Trace.Event("throw").Int("weapon", weapon).End();
    }

    public static void Popup(int code)
    {
        if (Trace.On) Trace.Event("popup").Int("code", code).End();
    }

    public static void Reward(int right, int left, int gainRight, int gainLeft)
    {
        if (Trace.On) Trace.Event("reward").Int("right", right).Int("left", left).Int("gainRight", gainRight).Int("gainLeft", gainLeft).End();
    }

    /// <summary>Once per finished bout, with its length in game seconds.</summary>
    public static void Bout(string result, int level, double seconds)
    {
        if (Trace.On) Trace.Event("bout").Str("result", result).Int("level", level).Num("seconds", seconds).End();
    }
}
