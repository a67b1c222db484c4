using Korvel.Platform;

namespace Korvel;

/// <summary>
/// The match step in <see cref="GameStatusRecord.step"/>: which handler advances the bout this frame. The values are the
/// integers the trace's "step" events carry and the tests and bots read, so they never change.
/// </summary>
public static class MatchStep
{
    /// <summary>The frame the scene is built in: the boxers are placed but do not face each other yet.</summary>
    public const int SetUp = -100;

    /// <summary>The title: the camera circles the boxers until a tap starts the bout.</summary>
    public const int Title = -1;

    /// <summary>One frame that readies the bout (the start button sets it from any step once the title is set up).</summary>
    public const int BoutStart = 0;

    /// <summary>The camera glides into the fight view.</summary>
    public const int Approach = 100;

    /// <summary>The fight: the only step in which blows, throws and touches count.</summary>
    public const int Fight = 110;

    /// <summary>The match halted: no handler runs.</summary>
    public const int Halted = 1000;

    /// <summary>
    /// The one way the step changes: traces it (also when it is set to the value it had) and, on entering the fight from
    /// another step, starts the clock the bout's length is measured by.
    /// </summary>
    public static void Change(int step)
    {
        if (step == Fight && Global.GameStatus.step != Fight) GameRun.Current.FightStart = Time.Now;
        GameTrace.Step(step);
        Global.GameStatus.step = step;
    }
}

/// <summary>What a held finger drives, in <see cref="PlayerRecord.moveTarget"/>.</summary>
public static class MoveTarget
{
    /// <summary>The drag began on (or slid onto) the head circle: it steers the head and throws the blows.</summary>
    public const int Head = 2;

    /// <summary>No drag steers the head: no finger, or one that only keeps guard; the body then holds its distance.</summary>
    public const int None = 999;
}

/// <summary>The player's blow in <see cref="PlayerRecord.attackStatus"/>, as a push drives it.</summary>
public static class AttackStatus
{
    /// <summary>Not armed: a push past the threshold arms it.</summary>
    public const int Idle = 0;

    /// <summary>Armed: the only state in which the glove can land a hit.</summary>
    public const int Armed = 1;

    /// <summary>Held out too long: spent until the push falls back.</summary>
    public const int Spent = 2;
}

/// <summary>The ad events in the order the offer popup acts on them; the trace's "popup" events carry these codes.</summary>
public static class PopupCode
{
    public const int AdsReady = 0;
    public const int Loaded = 1;
    public const int LoadFailed = 2;
    public const int DisplayFailed = 3;
    public const int ClosedEarly = 4;
    public const int Rewarded = 5;
    /// <summary>Displayed and clicked only wait for the code that follows them.</summary>
    public const int Displayed = 6;
    public const int Clicked = 7;
}

/// <summary>The stages of an end sequence, in <see cref="GameControl.tsStep"/>; both sequences run them in this order.</summary>
public static class EndStage
{
    /// <summary>The time scale falls to the slowest.</summary>
    public const int SlowDown = 0;

    /// <summary>The slowest scale is held a moment.</summary>
    public const int Hold = 1;

    /// <summary>The time scale climbs back to 1.</summary>
    public const int SpeedUp = 2;

    /// <summary>The result is shown until a tap moves on.</summary>
    public const int AwaitTap = 3;

    /// <summary>The tap came: the scene is being loaded again.</summary>
    public const int Leaving = 4;
}

/// <summary>Which hand a head push has engaged, in <see cref="GameControl.handStatus"/>.</summary>
public static class EngagedHand
{
    /// <summary>None: the next push picks the hand by its side.</summary>
    public const int None = 0;
    public const int Left = 1;
    public const int Right = 2;
}
