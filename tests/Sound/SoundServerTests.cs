#nullable enable
using System.Diagnostics;
using System.Text.RegularExpressions;
using Korvel.Tests.Host;
using Xunit;
using Xunit.Abstractions;

namespace Korvel.Tests.Sound;

/// <summary>The window's sound as a sound server hears it: a bout played into a null sink and recorded from its monitor.</summary>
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
        var win = x.GameWindow();
        // M a little before the end: from then on the recording must be silent.
        Assert.True(game.WaitForLine("\"frame\":12", 60) || game.WaitForLine("\"frame\":13", 5), "the bout plays\n" + game.Errors);
        while (!game.HasExited && !game.Lines.Any(l => FrameOf(l) >= 1180)) Thread.Sleep(20);
        // The frame when M is pressed: at least the last one seen, at most a flush of lines later.
        int mutedFrame = game.Lines.Max(FrameOf);
        x.Tool("windowfocus", "--sync", win);
        x.Tool("key", "m");
        Assert.Equal(0, game.WaitForExit(90));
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

        var env = Envelope(samples);
        // The game's first frame starts the murmur: the first sound in the recording.
        int onset = Array.FindIndex(env, e => e > 30);
        Assert.True(onset >= 0, "the recording holds sound");
        var before = events.Where(f => f < mutedFrame - 10).ToList();
        // The frames' clock against the recording's: the offset within a few frames of the onset that lines the most blows up.
        double level = Median(env, onset / 100.0, env.Length / 100.0);
        var offsets = new List<(double t, int n)>();
        for (double t = onset / 100.0 - 0.2; t <= onset / 100.0 + 0.3; t += 0.005)
            offsets.Add((t, before.Count(f => Burst(env, t + f / Fps) > 2 * level)));
        int most = offsets.Max(o => o.n);
        var bestOnes = offsets.Where(o => o.n == most).ToList();
        double best = bestOnes[bestOnes.Count / 2].t;
        int fight = Frame(headless, "\"step\":110");
        double murmur = Median(env, best + fight / Fps, best + before[^1] / Fps);
        output.WriteLine($"onset {onset / 100.0:0.00} s, offset {best:0.000} s, murmur {murmur:0}, blows {before.Count}");
        foreach (var f in before)
        {
            double ratio = Burst(env, best + f / Fps) / murmur;
            output.WriteLine($"  frame {f}: {ratio:0.0} x the murmur");
            Assert.True(ratio > 1.6, $"a burst within a few frames of the blow at frame {f} ({ratio:0.00} x the murmur)");
        }

        // The murmur goes on under the whole fight: no tenth of a second of it falls silent.
        for (double t = best + fight / Fps; t + 0.1 < best + before[^1] / Fps; t += 0.1)
            Assert.True(Median(env, t, t + 0.1) > 60, $"the murmur is heard at {t:0.0} s");

        // M: silence from shortly after the key until the game ends.
        double end = best + Frames(bout) / Fps;
        double mutedAt = best + (mutedFrame + 40) / Fps;
        Assert.True(end - mutedAt > 1.5, "the game ran on a while after M");
        double after = Max(env, mutedAt + 0.5, end - 0.1);
        output.WriteLine($"after M: loudest 10 ms {after:0}");
        Assert.True(after < 5, $"the sound is silent after M ({after:0})");
    }

    /// <summary>The loudest 10 ms near a blow (up to two frames before it, five after) over the murmur just before it.</summary>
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

    private static int Frame(string trace, string text) => FrameOf(trace.Split('\n').First(l => l.Contains(text)));

    private static int Frames(string replay) => File.ReadAllLines(replay).Count(l => l.Contains(" step "));

    private static string Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(GameProcess.Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000));
        Assert.Equal(0, p.ExitCode);
        return stdout.Result;
    }
}
