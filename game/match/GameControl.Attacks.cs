using Korvel.Platform;

namespace Korvel;

public partial class GameControl
{
    /// <summary>The eight motion bools, in the order they are cleared; "isWin" is not one of them.</summary>
    private static readonly string[] motionBools =
        { "isJab", "isGuard", "isWalk", "isPunch", "isHookLeft", "isHookRight", "isKnockBack", "isDamage" };

    /// <summary>Clears the motion bools; the recorded motion and attack flag stay as they were.</summary>
    internal void ResetMotion()
    {
        for (int i = 0; i < motionBools.Length; i++) pAnim.SetBool(motionBools[i], false);
    }

    /// <summary>
    /// One of the player's four blows: its animator flag, the motion name the records carry, its clip, the hand that
    /// throws it, how many clip frames (and attack-status units) one unit of push is worth, and the gain and drop by
    /// which its glove follows the head's point on the wall.
    /// </summary>
    private sealed record Blow(string Flag, string Motion, string Clip, bool LeftHand, float FramesPerPush, float HandGain, float HandDrop);

    private static readonly Blow JabBlow = new("isJab", "jab", "Rig|Jab", LeftHand: true, 80, 1.9f, -0.15f);
    private static readonly Blow HookLeftBlow = new("isHookLeft", "hookLeft", "Rig|HookLeft", LeftHand: true, 30, 1.5f, -0.15f);
    private static readonly Blow PunchBlow = new("isPunch", "punch", "Rig|Punch", LeftHand: false, 100, 1.8f, -0.2f);
    private static readonly Blow HookRightBlow = new("isHookRight", "hookRight", "Rig|HookRight", LeftHand: false, 100, 1.8f, -0.2f);
    private static readonly Blow[] Blows = { JabBlow, HookLeftBlow, PunchBlow, HookRightBlow };

    internal void Punch() => StartBlow(PunchBlow);

    internal void Jab() => StartBlow(JabBlow);

    internal void HookLeft() => StartBlow(HookLeftBlow);

    internal void HookRight() => StartBlow(HookRightBlow);

    // A blow interrupts guard, walking and other blows, never a knock-back or a hit reaction; calling it again while
    // it is on changes nothing, so the gesture handling may call it every frame.
    private void StartBlow(Blow blow)
    {
        if (pAnim.GetBool(blow.Flag) || pAnim.GetBool("isKnockBack") || pAnim.GetBool("isDamage")) return;
        ResetMotion();
        Global.Player.isAttack = true;
        Global.Player.motion = blow.Motion;
        pAnim.SetBool(blow.Flag, true);
    }

    private static bool IsBlowClip(string clip)
    {
        foreach (var blow in Blows)
            if (blow.Clip == clip) return true;
        return false;
    }

    /// <summary>Holds the blow being thrown at the pose of a frame, so the blow follows the finger.</summary>
    internal void SetAnimationFrame(int i_frame)
    {
        var clips = pAnim.GetCurrentAnimatorClipInfo(0);
        if (clips.Count == 0) return;
        var clip = clips[0];
        // Until the controller has entered a blow state (it may still be fading out of guard), nothing is forced.
        if (!IsBlowClip(clip.Name)) return;
        int frame = i_frame > 60 ? 60 : i_frame;
        // The blow clips last 60 frames at 60 fps, so frames over the rate are the clip's own normalised time.
        float t = (float)frame / clip.FrameRate;
        pAnim.Play(pAnim.GetCurrentStateName(0), 0, t);
    }

    /// <summary>Arms the blow once the push passes 20, spends it after 0.25 s held out, and disarms it when the push falls back.</summary>
    internal void SetAttackStatus(float zxi)
    {
        switch (Global.Player.attackStatus)
        {
            case AttackStatus.Idle:
                if (zxi > 20)
                {
                    Global.Player.attackTime = 0;
                    Global.Player.attackStatus = AttackStatus.Armed;
                    GameSounds.Swing();
                }
                break;
            case AttackStatus.Armed:
                if (zxi > 20)
                {
                    Global.Player.attackTime += Time.DeltaTime;
                    if (Global.Player.attackTime > 0.25f) Global.Player.attackStatus = AttackStatus.Spent;
                }
                else
                {
                    Global.Player.attackTime = 0;
                    Global.Player.attackStatus = AttackStatus.Idle;
                }
                break;
            case AttackStatus.Spent:
                if (zxi <= 20)
                {
                    Global.Player.attackTime = 0;
                    Global.Player.attackStatus = AttackStatus.Idle;
                }
                break;
        }
    }
}
