/*
 * Drives the ad offers of the loaded scene with simulated finger presses and checks the game
 * state, the on-screen text and the trace. A test begins with StartWithAds, then moves time on
 * through Step, RunUntil and Tap, which all end in Engine.Step with a fixed 1/60 s frame. Game
 * state is read from statics, so the tests depend on the resets done at the start and again in
 * Dispose.
 */
using System.Numerics;
using Korvel.Platform;
using Korvel.Platform.Ads;
using Korvel.Tests.Spine;
using Xunit;

namespace Korvel.Tests;

/// <summary>The ad flow in the scene "Main", driven by the finger as a player drives it.</summary>
public class RewardFlowTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private static readonly Vector2 Background = new(540, 1500);

    public void Dispose() => GameReset.All();

    /// <summary>
    /// Looked up again at each use, so it follows whichever world is active; it throws if that
    /// world holds no GameControl.
    /// </summary>
    private static GameControl Gc => World.Active!.All<GameControl>()[0];

    private static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Dt);
    }

    private static void RunUntil(Func<bool> condition, float seconds)
    {
        // The condition is tested before each frame, so one that already holds costs no time, and
        // 4 s allows about 240 frames. It is evaluated once more afterwards and so must have no
        // side effects.
        for (int i = 0; i < seconds / Dt && !condition(); i++) Engine.Step(Dt);
        Assert.True(condition(), "not reached within " + seconds + " s");
    }

    private static void Tap(Vector2 at)
    {
        // Press and release each get a frame of their own, so the engine sees both states; one tap
        // moves the game on by two frames.
        Touch.Feed(true, at);
        Step();
        Touch.Feed(false, at);
        Step();
    }

    private static void Tap(GameObject button)
    {
        Assert.True(button.ActiveInHierarchy, button.Name + " is not on the screen");
        var (min, size) = button.GetComponent<RectTransform>()!.ScreenRect;
        Tap(min + size / 2);
    }

    private static GameObject Button(GameObject popup, string name) =>
        popup.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == name).GameObject;

    /// <summary>A fresh process with these ad settings, its trace captured, and the scene loaded.</summary>
    private static TraceCapture StartWithAds(string settings)
    {
        // The order matters: the settings go in after the reset and before the load, and the
        // capture opens before the load so that the scene's first steps are in it.
        GameReset.All();
        AdNetwork.Configure(AdSettings.Parse(settings));
        var trace = new TraceCapture();
        GameReset.LoadMain();
        return trace;
    }

    [Fact]
    public void TheOrbitIgnoresTapsUntilTheOpeningOfferIsClosedAndNoThanksStartsNothing()
    {
        using var trace = StartWithAds("latency=1.5");
        // Ten frames are about 0.17 s, well inside the 1.5 s latency.
        Step(10);
        Tap(Background); // the SDK has not answered yet: taps are held
        Assert.Equal(-1, Global.GameStatus.step);

        RunUntil(() => Gc.popupPlay.ActiveSelf, 4);
        Assert.Equal("Loaded.  ATK R:14 / L:10", Gc.statusMsg.Content);
        Tap(Background); // on the offer, outside its buttons
        Assert.Equal(-1, Global.GameStatus.step);
        Assert.True(Gc.popupPlay.ActiveSelf);

        Tap(Button(Gc.popupPlay, "btnNoThanks"));
        Assert.False(Gc.popupPlay.ActiveSelf);
        Assert.Equal(-1, Global.GameStatus.step);
        Tap(Background);
        // The whole list is compared, so a step begun by one of the earlier taps would show up
        // here too.
        Assert.Equal(new[] { -100, -1, 0, 100 }, trace.Steps());
    }

    [Fact]
    public void AWonBoutsOfferWatchedToTheEndRaisesTheNextOpponentsDamage()
    {
        using var trace = StartWithAds("latency=1.5,video=3");
        RunUntil(() => Gc.popupPlay.ActiveSelf, 4);
        Tap(Button(Gc.popupPlay, "btnNoThanks"));
        Tap(Background);
        RunUntil(() => Global.GameStatus.step == 110, 3);

        // A knock-out, as the last clean hit leaves it.
        Global.Enemy.hp = -1;
        // The knock-out is written straight into the state, and the following frames let the game
        // react to it.
        Global.Enemy.isDead = true;
        RunUntil(() => Gc.popupPlay.ActiveSelf, 10);
        Assert.True(Global.GameStatus.isShowAd);
        Assert.Equal("ATK Right : 14 / Left : 10", Gc.atkMsg.Content);
        // Popups up to this point are counted so that the check below can skip them.
        int codesBefore = trace.Named("popup").Count();

        Tap(Background); // the finished bout is not left while the offer is up
        Assert.Equal(1, Global.GameStatus.level);
        Assert.Equal(3, Gc.tsStep);

        Tap(Button(Gc.popupPlay, "btnPlay"));
        var video = AdNetwork.VideoObject;
        Assert.NotNull(video);
        Assert.Equal("Showing", Gc.statusMsg.Content);
        RunUntil(() => video.GetComponentsInChildren<Text>().Any(t => t.Content == "Reward granted"), 5);
        Step(2);
        Tap(video.Find("Close"));
        Step();
        Assert.True(Gc.popupCommon.ActiveSelf);
        // The flag outlasts the video and drops only when btnOK is tapped; the background tap
        // after that leads to level 2.
        Assert.True(Global.GameStatus.isShowAd);

        var codes = trace.Named("popup").Skip(codesBefore).Select(e => e.GetProperty("code").GetInt32()).ToList();
        Assert.Equal(new[] { 6, 5, 5 }, codes.Where(c => c != 1));
        var reward = Assert.Single(trace.Named("reward"));
        // The gains vary from run to run within the ranges below, so they are read from the trace.
        // Gains of 3 and 2 must give attack powers of 17 and 12, in the state and in the message
        // alike.
        int gainRight = reward.GetProperty("gainRight").GetInt32();
        int gainLeft = reward.GetProperty("gainLeft").GetInt32();
        Assert.InRange(gainRight, 1, 4);
        Assert.InRange(gainLeft, 1, 3);
        Assert.Equal((14 + gainRight, 10 + gainLeft), (Global.Player.rightAP, Global.Player.leftAP));
        Assert.Equal($"Received reward // ATK R:{14 + gainRight} / L:{10 + gainLeft}", Gc.statusMsg.Content);

        Tap(Button(Gc.popupCommon, "btnOK"));
        Assert.False(Global.GameStatus.isShowAd);
        Tap(Background);
        Step();
        Assert.Equal(2, Global.GameStatus.level);

        // The next level: no opening offer, and a clean right hand costs the new power.
        RunUntil(() => Gc.statusMsg.Content.StartsWith("Loaded.", StringComparison.Ordinal), 5);
        Assert.False(Gc.popupPlay.ActiveSelf);
        Tap(Background);
        RunUntil(() => Global.GameStatus.step == 110, 3);
        int hp = Global.Enemy.hp;
        // The contact is handed to the head directly, without a played punch, so the attack and
        // waiting states are set by hand first. With a gain of 3 the hit must take 17 from hp.
        Global.Player.attackStatus = 1;
        Global.Player.delayTime = 0;
        Global.Enemy.effectWait = 0;
        Global.Enemy.motion = "";
        var head = Global.Enemy.body.GetComponentsInChildren<Enemy1Collision>().First(c => c.isHead);
        var hand = new GameObject("hand.R");
        head.OnContactBegin(new Contact(hand, null, null, new[] { head.Transform.Position }));
        Assert.Equal(hp - (14 + gainRight), Global.Enemy.hp);
        var hit = trace.Named("hit").Last();
        Assert.Equal(14 + gainRight, hit.GetProperty("damage").GetInt32());
        // Still one reward after the level change: the gain carries over without being granted
        // again.
        Assert.Single(trace.Named("reward"));
    }
}
