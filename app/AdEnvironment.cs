namespace Korvel.App;

/// <summary>The ad SDK key and rewarded unit that a deployment gives through the environment; the host hands them to the game.</summary>
public static class AdEnvironment
{
    /// <summary>Environment variable that replaces the built-in ad SDK key.</summary>
    public const string SdkKeyVariable = "KORVEL_AD_SDK_KEY";

    /// <summary>Environment variable that replaces the built-in rewarded ad unit identifier.</summary>
    public const string UnitIdVariable = "KORVEL_AD_UNIT_ID";

    /// <summary>The environment's ad SDK key, or null.</summary>
    public static string? SdkKey => Environment.GetEnvironmentVariable(SdkKeyVariable);

    /// <summary>The environment's rewarded ad unit identifier, or null.</summary>
    public static string? UnitId => Environment.GetEnvironmentVariable(UnitIdVariable);
}
