/*
 * Runs the main scene and checks that OpponentInSight fades the watched canvas groups lying over
 * the opponent's upper body during the fight, and restores them afterwards. The constructor resets
 * the game and loads the scene, ToTheFight brings it to step 110, and UpperBody then gives the
 * screen rectangle into which a test moves the start message. The result is read from the Alpha of
 * the message's group after enough frames for the fade to settle.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

/// <summary>During the fight, what the screen draws over the opponent's upper body fades, so its wind-up stays in sight.</summary>
public class OpponentInSightTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Scene scene;
    private readonly OpponentInSight sight;
    private readonly UIController uic;

    public OpponentInSightTests()
    {
        GameReset.All(540, 960);
        scene = GameReset.LoadMain();
        sight = scene.All<OpponentInSight>().Single();
        uic = scene.All<UIController>().Single();
        Frames(2);
    }

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it, so the reset runs between
    /// cases that share static game state.
    /// </summary>
    public void Dispose() => GameReset.All();

    private static void Frames(int n) { for (int i = 0; i < n; i++) Engine.Step(Dt); }

    private void ToTheFight()
    {
        uic.OnClickStart();
        // The wait is capped at 200 frames, so a start that never reaches the fight fails at the
        // assertion below instead of hanging.
        for (int i = 0; i < 200 && Global.GameStatus.step != 110; i++) Frames(1);
        Assert.Equal(110, Global.GameStatus.step);
        Frames(60);
    }

    private static Vector2 Screen(GameObject o)
    {
        var s = Camera.Main!.WorldToScreenPoint(o.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Single throws when the object's group is not watched, so a missing registration fails here
    /// and not as a wrong alpha.
    /// </summary>
    private CanvasGroup Group(GameObject o) => sight.watched.Single(g => g.GameObject == o);

    [Fact]
    public void TheUpperBodyBoxHoldsTheHeadAndGlovesAndLeavesTheRestOfTheScreen()
    {
        ToTheFight();
        Assert.True(sight.UpperBody(out var lo, out var hi));
        var enemy = Global.Enemy.body;
        foreach (var bone in new[] { "Neck/Head", "Shoulder.L/upper_arm.L/forearm.L/hand.L", "Shoulder.R/upper_arm.R/forearm.R/hand.R" })
        {
            var p = Screen(enemy.Part("Enemy/Rig/Root/Hip/Spine/Chest/" + bone));
            Assert.True(p.X > lo.X && p.X < hi.X && p.Y > lo.Y && p.Y < hi.Y, $"{bone} at {p} outside {lo}-{hi}");
        }
        var area = (hi.X - lo.X) * (hi.Y - lo.Y);
        // Of the 518400 pixels on a 540 by 960 screen the box may take about 5184 to 129600:
        // neither a speck nor most of the view.
        Assert.InRange(area / (540f * 960f), 0.01f, 0.25f);
        // Down to the belt and no further: the knees lie below it.
        Assert.True(Screen(enemy.Part("Enemy/Rig/Root/Hip/thigh.L/shin.L")).Y < lo.Y);
    }

    [Fact]
    public void AMessageOverTheOpponentFadesAndComesBackWhenItNoLongerCoversIt()
    {
        ToTheFight();
        var msg = Group(uic.msgBtn);
        var rect = uic.msgBtn.Need<RectTransform>();
        var home = rect.Position;
        Assert.True(sight.UpperBody(out var lo, out var hi));

        // The middle of the box is a certain overlap, whatever the size of the message.
        rect.Position = new Vector3((lo + hi) / 2, 0);
        Frames(30);
        Assert.Equal(sight.fadedAlpha, msg.Alpha, 2);
        // Its text and place are its own: only the drawing fades.
        Assert.Equal((lo + hi) / 2, new Vector2(rect.Position.X, rect.Position.Y));

        rect.Position = home;
        Frames(30);
        Assert.Equal(1f, msg.Alpha, 2);
    }

    [Fact]
    public void OutsideTheFightNothingFadesEvenOverTheOpponent()
    {
        // The title orbit: the start message lies wherever it lies, the boxers stand.
        var rect = uic.msgBtn.Need<RectTransform>();
        rect.Position = new Vector3(Screen(Global.Enemy.body.Part("Enemy/Rig/Root/Hip/Spine/Chest")), 0);
        Frames(30);
        // The comparison is exact, with no tolerance, so even the start of a fade would fail.
        Assert.All(sight.watched, g => Assert.Equal(1f, g.Alpha));
    }

    [Fact]
    public void AKnockOutBringsEverythingBackInFull()
    {
        ToTheFight();
        var rect = uic.msgBtn.Need<RectTransform>();
        Assert.True(sight.UpperBody(out var lo, out var hi));
        rect.Position = new Vector3((lo + hi) / 2, 0);
        Frames(30);
        // The message is left where it lay; the knock-out is the only thing the test changes
        // before it expects full alpha.
        Global.Enemy.hp = -1;
        Global.Enemy.isDead = true;
        // The end shows its result at full strength, whatever its slow motion.
        Frames(60);
        Assert.Equal(1f, Group(uic.msgBtn).Alpha, 2);
    }
}
