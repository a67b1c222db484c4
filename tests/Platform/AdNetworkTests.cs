/*
 * Checks the rewarded-ad network on a simulated clock: a test picks ad settings, steps the engine
 * in frames of a sixtieth of a second and compares the event names that its handlers wrote to a
 * list. Listen configures the network, opens a scene, registers the handlers and starts the SDK;
 * ShowLoaded goes on from there until a loaded ad is being shown. Events arrive at the start of
 * the frame after they happen, so a test must step between an action and the check of its event.
 * Engine, network and log sink are reached through static members, so setup and disposal reset the
 * engine and swap the sink.
 */
using System.Numerics;
using Korvel.Platform;
using Korvel.Platform.Ads;
using Xunit;

namespace Korvel.Tests.Platform;

/// <summary>A component that only owns handlers.</summary>
internal sealed class ListenerOwner : Component { }

/// <summary>
/// xUnit makes a new instance for each test case, so both lists start empty, and Dispose runs after
/// a failed case too.
/// </summary>
public class AdNetworkTests : IDisposable
{
    /// <summary>
    /// Sixteen lower-case hexadecimal digits, which the network accepts;
    /// ALoadAnswersAfterItsLatency shows upper case and fifteen digits being refused.
    /// </summary>
    private const string Unit = "0123456789abcdef";
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Letters, digits and underscores, 40 + 40 + 6 = 86 characters, which the network accepts as a
    /// key.
    /// </summary>
    private static readonly string Key = new string('k', 40) + new string('7', 40) + "_Q_Q_Q";
    private readonly List<string> events = new();
    private readonly List<string> log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this is taken before Log.Sink is
    /// pointed at the test's own list.
    /// </summary>
    private readonly Action<string> oldLog = TestEngine.OwnLogSink();

    public AdNetworkTests()
    {
        Engine.Reset();
        Log.Sink = log.Add;
    }

    public void Dispose()
    {
        Log.Sink = oldLog;
        Engine.Reset();
    }

    private static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    /// <summary>
    /// Rounds up to whole frames. The small subtraction stops float error from adding a frame: 0.6
    /// s is 36 frames even if the division gives slightly more than 36.
    /// </summary>
    private static void Run(float seconds) => Step((int)Math.Ceiling(seconds / Frame - 1e-4));

    /// <summary>An owner in a fresh scene with a handler on every event, each writing its name (and error code) to the list.</summary>
    private ListenerOwner Listen(AdSettings? settings = null, bool init = true)
    {
        // Settings go in before the SDK starts, and the handlers are added before it too, so that
        // "init" is recorded.
        AdNetwork.Configure(settings ?? AdSettings.Default);
        World.NewEmptyScene("Ads");
        var owner = new GameObject("Owner").AddComponent<ListenerOwner>();
        AdNetwork.OnSdkInitializedEvent.Add(owner, _ => events.Add("init"));
        var r = AdNetwork.Rewarded;
        r.OnAdLoadedEvent.Add(owner, (u, _) => events.Add("loaded"));
        r.OnAdLoadFailedEvent.Add(owner, (u, e) => events.Add("loadFailed:" + e.Code));
        r.OnAdDisplayFailedEvent.Add(owner, (u, e, _) => events.Add("displayFailed:" + e.Code));
        r.OnAdDisplayedEvent.Add(owner, (u, _) => events.Add("displayed"));
        r.OnAdClickedEvent.Add(owner, (u, _) => events.Add("clicked"));
        r.OnAdHiddenEvent.Add(owner, (u, _) => events.Add("hidden"));
        r.OnAdReceivedRewardEvent.Add(owner, (u, rw, _) => events.Add("reward:" + rw.Amount));
        // Without init the caller sets the key and starts the SDK itself, as the malformed-key
        // test does.
        if (init)
        {
            AdNetwork.SetSdkKey(Key);
            AdNetwork.InitializeSdk();
        }
        return owner;
    }

    /// <summary>
    /// Presses and releases in separate frames, two steps in all. An event raised by the press is
    /// delivered in the second step, so callers can check it at once.
    /// </summary>
    private static void TapCentre(GameObject obj)
    {
        var (min, size) = obj.GetComponent<RectTransform>()!.ScreenRect;
        var p = min + size / 2;
        Touch.Feed(true, p);
        Step();
        Touch.Feed(false, p);
        Step();
    }

    [Fact]
    public void InitialisationTakesItsLatencyAndIsToldOnce()
    {
        Listen(AdSettings.Parse("init=1"));
        // 59 frames, one short of the latency. The two steps after the check cover the frame that
        // completes it and the frame that delivers the event.
        Run(1f - Frame);
        Assert.Empty(events);
        Step(2);
        Assert.Equal(new[] { "init" }, events);
        AdNetwork.InitializeSdk();
        Run(3);
        Assert.Equal(new[] { "init" }, events);
        Assert.True(AdNetwork.IsInitialized);
    }

    [Fact]
    public void OffNeverInitialisesAndLoadsFailUntilThen()
    {
        Listen(AdSettings.Off);
        Run(10);
        Assert.False(AdNetwork.IsInitialized);
        AdNetwork.LoadRewardedAd(Unit);
        Step();
        Assert.Equal(new[] { "loadFailed:SdkNotInitialized" }, events);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("short_key")]
    [InlineData("this-key-has-dashes-and-is-long-enough-to-be-eighty-six-characters-long-if-we-keep-going")]
    public void AMalformedKeyKeepsAdsOffAndIsNotLogged(string? key)
    {
        Listen(init: false);
        // The null case starts the SDK with no key set at all, and must end in the same logged
        // message as a bad key.
        if (key != null) AdNetwork.SetSdkKey(key);
        AdNetwork.InitializeSdk();
        Run(5);
        Assert.False(AdNetwork.IsInitialized);
        Assert.Empty(events);
        Assert.Contains(log, l => l.Contains("SDK key is not valid"));
        if (key != null) Assert.DoesNotContain(log, l => l.Contains(key));
    }

    [Fact]
    public void AListenerAddedAfterInitialisationIsToldAtTheStartOfTheNextFrameOnly()
    {
        Listen();
        Run(2);
        var late = new List<int>();
        var owner = new GameObject("Late").AddComponent<ListenerOwner>();
        Action<SdkConfiguration> handler = _ => late.Add(Time.FrameCount);
        // The number of the last frame already run; the first step of Run below is frame + 1,
        // where the late handler must be called.
        int frame = Time.FrameCount;
        AdNetwork.OnSdkInitializedEvent.Add(owner, handler);
        AdNetwork.OnSdkInitializedEvent.Add(owner, handler); // the same registration twice counts once
        AdNetwork.InitializeSdk();
        Assert.Empty(late);
        Run(3);
        Assert.Equal(new[] { frame + 1 }, late);
        Assert.Equal(1, events.Count(e => e == "init"));
    }

    [Fact]
    public void HandlersEndWithTheSceneOfTheirOwner()
    {
        var owner = Listen(AdSettings.Parse("latency=1"));
        Run(1.1f);
        AdNetwork.LoadRewardedAd(Unit);
        // Only the handlers go with the scene. The load itself finishes, so the ad is ready at the
        // end although "loaded" was never recorded.
        World.NewEmptyScene("Next"); // the owner's scene ends while the load is in flight
        Run(2);
        Assert.Equal(new[] { "init" }, events);
        Assert.True(owner.IsDestroyed);
        Assert.Equal(0, AdNetwork.Rewarded.OnAdLoadedEvent.Count);
        Assert.True(AdNetwork.IsRewardedAdReady(Unit));
    }

    [Theory]
    [InlineData(1f, Unit, "loaded", true)]
    [InlineData(0f, Unit, "loadFailed:", false)]
    [InlineData(1f, "ABCDEF0123456789", "loadFailed:InvalidAdUnitId", false)]
    [InlineData(1f, "0123456789abcde", "loadFailed:InvalidAdUnitId", false)]
    public void ALoadAnswersAfterItsLatency(float fill, string unit, string expected, bool ready)
    {
        // With InitLatency at 0.5 s, the 36 frames of the next line finish initialisation, and
        // clearing the list then drops "init".
        Listen(new AdSettings { Fill = fill, Latency = 1.5f, InitLatency = 0.5f });
        Run(0.6f);
        events.Clear();
        AdNetwork.LoadRewardedAd(unit);
        AdNetwork.LoadRewardedAd(unit); // a second request joins the first
        Run(1.5f - Frame);
        // A malformed unit id is also answered only after the latency, not at the call.
        Assert.Empty(events);
        Step(2);
        Assert.Single(events);
        // A prefix match, because a load that does not fill may report either of two codes.
        Assert.StartsWith(expected, events[0]);
        Assert.Equal(ready, AdNetwork.IsRewardedAdReady(unit));
    }

    [Fact]
    public void LoadFailuresNameTheirErrorCode()
    {
        Listen(AdSettings.Parse("fill=0,latency=0"));
        Run(1.1f);
        for (int i = 0; i < 40; i++) { AdNetwork.LoadRewardedAd(Unit); Step(); }
        // The first entry is "init", so it is skipped here and subtracted from the count below.
        Assert.All(events.Skip(1), e => Assert.Matches("^loadFailed:(NoFill|NetworkTimeout)$", e));
        Assert.Equal(40, events.Count - 1);
    }

    [Fact]
    public void ALoadWhileAnAdIsReadyReportsItAgainAtOnce()
    {
        Listen(AdSettings.Parse("latency=5"));
        Run(1.1f);
        AdNetwork.LoadRewardedAd(Unit);
        Run(5.1f);
        events.Clear();
        AdNetwork.LoadRewardedAd(Unit);
        // One frame is enough, where a fresh load would take the five seconds of latency.
        Step();
        Assert.Equal(new[] { "loaded" }, events);
    }

    /// <summary>Whether each of 30 fresh ad units filled, at fill 0.5, under a seed.</summary>
    private List<bool> FillOutcomes(int seed)
    {
        // Resets and seeds before Listen on each call, so that two calls with one seed start from
        // the same state.
        Engine.Reset();
        events.Clear();
        Rand.Seed(seed);
        Listen(AdSettings.Parse("fill=0.5,latency=0,init=0"));
        Step();
        var outcomes = new List<bool>();
        for (int i = 0; i < 30; i++)
        {
            // Thirteen fixed digits and three from the index keep the id at sixteen: 10 gives
            // "0123456789abc00a". A new unit each time forces a new draw, since a unit with a
            // ready ad would just report it again.
            var unit = "0123456789abc" + i.ToString("x3");
            AdNetwork.LoadRewardedAd(unit);
            Step();
            outcomes.Add(AdNetwork.IsRewardedAdReady(unit));
        }
        return outcomes;
    }

    [Fact]
    public void FillDrawsRepeatUnderTheSameSeedAndLeaveTheSharedGeneratorAlone()
    {
        var a = FillOutcomes(11);
        var b = FillOutcomes(11);
        Assert.Equal(a, b);
        Assert.Contains(true, a);
        Assert.Contains(false, a);
        Assert.NotEqual(a, FillOutcomes(12));

        // The network's draws do not move the shared sequence.
        Rand.Seed(5);
        int expected = Rand.Range(0, 1000000);
        // This seeds the shared generator with 5 again and makes 30 loads. The next shared number
        // can equal the first one after seeding only if the loads took none from it.
        FillOutcomes(5);
        Assert.Equal(expected, Rand.Range(0, 1000000));
    }

    /// <summary>
    /// Settings need a latency near zero, as the load gets only 0.1 s. Returns the video object, or
    /// null if the display failed. No frame runs after the show, so its event is still pending and
    /// the caller must step to receive it.
    /// </summary>
    private GameObject? ShowLoaded(string settings)
    {
        Listen(AdSettings.Parse(settings));
        Run(1.1f);
        AdNetwork.LoadRewardedAd(Unit);
        Run(0.1f);
        Assert.True(AdNetwork.IsRewardedAdReady(Unit));
        events.Clear();
        AdNetwork.ShowRewardedAd(Unit);
        // Showing uses the ad up at once, even when the display then fails.
        Assert.False(AdNetwork.IsRewardedAdReady(Unit));
        return AdNetwork.VideoObject;
    }

    [Fact]
    public void AWatchedVideoIsDisplayedRewardedAndHiddenWhenClosed()
    {
        var video = ShowLoaded("latency=0,video=6");
        Assert.NotNull(video);
        Assert.NotNull(video);
        Assert.NotNull(video.GetComponent<Canvas>());
        Assert.NotNull(video.GetComponent<Popup>());
        Assert.Contains(video.GetComponentsInChildren<Text>(), t => t.Content == "Ad");
        var close = video.Part("Close");
        Assert.False(close.ActiveInHierarchy);
        Step();
        Assert.Equal(new[] { "displayed" }, events);

        // Closing is possible after a few seconds; the reward comes only at the end.
        Run(AdNetwork.CloseAfterSeconds);
        Assert.True(close.ActiveInHierarchy);
        Assert.DoesNotContain(events, e => e.StartsWith("reward"));
        // The two runs add up to the six seconds of video, and the single step before them
        // supplies the extra frame in which the reward is delivered.
        Run(6f - AdNetwork.CloseAfterSeconds);
        Assert.Contains("reward:1", events);
        Assert.Contains(video.GetComponentsInChildren<Text>(), t => t.Content == "Reward granted");

        TapCentre(close);
        Assert.Equal(new[] { "displayed", "reward:1", "hidden" }, events);
        Assert.Null(AdNetwork.VideoObject);
        Assert.False(AdNetwork.IsShowing);
        Assert.Null(World.Active!.FindByName(VideoOverlay.RootName));
    }

    [Fact]
    public void APressOnTheVideoIsAClickAndAnEarlyCloseGivesNoReward()
    {
        var video = ShowLoaded("latency=0,video=6");
        Assert.NotNull(video);
        Step();
        TapCentre(video.Part("Video/Sun"));
        Assert.Equal(new[] { "displayed", "clicked" }, events);
        TapCentre(video.Part("Close")); // not shown yet: the press lands on the video
        Assert.Equal(new[] { "displayed", "clicked", "clicked" }, events);
        Run(AdNetwork.CloseAfterSeconds);
        TapCentre(video.Part("Close"));
        Assert.Equal(new[] { "displayed", "clicked", "clicked", "hidden" }, events);
        // Keeps the clock going after the close, so a reward that arrived late would be caught.
        Run(5);
        Assert.DoesNotContain(events, e => e.StartsWith("reward"));
    }

    [Fact]
    public void AnEventIsDeliveredAtTheStartOfTheFrameAfterItHappened()
    {
        var video = ShowLoaded("latency=0");
        Assert.NotNull(video);
        Step();
        events.Clear();
        // Stays at -1 until the handler runs, which tells "not delivered yet" from a frame number.
        int delivered = -1;
        AdNetwork.Rewarded.OnAdClickedEvent.Add(null, (u, _) => delivered = Time.FrameCount);
        var (min, size) = video.Part("Video").Need<RectTransform>()!.ScreenRect;
        Touch.Feed(true, min + size / 2);
        Step(); // the press is read in this frame and reaches the video button
        int pressed = Time.FrameCount;
        Assert.Equal(-1, delivered);
        Step();
        Assert.Equal(pressed + 1, delivered);
    }

    [Fact]
    public void DisplayFailureUsesUpTheAdAndShowsNothing()
    {
        ShowLoaded("latency=0,displayFail=1");
        Assert.Null(AdNetwork.VideoObject);
        Step();
        Assert.Equal(new[] { "displayFailed:FullscreenAdDisplayFailed" }, events);
        // The failed display consumed the ad, so a second show reports that none is ready.
        AdNetwork.ShowRewardedAd(Unit);
        Step();
        Assert.Equal("displayFailed:FullscreenAdNotReady", events[^1]);
    }

    [Fact]
    public void TheVideoComesBackInTheNextSceneIfItsSceneEnds()
    {
        ShowLoaded("latency=0");
        World.NewEmptyScene("Other");
        Step();
        Assert.NotNull(AdNetwork.VideoObject);
        // Reads VideoObject afresh after the scene change and checks that it belongs to the new
        // scene.
        Assert.Same(World.Active, AdNetwork.VideoObject.Scene);
    }

    [Fact]
    public void VideoTimeRunsOnUnscaledFrameTime()
    {
        ShowLoaded("latency=0,video=2");
        Time.TimeScale = 0.2f;
        // 2.05 s of frames is only 0.41 s at this time scale, so a video of 2 s can reach its
        // reward only on unscaled time. The extra 0.05 s leaves frames for the delivery.
        Run(2.05f);
        Time.TimeScale = 1f;
        Assert.Contains("reward:1", events);
    }
}
