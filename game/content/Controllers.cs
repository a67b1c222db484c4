using Korvel.Platform;

namespace Korvel;

/// <summary>
/// The animation controllers of the characters, built once from the clips and shared. Each motion bool of a
/// controller leads from any state into its own state; when several are set the first in the list wins, and once a
/// held clip has played out with nothing set the character drops back into its resting state.
/// </summary>
public static class Controllers
{
    /// <summary>The player's boxer: the eight motion bools and "isWin"; the blows play "Rig|Jab", "Rig|Punch", "Rig|HookLeft", "Rig|HookRight".</summary>
    public static AnimatorController Player => Clips.Content.Controller("Player", BuildPlayer);

    /// <summary>The boxer opponents (levels 1 and 3).</summary>
    public static AnimatorController Boxer => Clips.Content.Controller("Boxer", BuildBoxer);

    /// <summary>The thrower (level 2).</summary>
    public static AnimatorController Thrower => Clips.Content.Controller("Thrower", BuildThrower);

    /// <summary>Spectators: a trigger per cheering loop, each restarting its loop when fired again.</summary>
    public static AnimatorController Spectator => Clips.Content.Controller("Spectator", BuildSpectator);

    /// <summary>Forgets the controllers built (with the clips), so that the next use builds them from the folder again.</summary>
    public static void Forget() => Clips.Forget();

    /// <summary>A controller whose clips' offsets move the rig's hip.</summary>
    private static AnimatorController New(string name) => new(name) { OffsetBone = Rig.Humanoid.Hip };

    private static AnimatorController BuildPlayer()
    {
        var c = New("Player");
        c.AddBools("isJab", "isGuard", "isWalk", "isPunch", "isHookLeft", "isHookRight", "isKnockBack", "isDamage", "isWin");
        var guard = c.AddState("Guard", Clips.Get("Guard"));
        var walk = c.AddState("Walk", Clips.Get("Walk"));
        var jab = c.AddState("Jab", Clips.Get("Rig|Jab"));
        var punch = c.AddState("Punch", Clips.Get("Rig|Punch"));
        var hookLeft = c.AddState("HookLeft", Clips.Get("Rig|HookLeft"));
        var hookRight = c.AddState("HookRight", Clips.Get("Rig|HookRight"));
        var knockBack = c.AddState("KnockBack", Clips.Get("KnockBack"));
        var damage = c.AddState("Damage", Clips.Get("Damage"));
        var win = c.AddState("Win", Clips.Get("Win"));
        c.FromAnyState(win, 0.3f).WhenTrue("isWin");
        c.FromAnyState(knockBack, 0.06f).WhenTrue("isKnockBack");
        c.FromAnyState(damage, 0.05f).WhenTrue("isDamage");
        // Blows cut in at once. The drag holds the blow state at the frame of its push, and during a cross-fade the state
        // being left is still the current one: a fade into a new blow would keep replaying the old one. Every blow
        // clip starts from the guard pose, so the cut does not show; the gloves follow their IK goals anyway.
        c.FromAnyState(jab, 0f).WhenTrue("isJab");
        c.FromAnyState(punch, 0f).WhenTrue("isPunch");
        c.FromAnyState(hookLeft, 0f).WhenTrue("isHookLeft");
        c.FromAnyState(hookRight, 0f).WhenTrue("isHookRight");
        c.FromAnyState(walk, 0.2f).WhenTrue("isWalk");
        c.FromAnyState(guard, 0.15f).WhenTrue("isGuard");
        foreach (var s in new[] { jab, punch, hookLeft, hookRight, knockBack, damage }) s.To(guard, 0.25f).AtExitTime(1f);
        return c;
    }

    private static AnimatorController BuildBoxer()
    {
        var c = New("Boxer");
        c.AddBools("isIdle", "isWalk", "isRightAttack", "isLeftAttack", "isGuard", "isGuardLeft", "isGuardRight", "isKnockBack", "isWin");
        var idle = c.AddState("Idle", Clips.Get("Boxer|Idle"));
        var walk = c.AddState("Walk", Clips.Get("Boxer|Walk"));
        var right = c.AddState("RightAttack", Clips.Get("Boxer|AttackRight"));
        var left = c.AddState("LeftAttack", Clips.Get("Boxer|AttackLeft"));
        var guard = c.AddState("Guard", Clips.Get("Boxer|Guard"));
        var guardLeft = c.AddState("GuardLeft", Clips.Get("Boxer|StepLeft"));
        var guardRight = c.AddState("GuardRight", Clips.Get("Boxer|StepRight"));
        var knockBack = c.AddState("KnockBack", Clips.Get("Boxer|KnockBack"));
        var win = c.AddState("Win", Clips.Get("Boxer|Win"));
        c.FromAnyState(win, 0.3f).WhenTrue("isWin");
        c.FromAnyState(knockBack, 0.06f).WhenTrue("isKnockBack");
        c.FromAnyState(right, 0.1f).WhenTrue("isRightAttack");
        c.FromAnyState(left, 0.1f).WhenTrue("isLeftAttack");
        c.FromAnyState(guard, 0.15f).WhenTrue("isGuard");
        c.FromAnyState(guardLeft, 0.15f).WhenTrue("isGuardLeft");
        c.FromAnyState(guardRight, 0.15f).WhenTrue("isGuardRight");
        c.FromAnyState(walk, 0.2f).WhenTrue("isWalk");
        c.FromAnyState(idle, 0.2f).WhenTrue("isIdle");
        foreach (var s in new[] { right, left, knockBack }) s.To(guard, 0.25f).AtExitTime(1f);
        return c;
    }

    private static AnimatorController BuildThrower()
    {
        var c = New("Thrower");
        c.AddBools("isIdle", "isWalk", "isThrow", "isStepLeft", "isStepRight", "isKnockBack", "isStepBack", "isWin");
        var walk = c.AddState("Walk", Clips.Get("Thrower|Walk"));
        var idle = c.AddState("Idle", Clips.Get("Idle"));
        var throwing = c.AddState("Throw", Clips.Get("Thrower|Throw"));
        var stepLeft = c.AddState("StepLeft", Clips.Get("Thrower|StepLeft"));
        var stepRight = c.AddState("StepRight", Clips.Get("Thrower|StepRight"));
        var stepBack = c.AddState("StepBack", Clips.Get("Thrower|StepBack"));
        var knockBack = c.AddState("KnockBack", Clips.Get("Boxer|KnockBack"));
        var win = c.AddState("Win", Clips.Get("Thrower|Win"));
        c.FromAnyState(win, 0.3f).WhenTrue("isWin");
        c.FromAnyState(knockBack, 0.06f).WhenTrue("isKnockBack");
        // The throw starts at once: the object leaves the hand 0.45 s after the throw begins.
        c.FromAnyState(throwing, 0.05f).WhenTrue("isThrow");
        c.FromAnyState(stepBack, 0.1f).WhenTrue("isStepBack");
        c.FromAnyState(stepLeft, 0.1f).WhenTrue("isStepLeft");
        c.FromAnyState(stepRight, 0.1f).WhenTrue("isStepRight");
        c.FromAnyState(walk, 0.2f).WhenTrue("isWalk");
        c.FromAnyState(idle, 0.2f).WhenTrue("isIdle");
        foreach (var s in new[] { throwing, knockBack }) s.To(idle, 0.3f).AtExitTime(1f);
        return c;
    }

    private static AnimatorController BuildSpectator()
    {
        var c = New("Spectator");
        string[] loops = { "Idle", "Sway1", "Sway2", "Sway3", "Waving" };
        c.AddTriggers(loops);
        foreach (var name in loops)
        {
            var s = c.AddState(name, Clips.Get(name));
            c.FromAnyState(s, 0.3f, toSelf: true).OnTrigger(name);
        }
        return c;
    }
}
