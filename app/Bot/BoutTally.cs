using System.Globalization;
using System.Text;
using Korvel.Platform;

namespace Korvel.App;

/// <summary>
/// Counts the bouts finished while it listens: wins and losses per level, their lengths, and how often the level went
/// back to 1 after a win on the last level. Gives the one summary line that ends a run with a bout limit.
/// </summary>
public sealed class BoutTally : IDisposable
{
    /// <summary>The levels the game has; a bout on any other level is counted under the nearest one.</summary>
    public const int Levels = 3;

    private readonly int[] wins = new int[Levels];
    private readonly int[] losses = new int[Levels];
    private double totalSeconds;
    private bool lastWasWinOnTop;
    private bool listening;

    public BoutTally()
    {
        MatchEvents.BoutFinished += OnBout;
        listening = true;
    }

    private BoutTally(bool listen) => listening = listen;

    /// <summary>The tallies of several runs added up, as if one run had played all their bouts (its wraps are theirs).</summary>
    public static BoutTally Sum(IEnumerable<BoutTally> tallies)
    {
        var sum = new BoutTally(false);
        foreach (var t in tallies)
        {
            for (int i = 0; i < Levels; i++) { sum.wins[i] += t.wins[i]; sum.losses[i] += t.losses[i]; }
            sum.Bouts += t.Bouts;
            sum.totalSeconds += t.totalSeconds;
            sum.Wraps += t.Wraps;
            if (t.LongestSeconds > sum.LongestSeconds) (sum.LongestSeconds, sum.LongestEndFrame) = (t.LongestSeconds, t.LongestEndFrame);
        }
        return sum;
    }

    /// <summary>Bouts counted so far.</summary>
    public int Bouts { get; private set; }

    /// <summary>The longest bout in game seconds, and the frame in which it ended.</summary>
    public double LongestSeconds { get; private set; }
    public int LongestEndFrame { get; private set; }

    /// <summary>Times a bout on level 1 followed a win on the last level.</summary>
    public int Wraps { get; private set; }

    public int Wins(int level) => wins[Index(level)];
    public int Losses(int level) => losses[Index(level)];

    /// <summary>Mean bout length in game seconds (0 before the first bout).</summary>
    public double MeanSeconds => Bouts == 0 ? 0 : totalSeconds / Bouts;

    private static int Index(int level) => Math.Clamp(level, 1, Levels) - 1;

    private void OnBout(string result, int level, double seconds)
    {
        int i = Index(level);
        if (lastWasWinOnTop && level == 1) Wraps++;
        bool win = result == "win";
        if (win) wins[i]++;
        else losses[i]++;
        lastWasWinOnTop = win && level == Global.GameStatus.maxLevel;
        Bouts++;
        totalSeconds += seconds;
        if (seconds > LongestSeconds)
        {
            LongestSeconds = seconds;
            LongestEndFrame = Time.FrameCount;
        }
    }

    /// <summary>The summary as one JSON object (for runs whose standard output is JSON lines).</summary>
    public string ToJson()
    {
        var sb = new StringBuilder(256);
        sb.Append("{\"event\":\"summary\",\"bouts\":").Append(Bouts);
        for (int l = 1; l <= Levels; l++)
            sb.Append(",\"level").Append(l).Append("\":{\"wins\":").Append(Wins(l)).Append(",\"losses\":").Append(Losses(l)).Append('}');
        sb.Append(",\"meanSeconds\":").Append(Num(MeanSeconds));
        sb.Append(",\"longestSeconds\":").Append(Num(LongestSeconds));
        sb.Append(",\"wraps\":").Append(Wraps);
        sb.Append('}');
        return sb.ToString();
    }

    /// <summary>The summary as a line for a person.</summary>
    public string ToText()
    {
        var sb = new StringBuilder(160);
        sb.Append(Bouts).Append(Bouts == 1 ? " bout:" : " bouts:");
        for (int l = 1; l <= Levels; l++)
            sb.Append(l == 1 ? " " : ", ").Append("level ").Append(l).Append(' ').Append(Wins(l)).Append(" won ").Append(Losses(l)).Append(" lost");
        sb.Append("; mean bout ").Append(Num(MeanSeconds)).Append(" s, longest ").Append(Num(LongestSeconds)).Append(" s");
        sb.Append("; back to level 1 after the last level ").Append(Wraps).Append(Wraps == 1 ? " time" : " times");
        return sb.ToString();
    }

    private static string Num(double v) => Math.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        if (!listening) return;
        MatchEvents.BoutFinished -= OnBout;
        listening = false;
    }
}
