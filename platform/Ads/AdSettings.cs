using System.Globalization;

namespace Korvel.Platform.Ads;

/// <summary>
/// How the ad network stand-in behaves: the share of loads that find an ad, the seconds a load and the initialisation take,
/// the length of a video, and the share of shows that fail. Written as <c>fill=F,latency=S,video=S,displayFail=F</c>
/// (and <c>init=S</c>), any subset in any order, or <c>off</c> for a network that never initialises.
/// </summary>
public sealed record AdSettings
{
    /// <summary>False for a network that never initialises.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>Share of loads that find an ad, from 0 to 1.</summary>
    public float Fill { get; init; } = 1f;

    /// <summary>Seconds from a load request to its result.</summary>
    public float Latency { get; init; } = 1.5f;

    /// <summary>Seconds from the initialisation request to the initialised event.</summary>
    public float InitLatency { get; init; } = 1f;

    /// <summary>Length of a video in seconds.</summary>
    public float Video { get; init; } = 6f;

    /// <summary>Share of shows that fail to display, from 0 to 1.</summary>
    public float DisplayFail { get; init; }

    /// <summary>The normal behaviour: every load fills after 1.5 s, initialisation takes 1 s, videos last 6 s, no show fails.</summary>
    public static AdSettings Default { get; } = new();

    /// <summary>A network that never initialises.</summary>
    public static AdSettings Off { get; } = new() { Enabled = false };

    /// <summary>The longest latency or video accepted, in seconds.</summary>
    public const float MaxSeconds = 3600f;

    /// <summary>Reads settings from their text form; a bad text throws a <see cref="FormatException"/> whose message names the problem.</summary>
    public static AdSettings Parse(string text)
    {
        if (text == null || text.Trim().Length == 0)
            throw new FormatException("ad settings are empty; give off or fill=F,latency=S,video=S,displayFail=F");
        var trimmed = text.Trim();
        if (trimmed.Equals("off", StringComparison.OrdinalIgnoreCase)) return Off;

        var result = Default;
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var rawItem in trimmed.Split(','))
        {
            var item = rawItem.Trim();
            if (item.Length == 0) throw new FormatException($"empty ad setting in {Printable.Cut(trimmed)}");
            int eq = item.IndexOf('=');
            if (eq < 0) throw new FormatException($"ad setting {Printable.Cut(item)} needs a value, as in {Printable.Cut(item + "=1")}");
            var key = item[..eq].Trim();
            var value = item[(eq + 1)..].Trim();
            if (!seen.Add(key)) throw new FormatException($"ad setting {Printable.Cut(key)} is given twice");
            switch (key.ToLowerInvariant())
            {
                case "fill": result = result with { Fill = Share(key, value) }; break;
                case "displayfail": result = result with { DisplayFail = Share(key, value) }; break;
                case "latency": result = result with { Latency = Seconds(key, value, allowZero: true) }; break;
                case "init": result = result with { InitLatency = Seconds(key, value, allowZero: true) }; break;
                case "video": result = result with { Video = Seconds(key, value, allowZero: false) }; break;
                default:
                    throw new FormatException($"unknown ad setting {Printable.Cut(key)} (known: fill, latency, video, displayFail, init)");
            }
        }
        return result;
    }

    private static float Number(string key, string value, string expected)
    {
        if (!Numbers.TryFloat(value, out var f) || !float.IsFinite(f))
            throw new FormatException($"ad setting {key} must be {expected}, not {Printable.Cut(value)}");
        return f;
    }

    private static float Share(string key, string value)
    {
        const string expected = "a number from 0 to 1";
        var f = Number(key, value, expected);
        if (f < 0f || f > 1f) throw new FormatException($"ad setting {key} must be {expected}, not {Printable.Cut(value)}");
        return f;
    }

    private static float Seconds(string key, string value, bool allowZero)
    {
        var expected = allowZero ? $"seconds from 0 to {MaxSeconds:0}" : $"seconds above 0 up to {MaxSeconds:0}";
        var f = Number(key, value, expected);
        if (f < 0f || (!allowZero && f == 0f) || f > MaxSeconds)
            throw new FormatException($"ad setting {key} must be {expected}, not {Printable.Cut(value)}");
        return f;
    }

    /// <summary>The text form, which <see cref="Parse"/> reads back.</summary>
    public override string ToString() => !Enabled ? "off" : string.Create(CultureInfo.InvariantCulture,
        $"fill={Fill},latency={Latency},video={Video},displayFail={DisplayFail},init={InitLatency}");
}
