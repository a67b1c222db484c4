namespace Korvel.Platform.Ads;

/// <summary>
/// The in-process stand-in for a rewarded-video ad mediation SDK, as the current engine runs it (see <see cref="AdNetworkState"/>):
/// fill, latency, video length and display failures follow <see cref="AdSettings"/>, results are queued and delivered at the
/// start of a frame.
/// </summary>
public static class AdNetwork
{
    /// <summary>Seconds of video after which the close button appears (or the whole video, if shorter).</summary>
    public const float CloseAfterSeconds = 3f;

    private static AdNetworkState S => EngineInstance.Current.Ads;

    /// <summary>The behaviour in force.</summary>
    public static AdSettings Settings => S.Settings;

    /// <summary>Listeners for the end of initialisation. One registered after it is told at the start of the next frame.</summary>
    public static AdListeners<Action<SdkConfiguration>> OnSdkInitializedEvent => S.OnSdkInitializedEvent;

    /// <summary>Listeners for the events of rewarded ads.</summary>
    public static RewardedAdEvents Rewarded => S.Rewarded;

    /// <summary>True once the initialised event has been delivered.</summary>
    public static bool IsInitialized => S.IsInitialized;

    /// <summary>
    /// True once an initialisation was asked for and refused (the network is off, or the key is malformed): no initialised
    /// event will ever come, and a game must not wait for one.
    /// </summary>
    public static bool InitializationRefused => S.InitializationRefused;

    /// <summary>True while a full-screen ad is up.</summary>
    public static bool IsShowing => S.IsShowing;

    /// <summary>Seconds on the network's own clock (the sum of unscaled frame times).</summary>
    public static double Clock => S.Clock;

    /// <summary>Load requests made since the run started, answered or not.</summary>
    public static int LoadRequests => S.LoadRequests;

    /// <summary>Events waiting for the start of the next frame.</summary>
    public static int QueuedCount => S.QueuedCount;

    /// <summary>The root object of the video on the screen, or null.</summary>
    public static GameObject? VideoObject => S.VideoObject;

    /// <summary>Sets how the stand-in behaves from now on.</summary>
    public static void Configure(AdSettings settings) => S.Configure(settings);

    /// <summary>Sets the key that identifies the app. The key is kept in memory only and never written out.</summary>
    public static void SetSdkKey(string key) => S.SetSdkKey(key);

    /// <summary>Whether a key of the right form (86 letters, digits or underscores) has been set.</summary>
    public static bool HasValidSdkKey => S.HasValidSdkKey;

    /// <summary>The form of an SDK key: 86 ASCII letters, digits or underscores.</summary>
    public static bool IsValidSdkKey(string? key) => AdNetworkState.IsValidSdkKey(key);

    /// <summary>The form of an ad unit identifier: 16 lowercase hexadecimal digits.</summary>
    public static bool IsValidAdUnitId(string? id) => AdNetworkState.IsValidAdUnitId(id);

    /// <summary>Starts initialisation; the initialised event follows after the initialisation latency. Later calls change nothing.</summary>
    public static void InitializeSdk() => S.InitializeSdk();

    /// <summary>Asks for an ad of the unit; a loaded or load-failed event follows after the load latency.</summary>
    public static void LoadRewardedAd(string adUnitId) => S.LoadRewardedAd(adUnitId);

    /// <summary>True when an ad of the unit is loaded and no other full-screen ad is up.</summary>
    public static bool IsRewardedAdReady(string adUnitId) => S.IsRewardedAdReady(adUnitId);

    /// <summary>Shows the unit's loaded ad over the game: displayed, then reward received at the end and hidden when closed; or display failed.</summary>
    public static void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) => S.ShowRewardedAd(adUnitId, placement, customData);

    /// <summary>
    /// Queues an event as if the network had raised it, for fault tests and tools: it is delivered at the start of the next
    /// frame like any other and changes no load or show state.
    /// </summary>
    public static void SimulateEvent(AdEventKind kind, string adUnitId, AdErrorCode error = AdErrorCode.Unspecified) => S.SimulateEvent(kind, adUnitId, error);

    /// <summary>Runs the network's clock by this frame's unscaled time and delivers the events queued since the last frame.</summary>
    internal static void DeliverQueued() => S.DeliverQueued();
}
