namespace Korvel.App;

/// <summary>How much the picture's extras cost: the depth of field's taps and the share of particles drawn.</summary>
public enum Quality { Low, Medium, High }

/// <summary>Which automatic player --bot asks for: the one with a skill, the person-paced one, or random pushes.</summary>
public enum BotKind { Skilled, Human, Random }

/// <summary>What the command line asked for. Defaults are those of a plain windowed run.</summary>
public sealed class Options
{
    public bool Help;
    public bool Version;
    public bool Headless;
    /// <summary>Stop after this many frames (0: no frame limit).</summary>
    public int Frames;
    /// <summary>Stop after this many seconds of game clock (0: no time limit).</summary>
    public double Seconds;
    public int? Seed;
    /// <summary>The phone screen in pixels; null takes the mode's default.</summary>
    public int? ScreenWidth, ScreenHeight;
    public int? Level;
    public bool Trace;
    public string? ScriptPath;
    /// <summary>The script's events, read while parsing so that a bad file stops the run before anything starts.</summary>
    public InputScript? Script;
    public string? ScreenshotPath;
    /// <summary>The last frame whose picture is saved (0: none).</summary>
    public int ScreenshotAt;
    /// <summary>Every frame whose picture is saved, rising; with more than one, each goes to its own file.</summary>
    public int[] ScreenshotFrames = Array.Empty<int>();

    /// <summary>The file for the picture of a frame: FILE itself for a single frame, FILE-N.png for one of several.</summary>
    public string ScreenshotFile(int frame)
    {
        var path = ScreenshotPath!;
        if (ScreenshotFrames.Length <= 1) return path;
        return path[..^4] + "-" + frame.ToString(System.Globalization.CultureInfo.InvariantCulture) + path[^4..];
    }
    public bool Stats;
    public string? Sandbox;
    public Quality Quality = Quality.High;
    /// <summary>The picture jolts when a blow lands clean (--no-shake keeps it still).</summary>
    public bool Shake = true;
    /// <summary>The quality was given on the command line, so it wins over the settings file and a replay's.</summary>
    public bool QualityGiven;
    /// <summary>Where the session is recorded as it is played (--record).</summary>
    public string? RecordPath;
    public string? ReplayPath;
    /// <summary>The replay read while parsing (--replay); its options are already applied to these.</summary>
    public Replay? Replay;
    /// <summary>The automatic player plays (--bot), with this skill from 0 to 1.</summary>
    public bool Bot;
    public BotKind BotKind = BotKind.Skilled;
    public float BotSkill = 0.7f;

    /// <summary>The human model's reaction time in seconds (--bot human,reaction=S), before its random spread.</summary>
    public float BotReaction = HumanPlayer.Reaction;
    /// <summary>Stop after this many finished bouts (0: no bout limit).</summary>
    public int Bouts;
    /// <summary>Runs played at once on consecutive seeds (--jobs; 0: one run).</summary>
    public int Jobs;
    /// <summary>--coach: the first bouts' cues forced on (true) or off (false); null leaves them to the kept count.</summary>
    public bool? Coach;
    /// <summary>How the ad network stand-in behaves (--ads).</summary>
    public Korvel.Platform.Ads.AdSettings Ads = Korvel.Platform.Ads.AdSettings.Default;

    /// <summary>A copy for one run of a --jobs batch: the same options on a seed of its own.</summary>
    public Options ForSeed(int seed)
    {
        var copy = (Options)MemberwiseClone();
        copy.Seed = seed;
        copy.Jobs = 0;
        return copy;
    }

    /// <summary>The frames when headless runs are given no limit: one minute of game time.</summary>
    public const int DefaultHeadlessFrames = 3600;

    /// <summary>Window size default and headless default, per the screen conventions.</summary>
    public (int w, int h) ScreenSize => (ScreenWidth ?? (Headless ? 1080 : 540), ScreenHeight ?? (Headless ? 1920 : 960));

    /// <summary>
    /// Window frames run on a fixed 1/60 s, as headless ones do, when frame numbers must mean game time, and when the
    /// automatic player's bout is timed, so that two builds timed one after the other draw the same frames.
    /// </summary>
    public bool FixedStep => Headless || Script != null || ScreenshotPath != null || (Bot && Stats);

    /// <summary>
    /// Runs whose input comes from a script, a replay, the automatic player or that are timed: they never pause by themselves
    /// (a virtual screen may give the window no focus at all).
    /// </summary>
    public bool Driven => Script != null || Replay != null || Bot || Stats;
}
