/*
 * Checks how GameControl turns each ad event into a popup code, and how its popup block acts on
 * that code when the next frame is stepped. A test builds an AdFixture with chosen ad settings,
 * sends events through AdNetwork.SimulateEvent or lets the simulated network raise them, steps
 * frames, and then reads the popups, the texts, the Global records and the trace. Order matters:
 * starting state is written after the ready code has been handled and before the event is sent,
 * since the step that follows overwrites it. The retry tests instead record the game time of each
 * load failure and compare the gaps between them.
 */
using System.Text.RegularExpressions;
using Korvel.Platform;
using Korvel.Platform.Ads;
using Xunit;

namespace Korvel.Tests.Game;

/// <summary>
/// Codes used throughout: 0 ready, 1 loaded, 2 load failed, 3 display failed, 4 closed without a
/// reward, 5 rewarded, 6 displayed, 7 clicked. A closing gives 4 or 5, depending on whether the
/// reward came before it.
/// </summary>
public class RewardPopupTests
{
    /// <summary>
    /// Read again at each use and not cached, because a fixture given a unitId changes what
    /// GameControl reports.
    /// </summary>
    private static string Unit => GameControl.RewardedAdUnitId;

    /// <summary>A fixture whose SDK is up and whose ready code has been handled; loads take long unless said otherwise.</summary>
    private static AdFixture Ready(string settings = "latency=1000,init=0", string? sdkKey = null, string? unitId = null)
    {
        // With the default latency of 1000 the load begun by the ready code does not answer within
        // a short test, so the only later codes are those the test sends itself.
        var f = new AdFixture(AdSettings.Parse(settings), sdkKey: sdkKey, unitId: unitId);
        f.RunUntilReady();
        return f;
    }

    /// <summary>
    /// A text that starts with ^ is matched as a pattern, which the reward rows need because their
    /// gains are random. Anything else must be equal to the last character.
    /// </summary>
    private static void AssertText(string expected, string actual)
    {
        if (expected.StartsWith('^')) Assert.Matches(new Regex(expected, RegexOptions.Singleline), actual);
        else Assert.Equal(expected, actual);
    }

    /// <summary>The popup block's switches: the popup flag, the play and common popups, and the two ad flags.</summary>
    public readonly record struct Switches(bool Popup = false, bool Play = false, bool Common = false, bool ShowAd = false, bool FirstAd = false)
    {
        /// <summary>
        /// Used for events that must change nothing: with every switch on, an event that cleared
        /// any of them would show.
        /// </summary>
        public static readonly Switches AllOn = new(true, true, true, true, true);
    }

    /// <summary>
    /// One ad event: the switches before it (and whether a reward was already granted), the popup code it leaves, the
    /// switches and the retry count after it, and the three texts (a leading ^ makes a pattern).
    /// </summary>
    public sealed record PopupCase(string Name, AdEventKind Kind, Switches Before, int Code, Switches After)
    {
        /// <summary>
        /// Copied to isGetReward before the event. It is what turns a closing from code 4 into code
        /// 5.
        /// </summary>
        public bool GotReward { get; init; }
        /// <summary>
        /// The same 3 that the test plants in the counter, so a row that leaves this out asserts
        /// that the event does not touch the count.
        /// </summary>
        public int Retry { get; init; } = 3;
        /// <summary>
        /// The default z, like the x and y below, is the text planted before the event; a row that
        /// omits it asserts that the label was not written.
        /// </summary>
        public string Status { get; init; } = "z";
        public string Common { get; init; } = "x";
        public string Attack { get; init; } = "y";
        /// <summary>
        /// Replaces the record's own listing of all its members, so a failing case is reported by
        /// its sentence.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The powers start at 14 and 10 and the gains are 1 to 4 and 1 to 3, which gives 15 to 18 on
    /// the right and 11 to 13 on the left.
    /// </summary>
    private const string RewardStatus = "^Received reward // ATK R:1[5-8] / L:1[1-3]$";
    /// <summary>
    /// Checks the ranges only. That each total agrees with its gain is checked in
    /// TheRewardRaisesTheAttackPowersAndSaysBy, where the draws are fixed.
    /// </summary>
    private const string RewardMessage = "^Rewarded ad received reward.\nATK R:1[5-8]\\(\\+[1-4]\\) / ATK L:1[1-3]\\(\\+[1-3]\\)$";
    /// <summary>
    /// An offer on screen with taps held, so that a row can show the event taking it down.
    /// </summary>
    private static readonly Switches Offering = new(Play: true, Common: true, ShowAd: true, FirstAd: true);

    /// <summary>
    /// A switch that a row does not name is false. In the first-load row, for example, only FirstAd
    /// is on before; afterwards Play and ShowAd are on and FirstAd is off, so the offer has been
    /// used up. Only the failed load and the two events without effect leave Popup on, because
    /// their codes stay pending after the frame.
    /// </summary>
    public static TheoryData<PopupCase> AdEvents => new()
    {
        new("the network up: loading, the offer withdrawn, the retries from 0", AdEventKind.Initialised, Offering, 0, new(ShowAd: true, FirstAd: true))
            { Retry = 0, Status = "Loading...ATK R:14 / L:10", Common = "", Attack = "" },
        new("the first load shows the play popup and uses up the first offer", AdEventKind.Loaded, new(ShowAd: false, FirstAd: true), 1, new(Play: true, ShowAd: true))
            { Retry = 0, Status = "Loaded.  ATK R:14 / L:10" },
        new("a later load shows no popup", AdEventKind.Loaded, new(), 1, new())
            { Retry = 0, Status = "Loaded.  ATK R:14 / L:10" },
        new("a failed load puts the popup up, withdraws the offer and counts a retry", AdEventKind.LoadFailed, Offering, 2, new(Popup: true))
            { Retry = 4, Status = "Load failed", Common = "Ad video Load failed." },
        new("a failed display withdraws the offer", AdEventKind.DisplayFailed, Offering, 3, new())
            { Status = "Display failed.", Common = "Ad video Display failed." },
        new("a video closed without a reward says it was dismissed", AdEventKind.Hidden, new(Play: true, ShowAd: true, FirstAd: true), 4, new(Common: true))
            { Status = "Rewarded ad dismissed", Common = "Rewarded ad dismissed." },
        new("the reward raises the attack and says by how much", AdEventKind.Reward, new(ShowAd: true, FirstAd: true), 5, new(Common: true, ShowAd: true, FirstAd: true))
            { Status = RewardStatus, Common = RewardMessage },
        new("a video closed after its reward reports the reward", AdEventKind.Hidden, new(ShowAd: true, FirstAd: true), 5, new(Common: true, ShowAd: true, FirstAd: true))
            { GotReward = true, Status = RewardStatus, Common = RewardMessage },
        new("a video shown changes nothing", AdEventKind.Displayed, Switches.AllOn, 6, Switches.AllOn),
        new("a click only says so", AdEventKind.Clicked, Switches.AllOn, 7, Switches.AllOn) { Status = "Rewarded ad clicked" },
    };

    /// <summary>
    /// Plants known values, sends one event, steps one frame and compares everything the popup
    /// block can touch. The event sets the code and the step acts on it.
    /// </summary>
    [Theory]
    [MemberData(nameof(AdEvents))]
    public void EachAdEventLeavesItsCodeAndThePopupBlockActsOnIt(PopupCase c)
    {
        using var f = Ready();
        var gc = f.Gc;
        gc.isGetReward = c.GotReward;
        gc.rewardedRetryAttempt = 3;
        gc.commonMsg.Content = "x";
        gc.atkMsg.Content = "y";
        gc.statusMsg.Content = "z";
        // Before.Popup is not copied: the flag is down after Ready and the event raises it.
        Global.GameStatus.isFirstAd = c.Before.FirstAd;
        Global.GameStatus.isShowAd = c.Before.ShowAd;
        f.PopupPlay.SetActive(c.Before.Play);
        f.PopupCommon.SetActive(c.Before.Common);
        // The trace already holds the ready code 0, so the codes up to here are skipped when this
        // event's own are compared.
        int codesBefore = f.PopupCodes().Count;

        AdNetwork.SimulateEvent(c.Kind, Unit);
        f.Step();

        // Exactly one code per event; a second one, or none, fails here.
        Assert.Equal(new[] { c.Code }, f.PopupCodes().Skip(codesBefore));
        Assert.Equal(c.Code, gc.popupType);
        var after = new Switches(gc.isPopup, f.PopupPlay.ActiveSelf, f.PopupCommon.ActiveSelf, Global.GameStatus.isShowAd, Global.GameStatus.isFirstAd);
        Assert.Equal(c.After, after);
        Assert.Equal(c.Retry, gc.rewardedRetryAttempt);
        AssertText(c.Status, gc.statusMsg.Content);
        AssertText(c.Common, gc.commonMsg.Content);
        Assert.Equal(c.Attack, gc.atkMsg.Content);
    }

    /// <summary>
    /// A load failure keeps its flag up, so the popup block runs again each frame and undoes an
    /// offer put up in the meantime.
    /// </summary>
    [Fact]
    public void LoadFailureRepeatsEveryFrameAndHidesAnOfferShownAfterAWin()
    {
        using var f = Ready("fill=0,latency=0,init=0");
        f.RunUntil(() => f.Gc.popupType == 2);
        // Thirty frames are about half a second at 60 a second. That is shorter than the first
        // retry wait of 2 s, so no second failure adds another code 2 to the trace.
        for (int i = 0; i < 30; i++)
        {
            // What the won-bout sequence does: the offer goes up and taps are held.
            f.PopupPlay.SetActive(true);
            Global.GameStatus.isShowAd = true;
            // Cleared so that finding the text again proves it was written in this frame.
            f.Gc.statusMsg.Content = "";
            f.Step();
            Assert.True(f.Gc.isPopup);
            Assert.False(f.PopupPlay.ActiveSelf);
            Assert.False(Global.GameStatus.isShowAd);
            Assert.Equal("Load failed", f.Gc.statusMsg.Content);
        }
        // Written to the trace when set, not every frame.
        Assert.Equal(new[] { 0, 2 }, f.PopupCodes());
    }

    /// <summary>
    /// Codes 6 and 7 have no action that lowers the flag, so after 20 frames the code is still
    /// pending and the offer is untouched.
    /// </summary>
    [Theory]
    [InlineData(AdEventKind.Displayed, 6)]
    [InlineData(AdEventKind.Clicked, 7)]
    public void DisplayedAndClickedWaitWithoutEffect(AdEventKind kind, int code)
    {
        using var f = Ready();
        f.PopupPlay.SetActive(true);
        Global.GameStatus.isShowAd = true;
        AdNetwork.SimulateEvent(kind, Unit);
        f.Step(20);
        Assert.True(f.Gc.isPopup);
        Assert.Equal(code, f.Gc.popupType);
        Assert.True(f.PopupPlay.ActiveSelf);
        Assert.True(Global.GameStatus.isShowAd);
        Assert.Equal(new[] { 0, code }, f.PopupCodes());
    }

    /// <summary>Game time at each delivered load failure.</summary>
    private static List<double> FailureTimes(AdFixture f)
    {
        // Filled by the listener while frames run, so callers can wait on its count and clear it
        // to start a new measurement.
        var times = new List<double>();
        AdNetwork.Rewarded.OnAdLoadFailedEvent.Add(null, (u, e) => times.Add(Time.Now));
        return times;
    }

    /// <summary>
    /// Compares the gaps between failures with the expected waits in seconds. Failures beyond those
    /// needed are ignored.
    /// </summary>
    private static void AssertWaits(List<double> times, params double[] waits)
    {
        // N waits lie between N + 1 failures, so the count must exceed the number of waits; the
        // loop would otherwise read past the end of the list.
        Assert.True(times.Count > waits.Length, $"{times.Count} failures, {waits.Length + 1} expected");
        for (int i = 0; i < waits.Length; i++)
        {
            // The retry runs in the frame it falls due and its answer comes at the start of the next.
            double gap = times[i + 1] - times[i];
            // The lower bound allows only for rounding and the upper one for two and a half
            // frames: a wait of 2 s accepts gaps from 2 to about 2.042 s.
            Assert.InRange(gap, waits[i] - 1e-6, waits[i] + 2.5 / 60);
        }
    }

    [Fact]
    public void RetriesWaitLongerAfterEachFailureUpToAMinuteAndAHalf()
    {
        // Built directly and not through Ready, so that the listener is in place before the first
        // load can fail.
        using var f = new AdFixture(AdSettings.Parse("fill=0,latency=0,init=0"));
        var times = FailureTimes(f);
        // Eight failures span seven waits, and 2 + 4 + 8 + 16 + 32 + 64 + 64 is 190 s, just inside
        // the limit of 200.
        f.RunUntil(() => times.Count == 8, 200);
        AssertWaits(times, 2, 4, 8, 16, 32, 64, 64);
        // The counter goes on rising after the wait has stopped growing at 64 s.
        Assert.Equal(8, f.Gc.rewardedRetryAttempt);
        Assert.Contains(f.LogLines, l => Regex.IsMatch(l, "Rewarded ad failed to load with error code: (NoFill|NetworkTimeout)$"));
    }

    [Fact]
    public void ASuccessfulLoadStartsTheWaitsAgain()
    {
        using var f = new AdFixture(AdSettings.Parse("fill=0,latency=0,init=0"));
        var times = FailureTimes(f);
        // The third failure comes after 2 + 4 = 6 s and leaves a retry pending that is due 8 s
        // later.
        f.RunUntil(() => times.Count == 3, 20);
        AssertWaits(times, 2, 4);
        // Changed while that retry waits, so the retry itself is the load that succeeds; the limit
        // of 10 s below covers its 8 s.
        AdNetwork.Configure(AdSettings.Parse("fill=1,latency=0"));
        f.RunUntil(() => f.Gc.popupType == 1, 10);
        Assert.Equal(0, f.Gc.rewardedRetryAttempt);

        // A failed display loads again at once; that load fails and waits 2 s again.
        AdNetwork.Configure(AdSettings.Parse("fill=0,latency=0,displayFail=1"));
        // Drops the earlier failures so that the first gap measured is the one after the failed
        // display.
        times.Clear();
        f.Gc.OnClickPlay();
        f.RunUntil(() => times.Count == 2, 10);
        Assert.Contains(3, f.PopupCodes());
        Assert.Equal("Load failed", f.Gc.statusMsg.Content);
        AssertWaits(times, 2);
        // Two failures since the successful load set the counter back to 0: the immediate reload
        // and its first retry.
        Assert.Equal(2, f.Gc.rewardedRetryAttempt);
    }

    [Fact]
    public void TheReadyCodeStartsTheWaitsAgain()
    {
        using var f = new AdFixture(AdSettings.Parse("fill=0,latency=0,init=0"));
        var times = FailureTimes(f);
        // Reached after 2 + 4 + 8 = 14 s, with the next retry 16 s away.
        f.RunUntil(() => times.Count == 4, 30);
        Assert.Equal(4, f.Gc.rewardedRetryAttempt);
        // Removes the pending retry, so that the failures recorded from here on come only from the
        // load the ready code starts.
        f.Gc.CancelInvoke();
        times.Clear();
        AdNetwork.SimulateEvent(AdEventKind.Initialised, Unit);
        // If the counter had stayed at 4, the next failure would be followed by a wait of 32 s and
        // this limit of 10 s would run out.
        f.RunUntil(() => times.Count == 2, 10);
        AssertWaits(times, 2);
    }

    /// <summary>A seed under which the shared generator's next two draws give these gains.</summary>
    private static int SeedFor(int right, int left)
    {
        // Has no upper limit, so it returns only for gains that can be drawn: right 1 to 4, left 1
        // to 3. A right gain of 5 would keep it searching.
        for (int s = 0; ; s++)
        {
            var r = new Random(s);
            // The upper bound of Next is exclusive, so Next(1, 5) gives 1 to 4. The left draw is
            // made only when the right one fits, which does no harm because each seed gets a new
            // generator.
            if (r.Next(1, 5) == right && r.Next(1, 4) == left) return s;
        }
    }

    /// <summary>
    /// The first row draws 3 and 2, so 14 and 10 become 17 and 12. The last row starts from 20 and
    /// 15 to show that gains add to the current powers and not to the starting ones.
    /// </summary>
    [Theory]
    [InlineData(14, 10, 3, 2, "Rewarded ad received reward.\nATK R:17(+3) / ATK L:12(+2)", "Received reward // ATK R:17 / L:12")]
    [InlineData(14, 10, 4, 3, "Rewarded ad received reward.\nATK R:18(+4) / ATK L:13(+3)", "Received reward // ATK R:18 / L:13")]
    [InlineData(20, 15, 1, 1, "Rewarded ad received reward.\nATK R:21(+1) / ATK L:16(+1)", "Received reward // ATK R:21 / L:16")]
    public void TheRewardRaisesTheAttackPowersAndSaysBy(int right, int left, int a, int b, string message, string status)
    {
        using var f = Ready();
        Global.Player.rightAP = right;
        Global.Player.leftAP = left;
        // Seeded after the set-up and right before the event, so that no other draw can use up the
        // two chosen numbers.
        Rand.Seed(SeedFor(a, b));
        AdNetwork.SimulateEvent(AdEventKind.Reward, Unit);
        f.Step();
        Assert.Equal(right + a, Global.Player.rightAP);
        Assert.Equal(left + b, Global.Player.leftAP);
        Assert.Equal(message, f.Gc.commonMsg.Content);
        Assert.Equal(status, f.Gc.statusMsg.Content);
        Assert.True(f.PopupCommon.ActiveSelf);
        var reward = Assert.Single(f.Events("reward"));
        // The trace must carry the new totals together with the gains, in this order of fields.
        Assert.Contains($"\"right\":{right + a},\"left\":{left + b},\"gainRight\":{a},\"gainLeft\":{b}", reward);
    }

    [Fact]
    public void ThePlayButtonWithoutAnAdSaysSoAndKeepsTapsHeld()
    {
        // The default latency keeps the load unanswered, so there is no ad for the button to show.
        using var f = Ready();
        Global.GameStatus.isShowAd = true;
        f.PopupPlay.SetActive(true);
        f.Tap(f.PopupPlay.Part("BtnPlay"));
        Assert.False(f.PopupPlay.ActiveSelf);
        Assert.True(f.PopupCommon.ActiveSelf);
        Assert.Equal("Sorry, rewarded ad is not ready.", f.Gc.commonMsg.Content);
        Assert.Equal("rewarded ad is not ready", f.Gc.statusMsg.Content);
        // Taps stay held while the message is up; its OK button is what lets them through.
        Assert.True(Global.GameStatus.isShowAd);
        Assert.Null(AdNetwork.VideoObject);

        // Its OK button lets the taps through again.
        f.Tap(f.PopupCommon.Part("BtnOK"));
        Assert.False(f.PopupCommon.ActiveSelf);
        Assert.False(Global.GameStatus.isShowAd);
    }

    [Fact]
    public void TheOpeningOfferComesOnceAndNoThanksDoesNotStartTheBout()
    {
        // The half-second latency lets Ready return before the load answers, which leaves room to
        // set the step first.
        using var f = Ready("latency=0.5,init=0");
        // A known value, so that finding it unchanged below shows the refusal did not move the
        // bout on.
        Global.GameStatus.step = -1;
        f.RunUntil(() => f.PopupPlay.ActiveSelf, 5);
        Assert.True(Global.GameStatus.isShowAd);
        Assert.False(Global.GameStatus.isFirstAd);
        Assert.Equal("Loaded.  ATK R:14 / L:10", f.Gc.statusMsg.Content);

        f.Tap(f.PopupPlay.Part("BtnNoThanks"));
        Assert.False(f.PopupPlay.ActiveSelf);
        Assert.False(Global.GameStatus.isShowAd);
        Assert.Equal(-1, Global.GameStatus.step);

        // Loaded again (as after a closed ad): only the status line changes.
        AdNetwork.SimulateEvent(AdEventKind.Loaded, Unit);
        f.Step();
        Assert.False(f.PopupPlay.ActiveSelf);
        Assert.False(Global.GameStatus.isShowAd);
    }

    /// <summary>
    /// The failed load clears isFirstAd as well as isShowAd, so the later success finds the first
    /// offer already used up.
    /// </summary>
    [Fact]
    public void AfterAFailedFirstLoadALaterSuccessMakesNoOpeningOffer()
    {
        using var f = Ready("fill=0,latency=0,init=0");
        f.RunUntil(() => f.Gc.popupType == 2);
        Assert.False(Global.GameStatus.isShowAd);
        AdNetwork.Configure(AdSettings.Parse("fill=1,latency=0"));
        // The retry comes 2 s after the failure, well within this limit.
        f.RunUntil(() => f.Gc.popupType == 1, 5);
        Assert.False(f.PopupPlay.ActiveSelf);
        Assert.False(Global.GameStatus.isShowAd);
        Assert.Equal("Loaded.  ATK R:14 / L:10", f.Gc.statusMsg.Content);
    }

    /// <summary>Presses the offer's play button, watches the video until closing is allowed (to the end, or not) and closes it.</summary>
    private static void Watch(AdFixture f, bool toTheEnd)
    {
        // The button only starts a video when an ad is loaded; otherwise it would show the
        // not-ready message instead.
        f.RunUntil(() => AdNetwork.IsRewardedAdReady(Unit), 10);
        // Put up by hand, because the opening offer appears only once and this runs many times in
        // one fixture.
        f.PopupPlay.SetActive(true);
        f.Tap(f.PopupPlay.Part("BtnPlay"));
        var video = AdNetwork.VideoObject;
        Assert.NotNull(video);
        Assert.Equal("Showing", f.Gc.statusMsg.Content);
        // Written when the video starts, so it shows the powers before the reward.
        Assert.Equal($"ATK Right : {Global.Player.rightAP} / Left : {Global.Player.leftAP}", f.Gc.atkMsg.Content);
        var close = video.Part("Close");
        // The close button may appear before the video has earned its reward. A full viewing
        // therefore also waits for isGetReward, while an early closing takes the button as soon as
        // it is there.
        f.RunUntil(() => close.ActiveInHierarchy && (!toTheEnd || f.Gc.isGetReward), 30);
        f.Step(3); // the reward's code is handled before the closing
        f.Tap(close);
        f.Step();
        Assert.Null(AdNetwork.VideoObject);
        Assert.True(f.PopupCommon.ActiveSelf);
    }

    [Fact]
    public void EveryViewingGrantsOneRewardWithGainsInRange()
    {
        using var f = Ready("latency=0,init=0,video=0.05");
        // Enough that each gain is all but sure to turn up: with even draws, the chance of missing
        // one of four values 150 times running is 0.75 to the power 150, about 2 in 10^19.
        const int viewings = 150;
        for (int i = 0; i < viewings; i++)
        {
            int codes = f.PopupCodes().Count;
            Watch(f, toTheEnd: true);
            // Displayed, rewarded, then closed after the reward, which repeats code 5. Loaded
            // codes are left out because the next load answers on its own schedule.
            Assert.Equal(new[] { 6, 5, 5 }, f.PopupCodes().Skip(codes).Where(c => c != 1));
            Assert.True(Global.GameStatus.isShowAd);
            f.Tap(f.PopupCommon.Part("BtnOK"));
            Assert.False(Global.GameStatus.isShowAd);
        }
        var rewards = f.Events("reward");
        Assert.Equal(viewings, rewards.Count);
        var gainsRight = rewards.Select(l => int.Parse(Regex.Match(l, "\"gainRight\":(\\d+)").Groups[1].Value)).ToHashSet();
        var gainsLeft = rewards.Select(l => int.Parse(Regex.Match(l, "\"gainLeft\":(\\d+)").Groups[1].Value)).ToHashSet();
        // A set has no useful order, so the values are sorted before they are compared.
        Assert.Equal(new[] { 1, 2, 3, 4 }, gainsRight.Order());
        Assert.Equal(new[] { 1, 2, 3 }, gainsLeft.Order());
        int sumRight = rewards.Sum(l => int.Parse(Regex.Match(l, "\"gainRight\":(\\d+)").Groups[1].Value));
        // The power must equal 14 plus all the traced gains; a second, untraced grant at the
        // closing would make it larger.
        Assert.Equal(14 + sumRight, Global.Player.rightAP);
    }

    [Fact]
    public void TheClosingAfterTheRewardReportsTheSameResultWithoutASecondGrant()
    {
        using var f = Ready("latency=5,init=0,video=1");
        Watch(f, toTheEnd: true);
        // Two codes 5 reach the popup block, yet only the first may grant.
        var reward = Assert.Single(f.Events("reward"));
        Assert.Equal(new[] { 6, 5, 5 }, f.PopupCodes().Where(c => c != 1).TakeLast(3));
        int right = Global.Player.rightAP, left = Global.Player.leftAP;
        Assert.Contains($"\"right\":{right},\"left\":{left}", reward);
        // Stops at the opening bracket because the gain is random; the total before it must match
        // the record.
        Assert.StartsWith("Rewarded ad received reward.\nATK R:" + right + "(+", f.Gc.commonMsg.Content);
        Assert.Equal($"Received reward // ATK R:{right} / L:{left}", f.Gc.statusMsg.Content);
    }

    [Fact]
    public void AVideoClosedEarlyGrantsNothing()
    {
        // A video of 6 s leaves time to close it before the reward is due.
        using var f = Ready("latency=0,init=0,video=6");
        Watch(f, toTheEnd: false);
        Assert.Empty(f.Events("reward"));
        Assert.Equal(new[] { 6, 4 }, f.PopupCodes().Where(c => c != 1).TakeLast(2));
        Assert.Equal("Rewarded ad dismissed.", f.Gc.commonMsg.Content);
        // A dismissal releases the taps itself, unlike a reward, which holds them until OK is
        // pressed.
        Assert.False(Global.GameStatus.isShowAd);
        Assert.Equal((14, 10), (Global.Player.rightAP, Global.Player.leftAP));
    }

    /// <summary>
    /// Events arriving together each trace their code, but they share one popupType, so the popup
    /// block sees only the last.
    /// </summary>
    [Fact]
    public void ABurstOfEveryEventInOneFrameActsOnTheLastCode()
    {
        using var f = Ready();
        int codes = f.PopupCodes().Count;
        foreach (var kind in new[] { AdEventKind.Loaded, AdEventKind.LoadFailed, AdEventKind.DisplayFailed, AdEventKind.Displayed,
                     AdEventKind.Clicked, AdEventKind.Reward, AdEventKind.Hidden, AdEventKind.Initialised })
            AdNetwork.SimulateEvent(kind, Unit);
        int frame = Time.FrameCount;
        f.Step();
        // The closing gives 5 and not 4 because the reward event before it has already marked the
        // reward, without waiting for the popup block.
        Assert.Equal(new[] { 1, 2, 3, 6, 7, 5, 5, 0 }, f.PopupCodes().Skip(codes));
        // All eight were delivered in the single frame stepped above.
        Assert.All(f.TraceLines.Skip(f.TraceLines.Count - 8), l => Assert.Contains($"\"frame\":{frame + 1},", l));
        // Only the last code was acted on: the ready code, so no reward.
        Assert.Empty(f.Events("reward"));
        Assert.False(f.Gc.isPopup);
        Assert.Equal("Loading...ATK R:14 / L:10", f.Gc.statusMsg.Content);

        codes = f.PopupCodes().Count;
        foreach (var kind in new[] { AdEventKind.Displayed, AdEventKind.Reward, AdEventKind.Clicked, AdEventKind.Hidden })
            AdNetwork.SimulateEvent(kind, Unit);
        f.Step(5);
        // The click overwrites the reward's code, but the closing sets 5 again, so the reward is
        // still granted, and only once.
        Assert.Equal(new[] { 6, 5, 7, 5 }, f.PopupCodes().Skip(codes));
        Assert.Single(f.Events("reward"));
        Assert.True(f.PopupCommon.ActiveSelf);
    }

    [Fact]
    public void EveryScenesControllerGetsOneSetOfListenersAndItsOwnReadyCode()
    {
        using var f = Ready("latency=0.5,init=0.5");
        var first = f.Gc;
        f.Run(1);
        Assert.Equal(1, first.popupType);
        for (int load = 0; load < 3; load++)
        {
            f.Load();
            Assert.NotSame(first, f.Gc);
            // One second covers the 0.5 s load, so each new controller gets as far as its loaded
            // code.
            f.Run(1);
            // Counts of 1 after every load show that the old controller's listeners went away with
            // its scene; otherwise one event would be handled several times.
            Assert.Equal(1, AdNetwork.OnSdkInitializedEvent.Count);
            Assert.Equal(1, AdNetwork.Rewarded.OnAdLoadedEvent.Count);
            Assert.Equal(1, AdNetwork.Rewarded.OnAdReceivedRewardEvent.Count);
            Assert.False(f.Gc.isPopup);
            Assert.Equal(1, f.Gc.popupType);
            Assert.Equal("Loaded.  ATK R:14 / L:10", f.Gc.statusMsg.Content);
        }
        // One ready code and one loaded code per scene; the opening offer only in the first.
        Assert.Equal(new[] { 0, 1, 0, 1, 0, 1, 0, 1 }, f.PopupCodes());
        Assert.False(f.PopupPlay.ActiveSelf);
    }

    [Fact]
    public void ARetryOfAnUnloadedSceneNeverCallsItsController()
    {
        using var f = Ready("fill=0,latency=0,init=0");
        f.RunUntil(() => f.Gc.popupType == 2);
        var old = f.Gc;
        // Makes sure a retry really is pending, or the test would prove nothing.
        Assert.True(old.IsInvoking("LoadRewardedAd"));
        AdNetwork.Configure(AdSettings.Parse("fill=1,latency=0"));
        f.Load();
        // Taken after the scene change and before any frame runs, so the new controller's first
        // load still counts as one more.
        int requests = AdNetwork.LoadRequests;
        // Longer than the 2 s the old retry had to wait, so it would have come due by now.
        f.Run(5);
        // The new controller's own first load, and nothing from the old one's retry.
        Assert.Equal(requests + 1, AdNetwork.LoadRequests);
        Assert.Equal(2, old.popupType);
        Assert.Equal(1, f.Gc.popupType);
    }

    [Fact]
    public void TheKeyAndUnitComeFromTheHostAndTheKeyIsNeverWrittenOut()
    {
        const string key = "Zq9_secret_ad_key_00000000000000000000000000000000000000000000000000000000000000000Zq9";
        const string unit = "00000000deadbeef";
        Assert.Equal(86, key.Length);
        using var f = Ready("latency=0,init=0,video=0.05", key, unit);
        Assert.Equal(unit, GameControl.RewardedAdUnitId);
        f.RunUntil(() => AdNetwork.IsRewardedAdReady(unit), 5);
        Watch(f, toTheEnd: true);
        // Without any log lines the check below would pass on nothing.
        Assert.NotEmpty(f.LogLines);
        Assert.DoesNotContain(f.LogLines.Concat(f.TraceLines), l => l.Contains(key) || l.Contains("secret"));

        // A malformed key keeps ads off, says so, and still does not show the key.
        using var g = new AdFixture(AdSettings.Parse("init=0"), sdkKey: "not-a-valid-secret", unitId: unit);
        // Runs for a fixed time, because with this key the ready code that Ready waits for does
        // not come.
        g.Run(3);
        Assert.False(AdNetwork.IsInitialized);
        Assert.DoesNotContain(g.LogLines, l => l.Contains("secret"));
        Assert.Contains(g.LogLines, l => l.Contains("SDK key is not valid"));
    }

    /// <summary>
    /// Neither sdkKey nor unitId is passed, so the unit must still have the form of 16 lowercase
    /// hexadecimal digits and the network must still start.
    /// </summary>
    [Fact]
    public void WithoutTheHostsIdsTheBuiltInValuesAreUsed()
    {
        using var f = Ready("latency=0,init=0");
        Assert.Matches("^[0-9a-f]{16}$", GameControl.RewardedAdUnitId);
        Assert.True(AdNetwork.IsInitialized);
        Assert.True(AdNetwork.HasValidSdkKey);
    }
}
