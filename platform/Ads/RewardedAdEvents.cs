namespace Korvel.Platform.Ads;

/// <summary>The seven events of rewarded ads. Every handler receives the ad unit identifier first.</summary>
public sealed class RewardedAdEvents
{
    /// <summary>An ad of the unit has loaded and can be shown.</summary>
    public AdListeners<Action<string, AdInfo>> OnAdLoadedEvent { get; } = new();

    /// <summary>A load of the unit failed.</summary>
    public AdListeners<Action<string, AdErrorInfo>> OnAdLoadFailedEvent { get; } = new();

    /// <summary>A show of the unit failed; the ad is used up.</summary>
    public AdListeners<Action<string, AdErrorInfo, AdInfo>> OnAdDisplayFailedEvent { get; } = new();

    /// <summary>The ad is on the screen.</summary>
    public AdListeners<Action<string, AdInfo>> OnAdDisplayedEvent { get; } = new();

    /// <summary>The viewer pressed the ad.</summary>
    public AdListeners<Action<string, AdInfo>> OnAdClickedEvent { get; } = new();

    /// <summary>The ad was closed.</summary>
    public AdListeners<Action<string, AdInfo>> OnAdHiddenEvent { get; } = new();

    /// <summary>The ad was watched to the end; the viewer has earned its reward.</summary>
    public AdListeners<Action<string, AdReward, AdInfo>> OnAdReceivedRewardEvent { get; } = new();

    internal void Clear()
    {
        OnAdLoadedEvent.Clear(); OnAdLoadFailedEvent.Clear(); OnAdDisplayFailedEvent.Clear(); OnAdDisplayedEvent.Clear();
        OnAdClickedEvent.Clear(); OnAdHiddenEvent.Clear(); OnAdReceivedRewardEvent.Clear();
    }

    internal void Prune()
    {
        OnAdLoadedEvent.Prune(); OnAdLoadFailedEvent.Prune(); OnAdDisplayFailedEvent.Prune(); OnAdDisplayedEvent.Prune();
        OnAdClickedEvent.Prune(); OnAdHiddenEvent.Prune(); OnAdReceivedRewardEvent.Prune();
    }
}
