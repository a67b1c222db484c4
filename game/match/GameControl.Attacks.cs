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

    internal void Punch() => StartBlow("isPunch", "punch");

    internal void Jab() => StartBlow("isJab", "jab");

    internal void HookLeft() => StartBlow("isHookLeft", "hookLeft");

    internal void HookRight() => StartBlow("isHookRight", "hookRight");

    // A blow interrupts guard, walking and other blows, never a knock-back or a hit reaction; calling it again while
    // it is on changes nothing, so the gesture handling may call it every frame.
    private void StartBlow(string own, string motion)
    {
        if (pAnim.GetBool(own) || pAnim.GetBool("isKnockBack") || pAnim.GetBool("isDamage")) return;
        ResetMotion();
        Global.Player.isAttack = true;
        Global.Player.motion = motion;
        pAnim.SetBool(own, true);
    }

    /// <summary>Holds the blow being thrown at the pose of a frame, so the blow follows the finger.</summary>
    internal void SetAnimationFrame(int i_frame)
    {
        var clips = pAnim.GetCurrentAnimatorClipInfo(0);
        if (clips.Count == 0) return;
        var clip = clips[0];
        // Until the controller has entered a blow state (it may still be fading out of guard), nothing is forced.
        if (clip.Name != "Rig|Punch" && clip.Name != "Rig|HookLeft" && clip.Name != "Rig|Jab" && clip.Name != "Rig|HookRight") return;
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
            case 0:
                if (zxi > 20)
                {
                    Global.Player.attackTime = 0;
                    Global.Player.attackStatus = 1;
                    GameSounds.Swing();
                }
                break;
            case 1:
                if (zxi > 20)
                {
                    Global.Player.attackTime += Time.DeltaTime;
                    if (Global.Player.attackTime > 0.25f) Global.Player.attackStatus = 2;
                }
                else
                {
                    Global.Player.attackTime = 0;
                    Global.Player.attackStatus = 0;
                }
                break;
            case 2:
                if (zxi <= 20)
                {
                    Global.Player.attackTime = 0;
                    Global.Player.attackStatus = 0;
                }
                break;
        }
    }
}
