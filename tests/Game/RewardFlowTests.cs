/*
 * Plays the ad offers around a bout by feeding taps and stepping the engine, then reads the
 * outcome from Global, the popups of GameControl and the trace. Every test begins with
 * StartWithAds, which resets the static state and loads the scene. Knock-outs and landed blows are
 * not fought for but written into Global or fired as contacts, which brings the end of a bout
 * within a few seconds of game time. The order of taps matters: while an offer is up, a tap on the
 * background neither starts nor leaves a bout.
 */
using System.Numerics;
using Korvel.Platform;
using Korvel.Platform.Ads;
using Xunit;

namespace Korvel.Tests.Game;

/// <summary>The ad flow in the scene "Main", driven by the finger as a player drives it.</summary>
public class RewardFlowTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private static readonly Vector2 Background = new(540, 1500);

    /// <summary>
    /// xUnit calls this after every test case. Global and the ad network are static, so without the
    /// reset one case's level, attack power or ad settings could reach the next.
    /// </summary>
    public void Dispose() => GameReset.All();

    /// <summary>
    /// Not to be kept in a variable across a level change or restart, since each of those loads the
    /// scene again and this must find the new one.
    /// </summary>
    private static GameControl Gc => World.Active!.All<GameControl>()[0];

    private static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Dt);
    }

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no time; 4 seconds
    /// allow 240 steps. It is evaluated once more for the assertion and must therefore have no side
    /// effects.
    /// </summary>
    private static void RunUntil(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < seconds / Dt && !condition(); i++) Engine.Step(Dt);
        Assert.True(condition(), "not reached within " + seconds + " s");
    }

    /// <summary>
    /// One frame down and one frame up, so two engine steps have already passed when a test checks
    /// what the tap did.
    /// </summary>
    private static void Tap(Vector2 at)
    {
        Touch.Feed(true, at);
        Step();
        Touch.Feed(false, at);
        Step();
    }

    /// <summary>
    /// Presses the middle of the button through the same touch input as any other tap. The check
    /// comes first because a hidden button still has a rectangle, and the tap would then land on
    /// whatever else is there.
    /// </summary>
    private static void Tap(GameObject button)
    {
        Assert.True(button.ActiveInHierarchy, button.Name + " is not on the screen");
        var (min, size) = button.GetComponent<RectTransform>()!.ScreenRect;
        Tap(min + size / 2);
    }

    /// <summary>
    /// Single throws when the popup has no button of that name or more than one, so a renamed
    /// button fails here and not in a later check.
    /// </summary>
    private static GameObject Button(GameObject popup, string name) =>
        popup.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == name).GameObject;

    /// <summary>A fresh process with these ad settings and the host's ad ids (null: built-in), its trace captured, and the scene loaded.</summary>
    private static TraceCapture StartWithAds(string settings, string? key = null, string? unit = null)
    {
        // The order matters: the reset would undo later settings, the network must be configured
        // before the scene uses it, and the trace must listen before the load to record the first
        // steps, -100 and -1.
        GameReset.All(adSdkKey: key, adUnitId: unit);
        AdNetwork.Configure(AdSettings.Parse(settings));
        var trace = new TraceCapture();
        GameReset.LoadMain();
        return trace;
    }

    [Fact]
    public void TheOrbitIgnoresTapsUntilTheOpeningOfferIsClosedAndNoThanksStartsNothing()
    {
        using var trace = StartWithAds("latency=1.5");
        // Ten frames are about 0.17 s, well inside the latency of 1.5 s.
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
        // The whole list is compared, so it also proves that the two earlier taps on the
        // background left no step behind.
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
        // Both fields are needed, as health below 0 alone is how a loss through blocked throws
        // looks.
        Global.Enemy.isDead = true;
        RunUntil(() => Gc.popupPlay.ActiveSelf, 10);
        Assert.True(Global.GameStatus.isShowAd);
        Assert.Equal("ATK Right : 14 / Left : 10", Gc.atkMsg.Content);
        // Popups of the opening offer are already in the trace; only those after this count belong
        // to the won bout.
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
        Tap(video.Part("Close"));
        Step();
        Assert.True(Gc.popupCommon.ActiveSelf);
        // The flag stays up until the result is closed with OK, and only then does a tap on the
        // background lead to level 2.
        Assert.True(Global.GameStatus.isShowAd);

        var codes = trace.Named("popup").Skip(codesBefore).Select(e => e.GetProperty("code").GetInt32()).ToList();
        // Code 1 is left out of the comparison, so it may come at any point among the others; the
        // order of the rest is fixed.
        Assert.Equal(new[] { 6, 5, 5 }, codes.Where(c => c != 1));
        var reward = Assert.Single(trace.Named("reward"));
        int gainRight = reward.GetProperty("gainRight").GetInt32();
        int gainLeft = reward.GetProperty("gainLeft").GetInt32();
        Assert.InRange(gainRight, 1, 4);
        Assert.InRange(gainLeft, 1, 3);
        // The gains are random within their ranges, so the expected values are built from the
        // trace: gains of 2 and 1 must give 16 and 11, both in Global and in the status line.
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
        // These four values put both boxers in a state where a right hand counts, so the contact
        // below needs no real punch.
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
        // Still one reward after the scene change and the hit, so the gain is granted once and
        // then kept.
        Assert.Single(trace.Named("reward"));
    }
    private static UIController Uic => World.Active!.All<UIController>()[0];

    /// <summary>Knocks a boxer out as the last clean hit leaves it.</summary>
    private static void KnockOut(bool enemy)
    {
        if (enemy) { Global.Enemy.hp = -1; Global.Enemy.isDead = true; }
        else { Global.Player.hp = -1; Global.Player.isDead = true; }
    }

    // Ads that never come: the network is off, the key is malformed, or the ad unit is malformed.
    [Theory]
    [InlineData("off", null, null)]
    [InlineData("latency=1.5", "not a key", null)]
    [InlineData("latency=1.5", null, "6F223D39FCEC5004\u001b[2J")]
    public void WithoutAdsTapsStartAndLeaveBoutsAndNoOfferIsMade(string settings, string? key, string? unit)
    {
        var log = new List<string>();
        // Log.Sink is static and is swapped for a list to count the warnings; the finally block
        // puts the old one back even when a check fails.
        TestEngine.Own();
        var oldLog = Log.Sink;
        Log.Sink = log.Add;
        try
        {
            using var trace = StartWithAds(settings, key, unit);
            Step(5);
            Tap(Background);
            Assert.Equal(new[] { -100, -1, 0, 100 }, trace.Steps());
            RunUntil(() => Global.GameStatus.step == 110, 3);

            KnockOut(enemy: true);
            RunUntil(() => Gc.tsStep == 3, 10);
            // Another half second gives a late offer the chance to appear before its absence is
            // checked.
            Step(30);
            Assert.False(Gc.popupPlay.ActiveSelf);
            Assert.False(Global.GameStatus.isShowAd);
            Tap(Background);
            Step();
            Assert.Equal(2, Global.GameStatus.level);

            RunUntil(() => Global.GameStatus.step == -1, 1);
            Tap(Background);
            RunUntil(() => Global.GameStatus.step == 110, 3);
            KnockOut(enemy: false);
            RunUntil(() => trace.Messages("second").Any(m => m.text == "Tap to restart."), 10);
            Tap(Background);
            Step();
            // Three loads: the first, the one for level 2 and the restart after the loss, which
            // keeps the level at 2.
            Assert.Equal(3, trace.Named("scene").Count());
            Assert.Equal(2, Global.GameStatus.level);
            Assert.Empty(trace.Named("popup"));
            // Told once, not at every scene start; a bad value is shown cut short and escaped.
            var warnings = log.Where(l => l.StartsWith("[warn] ad network", StringComparison.Ordinal)).ToList();
            // Ads switched off are a valid setting and give no warning. A malformed key or unit
            // gives exactly one, although the scene was loaded three times.
            Assert.Equal(settings == "off" ? 0 : 1, warnings.Count);
            Assert.All(warnings, w => Assert.DoesNotContain('\u001b', w));
        }
        finally
        {
            Log.Sink = oldLog;
        }
    }

    [Fact]
    public void AStartBeforeTheFirstLoadKeepsTheOpeningOfferOffTheFight()
    {
        using var trace = StartWithAds("latency=1.5");
        // 29 frames are about 0.48 s, so the fight is started while the first ad is still loading.
        Step(29);
        Tap(Uic.btnStart);
        RunUntil(() => trace.Named("popup").Any(e => e.GetProperty("code").GetInt32() == 1), 5);
        Step();
        Assert.Equal(110, Global.GameStatus.step);
        Assert.False(Gc.popupPlay.ActiveSelf);
        Assert.False(Global.GameStatus.isShowAd);
        Assert.Equal("Loaded.  ATK R:14 / L:10", Gc.statusMsg.Content);

        KnockOut(enemy: false);
        RunUntil(() => trace.Messages("second").Any(m => m.text == "Tap to restart."), 10);
        Tap(Background);
        Step();
        Assert.Equal(2, trace.Named("scene").Count());
        // The restarted level makes no opening offer either.
        RunUntil(() => Gc.statusMsg.Content.StartsWith("Loaded.", StringComparison.Ordinal), 5);
        Assert.False(Gc.popupPlay.ActiveSelf);
    }

    // The opening offer's flag still up when a won bout's offer is closed (by no thanks, or by the result popup's OK).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClosingAWonBoutsOfferNeverStartsTheBoutAgain(bool throughTheResult)
    {
        // With a latency of 100 s no ad arrives during the test. The won bout makes its offer all
        // the same, and btnPlay then leads to the message that the ad is not ready.
        using var trace = StartWithAds("latency=100");
        Step(5);
        Tap(Uic.btnStart);
        RunUntil(() => Global.GameStatus.step == 110, 3);
        KnockOut(enemy: true);
        RunUntil(() => Gc.popupPlay.ActiveSelf, 10);
        // Set by hand to bring about the case: closing the opening offer and closing this one must
        // not be mixed up while the flag is still up.
        Global.GameStatus.isFirstAd = true;
        int stepsBefore = trace.Steps().Count;

        if (throughTheResult)
        {
            Tap(Button(Gc.popupPlay, "btnPlay"));
            Assert.Equal("Sorry, rewarded ad is not ready.", Gc.commonMsg.Content);
            Tap(Button(Gc.popupCommon, "btnOK"));
        }
        else Tap(Button(Gc.popupPlay, "btnNoThanks"));
        Step(30);

        Assert.Equal(stepsBefore, trace.Steps().Count);
        Assert.Equal(3, Gc.tsStep);
        Assert.False(Gc.wall.ActiveSelf);
        // The bout's own start has shown "Level 1" once, so only messages later than the frame of
        // the bout's result count as a second start.
        Assert.DoesNotContain(trace.Messages("main"), m => m.text == "Level 1" && m.frame > trace.Named("bout").Single().GetProperty("frame").GetInt32());
        Tap(Background);
        Step();
        Assert.Equal(2, Global.GameStatus.level);
    }

    [Fact]
    public void TheResultOfAnAdClosedEarlyLeavesTheTapsToTheMatch()
    {
        using var trace = StartWithAds("latency=1.5,video=6");
        RunUntil(() => Gc.popupPlay.ActiveSelf, 4);
        Tap(Button(Gc.popupPlay, "btnPlay"));
        var video = AdNetwork.VideoObject;
        Assert.NotNull(video);
        // The cast drops the fraction of a frame, and the two extra steps make sure the waiting
        // time has passed before Close is pressed.
        Step((int)(AdNetwork.CloseAfterSeconds / Dt) + 2);
        Tap(video.Part("Close"));
        Step();
        Assert.True(Gc.popupCommon.ActiveSelf);
        Assert.Equal("Rewarded ad dismissed.", Gc.commonMsg.Content);
        // Unlike the result of a granted reward, this one lowers the flag while its popup is still
        // open, so presses off the button reach the match.
        Assert.False(Global.GameStatus.isShowAd);

        // On the result's panel, off its button: the press goes to the match and starts the bout.
        var (min, size) = Gc.popupCommon.Part("Panel").Need<RectTransform>()!.ScreenRect;
        // 20 pixels below the panel's upper edge, as y counts upwards.
        Tap(new Vector2(min.X + size.X / 2, min.Y + size.Y - 20));
        Assert.Equal(new[] { -100, -1, 0, 100 }, trace.Steps());
        Assert.True(Gc.popupCommon.ActiveSelf);
        Tap(Button(Gc.popupCommon, "btnOK"));
        Assert.False(Gc.popupCommon.ActiveSelf);
    }

    [Fact]
    public void AStartPressInTheFirstFrameOfALoadWaitsForTheTitle()
    {
        using var trace = StartWithAds("off");
        var (min, size) = Uic.btnStart.GetComponent<RectTransform>()!.ScreenRect;
        var start = min + size / 2;
        // No step has run since the load, so this press falls into the scene's very first frame
        // and must not start the bout; the same press afterwards does.
        Tap(start);
        Assert.Equal(new[] { -100, -1 }, trace.Steps());
        Tap(start);
        Assert.Equal(new[] { -100, -1, 0, 100 }, trace.Steps());
        // The set-up ran first, so the opponent faces the player.
        var e = Global.Enemy.body.Transform;
        var toPlayer = Vector3.Normalize(Global.Player.body.Transform.Position - e.Position);
        // A dot product above 0.99 means that the opponent looks at the player to within about 8
        // degrees.
        Assert.True(Vector3.Dot(e.Forward, toPlayer) > 0.99f);
    }

    [Fact]
    public void ALossThroughTheGuardCannotTurnIntoAWin()
    {
        using var trace = StartWithAds("off");
        Step(5);
        Tap(Background);
        RunUntil(() => Global.GameStatus.step == 110, 3);
        // A blocked throw takes the player below 0 without a knock-out.
        Global.Player.hp = -2;
        Step();
        // One step is enough for the loss to be recorded, even though isDead was never set.
        Assert.Equal("lose", trace.Named("bout").Single().GetProperty("result").GetString());

        // A blow during the slow-down no longer counts, and an opponent below 0 anyway starts no second sequence.
        int hp = Global.Enemy.hp;
        // The same preparation lets a right hand land during a fight, so the unchanged health
        // comes from the bout being over.
        Global.Player.attackStatus = 1;
        Global.Player.delayTime = 0;
        Global.Enemy.effectWait = 0;
        var head = Global.Enemy.body.GetComponentsInChildren<Enemy1Collision>().First(c => c.isHead);
        head.OnContactBegin(new Contact(new GameObject("hand.R"), null, null, new[] { head.Transform.Position }));
        Assert.Equal(hp, Global.Enemy.hp);
        // The opponent now looks beaten too. The 90 further steps, 1.5 s, leave time for a second
        // ending, and the trace must still hold one bout and no winning message.
        Global.Enemy.hp = -1;
        RunUntil(() => trace.Messages("second").Any(m => m.text == "Tap to restart."), 10);
        Step(90);
        Assert.Single(trace.Named("bout"));
        Assert.DoesNotContain(trace.Messages("main"), m => m.text == "You win.");
        Assert.DoesNotContain(trace.Messages("second"), m => m.text == "Tap to next.");
        Tap(Background);
        Step();
        // The restart after a loss repeats the level, where a win would have moved on to 2.
        Assert.Equal(1, Global.GameStatus.level);
        Assert.Equal(2, trace.Named("scene").Count());
    }
}
