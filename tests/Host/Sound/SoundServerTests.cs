#nullable enable
using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit;
using Xunit.Abstractions;

namespace Korvel.Tests.Host.Sound;

/// <summary>The window's sound as a sound server hears it: a bout played into a null sink and recorded from its monitor.</summary>
[Collection(OneAtATime.Name)]
public class SoundServerTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvel-sound-" + Guid.NewGuid());

    public SoundServerTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    private const double Fps = 60;
    private const int Window = PulseServer.Recording.Rate / 100; // 10 ms

    [SoundServerFact]
    public void ABoutSoundsItsMurmurAndABurstAtEveryBlowNeverClipsAndMIsSilent()
    {
        // The bout: the automatic player's, recorded headless, then played in the window at the game's own speed.
        var bout = Path.Combine(dir, "bout.txt");
        var headless = Run("--headless", "--trace", "--bot", "--seed", "3", "--seconds", "27", "--screen", "540x960", "--ads", "off", "--record", bout);
        var events = headless.Split('\n').Select(Blow).Where(f => f > 0).ToList();
        Assert.True(events.Count >= 8, $"the bout has blows ({events.Count})");

        using var pulse = PulseServer.Start(Path.Combine(dir, "pulse"));
        using var x = XServer.Start();
        using var recording = pulse.Record();
        Assert.True(recording.WaitForData(20), "the sink's monitor is recorded");
        using var game = new GameProcess(new[] { "--replay", bout, "--trace" }, ReplayTests.DesktopEnvironment(x, dir, pulse.Address));
        var win = x.GameWindow(game);
        // M a little before the end: from then on the recording must be silent.
        Assert.True(game.WaitForLine("\"step\":110", 60), "the bout plays\n" + game.Errors);
        while (!game.HasExited && !game.Lines.Any(l => FrameOf(l) >= 1180)) Thread.Sleep(20);
        x.Tool("windowfocus", "--sync", win);
        x.Tool("key", "m");
        var muted = DateTime.UtcNow;
        Assert.Equal(0, game.WaitForExit(90));
        var ended = DateTime.UtcNow;
        Thread.Sleep(300);
        var samples = recording.Stop();
        output.WriteLine(game.Errors);
        Assert.DoesNotContain("No sound", game.Errors);
        Assert.Contains("Sound muted", game.Errors);
        Assert.Equal(headless, string.Join("\n", game.Lines) + "\n");

        // Never at full scale.
        int loudest = samples.Max(s => Math.Abs((int)s));
        output.WriteLine($"recorded {samples.Length / 2 / (double)PulseServer.Recording.Rate:0.0} s, loudest sample {loudest}, "
            + $"{samples.Count(s => s == short.MaxValue || s <= -short.MaxValue)} samples at full scale");
        Assert.True(loudest < short.MaxValue, $"a sample reached full scale ({loudest})");

        // Each frame's trace lines are written when the frame ends, so their arrival times say when the game played them,
        // however far a loaded machine let the frames fall behind. The recording's clock is the wall clock plus one offset
        // (the sound's way out, the recorder's buffering): the one that lines the most blows up with bursts.
        double Wall(DateTime t) => (t - recording.Origin).TotalSeconds;
        var lines = game.TimedLines;
        var blows = lines.Where(l => Blow(l.line) > 0).Select(l => (frame: Blow(l.line), at: Wall(l.at))).ToList();
        double mutedAt = Wall(muted), fight = Wall(lines.First(l => l.line.Contains("\"step\":110")).at);
        var before = blows.Where(b => b.at < mutedAt - 0.2).ToList();
        Assert.True(before.Count >= 6, $"blows were heard before M ({before.Count})");

        var env = Envelope(samples);
        int onset = Array.FindIndex(env, e => e > 30);
        Assert.True(onset >= 0, "the recording holds sound");
        double level = Median(env, onset / 100.0, onset / 100.0 + 15);
        var offsets = new List<(double c, int n)>();
        for (double c = -0.4; c <= 0.6; c += 0.005)
            offsets.Add((c, before.Count(b => Burst(env, b.at + c) > 2 * level)));
        int most = offsets.Max(o => o.n);
        var bestOnes = offsets.Where(o => o.n == most).ToList();
        double best = bestOnes[bestOnes.Count / 2].c;
        double murmur = Median(env, fight + best, before[^1].at + best);
        output.WriteLine($"offset {best:0.000} s, murmur {murmur:0}, blows {before.Count}");
        foreach (var (frame, at) in before)
        {
            double ratio = Burst(env, at + best) / murmur;
            output.WriteLine($"  frame {frame}: {ratio:0.0} x the murmur");
            Assert.True(ratio > 1.6, $"a burst within a few frames of the blow at frame {frame} ({ratio:0.00} x the murmur)");
        }

        // The murmur goes on under the whole fight: no tenth of a second of it falls silent.
        for (double t = fight + best; t + 0.1 < before[^1].at + best; t += 0.1)
            Assert.True(Median(env, t, t + 0.1) > 60, $"the murmur is heard at {t:0.0} s");

        // M: silence from shortly after the key until the game ends.
        double end = Wall(ended) + best - 0.3;
        Assert.True(end - mutedAt > 1.5, "the game ran on a while after M");
        double after = Max(env, mutedAt + best + 0.5, end);
        output.WriteLine($"after M: loudest 10 ms {after:0}");
        Assert.True(after < 5, $"the sound is silent after M ({after:0})");
    }

    /// <summary>The loudest 10 ms near the end of a blow's frame (from two frames before it to five after, and the output's latency).</summary>
    private static double Burst(double[] env, double t) => Max(env, t - 2 / Fps, t + 5 / Fps + 0.03);

    private static double[] Envelope(short[] samples)
    {
        int frames = samples.Length / 2;
        var env = new double[frames / Window];
        for (int w = 0; w < env.Length; w++)
        {
            double sum = 0;
            for (int i = w * Window; i < (w + 1) * Window; i++)
            {
                double m = (samples[2 * i] + samples[2 * i + 1]) * 0.5;
                sum += m * m;
            }
            env[w] = Math.Sqrt(sum / Window);
        }
        return env;
    }

    private static IEnumerable<double> Slice(double[] env, double from, double to)
    {
        int a = Math.Max(0, (int)(from * 100)), b = Math.Min(env.Length, (int)Math.Ceiling(to * 100));
        for (int i = a; i < b; i++) yield return env[i];
    }

    private static double Max(double[] env, double from, double to) => Slice(env, from, to).DefaultIfEmpty(0).Max();

    private static double Median(double[] env, double from, double to)
    {
        var s = Slice(env, from, to).OrderBy(v => v).ToArray();
        return s.Length == 0 ? 0 : s[s.Length / 2];
    }

    private static int FrameOf(string traceLine)
    {
        var m = Regex.Match(traceLine, "\"frame\":(\\d+)");
        return m.Success ? int.Parse(m.Groups[1].Value) : -1;
    }

    /// <summary>The frame of a hit or block line, or -1.</summary>
    private static int Blow(string traceLine) =>
        traceLine.Contains("\"event\":\"hit\"") || traceLine.Contains("\"event\":\"block\"") ? FrameOf(traceLine) : -1;

    private static string Run(params string[] args)
    {
        var run = GameProcess.RunGame(args);
        Assert.Equal(0, run.status);
        return run.stdout;
    }
}
