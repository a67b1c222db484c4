namespace Korvel.Platform.Ads;

/// <summary>
/// The in-process stand-in (one engine's) for a rewarded-video ad mediation SDK. It never opens a socket: fill, latency, video length and
/// display failures follow <see cref="AdSettings"/>, and its draws come from its own generator seeded from the shared seed,
/// so runs repeat. Its clock is the unscaled frame time (the game's slow motion does not slow an ad), which is fixed per
/// frame headless. Results are queued and delivered on the main thread at the start of a frame, in the order they happened.
/// </summary>
internal sealed class AdNetworkState
{
    private enum InitState { None, Initialising, Initialised }

    private struct QueuedEvent
    {
        public AdEventKind Kind;
        public string Unit;
        public AdInfo? Ad;
        public AdErrorInfo? Error;
        public bool Targeted;
        public Component? Owner;
        public Action<SdkConfiguration>? Handler;
    }

    /// <summary>One ad unit's load state.</summary>
    private sealed class UnitState
    {
        public bool Ready;
        public bool Loading;
        public bool AlreadyLoaded; // the load in flight only re-reports the ad that is ready
        public double Due;
        public AdInfo? Ad;
    }

    private readonly List<QueuedEvent> queue = new();
    private readonly Dictionary<string, UnitState> units = new();
    private InitState init;
    private double initDue;
    private string? sdkKey;
    private Random? rng;
    private double clock;
    private bool delivering;
    private int creatives;
    private bool warnedOff;
    private bool warnedKey;
    private bool refused;

    // The ad on the screen.
    private VideoOverlay? overlay;
    private AdInfo? showing;
    private float shownFor;
    private bool granted;

    /// <summary>The behaviour in force.</summary>
    public AdSettings Settings { get; private set; } = AdSettings.Default;

    /// <summary>Listeners for the end of initialisation. One registered after it is told at the start of the next frame.</summary>
    public AdListeners<Action<SdkConfiguration>> OnSdkInitializedEvent { get; }

    public AdNetworkState() => OnSdkInitializedEvent = CreateInitListeners();

    /// <summary>Listeners for the events of rewarded ads.</summary>
    public RewardedAdEvents Rewarded { get; } = new();

    /// <summary>True once the initialised event has been delivered.</summary>
    public bool IsInitialized => init == InitState.Initialised;

    /// <summary>
    /// True once an initialisation was asked for and refused (the network is off, or the key is malformed): no initialised
    /// event will ever come, and a game must not wait for one.
    /// </summary>
    public bool InitializationRefused => refused;

    /// <summary>True while a full-screen ad is up.</summary>
    public bool IsShowing => showing != null;

    /// <summary>Seconds on the network's own clock (the sum of unscaled frame times).</summary>
    public double Clock => clock;

    /// <summary>Load requests made since the run started, answered or not.</summary>
    public int LoadRequests { get; private set; }

    /// <summary>Events waiting for the start of the next frame.</summary>
    public int QueuedCount => queue.Count;

    /// <summary>The root object of the video on the screen, or null.</summary>
    public GameObject? VideoObject => overlay?.Root;

    /// <summary>Sets how the stand-in behaves from now on.</summary>
    public void Configure(AdSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Settings = settings;
    }

    /// <summary>Sets the key that identifies the app. The key is kept in memory only and never written out.</summary>
    public void SetSdkKey(string key) => sdkKey = key;

    /// <summary>Whether a key of the right form (86 letters, digits or underscores) has been set.</summary>
    public bool HasValidSdkKey => IsValidSdkKey(sdkKey);

    /// <summary>The form of an SDK key: 86 ASCII letters, digits or underscores.</summary>
    public static bool IsValidSdkKey(string? key)
    {
        if (key == null || key.Length != 86) return false;
        foreach (var c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    /// <summary>The form of an ad unit identifier: 16 lowercase hexadecimal digits.</summary>
    public static bool IsValidAdUnitId(string? id)
    {
        if (id == null || id.Length != 16) return false;
        foreach (var c in id)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>Starts initialisation; the initialised event follows after the initialisation latency. Later calls change nothing.</summary>
    public void InitializeSdk()
    {
        if (init != InitState.None) return;
        if (!Settings.Enabled)
        {
            if (!warnedOff) Log.Info("ad network: off, it will not initialise");
            warnedOff = true;
            refused = true;
            return;
        }
        if (!HasValidSdkKey)
        {
            // Only the key's length is told: the key itself never reaches the log. Once per process, not per scene.
            if (!warnedKey) Log.Warn($"ad network: the SDK key is not valid (86 letters, digits or underscores expected, {sdkKey?.Length ?? 0} characters given); ads stay off");
            warnedKey = true;
            refused = true;
            return;
        }
        init = InitState.Initialising;
        initDue = clock + Settings.InitLatency;
    }

    /// <summary>Asks for an ad of the unit; a loaded or load-failed event follows after the load latency.</summary>
    public void LoadRewardedAd(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        LoadRequests++;
        if (init != InitState.Initialised)
        {
            Enqueue(new QueuedEvent { Kind = AdEventKind.LoadFailed, Unit = adUnitId, Error = new AdErrorInfo(AdErrorCode.SdkNotInitialized, "the SDK is not initialised") });
            return;
        }
        var unit = Unit(adUnitId);
        if (unit.Loading) return; // the load in flight answers this request too
        unit.Loading = true;
        unit.AlreadyLoaded = unit.Ready;
        // A ready ad is reported again without asking the network.
        unit.Due = unit.Ready ? clock : clock + Settings.Latency;
    }

    /// <summary>True when an ad of the unit is loaded and no other full-screen ad is up.</summary>
    public bool IsRewardedAdReady(string adUnitId) =>
        showing == null && units.TryGetValue(adUnitId, out var u) && u.Ready;

    /// <summary>Shows the unit's loaded ad over the game: displayed, then reward received at the end and hidden when closed; or display failed.</summary>
    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        AdErrorCode? fail = null;
        units.TryGetValue(adUnitId, out var unit);
        if (init != InitState.Initialised) fail = AdErrorCode.SdkNotInitialized;
        else if (showing != null) fail = AdErrorCode.FullscreenAdAlreadyShowing;
        else if (unit == null || !unit.Ready) fail = AdErrorCode.FullscreenAdNotReady;

        var ad = unit?.Ad ?? NewAd(adUnitId);
        ad = ad with { Placement = placement };
        if (fail == null)
        {
            // The ad is used up by the attempt, whether or not it reaches the screen.
            unit!.Ready = false;
            unit.Ad = null;
            if (Settings.DisplayFail > 0f && Rng.NextDouble() < Settings.DisplayFail) fail = AdErrorCode.FullscreenAdDisplayFailed;
            else if (World.Active == null) fail = AdErrorCode.FullscreenAdDisplayFailed;
        }
        if (fail != null)
        {
            Enqueue(new QueuedEvent { Kind = AdEventKind.DisplayFailed, Unit = adUnitId, Ad = ad, Error = new AdErrorInfo(fail.Value, DescribeFailure(fail.Value)) });
            return;
        }
        showing = ad;
        shownFor = 0f;
        granted = false;
        overlay = new VideoOverlay(OnVideoPressed, OnClosePressed);
        overlay.Update(0f, Settings.Video, CloseAt, false);
        Enqueue(new QueuedEvent { Kind = AdEventKind.Displayed, Unit = adUnitId, Ad = ad });
    }

    /// <summary>
    /// Queues an event as if the network had raised it, for fault tests and tools: it is delivered at the start of the next
    /// frame like any other and changes no load or show state.
    /// </summary>
    public void SimulateEvent(AdEventKind kind, string adUnitId, AdErrorCode error = AdErrorCode.Unspecified)
    {
        var ad = NewAd(adUnitId);
        Enqueue(new QueuedEvent { Kind = kind, Unit = adUnitId, Ad = ad, Error = new AdErrorInfo(error, DescribeFailure(error)) });
    }

    /// <summary>Runs the network's clock by this frame's unscaled time and delivers the events queued since the last frame.</summary>
    internal void DeliverQueued()
    {
        if (delivering) return;
        clock += Time.UnscaledDeltaTime;
        Advance();
        int n = queue.Count;
        if (n == 0) return;
        delivering = true;
        try
        {
            // Events raised by the handlers themselves wait for the next frame.
            for (int i = 0; i < n; i++) Deliver(queue[i]);
        }
        finally
        {
            queue.RemoveRange(0, n);
            delivering = false;
        }
    }

    private float CloseAt => Math.Min(AdNetwork.CloseAfterSeconds, Settings.Video);

    // Its own generator keeps the ad draws from shifting the game's; it starts from the shared seed so runs repeat.
    private Random Rng => rng ??= new Random(unchecked(Rand.CurrentSeed * 31 + 0x0AD5));

    private AdListeners<Action<SdkConfiguration>> CreateInitListeners()
    {
        var listeners = new AdListeners<Action<SdkConfiguration>>();
        listeners.Added = (owner, handler) =>
        {
            if (init == InitState.Initialised)
                Enqueue(new QueuedEvent { Kind = AdEventKind.Initialised, Unit = "", Targeted = true, Owner = owner, Handler = handler });
        };
        return listeners;
    }

    private UnitState Unit(string id)
    {
        if (!units.TryGetValue(id, out var u)) units[id] = u = new UnitState();
        return u;
    }

    private AdInfo NewAd(string unit) =>
        new(unit, "Local test network", "creative-" + (++creatives), null, 0.01);

    private void Enqueue(QueuedEvent e) => queue.Add(e);

    /// <summary>Lets what is due happen: the end of initialisation, finished loads, the video's progress.</summary>
    private void Advance()
    {
        if (init == InitState.Initialising && clock + 1e-9 >= initDue)
        {
            // Counted as initialised only when the event is delivered, so a listener added before then is told once, by it.
            Enqueue(new QueuedEvent { Kind = AdEventKind.Initialised, Unit = "" });
            initDue = double.PositiveInfinity;
        }
        foreach (var (id, unit) in units)
        {
            if (!unit.Loading || clock + 1e-9 < unit.Due) continue;
            unit.Loading = false;
            if (unit.AlreadyLoaded && unit.Ready)
            {
                Enqueue(new QueuedEvent { Kind = AdEventKind.Loaded, Unit = id, Ad = unit.Ad });
                continue;
            }
            var error = LoadOutcome(id);
            if (error == null)
            {
                unit.Ready = true;
                unit.Ad = NewAd(id);
                Enqueue(new QueuedEvent { Kind = AdEventKind.Loaded, Unit = id, Ad = unit.Ad });
            }
            else Enqueue(new QueuedEvent { Kind = AdEventKind.LoadFailed, Unit = id, Error = new AdErrorInfo(error.Value, DescribeFailure(error.Value)) });
        }
        if (showing != null)
        {
            shownFor += Time.UnscaledDeltaTime;
            if (!granted && shownFor + 1e-6f >= Settings.Video)
            {
                granted = true;
                Enqueue(new QueuedEvent { Kind = AdEventKind.Reward, Unit = showing.AdUnitIdentifier, Ad = showing });
            }
            overlay?.Update(shownFor, Settings.Video, CloseAt, granted);
        }
    }

    private AdErrorCode? LoadOutcome(string id)
    {
        if (!IsValidAdUnitId(id)) return AdErrorCode.InvalidAdUnitId;
        if (Settings.Fill >= 1f) return null;
        if (Settings.Fill > 0f && Rng.NextDouble() < Settings.Fill) return null;
        // Most empty answers are plain no-fill; now and then the server is slow instead.
        return Rng.Next(5) == 0 ? AdErrorCode.NetworkTimeout : AdErrorCode.NoFill;
    }

    private static string DescribeFailure(AdErrorCode code) => code switch
    {
        AdErrorCode.NoFill => "no ad to show",
        AdErrorCode.NetworkTimeout => "the ad server did not answer in time",
        AdErrorCode.SdkNotInitialized => "the SDK is not initialised",
        AdErrorCode.InvalidAdUnitId => "unknown ad unit",
        AdErrorCode.FullscreenAdNotReady => "no ad of this unit is loaded",
        AdErrorCode.FullscreenAdAlreadyShowing => "another ad is on the screen",
        AdErrorCode.FullscreenAdDisplayFailed => "the ad could not be shown",
        _ => "unspecified failure",
    };

    private void OnVideoPressed()
    {
        if (showing == null) return;
        Enqueue(new QueuedEvent { Kind = AdEventKind.Clicked, Unit = showing.AdUnitIdentifier, Ad = showing });
    }

    private void OnClosePressed()
    {
        if (showing == null || shownFor < CloseAt) return;
        var ad = showing;
        showing = null;
        overlay?.Remove();
        overlay = null;
        Enqueue(new QueuedEvent { Kind = AdEventKind.Hidden, Unit = ad.AdUnitIdentifier, Ad = ad });
    }

    private void Deliver(QueuedEvent e)
    {
        var r = Rewarded;
        switch (e.Kind)
        {
            case AdEventKind.Initialised:
                var config = new SdkConfiguration(true, "ZZ");
                if (e.Targeted) OnSdkInitializedEvent.RaiseOne(e.Owner, e.Handler!, config, static (h, c) => h(c));
                else
                {
                    init = InitState.Initialised;
                    OnSdkInitializedEvent.Raise(config, static (h, c) => h(c));
                }
                break;
            case AdEventKind.Loaded:
                r.OnAdLoadedEvent.Raise((e.Unit, e.Ad!), static (h, a) => h(a.Unit, a.Item2));
                break;
            case AdEventKind.LoadFailed:
                r.OnAdLoadFailedEvent.Raise((e.Unit, e.Error!), static (h, a) => h(a.Unit, a.Item2));
                break;
            case AdEventKind.DisplayFailed:
                r.OnAdDisplayFailedEvent.Raise((e.Unit, e.Error!, e.Ad!), static (h, a) => h(a.Unit, a.Item2, a.Item3));
                break;
            case AdEventKind.Displayed:
                r.OnAdDisplayedEvent.Raise((e.Unit, e.Ad!), static (h, a) => h(a.Unit, a.Item2));
                break;
            case AdEventKind.Clicked:
                r.OnAdClickedEvent.Raise((e.Unit, e.Ad!), static (h, a) => h(a.Unit, a.Item2));
                break;
            case AdEventKind.Hidden:
                r.OnAdHiddenEvent.Raise((e.Unit, e.Ad!), static (h, a) => h(a.Unit, a.Item2));
                break;
            case AdEventKind.Reward:
                r.OnAdReceivedRewardEvent.Raise((e.Unit, new AdReward("reward", 1), e.Ad!), static (h, a) => h(a.Unit, a.Item2, a.Item3));
                break;
        }
    }

    // Handlers of a scene's components end with it; drop them at once so no old scene stays reachable.
    internal void DropEnded()
    {
        OnSdkInitializedEvent.Prune();
        Rewarded.Prune();
        queue.RemoveAll(e => e.Targeted && e.Owner is { IsDestroyed: true });
    }
}
