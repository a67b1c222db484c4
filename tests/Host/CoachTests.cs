#nullable enable
using System.Numerics;
using System.Text.Json;
using Korvel.App;
using Korvel.Platform;
using Korvel.Platform.Ads;
using Xunit;

namespace Korvel.Tests.Host;

/// <summary>The first bouts' cues: the kept count, the option, the runs that never show them, when they come, and that they
/// change nothing of the game.</summary>
[Collection(OneAtATime.Name)]
public class CoachTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvel-coach-" + Guid.NewGuid());
    private string File_ => Path.Combine(dir, "korvel", "settings.ini");

    public CoachTests() { Directory.CreateDirectory(Path.Combine(dir, "korvel")); }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    [InlineData(41, true)]
    public void TheCountIsWrittenOnlyOnceThereIsOneAndReadsBack(int count, bool written)
    {
        var s = new UserSettings { Muted = true, CoachCounters = count };
        Assert.True(s.Save(File_, _ => Assert.Fail("no warning")));
        Assert.Equal(written, File.ReadAllText(File_).Contains($"coach-counters = {count}\n"));
        var back = UserSettings.Load(File_, _ => Assert.Fail("no warning"));
        Assert.Equal(count, back.CoachCounters);
        Assert.True(back.Muted);
    }

    [Theory]
    [InlineData("muted = true\ncoach-counters = lots", ":2: coach-counters must be a whole number from 0 to 1000000, not 'lots'")]
    [InlineData("coach-counters = -1", ":1: coach-counters must be a whole number from 0 to 1000000, not '-1'")]
    [InlineData("coach-counters = 2.5", ":1: coach-counters must be a whole number")]
    [InlineData("coach-counters = 1\ncoach-counters = 2", ":2: 'coach-counters' is given twice")]
    public void ABadCountGivesOneWarningNamingTheFileAndLine(string text, string message)
    {
        File.WriteAllText(File_, text);
        var warnings = new List<string>();
        var s = UserSettings.Load(File_, warnings.Add);
        Assert.Equal(0, s.CoachCounters);
        Assert.Contains(File_ + message, Assert.Single(warnings));
    }

    [Theory]
    [InlineData("on", true)]
    [InlineData("off", false)]
    [InlineData("ON", true)]
    public void TheOptionForcesTheCues(string value, bool forced)
    {
        Assert.Null(CommandLine.Parse(Array.Empty<string>()).Coach);
        Assert.Equal(forced, CommandLine.Parse(new[] { "--coach", value }).Coach);
        Assert.Equal(forced, CommandLine.Parse(new[] { "--coach=" + value }).Coach);
    }

    [Theory]
    [InlineData(new[] { "--coach", "maybe" }, "korvel: --coach needs on or off, got 'maybe'")]
    [InlineData(new[] { "--coach" }, "korvel: --coach needs a value on|off")]
    public void ABadValueIsOneLineAndStatusTwo(string[] args, string line)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(args, stdout, stderr));
        Assert.Equal("", stdout.ToString());
        Assert.Equal(line, Assert.Single(stderr.ToString().TrimEnd().Split('\n')));
    }

    [Fact]
    public void HelpListsTheOption()
    {
        var help = CommandLine.HelpText();
        Assert.Contains("--coach on|off", help);
        Assert.Contains("never shown in runs driven by --bot, --script, --replay or headless", help);
    }

    // Which runs show the cues: the option, the kept count, and the runs that something other than a person drives.
    [Theory]
    [InlineData("", null, 0, true)]
    [InlineData("", null, 2, true)]
    [InlineData("", null, 3, false)]
    [InlineData("", true, 3, true)]
    [InlineData("", false, 0, false)]
    [InlineData("screenshot", null, 0, true)]
    [InlineData("headless", null, 0, false)]
    [InlineData("headless", true, 0, false)]
    [InlineData("bot", true, 0, false)]
    [InlineData("script", true, 0, false)]
    [InlineData("replay", true, 0, false)]
    public void TheCuesShowOnlyInAPersonsWindowUntilTheyAreLearnt(string run, bool? forced, int counted, bool shown)
    {
        var o = new Options { Coach = forced };
        switch (run)
        {
            case "screenshot": o.ScreenshotPath = "a.png"; o.ScreenshotAt = 9; break;
            case "headless": o.Headless = true; break;
            case "bot": o.Bot = true; break;
            case "script": o.ScriptPath = "s.txt"; break;
            case "replay": o.ReplayPath = "r.txt"; break;
        }
        TestEngine.Own();
        using var coach = Coach.For(o, counted);
        Assert.Equal(shown, coach.Shown);
    }

    private static List<string> Run(int level, int frames, bool withCoach, Func<IFingerPlayer>? player, Action<int, Coach>? afterFrame = null, Action<int>? counted = null)
    {
        var lines = new List<string>();
        using var session = new BotSession(seed: 5, AdSettings.Off, pinLevel: level, trace: lines.Add, player: player ?? (() => new Idle()));
        using var coach = withCoach ? new Coach(forced: true, driven: false, 0, counted) : null;
        for (int i = 0; i < frames; i++)
        {
            session.Step();
            coach?.Observe(1 / 60f);
            if (coach != null) afterFrame?.Invoke(Time.FrameCount, coach);
        }
        return lines;
    }

    private sealed class Idle : IFingerPlayer
    {
        private int frame;
        // One tap starts the bout; then the finger stays up.
        public (bool down, Vector2 position) NextFrame() => (++frame == 5, new Vector2(540, 1500));
    }

    private static int Frame(string line) => JsonDocument.Parse(line).RootElement.GetProperty("frame").GetInt32();
    private static bool Is(string line, string ev) => line.Contains($"\"event\":\"{ev}\"");

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheCoachWatchingChangesNothingOfTheGame(int level)
    {
        var cues = new HashSet<string?>();
        var without = Run(level, 60 * 30, withCoach: false, player: null);
        var with = Run(level, 60 * 30, withCoach: true, player: null, afterFrame: (_, c) => cues.Add(c.Cue));
        Assert.Equal(without, with);
        // It did have something to say meanwhile.
        Assert.Contains(Coach.PullBack, cues);
        Assert.Contains(Coach.HitBack, cues);
    }

    [Theory]
    [InlineData(1, "attack")]
    [InlineData(3, "attack")]
    [InlineData(2, "throw")]
    public void PullBackComesWithTheWindUpAndHitBackAfterIt(int level, string windUp)
    {
        var cueAt = new Dictionary<int, string?>();
        var lines = Run(level, 60 * 30, withCoach: true, player: null, afterFrame: (f, c) => cueAt[f] = c.Cue);
        // While both boxers stand: the first bout's fight.
        int end = lines.Where(l => Is(l, "bout")).Select(Frame).DefaultIfEmpty(int.MaxValue).First();
        var starts = lines.Where(l => Is(l, windUp)).Select(Frame).Where(f => f < end).ToList();
        Assert.True(starts.Count >= 3, $"{starts.Count} wind-ups");
        foreach (int f in starts)
        {
            Assert.True(cueAt[f] == Coach.PullBack, $"at the wind-up of frame {f}: {cueAt[f] ?? "no cue"}, then {cueAt.GetValueOrDefault(f + 1) ?? "no cue"}");
            // Within the next two and a half seconds the opponent is open, after the blow has gone by.
            // The cue to pull back lasts no longer than the blow (or the throw and its flight), unless a new one begins.
            int next = starts.Where(s => s > f).DefaultIfEmpty(int.MaxValue).First();
            int longest = windUp == "attack" ? 70 : 70;
            for (int k = f + longest; k < Math.Min(next, f + 150); k++)
                if (cueAt.TryGetValue(k, out var c)) Assert.NotEqual(Coach.PullBack, c);
        }
        // Some of the blows left the opponent open: "Hit back!" came right after "Pull back!".
        var seq = cueAt.OrderBy(kv => kv.Key).Select(kv => kv.Value).Where(c => c != null).ToList();
        Assert.Contains(seq.Zip(seq.Skip(1)), p => p.First == Coach.PullBack && p.Second == Coach.HitBack);
        // No cue before the fight.
        int fight = lines.Where(l => l.Contains("\"step\":110")).Select(Frame).First();
        Assert.All(cueAt.Where(kv => kv.Key < fight), kv => Assert.Null(kv.Value));
    }

    // The opponent's blow, step by step as the records show it, and who lands a clean hit when. Each letter is one frame:
    // a = the blow starts, w = its window is open, o = it has gone by (the attack still on), r = recovered (a walk),
    // P = a clean hit on the player, E = a clean hit on the opponent.
    [Theory]
    [InlineData("awwwooE", 1)]        // dodged, then countered while it was open
    [InlineData("awwwooooooE", 1)]
    [InlineData("awPwooE", 0)]        // the blow landed: the counter does not count
    [InlineData("awEwoo", 0)]         // a hit during the blow is no counter
    [InlineData("awwworE", 0)]        // too late: the opponent has recovered
    [InlineData("awwooEawwooE", 2)]
    [InlineData("awwooEE", 1)]        // one counter per blow
    public void ADodgeCounteredWhileTheOpponentIsOpenIsCounted(string frames, int expected)
    {
        using var session = new BotSession(seed: 5, AdSettings.Off, pinLevel: 1, player: () => new Idle());
        for (int i = 0; i < 400 && Global.GameStatus.step != 110; i++) session.Step();
        Assert.Equal(110, Global.GameStatus.step);
        var kept = new List<int>();
        using var coach = new Coach(forced: null, driven: false, countedSoFar: 1, counted: kept.Add);
        var cues = new List<string?>();
        string attack = "attackLeft";
        foreach (char c in frames)
        {
            switch (c)
            {
                case 'a': attack = attack == "attackLeft" ? "attackRight" : "attackLeft"; Global.Enemy.motion = attack; Global.Enemy.isAttack = false; break;
                case 'w': Global.Enemy.isAttack = true; break;
                case 'o': Global.Enemy.isAttack = false; break;
                case 'r': Global.Enemy.motion = "walk"; Global.Enemy.isAttack = false; break;
                case 'P': MatchEvents.Hit("player", "Head", "hand.L", "heavy", 15, 85); break;
                case 'E': MatchEvents.Hit("enemy", "Head", "hand.L", "light", 10, 90); break;
            }
            coach.Observe(1 / 60f);
            cues.Add(coach.Cue);
        }
        Assert.Equal(1 + expected, coach.Counted);
        Assert.Equal(Enumerable.Range(2, expected), kept);
        // Two kept from before and one more: the cues are learnt and stop by themselves.
        Assert.Equal(coach.Counted < Coach.ToLearn, coach.Shown);
        Assert.Equal(Coach.PullBack, cues[0]);
        if (frames.StartsWith("awwwoo")) Assert.Equal(Coach.HitBack, cues[4]);
    }

    // The cue's plate lies in the bottom band, below everything the fight needs to be seen: the head circle (where a press
    // must land) and both health bars, wherever the boxers take them, on the window's screen and on a tall one.
    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(2, 540, 960)]
    [InlineData(3, 540, 960)]
    [InlineData(1, 1080, 1920)]
    [InlineData(3, 1080, 1920)]
    public void ThePlateCoversNeitherTheHeadCircleNorTheBars(int level, int width, int height)
    {
        var plate = Korvel.App.Rendering.CoachPainter.PlateArea(width, height);
        // The plate's top edge in screen pixels with the origin at the bottom, as the game places things.
        float plateTop = height - plate.Y;
        Assert.True(plateTop <= height * Korvel.App.Rendering.CoachPainter.Band + 0.5f, $"plate top {plateTop}");
        Assert.True(plate.Y + plate.Height <= height && plate.X >= 0 && plate.X + plate.Width <= width);

        using var session = new BotSession(seed: 7, AdSettings.Off, pinLevel: level, width: width, height: height, player: () => new AutoPlayer(0.7f, 7));
        int seen = 0;
        float lowest = float.MaxValue;
        for (int i = 0; i < 60 * 60; i++)
        {
            session.Step();
            if (Global.GameStatus.step != 110 || Global.Player.isDead || Global.Enemy.isDead) continue;
            var gc = World.Active!.All<GameControl>()[0];
            lowest = MathF.Min(lowest, gc.headCircleRect.Position.Y - Global.GameStatus.circleSize);
            foreach (var bar in new[] { gc.psRect, gc.esRect })
                lowest = MathF.Min(lowest, bar.ScreenRect.min.Y);
            seen++;
        }
        Assert.True(seen > 600, $"{seen} fight frames");
        Assert.True(lowest > plateTop, $"something came down to {lowest:0} px, the plate's top is at {plateTop:0}");
    }
}
