using Korvel.Platform;

namespace Korvel;

/// <summary>The spectators' cheering actions: a trigger of their animation controller and the period it is fired at.</summary>
public static class CrowdActions
{
    /// <summary>Trigger names by action number.</summary>
    public static readonly string[] Triggers = { "Idle", "Sway1", "Sway2", "Sway3", "Waving" };

    /// <summary>Seconds between two firings, by action number.</summary>
    public static readonly float[] Periods = { 5f, 2f, 2.5f, 1.5f, 4f };

    /// <summary>Fires action <paramref name="no"/> and returns its period; an unknown number fires nothing and keeps the wait.</summary>
    public static float Fire(Animator am, int no, float wait)
    {
        if (no < 0 || no >= Triggers.Length) return wait;
        am.SetTrigger(Triggers[no]);
        return Periods[no];
    }
}
