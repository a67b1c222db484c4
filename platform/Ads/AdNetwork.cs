namespace Korvel.Platform.Ads;

/// <summary>The in-process stand-in for a rewarded-video ad network.</summary>
public static class AdNetwork
{
    /// <summary>Delivers the events queued since the last frame, on the main thread.</summary>
    internal static void DeliverQueued()
    {
    }
}
