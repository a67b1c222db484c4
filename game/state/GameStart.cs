using Korvel.Platform.Ads;

namespace Korvel;

/// <summary>How a run of the game starts: the phone screen, the seed, the first level, the ad stand-in and the scene.</summary>
public sealed record GameStart
{
    /// <summary>The phone screen's width in pixels.</summary>
    public int Width { get; init; } = 1080;

    /// <summary>The phone screen's height in pixels.</summary>
    public int Height { get; init; } = 1920;

    /// <summary>The shared generator's seed; null keeps its start seed.</summary>
    public int? Seed { get; init; }

    /// <summary>The level the run starts on; null keeps the record's first level.</summary>
    public int? Level { get; init; }

    /// <summary>The behaviour of the ad network stand-in.</summary>
    public AdSettings Ads { get; init; } = AdSettings.Default;

    /// <summary>The ad SDK key the host was given, never written out; null or blank uses the built-in one.</summary>
    public string? AdSdkKey { get; init; }

    /// <summary>The rewarded ad unit id the host was given; null or blank uses the built-in one.</summary>
    public string? AdUnitId { get; init; }

    /// <summary>The host's keys for the title's line, such as "Esc quit"; empty where the host has none.</summary>
    public string KeyHint { get; init; } = "";

    /// <summary>Starts the run's scene in place of "Main" (a sandbox, a scene built by hand, or none yet); null loads "Main".</summary>
    public Action? Scene { get; init; }

    // The key stays out of the printed form, like every other place it passes through.
    public override string ToString() =>
        $"GameStart {{ Width = {Width}, Height = {Height}, Seed = {Seed}, Level = {Level}, Ads = {Ads}, AdUnitId = {AdUnitId}, KeyHint = {KeyHint} }}";
}
