/*
 * Checks how sound starts, mutes and stops, with a working output and without one. Most tests give
 * GameAudio.Start a function that opens the output, then look at Sounds, the log and the
 * recorder's calls; one runs the whole program in a virtual display with its audio back ends cut
 * off. Sounds and Log.Sink are static, so the constructor resets them and Dispose puts them back.
 */
using System.Diagnostics;
using Korvel.App.Audio;
using Korvel.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Korvel.Tests.Host.Sound;

/// <summary>The window's sound start-up, with a device, without one, and with an audio layer that fails.</summary>
[Collection(OneAtATime.Name)]
public class AudioStartupTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly List<string> log = new();
    /// <summary>
    /// A field initialiser runs before the constructor's body, so the sink to restore is in hand
    /// before Log.Sink is replaced.
    /// </summary>
    private readonly Action<string> oldLog = TestEngine.OwnLogSink();

    public AudioStartupTests(ITestOutputHelper output)
    {
        TestEngine.Own();
        this.output = output;
        Sounds.ResetForTests();
        Log.Sink = log.Add;
    }

    public void Dispose()
    {
        Log.Sink = oldLog;
        Sounds.ResetForTests();
    }

    public static TheoryData<string> Failures() => new() { "throws", "none", "crashes" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void WithoutADeviceTheGameRunsSilentlyAndTheLogSaysSoOnce(string failure)
    {
        // Three ways to have no output: the audio layer's own exception, a native library that
        // cannot be loaded, and an opener that returns null. Start must turn them all into a null
        // result and one warning.
        Func<ISoundOutput?> open = failure switch
        {
            "throws" => () => throw new AudioUnavailableException("no audio device could be opened"),
            "crashes" => () => throw new DllNotFoundException("libasound.so.2"),
            _ => () => null,
        };
        var started = GameAudio.Start(open);
        Assert.Null(started);
        Assert.Null(Sounds.Output);
        var line = Assert.Single(log);
        Assert.StartsWith("[warn] No sound: ", line);
        Assert.EndsWith("the game runs silently.", line);
        if (failure == "throws") Assert.Contains("no audio device could be opened", line);

        // The game's sounds go nowhere and the keys still work.
        GameSounds.Hit("enemy", "heavy");
        // With no output set, these calls must simply return, and the mute state must still
        // change; Stop has to accept the null from Start.
        GameSounds.Scene();
        Sounds.Update();
        GameAudio.ToggleMute();
        Assert.True(Sounds.Muted);
        GameAudio.Stop(started);
    }

    [Fact]
    public void WithADeviceEverySoundIsMadeAndLoadedAtStartUp()
    {
        var r = new SoundRecorder();
        Assert.Same(r, GameAudio.Start(() => r));
        Assert.Same(r, Sounds.Output);
        // The comparison covers order as well: the recorder must have been given the bank's sounds
        // in the bank's own sequence.
        Assert.Equal(SoundBank.All, r.Loaded);
        Assert.StartsWith("[info] Sound on: 11 sounds", Assert.Single(log));

        GameAudio.ToggleMute();
        GameAudio.ToggleMute();
        // The first false comes from Start, which passes on the current mute state; the two
        // toggles add true and then false.
        Assert.Equal(new[] { false, true, false }, r.MuteCalls);
        // Skip(1) leaves out the start-up line, and l[7..] cuts off "[info] ", which is 7
        // characters long.
        Assert.Equal(new[] { "Sound muted (M turns it back on).", "Sound on." }, log.Skip(1).Select(l => l[7..]));

        GameAudio.Stop(r);
        Assert.Null(Sounds.Output);
    }

    [WindowFact]
    public void TheWindowWithNoSoundDeviceStartsTheGameAndSaysSoOnce()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Korvel.dll");
        var shot = Path.Combine(Path.GetTempPath(), "korvel-silent-" + Guid.NewGuid() + ".png");
        var psi = new ProcessStartInfo(WindowFactAttribute.Find("xvfb-run")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // No sound server and no sound card configuration: every audio back end fails.
        psi.Environment["PULSE_SERVER"] = "unix:/nonexistent/korvel-no-sound";
        psi.Environment["ALSA_CONFIG_PATH"] = "/nonexistent/korvel-no-sound.conf";
        psi.Environment["JACK_NO_START_SERVER"] = "1";
        psi.Environment["JACK_DEFAULT_SERVER"] = "korvel-no-sound";
        // The order matters: xvfb-run's own options come first, then the command it runs, then the
        // game's arguments.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", program, "--screenshot", shot, "--at", "30" })
            psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            // Both streams are read while the program runs; a full pipe that nobody emptied would
            // block it and the wait would time out.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the program ends by itself after its screenshot");
            output.WriteLine(stderr.Result);
            Assert.Equal(0, p.ExitCode);
            Assert.True(File.Exists(shot), "the game ran to its screenshot");
            var lines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines, l => l.Contains("No sound"));
            // The sound library's own complaints must not reach standard error beside the game's
            // one line.
            Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib"));
        }
        finally
        {
            if (File.Exists(shot)) File.Delete(shot);
        }
    }
}
