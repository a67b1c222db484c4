namespace Korvel.Platform.Ads;

/// <summary>Why a load or a show failed. The names are what callers log.</summary>
public enum AdErrorCode
{
    /// <summary>A failure with no known cause.</summary>
    Unspecified,
    /// <summary>The network had no ad to fill the request.</summary>
    NoFill,
    /// <summary>The ad server did not answer within the time allowed.</summary>
    NetworkTimeout,
    /// <summary>The ad server answered with an error.</summary>
    NetworkError,
    /// <summary>A request was made before the SDK was initialised.</summary>
    SdkNotInitialized,
    /// <summary>The ad unit identifier is not one the network knows.</summary>
    InvalidAdUnitId,
    /// <summary>A show was asked for while no ad of the unit was loaded.</summary>
    FullscreenAdNotReady,
    /// <summary>A show was asked for while another full-screen ad was up.</summary>
    FullscreenAdAlreadyShowing,
    /// <summary>The loaded ad could not be put on the screen.</summary>
    FullscreenAdDisplayFailed,
}

/// <summary>The events the network raises.</summary>
public enum AdEventKind { Initialised, Loaded, LoadFailed, DisplayFailed, Displayed, Clicked, Hidden, Reward }

/// <summary>What the network tells about a served ad.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string NetworkName, string CreativeIdentifier, string? Placement, double Revenue);

/// <summary>What the network tells about a failure; callers rely on <see cref="Code"/> only.</summary>
public sealed record AdErrorInfo(AdErrorCode Code, string Message);

/// <summary>The reward that a rewarded ad grants once watched to the end.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>What the SDK reports when it has initialised.</summary>
public sealed record SdkConfiguration(bool IsSuccessfullyInitialized, string CountryCode);
