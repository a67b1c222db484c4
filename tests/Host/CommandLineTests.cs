/*
 * Feeds literal argument arrays to CommandLine.Parse and, where the exit status matters, to
 * Program.Run with string writers in place of the console. A refused line is judged by the message
 * of its UsageException, an accepted one by the options that come back, and in one test by the bot
 * player built from them. The tests share no fields, so each stands alone and their order does not
 * matter. Message texts are matched literally, so rewording an error means changing its row here
 * too.
 */
using Korvel.App;
using Xunit;

namespace Korvel.Tests.Host;

public class CommandLineTests
{
    /// <summary>
    /// The expected text is matched as a part of the message, so some rows give only its telling
    /// piece, such as "cannot be used with --stats". The row for 2147483647 jobs stops before the
    /// limit itself, which depends on the machine. The seeds of a batch run from seed to seed +
    /// jobs - 1: from 2147483646 with 3 jobs the last would be 2147483648, one too many, hence the
    /// advice of 2147483645. In "human,reaction=0,4" everything after the equals sign is the value,
    /// so a decimal comma is reported whole as '0,4'.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "stray" }, "unexpected argument 'stray'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number above 0, got '0'")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number above 0, got 'ten'")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds needs a number above 0, got '-1'")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds needs a number above 0, got 'NaN'")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number, got '1.5'")]
    [InlineData(new[] { "--level", "4" }, "--level needs a whole number from 1 to 3, got '4'")]
    [InlineData(new[] { "--level", "0" }, "--level needs a whole number from 1 to 3, got '0'")]
    [InlineData(new[] { "--screen", "540" }, "--screen needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--screen", "10x10" }, "--screen sides must be from 64 to 8192 pixels")]
    [InlineData(new[] { "--quality", "ultra" }, "--quality needs low, medium or high, got 'ultra'")]
    [InlineData(new[] { "--sandbox", "nothing" }, "no sandbox named 'nothing'")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot needs --at N")]
    [InlineData(new[] { "--at", "5" }, "--at needs --screenshot FILE")]
    [InlineData(new[] { "--screenshot", "a.jpg", "--at", "5" }, "ending in .png")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png", "--at", "5" }, "--screenshot needs the window")]
    [InlineData(new[] { "--screenshot", "a.png", "--at", "5,3" }, "--at needs its frames in rising order, got '5,3'")]
    [InlineData(new[] { "--screenshot", "a.png", "--at", "5,5" }, "--at needs its frames in rising order")]
    [InlineData(new[] { "--screenshot", "a.png", "--at", "5,,9" }, "--at needs whole numbers above 0 separated by commas, got '5,,9'")]
    [InlineData(new[] { "--screenshot", "a.png", "--at", "0,4" }, "--at needs whole numbers above 0")]
    [InlineData(new[] { "--screenshot", "a.png", "--at", "4,-7" }, "--at needs whole numbers above 0")]
    [InlineData(new[] { "--screenshot", "a.png", "--at", "10,200", "--frames", "100" }, "--at 200 is after the run's last frame, 100")]
    [InlineData(new[] { "--trace", "--trace" }, "--trace is given twice")]
    [InlineData(new[] { "--trace=yes" }, "--trace takes no value")]
    [InlineData(new[] { "--bot", "skill=2" }, "--bot skill needs a number from 0 to 1, got '2'")]
    [InlineData(new[] { "--bot", "fast" }, "--bot takes skill=S (0 to 1), human[,reaction=S] or random, got 'fast'")]
    [InlineData(new[] { "--bot", "human,fast" }, "--bot human takes reaction=S (seconds, 0 to 2), got 'fast'")]
    [InlineData(new[] { "--bot", "human," }, "--bot human takes reaction=S (seconds, 0 to 2), got ''")]
    [InlineData(new[] { "--bot", "human,reaction=" }, "--bot human reaction needs seconds from 0 to 2, got ''")]
    [InlineData(new[] { "--bot", "human,reaction=-0.1" }, "--bot human reaction needs seconds from 0 to 2, got '-0.1'")]
    [InlineData(new[] { "--bot", "human,reaction=2.5" }, "--bot human reaction needs seconds from 0 to 2, got '2.5'")]
    [InlineData(new[] { "--bot", "human,reaction=NaN" }, "--bot human reaction needs seconds from 0 to 2, got 'NaN'")]
    [InlineData(new[] { "--bot", "human,reaction=0,4" }, "--bot human reaction needs seconds from 0 to 2, got '0,4'")]
    [InlineData(new[] { "--bouts", "0" }, "--bouts needs a whole number above 0, got '0'")]
    [InlineData(new[] { "--bot", "--script", "x.txt" }, "--bot and --script both move the finger")]
    [InlineData(new[] { "--bouts", "2", "--sandbox", "render" }, "cannot be used with --sandbox")]
    [InlineData(new[] { "--ads", "fill=2" }, "--ads: ad setting fill must be a number from 0 to 1, not '2'")]
    [InlineData(new[] { "--headless", "--bot", "--bouts", "2", "--jobs", "0" }, "--jobs needs a whole number above 0, got '0'")]
    [InlineData(new[] { "--headless", "--bot", "--jobs", "2" }, "--jobs needs --bouts N")]
    [InlineData(new[] { "--headless", "--bouts", "2", "--jobs", "2" }, "--jobs needs --bot")]
    [InlineData(new[] { "--bot", "--bouts", "2", "--jobs", "2" }, "--jobs plays its runs without a window; give --headless")]
    [InlineData(new[] { "--headless", "--bot", "--bouts", "2", "--jobs", "2", "--trace" }, "--jobs prints only the runs' summaries; it cannot be used with --trace")]
    [InlineData(new[] { "--headless", "--bot", "--bouts", "2", "--jobs", "2", "--stats" }, "cannot be used with --stats")]
    [InlineData(new[] { "--headless", "--bot", "--bouts", "2", "--jobs", "2", "--record", "r.txt" }, "cannot be used with --record")]
    [InlineData(new[] { "--headless", "--bot", "--bouts", "2", "--jobs", "2147483647" }, "--jobs 2147483647 is more runs than this machine plays at once; give at most ")]
    [InlineData(new[] { "--headless", "--bot", "--bouts", "2", "--seed", "2147483647", "--jobs", "2" }, "--jobs 2 from seed 2147483647 would run seeds past 2147483647, the largest; give --seed 2147483646 or less")]
    [InlineData(new[] { "--headless", "--bot", "--bouts", "2", "--seed", "2147483646", "--jobs", "3" }, "give --seed 2147483645 or less")]
    [InlineData(new[] { "--seed", "2147483648" }, "--seed needs a whole number, got '2147483648'")]
    [InlineData(new[] { "--headless", "--record", "" }, "--record needs a file name, got ''")]
    [InlineData(new[] { "--headless", "--script", "" }, "--script needs a file name, got ''")]
    [InlineData(new[] { "--headless", "--replay", "" }, "--replay needs a file name, got ''")]
    [InlineData(new[] { "--headless", "--record", "." }, "--record: '.' is a folder; give a file name")]
    [InlineData(new[] { "--headless", "--record", "/" }, "--record: '/' is a folder; give a file name")]
    public void BadCommandLinesNameTheirFault(string[] args, string expected)
    {
        // Assert.Throws wants exactly this exception type; a FormatException or OverflowException
        // escaping from number parsing would fail the row.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Contains(expected, e.Message);
        // The program reports a usage error as one line on stderr, so a line break inside the
        // message would spoil that.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void TheLargestCountsThatAreTakenAreTakenWhole()
    {
        // Four runs a core, and the last seed of the batch the largest there is: both at their limit, and one past it.
        int most = CommandLine.MostJobs;
        // The limit follows the machine: with 8 processors it is 32, so 32 jobs are accepted and
        // 33 refused below.
        Assert.Equal(4 * Environment.ProcessorCount, most);
        Assert.Equal(most, CommandLine.Parse(new[] { "--headless", "--bot", "--bouts", "1", "--jobs", most.ToString() }).Jobs);
        Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--headless", "--bot", "--bouts", "1", "--jobs", (most + 1).ToString() }));
        // The last seed is 2147483646 + 2 - 1 = 2147483647, which just fits an int; the same seed
        // with 3 jobs is refused in the table above.
        var o = CommandLine.Parse(new[] { "--headless", "--bot", "--bouts", "1", "--seed", "2147483646", "--jobs", "2" });
        Assert.Equal((2147483646, 2), (o.Seed, o.Jobs));
        // The smallest int guards the range check against overflow: 2147483647 minus this seed,
        // worked out in int, would wrap to -1 and make a batch of two look too long.
        Assert.Equal(-2147483648, CommandLine.Parse(new[] { "--headless", "--bot", "--bouts", "1", "--seed", "-2147483648", "--jobs", "2" }).Seed);
    }

    [Fact]
    public void EveryOptionReadsItsValue()
    {
        // One line mixes the spellings the parser must take: a value after a space or after an
        // equals sign, a capital X in the screen size, and "-7", which must be read as the seed's
        // value although it starts with a dash.
        var o = CommandLine.Parse(new[]
        {
            "--headless", "--frames", "120", "--seconds=2.5", "--seed", "-7", "--screen", "720X1280", "--level", "3",
            "--trace", "--stats", "--quality", "medium", "--sandbox", "render",
        });
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        // 2.5 has an exact binary form, so plain equality holds without a tolerance.
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal(-7, o.Seed);
        Assert.Equal((720, 1280), o.ScreenSize);
        Assert.Equal(3, o.Level);
        // Both flags are followed by another option in the array; had either swallowed its
        // neighbour as a value, --stats or --quality would be lost.
        Assert.True(o.Trace && o.Stats);
        Assert.Equal(Quality.Medium, o.Quality);
        Assert.Equal("render", o.Sandbox);
    }

    /// <summary>
    /// No --screen is given in either row, so the size comes from the mode alone. Both sizes are
    /// 9:16, the headless one twice as large on each side.
    /// </summary>
    [Theory]
    [InlineData(false, 540, 960)]
    [InlineData(true, 1080, 1920)]
    public void TheScreenDefaultsDependOnTheMode(bool headless, int w, int h)
    {
        var o = CommandLine.Parse(headless ? new[] { "--headless" } : Array.Empty<string>());
        Assert.Equal((w, h), o.ScreenSize);
    }

    [Fact]
    public void ScreenshotsRunOnFixedFramesSoTheirFrameNumberMeansGameTime()
    {
        TestEngine.Own();
        var o = CommandLine.Parse(new[] { "--screenshot", "shot.png", "--at", "300" });
        Assert.Equal(300, o.ScreenshotAt);
        // Nothing on the command line asks for fixed steps; the screenshot alone turns them on.
        Assert.True(o.FixedStep);
        // The counter-check: with no arguments the steps are not fixed, so the assertion before it
        // cannot pass merely because of a default.
        Assert.False(CommandLine.Parse(Array.Empty<string>()).FixedStep);
    }

    /// <summary>
    /// The frame number goes in before the extension, and the folder and the extension's case are
    /// kept: "out/shot.PNG" at frame 112 gives "out/shot-112.PNG".
    /// </summary>
    [Theory]
    // --at, the files written: one frame keeps the name as given; several name each picture after its frame.
    [InlineData("shot.png", "300", new[] { 300 }, new[] { "shot.png" })]
    [InlineData("out/shot.PNG", "100,112,130", new[] { 100, 112, 130 }, new[] { "out/shot-100.PNG", "out/shot-112.PNG", "out/shot-130.PNG" })]
    public void ScreenshotFramesNameTheirFiles(string file, string at, int[] frames, string[] files)
    {
        TestEngine.Own();
        var o = CommandLine.Parse(new[] { "--screenshot", file, "--at", at });
        Assert.Equal(frames, o.ScreenshotFrames);
        // With several frames ScreenshotAt is the last one, 130 in the second row; as the parser
        // insists on rising order, it is also the largest.
        Assert.Equal(frames[^1], o.ScreenshotAt);
        Assert.Equal(files, frames.Select(o.ScreenshotFile));
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        // The names are typed out by hand, so a new option is checked here only once it has been
        // added to the list.
        var help = CommandLine.HelpText();
        foreach (var name in new[] { "--headless", "--frames", "--seconds", "--seed", "--screen", "--level", "--trace", "--script",
                     "--screenshot", "--at", "--stats", "--sandbox", "--bot", "--bouts", "--ads", "--help", "--version" })
            Assert.Contains(name, help);
    }

    /// <summary>
    /// The first row pins the default of 0.25 s when no reaction is given. The others show that
    /// case is ignored, that both ends of the range, 0 and 2, are allowed, and that exponent
    /// notation is read.
    /// </summary>
    [Theory]
    [InlineData("human", 0.25f)]
    [InlineData("human,reaction=0.4", 0.4f)]
    [InlineData("Human,Reaction=0", 0f)]
    [InlineData("human,reaction=2", 2f)]
    [InlineData("human,reaction=1e-1", 0.1f)]
    public void TheHumanModelTakesItsReactionTime(string value, float seconds)
    {
        var o = CommandLine.Parse(new[] { "--headless", "--bot", value });
        Assert.Equal(BotKind.Human, o.BotKind);
        Assert.Equal(seconds, o.BotReaction);
        using var run = BotRun.Create(o)!;
        // Follows the value past the options into the player that will use it; the cast also fails
        // the test if "human" built some other kind of player.
        Assert.Equal(seconds, ((HumanPlayer)run.Player!).ReactionTime);
        Assert.Contains("human[,reaction=S]", CommandLine.HelpText());
    }

    /// <summary>
    /// Status 2 covers a script that cannot be found as well as bad syntax. --version does not
    /// excuse a stray argument after it: that row ends with 2, not 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--nope" }, 2)]
    [InlineData(new[] { "--level", "9" }, 2)]
    [InlineData(new[] { "--script", "/no/such/script.txt" }, 2)]
    [InlineData(new[] { "--help" }, 0)]
    [InlineData(new[] { "--version" }, 0)]
    [InlineData(new[] { "--version", "extra" }, 2)]
    public void TheProgramEndsWithTheRightStatus(string[] args, int status)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(status, Program.Run(args, stdout, stderr));
        if (status == 2)
        {
            // A refused command line leaves stdout empty, so whoever reads the program's output
            // never takes an error for a result.
            Assert.Equal("", stdout.ToString());
            // TrimEnd drops the closing newline first; otherwise Split would return an extra empty
            // entry and the single-line check would fail.
            var lines = stderr.ToString().TrimEnd().Split('\n');
            Assert.Single(lines);
            Assert.StartsWith("korvel: ", lines[0]);
        }
    }

    [Fact]
    public void VersionNamesTheGameItsVersionAndItsCommit()
    {
        var stdout = new StringWriter();
        // The pattern takes either ending, so the test passes in a git checkout and outside one.
        // "Korvel 1.2.3 (commit 0a1b2c3)" plus a newline would match; a hash shorter than 7 digits
        // or with capitals would not.
        Assert.Equal(0, Program.Run(new[] { "--version" }, stdout, new StringWriter()));
        // One line; the commit is there when the build came from a git checkout.
        Assert.Matches(@"^Korvel \d+\.\d+\.\d+ \((commit [0-9a-f]{7,12}|commit unknown: not built from a git checkout)\)\n$", stdout.ToString());
        Assert.Equal(BuildInfo.Version, typeof(BuildInfo).Assembly.GetName().Version!.ToString(3));
    }
}
