/*
 * Checks where the in-fight offer popup sits and which presses it lets through, by driving the
 * loaded main scene frame by frame on a 540 by 960 screen. The constructor loads the scene and
 * finds its controllers; each test then shows the offer, measures the panel through its screen
 * rectangle and feeds touches. Whether a press got past the UI is read from Touch.PressBegan right
 * after the frame that fed it. Game state is static, so the order of steps inside a test matters.
 */
using System.Numerics;
using Korvel.Platform;
using Korvel.Tests.Spine;
using Xunit;

namespace Korvel.Tests;

/// <summary>An offer that arrives during the fight sits small under the boxers and leaves the finger to the fight.</summary>
public class FightPopupPlacementTests : IDisposable
{
    private readonly GameControl gc;
    private readonly UIController uic;

    public FightPopupPlacementTests()
    {
        GameReset.All(540, 960);
        var scene = GameReset.LoadMain();
        gc = scene.All<GameControl>().Single();
        uic = scene.All<UIController>().Single();
        Global.GameStatus.isShowAd = false;
        Frame(false, Vector2.Zero);
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so this reset and the constructor's bracket every
    /// one and static state does not leak into the next.
    /// </summary>
    public void Dispose() => GameReset.All();

    /// <summary>
    /// The touch is fed before the step so that this very frame handles it. A press needs a frame
    /// with the finger up before it to count as new.
    /// </summary>
    private static void Frame(bool down, Vector2 at) { Touch.Feed(down, at); Engine.Step(1 / 60f); }

    private static Vector2 Centre(GameObject o)
    {
        var (min, size) = o.GetComponent<RectTransform>().ScreenRect;
        return min + size / 2;
    }

    /// <summary>
    /// A negative scale makes the rectangle's size negative, so the corners are sorted before they
    /// are compared.
    /// </summary>
    private static (Vector2 lo, Vector2 hi) Box(GameObject o)
    {
        var (min, size) = o.GetComponent<RectTransform>().ScreenRect;
        return (Vector2.Min(min, min + size), Vector2.Max(min, min + size));
    }

    private GameObject Panel => gc.popupPlay.Find("Panel");

    // The first offer comes up as the loaded ad's event shows it.
    private void Offer()
    {
        Global.GameStatus.isShowAd = true;
        gc.popupPlay.SetActive(true);
        Frame(false, Vector2.Zero);
    }

    [Fact]
    public void DuringTheFightTheOfferSitsUnderTheOpponentAndAPressOnTheHeadCircleGoesToTheFight()
    {
        uic.OnClickStart();
        // Gives up after 200 frames, about 3.3 seconds of game time, so a stalled start cannot
        // hang the test.
        for (int i = 0; i < 200 && Global.GameStatus.step != 110; i++) Frame(false, Vector2.Zero);
        Global.Player.effectWait = 9999;
        for (int i = 0; i < 30; i++) Frame(false, Vector2.Zero);
        Offer();

        var (lo, hi) = Box(Panel);
        // Screen y grows upward from the bottom, so the panel's top edge must stay below 288
        // pixels.
        Assert.True(hi.Y < 960 * 0.3f, $"the panel reaches up to {hi.Y}");
        var sight = World.Active.All<OpponentInSight>().Single();
        Assert.True(sight.UpperBody(out var body, out _));
        Assert.True(hi.Y < body.Y, "the panel stays under the opponent's upper body");
        Assert.InRange(gc.popupPlay.GetComponent<Popup>().Dim, 0.01f, 0.2f);
        // Its lines keep their order and their text.
        Assert.Equal("Power up!", Panel.Find("Title").GetComponent<Text>().Content);
        Assert.True(Centre(Panel.Find("Title")).Y > Centre(Panel.Find("btnPlay")).Y);

        var circle = gc.headCircleRect.Position;
        Frame(true, new Vector2(circle.X, circle.Y));
        // Holds only if the popup is not modal at this moment; a modal one would take the press
        // although it misses the buttons.
        Assert.True(Touch.PressBegan);
        Assert.Equal(2, Global.Player.moveTarget);
        Frame(false, Vector2.Zero);

        // Its buttons still work: no thanks closes it.
        Frame(true, Centre(Panel.Find("btnNoThanks")));
        Frame(false, Vector2.Zero);
        Assert.False(gc.popupPlay.ActiveSelf);
        Assert.False(Global.GameStatus.isShowAd);
    }

    [Fact]
    public void BeforeTheFightAndOnceItIsDecidedTheOfferIsTheUsualModalPanelInTheMiddle()
    {
        // Measured while the popup is still hidden, as the reference for both later comparisons.
        var rest = (Box(Panel), Panel.Find("btnPlay/Text").GetComponent<Text>().FontSize);
        Offer();
        Assert.Equal(rest, (Box(Panel), Panel.Find("btnPlay/Text").GetComponent<Text>().FontSize));
        Assert.Equal(480f, Centre(Panel).Y, 1);
        // A press that misses its buttons is still the popup's.
        Frame(true, new Vector2(270, 900));
        Assert.False(Touch.PressBegan);
        Frame(false, Vector2.Zero);

        gc.popupPlay.SetActive(false);
        Global.GameStatus.isShowAd = false;
        uic.OnClickStart();
        for (int i = 0; i < 200 && Global.GameStatus.step != 110; i++) Frame(false, Vector2.Zero);
        Frame(false, Vector2.Zero);
        // The offer is closed here, so the panel's layout follows the fight and not the popup's
        // showing.
        Assert.NotEqual(rest.Item1, Box(Panel));
        // A knock-out decides the bout: the won bout's offer comes up in full again.
        Global.Enemy.hp = -1;
        Global.Enemy.isDead = true;
        Offer();
        Assert.Equal(rest, (Box(Panel), Panel.Find("btnPlay/Text").GetComponent<Text>().FontSize));
        Assert.True(gc.popupPlay.GetComponent<Popup>().IsModal);
    }
}
