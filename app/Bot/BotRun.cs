using Korvel.Platform;

namespace Korvel.App;

/// <summary>
/// What --bot and --bouts add to a run: the automatic player moving the finger before each frame, and the bout count that
/// ends the run with its summary line. Both hosts use it the same way: <see cref="BeforeStep"/> before every
/// <c>Engine.Step</c>, <see cref="Done"/> after it.
/// </summary>
public sealed class BotRun : IDisposable
{
    /// <summary>Game seconds allowed per bout before a run with a bout limit and no other limit gives up.</summary>
    public const double SecondsPerBoutLimit = 600;

    private readonly int boutLimit;
    private readonly double giveUpAt;

    private BotRun(Options o)
    {
        boutLimit = o.Bouts;
        if (o.Bot)
        {
            int seed = o.Seed ?? 0;
            Player = o.BotKind switch
            {
                BotKind.Human => new HumanPlayer(seed, o.BotReaction),
                BotKind.Random => new RandomPlayer(seed),
                _ => new AutoPlayer(o.BotSkill, seed),
            };
        }
        if (o.Bouts > 0)
        {
            Tally = new BoutTally();
            // Without a frame or time limit of its own, a run that never finishes its bouts (nobody taps, a stuck bout)
            // still ends, and says so.
            if (o.Frames == 0 && o.Seconds == 0) giveUpAt = o.Bouts * SecondsPerBoutLimit;
        }
    }

    /// <summary>The run's additions, or null when neither --bot nor --bouts was given.</summary>
    public static BotRun? Create(Options o) => o.Bot || o.Bouts > 0 ? new BotRun(o) : null;

    public IFingerPlayer? Player { get; }
    public BoutTally? Tally { get; }

    /// <summary>True when the run has no frame or time limit of its own: the bouts end it.</summary>
    public bool EndsTheRun => Tally != null && giveUpAt > 0;

    /// <summary>Set when the run stopped at the safety limit before its bouts were finished.</summary>
    public bool GaveUp { get; private set; }

    /// <summary>Feeds this frame's finger from the automatic player, if one plays.</summary>
    public void BeforeStep()
    {
        if (Player == null) return;
        var (down, position) = Player.NextFrame();
        Touch.Feed(down, position);
    }

    /// <summary>Whether the bout limit (or its safety limit) has been reached after the frame just run.</summary>
    public bool Done()
    {
        if (Tally == null) return false;
        if (Tally.Bouts >= boutLimit) return true;
        if (giveUpAt > 0 && Time.UnscaledNow >= giveUpAt) { GaveUp = true; return true; }
        return false;
    }

    /// <summary>The closing lines: the summary (JSON when standard output carries JSON lines), and why it stopped early.</summary>
    public void Report(bool json, TextWriter stdout, TextWriter stderr)
    {
        if (Tally == null) return;
        if (GaveUp)
            stderr.WriteLine($"korvel: stopped after {Time.UnscaledNow:0} s of game time with {Tally.Bouts} of {boutLimit} bouts finished");
        stdout.WriteLine(json ? Tally.ToJson() : Tally.ToText());
    }

    public void Dispose() => Tally?.Dispose();
}
