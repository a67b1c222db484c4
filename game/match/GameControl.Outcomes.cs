using System.Globalization;
using System.Numerics;
using Korvel.Platform;

namespace Korvel;

public partial class GameControl
{
    /// <summary>The slow motion bottoms out here.</summary>
    private const float SlowestScale = 0.2f;

    /// <summary>The knocked-out boxer's hit-effect wait: far beyond any end sequence, so its hit reaction never lapses.</summary>
    private const float EffectsOver = 9999;

    /// <summary>A wait that has done its work once and must never run out again.</summary>
    private const float NeverAgain = float.MaxValue;

    private const string LastLevelText =
        "Thank you for playing!\nThis is test version.\nWe will add more stages soon.\n\n\n\n\nTap to restart.";

    /// <summary>
    /// One frame of the won-bout sequence: slow down, hold, "You win.", speed up, then the victory pose, the offer and
    /// the confetti until a tap (with no offer in front) moves on to the next level. The knocked-out opponent plays out
    /// its last knock-back meanwhile.
    /// </summary>
    internal void DeadEnemy()
    {
        float dt = Time.DeltaTime;
        switch (tsStep)
        {
            case EndStage.SlowDown:
                if (SlowDown()) wall.SetActive(false);
                break;
            case EndStage.Hold:
                if (Hold())
                {
                    confetti1.SetActive(true);
                    uic.ChangeMsg("You win.");
                }
                break;
            case EndStage.SpeedUp:
                if (SpeedUp()) ShowWin();
                break;
            case EndStage.AwaitTap:
                CreateConfetti();
                if (!Global.GameStatus.isShowAd && Tapped()) GoNextLevel();
                break;
        }

        if (epMas.State == RagdollState.Dead)
        {
            if (Global.Enemy.isKnockBack)
            {
                var eb = Global.Enemy.body.Transform;
                var p = Global.Player.body.Transform.Position;
                eb.LookAt(new Vector3(p.X, eb.Position.Y, p.Z));
                enemyBody.Transform.LocalRotation = Quaternion.Identity;
                Global.Enemy.knockBackPower -= 4 * dt;
                if (Global.Enemy.knockBackPower <= 0) Global.Enemy.isKnockBack = false;
                eb.Translate(new Vector3(0, 0, -Global.Enemy.knockBackPower * dt));
            }
        }
        else
        {
            // The first frame of the sequence.
            isWonBout = true;
            epMas.State = RagdollState.Dead;
            Global.Enemy.effectWait = EffectsOver;
            Global.Enemy.isDamage = true;
            HideFightUi();
            MatchEvents.Bout("win", Global.GameStatus.level);
        }

        // Runs after Move in the same frame, so the victory pose ends seated lower.
        playerBody.Transform.LocalPosition = pAnim.GetBool("isWin") ? new Vector3(0, -0.1f, 0) : new Vector3(0, 0.75f, 0);
        playerBody.Transform.LocalRotation = Quaternion.Identity;
    }

    private void ShowWin()
    {
        Global.Player.isCtrl = false;
        camStep = 1;
        ResetMotion();
        pAnim.SetBool("isWin", true);
        atkMsg.Content = AttackLabel();
        // With ads off no offer is made, and the tap goes straight on to the next level.
        if (!isAdsOff)
        {
            popupPlay.SetActive(true);
            Global.GameStatus.isShowAd = true;
        }
        tsStep = EndStage.AwaitTap;
        if (Global.GameStatus.isTest) uic.ChangeTTMsg("");
        else if (Global.GameStatus.level == Global.GameStatus.maxLevel) uic.ChangeTTMsg(LastLevelText);
        else uic.ChangeTTMsg("Tap to next.");
        Time.TimeScale = ts;
    }

    /// <summary>The attack-power label of the offer popup.</summary>
    private static string AttackLabel() =>
        "ATK Right : " + Global.Player.rightAP.ToString(CultureInfo.InvariantCulture) +
        " / Left : " + Global.Player.leftAP.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// One frame of the lost-bout sequence: slow down into the monotone picture, hold, "You lose.", speed up, then
    /// "Tap to restart." and, a second later, the opponent's victory pose; a tap (with no offer in front) restarts the level.
    /// The knocked-out player plays out its last knock-back meanwhile.
    /// </summary>
    internal void DeadPlayer()
    {
        float dt = Time.DeltaTime;
        switch (tsStep)
        {
            case EndStage.SlowDown:
                // As in a won bout the drags end with the slow-down; a lost bout also turns the picture monotone.
                if (SlowDown())
                {
                    wall.SetActive(false);
                    pe.Enabled = true;
                }
                break;
            case EndStage.Hold:
                if (Hold()) uic.ChangeMsg("You lose.");
                break;
            case EndStage.SpeedUp:
                if (SpeedUp())
                {
                    tsStep = EndStage.AwaitTap;
                    camStep = 1;
                    uic.ChangeTTMsg("Tap to restart.");
                    wait = 1;
                    Time.TimeScale = ts;
                }
                break;
            case EndStage.AwaitTap:
                wait -= dt;
                if (wait < 0)
                {
                    // Only once: the wait never runs out again.
                    wait = NeverAgain;
                    Global.Enemy.isWinMotion = true;
                }
                if (!Global.GameStatus.isShowAd && Tapped())
                {
                    World.LoadScene(MainScene.Name);
                    Time.TimeScale = 1;
                    tsStep = EndStage.Leaving;
                    Global.Player.isKnockBack = false;
                }
                break;
        }

        if (pMas.State != RagdollState.Dead)
        {
            // The first frame of the sequence. The player's blows stop counting: a player taken below 0 through the guard
            // keeps the touch handling, but can no longer win the bout that is being lost.
            isLostBout = true;
            Global.Player.isCtrl = false;
            pMas.State = RagdollState.Dead;
            Global.Player.effectWait = EffectsOver;
            Global.Player.isDamage = true;
            HideFightUi();
            MatchEvents.Bout("lose", Global.GameStatus.level);
            return;
        }

        if (Global.Player.isKnockBack)
        {
            var body = Global.Player.body.Transform;
            var e = Global.Enemy.body.Transform.Position;
            body.LookAt(new Vector3(e.X, body.Position.Y, e.Z));
            Global.Player.knockBackPower -= 4 * dt;
            if (Global.Player.knockBackPower <= 0) Global.Player.isKnockBack = false;
            body.Translate(new Vector3(0, 0, -Global.Player.knockBackPower * dt));
        }
    }

    /// <summary>Stage 0: the time scale falls by the frame time; true in the frame it passes below the slowest scale.</summary>
    private bool SlowDown()
    {
        ts -= Time.DeltaTime;
        Time.TimeScale = ts;
        if (ts >= SlowestScale) return false;
        wait = 0.2f;
        ts = SlowestScale;
        tsStep = EndStage.Hold;
        return true;
    }

    /// <summary>Stage 1: holds the slowest scale for 0.2 s of scaled time; true in the frame the hold ends.</summary>
    private bool Hold()
    {
        wait -= Time.DeltaTime;
        bool done = wait < 0;
        if (done) tsStep = EndStage.SpeedUp;
        Time.TimeScale = ts;
        return done;
    }

    /// <summary>Stage 2: the time scale climbs at twice the frame time; true once it has reached 1 (it may end a little above).</summary>
    private bool SpeedUp()
    {
        if (ts >= 1) return true;
        ts += 2 * Time.DeltaTime;
        Time.TimeScale = ts;
        return false;
    }

    /// <summary>A touch began this frame or is held: holding counts like a new tap.</summary>
    private static bool Tapped() => Touch.PressBegan || Touch.PressHeld;

    private void HideFightUi()
    {
        circles.SetActive(false);
        pSlider.SetActive(false);
        eSlider.SetActive(false);
    }

    /// <summary>Advances the level (wrapping to 1 past the last) and reloads the scene.</summary>
    internal void GoNextLevel()
    {
        Global.GameStatus.level += 1;
        if (Global.GameStatus.level > Global.GameStatus.maxLevel) Global.GameStatus.level = 1;
        Time.TimeScale = 1;
        tsStep = EndStage.Leaving;
        Global.Player.isKnockBack = false;
        World.LoadScene(MainScene.Name);
    }

    /// <summary>One frame of the confetti timer: a burst every 0.6 to 0.8 s, alternating between the player's sides.</summary>
    internal void CreateConfetti()
    {
        confWait -= Time.DeltaTime;
        if (confWait >= 0) return;
        confWait = Rand.Range(0.6f, 0.8f);
        bool leftSide = isConfetti;
        isConfetti = !isConfetti;
        var p = Global.Player.body.Transform.Position;
        // The draws keep this order: offset x, y, z, then the tilt.
        float x = leftSide ? Rand.Range(-0.1f, -2f) : Rand.Range(0.1f, 2f);
        float y = Rand.Range(0.1f, 0.2f);
        float z = Rand.Range(-0.8f, 0.8f);
        float tilt = leftSide ? Rand.Range(-120f, -100f) : Rand.Range(-80f, -60f);
        var burst = ptc.CreateConfetti(p + new Vector3(x, y, z));
        burst.Transform.Rotation = MathUtil.Euler(tilt, -90f, 0f);
    }
}
