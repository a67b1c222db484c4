/*
 * Checks that a recorded session plays back to the same trace, and that replay files, paths and
 * options that do not fit are refused. The refusal tests call Program.Run or CommandLine.Parse
 * inside the test process and look at the status, the message or the exception. The round-trip
 * tests run the built program with --record, run it again headless with --replay on that file or
 * on a shortened copy, and compare the trace lines as text. Their files go into a folder that the
 * constructor makes and Dispose removes.
 */
#nullable enable
using System.Diagnostics;
using Korvel.App;
using Xunit;
using Xunit.Abstractions;

namespace Korvel.Tests.Host;

/// <summary>Sessions recorded with --record and played again with --replay.</summary>
[Collection(OneAtATime.Name)]
public class ReplayTests : IDisposable
{
    private readonly ITestOutputHelper output;
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's files, and the
    /// Guid keeps two test runs on one machine apart.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvel-replay-" + Guid.NewGuid());

    public ReplayTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private const string Header = "korvel-replay 1\nseed 3\nlevel 1\nscreen 540x960\nads off\nquality high\n";

    /// <summary>Runs the built program headless to its end: status, standard output, standard error.</summary>
    private static (int status, string stdout, string stderr) Headless(params string[] args) =>
        GameProcess.RunGame(args.Prepend("--headless").ToArray());

    public static TheoryData<string, string, string> Broken() => new()
    {
        // Cut before its options are all given: there is nothing to play (one cut among the frames plays what is whole).
        { "cut in the options", "korvel-replay 1\nseed 3\nlev", ":3: the line is cut short" },
        { "wrong version", Header.Replace("korvel-replay 1", "korvel-replay 2") + "1 step 0.0166\n", ":1: recorded by an incompatible build" },
        { "not a replay", "30 press 270 211\n31 release\n", ":1: not a replay" },
        { "frame skipped", Header + "1 step 0.0166\n3 step 0.0166\n", ":8: frame 3 comes where frame 2 was due" },
        { "bad step", Header + "1 step fast\n", ":7: the time step must be a number of seconds" },
        { "release while up", Header + "1 release 10 10\n1 step 0.0166\n", ":7: a release while the finger is up" },
        { "option missing", "korvel-replay 1\nseed 3\n1 step 0.0166\n", ":3: the options seed, level, screen, ads and quality must all come before" },
        { "bad level", Header.Replace("level 1", "level 9") + "1 step 0.0166\n", ":3: the level must be 1, 2 or 3" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void AMalformedReplayIsRefusedWithOneLineAndStatus2(string why, string text, string message)
    {
        var path = Path.Combine(dir, "broken.txt");
        File.WriteAllText(path, text);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(new[] { "--headless", "--trace", "--replay", path }, stdout, stderr));
        // Tracing is switched on, so an empty standard output shows that the file was refused
        // before any frame was traced.
        Assert.Equal("", stdout.ToString());
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The path and the message are joined with nothing between them, which pins the form
        // "broken.txt:8: ..." as one piece.
        Assert.Contains(path + message, line);
        output.WriteLine($"{why}: {line}");
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("device")]
    [InlineData("missing")]
    public void AReplayThatIsNotARegularFileIsRefusedWithOneLineAndStatus2(string kind)
    {
        // The folder exists because the constructor made it, while none.txt is not created, so the
        // last case has nothing at its path.
        string path = kind switch { "folder" => dir, "device" => "/dev/null", _ => Path.Combine(dir, "none.txt") };
        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(new[] { "--headless", "--replay", path }, new StringWriter(), stderr));
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"korvel: cannot read replay '{path}': ", line);
    }

    [Fact]
    public void ARecordingThatCannotBeWrittenStopsTheRunWithOneLineAndStatus2()
    {
        // Only dir exists; the folders below it are left out on purpose, so the recording has
        // nowhere to go.
        var path = Path.Combine(dir, "no", "such", "folder", "r.txt");
        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(new[] { "--headless", "--frames", "5", "--record", path }, new StringWriter(), stderr));
        Assert.Equal($"korvel: cannot write the replay '{path}': the folder does not exist", stderr.ToString().Trim());
    }

    [Theory]
    [InlineData("--seed", "4")]
    [InlineData("--level", "2")]
    [InlineData("--screen", "300x500")]
    [InlineData("--bot", "")]
    public void AReplayBringsItsOwnOptions(string option, string value)
    {
        var path = Path.Combine(dir, "r.txt");
        File.WriteAllText(path, Header + "1 step 0.0166\n");
        var args = value.Length == 0 ? new[] { "--replay", path, option } : new[] { "--replay", path, option, value };
        // Parsing alone must refuse the pair, before a session starts, even though the replay file
        // itself is well formed.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Equal($"--replay plays the recorded session; it cannot be used with {option}", e.Message);
    }

    [Fact]
    public void AReplayCarriesTheRecordedOptionsAndEveryNumberExactly()
    {
        var path = Path.Combine(dir, "bot.txt");
        // Options away from the ones in Header, so that values lost in the recording would show.
        // The 20 seconds become the 1200 frames checked below, at 60 frames a second.
        var recorded = Headless("--trace", "--bot", "--seed", "7", "--level", "2", "--screen", "600x1000", "--ads", "fill=0.5,latency=0.25", "--seconds", "20", "--record", path);
        Assert.Equal(0, recorded.status);
        var r = Replay.Load(path);
        Assert.Equal((7, 2, 600, 1000, 1200), (r.Seed, r.Level, r.ScreenWidth, r.ScreenHeight, r.FrameCount));
        // The command line gave only fill and latency; the loaded options also print the other
        // three with the values in force.
        Assert.Equal("fill=0.5,latency=0.25,video=6,displayFail=0,init=1", r.Ads.ToString());
        // Frames count from 1. At least one must carry input, or the comparison below would prove
        // nothing about played input.
        Assert.Contains(Enumerable.Range(1, r.FrameCount), f => r.InputOf(f).Length > 0);

        var replayed = Headless("--trace", "--replay", path);
        Assert.Equal(0, replayed.status);
        // A hit in the trace shows that the two equal outputs hold a real fight and are not merely
        // both empty.
        Assert.Contains("\"event\":\"hit\"", recorded.stdout);
        Assert.Equal(recorded.stdout, replayed.stdout);
    }

    [Fact]
    public void AnInterruptedSessionReplaysUpToItsLastFrame()
    {
        var path = Path.Combine(dir, "full.txt");
        var full = Headless("--trace", "--bot", "--seed", "5", "--seconds", "15", "--record", path);
        Assert.Equal(0, full.status);
        // The session as a kill at frame 600 leaves it: every line up to that frame's step.
        var lines = File.ReadAllLines(path);
        // The 15 seconds give 900 frames, so frame 600 lies well inside. A frame's input lines
        // come before its step line, so keeping cut + 1 lines, the step included, leaves frame 600
        // whole.
        int cut = Array.FindIndex(lines, l => l.StartsWith("600 step ", StringComparison.Ordinal));
        var part = Path.Combine(dir, "part.txt");
        File.WriteAllText(part, string.Join("\n", lines.Take(cut + 1)) + "\n");

        var replayed = Headless("--trace", "--replay", part);
        Assert.Equal(0, replayed.status);
        // The full run traced on past the cut, so its later lines are dropped before the two are
        // compared in order.
        var expected = full.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => FrameOf(l) <= 600);
        Assert.Equal(expected, replayed.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Reads the digits that follow "frame":, a text of 8 characters, hence the + 8; a line with
    /// "frame":600, gives 600. The line must hold that field and have some other character after
    /// the number, since the loop does not check for the end of the string.
    /// </summary>
    private static int FrameOf(string traceLine)
    {
        int at = traceLine.IndexOf("\"frame\":", StringComparison.Ordinal) + 8;
        int end = at;
        while (char.IsDigit(traceLine[end])) end++;
        return int.Parse(traceLine[at..end]);
    }

    [DesktopFact]
    public void AWindowSessionPlayedWithTheMouseReplaysHeadlessToTheSameTrace()
    {
        // Declared before the game, so it is disposed after it and the display outlives the
        // window.
        using var x = XServer.Start();
        var path = Path.Combine(dir, "session.txt");
        var env = DesktopEnvironment(x, dir);
        using var game = new GameProcess(new[] { "--trace", "--record", path, "--ads", "off", "--seconds", "12" }, env);
        var win = x.GameWindow(game);
        Assert.True(game.WaitForLine("\"step\":-1", 30), "the title comes up\n" + game.Errors);
        x.Click(win, 270, 749); // the start button
        // The drags wait for this step, because only then has the click on the start button led
        // into the fight.
        Assert.True(game.WaitForLine("\"step\":110", 15), "the fight begins\n" + game.Errors);
        // Six drags from the same point, ending in turn to the left (225) and to the right (310),
        // so the recording holds different gestures.
        for (int i = 0; i < 6; i++) x.Drag(win, 267, 381, i % 2 == 0 ? 225 : 310, 250);
        Assert.Equal(0, game.WaitForExit(60));
        output.WriteLine(game.Errors);

        var replay = File.ReadAllText(path);
        // Proves that the mouse reached the recording; without presses and releases, equal traces
        // would say little about input.
        Assert.Contains(" press ", replay);
        Assert.Contains(" release ", replay);
        var replayed = Headless("--trace", "--replay", path);
        Assert.Equal(0, replayed.status);
        Assert.Equal(string.Join("\n", game.Lines) + "\n", replayed.stdout);
    }

    /// <summary>The environment of a window run on the test's own X server: its own settings folder and no sound device.</summary>
    internal static Dictionary<string, string?> DesktopEnvironment(XServer x, string dir, string? pulseServer = null) => new()
    {
        ["DISPLAY"] = x.Display,
        ["XDG_CONFIG_HOME"] = Path.Combine(dir, "config"),
        ["PULSE_SERVER"] = pulseServer ?? "unix:/nonexistent/korvel-no-sound",
        ["ALSA_CONFIG_PATH"] = pulseServer == null ? "/nonexistent/korvel-no-sound.conf" : null,
        ["JACK_NO_START_SERVER"] = "1",
    };
}
