using System.Text.Json;
using Korvel.App;
using Korvel.Platform;
using Korvel.Platform.Ads;
using Xunit;

namespace Korvel.Tests.Host.Bot;

/// <summary>Runs of the program with the automatic player and a bout limit, in this process, as the command line starts them.</summary>
public class BotRunTests : IDisposable
{
    public void Dispose() => Reset();

    internal static void Reset()
    {
        TestEngine.Own();
        Trace.SetSink(null);
        Engine.Reset();
        AdNetwork.Configure(AdSettings.Off);
        Global.ResetRecords();
        Rand.Seed(1);
    }

    internal static (int status, string[] stdout, string stderr) Run(params string[] args)
    {
        Reset();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int status = Program.Run(args, stdout, stderr);
        Reset();
        return (status, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), stderr.ToString());
    }

    internal static string WriteScript(params string[] lines)
    {
        var path = Path.Combine(Path.GetTempPath(), "korvel-det-" + Guid.NewGuid() + ".txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    [Theory]
    [InlineData("bot", new[] { "--headless", "--trace", "--bot", "--bouts", "2", "--seed", "7" })]
    [InlineData("weak bot, no ads filled", new[] { "--headless", "--trace", "--bot", "skill=0.2", "--bouts", "1", "--seed", "11", "--ads", "fill=0", "--level", "2" })]
    [InlineData("script, slow ads", new[] { "--headless", "--trace", "--seed", "3", "--seconds", "20", "--ads", "latency=0.5,video=2,init=0.2", "--script", "SCRIPT" })]
    public void TheSameOptionsGiveTheSameTraceLineForLine(string what, string[] args)
    {
        // Taps through the offer's "No thanks", starts the bout and throws a few pushes from the head circle.
        var script = WriteScript("70 press 540 680", "71 release", "90 press 540 422", "91 release",
            "300 press 540 1158", "310 move 520 1300", "340 release", "400 press 540 1158", "405 move 560 1330", "440 release",
            "500 press 540 1158", "520 move 540 1000", "560 release");
        try
        {
            var a = args.Select(x => x == "SCRIPT" ? script : x).ToArray();
            var first = Run(a);
            // Something else in between, so that state left by one run cannot pass for determinism.
            Run("--headless", "--trace", "--bot", "--bouts", "1", "--seed", "99");
            var second = Run(a);
            Assert.Equal(0, first.status);
            Assert.True(first.stdout.Length > 12, $"{what}: the run traced only {first.stdout.Length} lines");
            Assert.Equal(first.stdout, second.stdout);
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void ABoutLimitEndsTheRunWithOneSummaryThatAddsUpTheBoutLines()
    {
        var (status, lines, _) = Run("--headless", "--trace", "--bot", "--bouts", "3", "--seed", "2");
        Assert.Equal(0, status);
        var bouts = lines.Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.GetProperty("event").GetString() == "bout").ToList();
        Assert.Equal(3, bouts.Count);
        var summary = JsonDocument.Parse(lines[^1]).RootElement;
        Assert.Equal("summary", summary.GetProperty("event").GetString());
        Assert.Equal(3, summary.GetProperty("bouts").GetInt32());
        int wins = 0, losses = 0;
        for (int level = 1; level <= 3; level++)
        {
            var l = summary.GetProperty("level" + level);
            wins += l.GetProperty("wins").GetInt32();
            losses += l.GetProperty("losses").GetInt32();
        }
        Assert.Equal(bouts.Count(b => b.GetProperty("result").GetString() == "win"), wins);
        Assert.Equal(3, wins + losses);
        double longest = bouts.Max(b => b.GetProperty("seconds").GetDouble());
        Assert.Equal(Math.Round(longest, 2), summary.GetProperty("longestSeconds").GetDouble(), 2);
        Assert.Equal(Math.Round(bouts.Average(b => b.GetProperty("seconds").GetDouble()), 2), summary.GetProperty("meanSeconds").GetDouble(), 2);
        // The run stops in the frame the last bout is decided.
        Assert.Equal(bouts[^1].GetProperty("frame").GetInt32(), JsonDocument.Parse(lines[^2]).RootElement.GetProperty("frame").GetInt32());
    }

    internal static List<JsonElement> Events(string[] lines) => lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();

    internal static string Name(JsonElement e) => e.GetProperty("event").GetString()!;

    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    public void WithAdsOffTheBotFinishesTenBoutsAndNoWonBoutStartsAgain(string level)
    {
        var (status, lines, _) = Run("--headless", "--trace", "--bot", "--bouts", "10", "--ads", "off", "--level", level);
        Assert.Equal(0, status);
        var events = Events(lines);
        Assert.Equal(10, events.Count(e => Name(e) == "bout"));
        Assert.Equal(10, events[^1].GetProperty("bouts").GetInt32());
        bool inWin = false;
        foreach (var e in events)
        {
            if (Name(e) == "bout") inWin = e.GetProperty("result").GetString() == "win";
            else if (Name(e) == "scene") inWin = false;
            else if (inWin) Assert.False(Name(e) == "step" && e.GetProperty("step").GetInt32() == 0, "a won bout ran its start again");
        }
    }

    [Fact]
    public async Task AStartBeforeTheFirstAdLoadedLetsThePushesReachTheOpponent()
    {
        // START at frame 30 with the default ads, then pushes from the head circle to either side (the circle sits over
        // the boxer's head, about (550, 1110) at the fighting distance).
        var lines = new List<string> { "30 press 540 422", "31 release" };
        int side = -1;
        for (int f = 200; f < 1200; f += 40, side = -side)
        {
            lines.Add($"{f} press 550 1110");
            for (int i = 1; i <= 15; i++) lines.Add($"{f + i} move {550 + side * 4 * i} {1110 + 12 * i}");
            lines.Add($"{f + 16} release");
        }
        var script = WriteScript(lines.ToArray());
        try
        {
            // The pushes are blind: how many meet the opponent rather than a knock-back or a wind-up depends on the bout's
            // schedule of attacks, so the count is taken over four seeds.
            var runs = await Task.WhenAll(Enumerable.Range(1, 4).Select(seed => Task.Run(async () =>
            {
                // In a process of its own, as a player starts it: nothing left over from other runs in this one.
                var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Korvel.dll"), "--headless", "--trace", "--script", script, "--frames", "1200", "--seed", seed.ToString() })
                    psi.ArgumentList.Add(a);
                using var p = System.Diagnostics.Process.Start(psi)!;
                var stderr = p.StandardError.ReadToEndAsync();
                var output = (await p.StandardOutput.ReadToEndAsync()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
                Assert.True(p.WaitForExit(60_000));
                Assert.True(p.ExitCode == 0, await stderr);
                return Events(output);
            })));
            foreach (var events in runs)
                Assert.Contains(events, e => Name(e) == "popup" && e.GetProperty("code").GetInt32() == 1 && e.GetProperty("frame").GetInt32() > 92);
            var reached = runs.Select(events => events.Count(e => Name(e) is "hit" or "block" && e.GetProperty("on").GetString() == "enemy")).ToList();
            Assert.True(reached.All(n => n > 0) && reached.Sum() >= 5 * runs.Length, $"{string.Join(", ", reached)} of the pushes reached the opponent in the four runs");
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void InAFightTheAutomaticPlayerAllocatesNothingFrameByFrame()
    {
        // A timed window run counts the player's choice inside each frame, so an allocation here shows in its figures.
        using var s = new BotSession(seed: 3, AdSettings.Off);
        for (int i = 0; i < 60 * 30 && Global.GameStatus.step != 110; i++) s.Step();
        Assert.Equal(110, Global.GameStatus.step);
        // Long enough for every list the player keeps to have grown.
        for (int i = 0; i < 120; i++) s.Step();
        var scene = World.Active;
        long start = s.PlayerBytes;
        int frames = 0;
        for (; frames < 300 && Global.GameStatus.step == 110 && World.Active == scene; frames++) s.Step();
        Assert.True(frames >= 120, $"the fight lasted only {frames} measured frames");
        Assert.Equal(0, s.PlayerBytes - start);
    }

    [Fact]
    public void WithoutTraceTheSummaryIsOneReadableLine()
    {
        // A script only declines the offer and starts the bout; the idle boxer then loses, and the bout counts.
        var script = WriteScript("160 press 540 680", "161 release", "170 press 540 422", "171 release");
        try
        {
            var (status, lines, _) = Run("--headless", "--bouts", "1", "--seed", "4", "--script", script);
            Assert.Equal(0, status);
            var line = Assert.Single(lines);
            Assert.StartsWith("1 bout: level 1 0 won 1 lost, level 2 0 won 0 lost, level 3 0 won 0 lost; mean bout ", line);
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void StatsAndTheSummaryShareStandardOutputAsJsonLines()
    {
        var (status, lines, _) = Run("--headless", "--stats", "--bot", "--bouts", "1", "--seed", "5");
        Assert.Equal(0, status);
        Assert.Equal(2, lines.Length);
        Assert.Equal("summary", JsonDocument.Parse(lines[0]).RootElement.GetProperty("event").GetString());
        Assert.Equal("stats", JsonDocument.Parse(lines[1]).RootElement.GetProperty("event").GetString());
    }

    [Theory]
    [InlineData("1w 2w 3w 1l", 1)]        // back to 1 after the win on 3
    [InlineData("1w 2w 3l 3w 1w 2l", 1)]  // a loss on 3 keeps the level; the later win still leads back
    [InlineData("2w 3l 1w", 0)]           // level 1 after a loss on 3 (a fresh start) is no way back
    [InlineData("1w 2w 3w 1w 2w 3w 1l", 2)]
    public void TheTallyCountsTheWayBackToLevelOneOnlyAfterAWinOnTheLastLevel(string bouts, int wraps)
    {
        TestEngine.Own();
        Global.GameStatus.maxLevel = 3;
        using var tally = new BoutTally();
        foreach (var b in bouts.Split(' ')) MatchEvents.Bout(b[1] == 'w' ? "win" : "lose", b[0] - '0');
        Assert.Equal(wraps, tally.Wraps);
        Assert.Equal(bouts.Split(' ').Length, tally.Bouts);
    }

    [Theory]
    [InlineData(new[] { "--bot" }, true, 0.7f, 0)]
    [InlineData(new[] { "--bot", "skill=0.25", "--bouts", "4" }, true, 0.25f, 4)]
    [InlineData(new[] { "--bot=skill=1", "--headless" }, true, 1f, 0)]
    [InlineData(new[] { "--bot", "--headless", "--bouts=2" }, true, 0.7f, 2)]
    [InlineData(new[] { "--bouts", "3" }, false, 0.7f, 3)]
    [InlineData(new[] { "--bot", "human", "--bouts", "1" }, true, 0.7f, 1, BotKind.Human)]
    [InlineData(new[] { "--bot=Random" }, true, 0.7f, 0, BotKind.Random)]
    public void TheBotAndTheBoutLimitReadTheirValues(string[] args, bool bot, float skill, int bouts, BotKind kind = BotKind.Skilled)
    {
        var o = CommandLine.Parse(args);
        Assert.Equal(bot, o.Bot);
        Assert.Equal(skill, o.BotSkill);
        Assert.Equal(bouts, o.Bouts);
        Assert.Equal(kind, o.BotKind);
    }

    [Theory]
    [InlineData(BotKind.Skilled)]
    [InlineData(BotKind.Human)]
    [InlineData(BotKind.Random)]
    public void TheBotPlaysThroughTheFingerOnly(BotKind kind)
    {
        // The same bout with the same seed, once from the bot and once from the bot's own finger replayed as a script:
        // the game cannot tell them apart. (What the human model says it set out to do is its own line, not the game's.)
        var trace = new List<string>();
        Func<IFingerPlayer>? player = kind switch
        {
            BotKind.Human => () => new HumanPlayer(21),
            BotKind.Random => () => new RandomPlayer(21),
            _ => null,
        };
        using var session = new BotSession(21, AdSettings.Default, 0.7f, trace: l => { if (!l.Contains("\"event\":\"gesture\"")) trace.Add(l); }, player: player);
        var fed = new List<string>();
        bool wasDown = false;
        while (session.Bouts.Count < 1)
        {
            var (down, p) = session.Bot.NextFrame();
            int frame = Time.FrameCount + 1;
            if (down && !wasDown) fed.Add($"{frame} press {p.X:R} {p.Y:R}");
            else if (down) fed.Add($"{frame} move {p.X:R} {p.Y:R}");
            else if (wasDown) fed.Add($"{frame} release");
            wasDown = down;
            Touch.Feed(down, p);
            Engine.Step(1f / 60f);
        }
        int frames = Time.FrameCount;
        Trace.SetSink(null);
        session.Dispose();

        var script = WriteScript(fed.ToArray());
        try
        {
            var (status, lines, _) = Run("--headless", "--trace", "--seed", "21", "--frames", frames.ToString(), "--script", script);
            Assert.Equal(0, status);
            Assert.Equal(trace, lines);
        }
        finally { File.Delete(script); }
    }
}
