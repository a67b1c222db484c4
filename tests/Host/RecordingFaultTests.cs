/*
 * Checks how recordings, replays and scripts behave when their files are full, cut, changed,
 * missing or shared between options. Some tests run the game as a separate process through
 * GameProcess and compare exit status, trace and warnings; others call Program.Run,
 * ReplayRecorder, Replay or InputScript in-process. The usual path is to write or record a file,
 * damage it or name it twice, then read it back and compare with what was whole. Tests that
 * replace the static hooks Log.Sink or Touch.Fed restore them in a finally block, since later
 * tests in the process share them.
 */
#nullable enable
using System.Numerics;
using System.Text;
using Korvel.App;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Host;

/// <summary>
/// What the recorder and the readers of recordings and scripts do when things go wrong: a disk that fills, a run that
/// never starts, a file cut in the middle of a line, outputs that are also inputs, and files read a line at a time.
/// </summary>
[Collection(OneAtATime.Name)]
public class RecordingFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row gets an empty folder of
    /// its own. Several tests rely on that when they compare the folder's complete list of files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvel-recfault-" + Guid.NewGuid());

    public RecordingFaultTests() { Directory.CreateDirectory(dir); }

    /// <summary>
    /// Runs after the test method has returned, so replays held by using are closed and the small
    /// disk is unmounted before the folder goes.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Ends in a line break, so that a frame line can be appended directly and still start on a
    /// line of its own.
    /// </summary>
    private const string Header = "korvel-replay 1\nseed 3\nlevel 1\nscreen 540x960\nads off\nquality high\n";

    /// <summary>A file on a disk with room for so many bytes: a write that does not fit puts what fits, then fails.</summary>
    private sealed class FullDisk : MemoryStream
    {
        private readonly int room;
        public FullDisk(int room) { this.room = room; }
        public override void Write(byte[] buffer, int offset, int count)
        {
            // Room left, held between nothing and the whole request: with room 40, 30 bytes
            // present and 25 asked for, 10 fit. Length is read at each call, so shortening the
            // stream frees room again.
            int fits = (int)Math.Clamp(room - Length, 0, count);
            // The part that fits is stored before the exception, which leaves a torn line behind,
            // as a real disk can. Throwing first would never exercise the trimming back to a whole
            // line.
            base.Write(buffer, offset, fits);
            if (fits < count) throw new IOException("No space left on device");
        }
    }

    [Theory]
    [InlineData(40)]     // not even the options fit
    [InlineData(150)]    // the options and part of the first frames
    [InlineData(1000)]
    [InlineData(4099)]
    public void ARecordingCutByAFullDiskEndsAtItsLastWholeFrame(int room)
    {
        // The test keeps its own reference because the recorder is gone by the time the bytes are
        // inspected; ToArray still works on a closed MemoryStream.
        var disk = new FullDisk(room);
        var warnings = new List<string>();
        TestEngine.Own();
        var oldSink = Log.Sink;
        Log.Sink = warnings.Add;
        int stepped = 0;
        try
        {
            // Declared inside the try, so it is disposed before the finally block restores the
            // sink. A warning raised while closing is therefore counted too.
            using var recorder = ReplayRecorder.ToStream(disk, new Options { Seed = 3, Level = 1, Headless = true, Ads = Korvel.Platform.Ads.AdSettings.Parse("off") });
            for (int frame = 1; frame <= 400; frame++)
            {
                // A press, a drag and a release every few frames, so that input lines are cut too.
                if (frame % 5 == 1) Touch.Fed?.Invoke(frame % 10 == 1, new Vector2(270, 200 + frame));
                // Called for all 400 frames, also long after the disk is full. Frame 1 is preceded
                // by a touch down at (270, 201), frame 6 by a touch up at (270, 206).
                recorder.Step(frame, 1f / 60f);
                stepped = frame;
            }
        }
        finally { Log.Sink = oldSink; }

        // Reaching 400 shows that the failed write did not throw out of Step and end the session.
        Assert.Equal(400, stepped);
        var text = Encoding.UTF8.GetString(disk.ToArray());
        // One warning in total, although many steps follow the failure.
        var warning = Assert.Single(warnings);
        Assert.Contains("No space left on device", warning);
        if (text.Length == 0) return; // nothing whole was written, and nothing is left
        Assert.EndsWith("\n", text);
        var replay = Replay.Parse(text, "r.txt");
        Assert.Null(replay.CutShort);
        // A step line closes a frame, so counting them gives the whole frames. If 12 are left, the
        // replay must report 12 frames and the warning must name frame 13.
        int lastStep = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Count(l => l.Contains(" step "));
        Assert.Equal(lastStep, replay.FrameCount);
        Assert.Contains($"stops at frame {lastStep + 1}", warning);
    }

    /// <summary>
    /// Same promise as with the in-memory disk, but with a real 64 KB file system and separate
    /// processes, so mounting must be permitted.
    /// </summary>
    [SmallDiskFact]
    public void ARecordingOnADiskThatFillsUpReplaysUpToItsLastWholeFrame()
    {
        var disk = Path.Combine(dir, "disk");
        Directory.CreateDirectory(disk);
        Assert.Equal(0, GameProcess.RunToEnd("mount", new[] { "-t", "tmpfs", "-o", "size=64k", "tmpfs", disk }).status);
        try
        {
            var path = Path.Combine(disk, "r.rep");
            var recorded = GameProcess.RunGame("--headless", "--trace", "--bot", "--seed", "4", "--frames", "4000", "--record", path);
            Assert.Equal(0, recorded.status);
            Assert.Contains("[warn] The replay could not be written further (No space left on device", recorded.stderr);
            Assert.DoesNotContain(".recording", recorded.stderr);
            var text = File.ReadAllText(path);
            Assert.EndsWith("\n", text);
            int frames = text.Split('\n').Count(l => l.Contains(" step "));
            // The upper bound proves that the disk really cut the 4000-frame run; the lower one
            // that a useful stretch was kept.
            Assert.InRange(frames, 100, 3999);

            var replayed = GameProcess.RunGame("--headless", "--trace", "--replay", path);
            Assert.Equal(0, replayed.status);
            Assert.DoesNotContain("[warn]", replayed.stderr);
            var trace = recorded.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The recorded run played on after its file stopped, so its trace is longer. Only its
            // lines up to the last recorded frame can match the replay's.
            Assert.Equal(trace.Where(l => FrameOf(l) <= frames), replayed.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally { GameProcess.RunToEnd("umount", new[] { disk }); }
    }

    /// <summary>A recorded session, its trace, and the replay's text.</summary>
    private (string path, string[] trace, string[] lines) Recorded()
    {
        var path = Path.Combine(dir, "full.txt");
        var run = GameProcess.RunGame("--headless", "--trace", "--bot", "--seed", "5", "--seconds", "12", "--record", path);
        Assert.Equal(0, run.status);
        return (path, run.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries), File.ReadAllLines(path));
    }

    [Fact]
    public void AReplayCutInTheMiddleOfALinePlaysItsWholeFramesAndSaysWhereItStops()
    {
        var (_, trace, lines) = Recorded();
        int press = Array.FindIndex(lines, 300, l => l.Contains(" press "));
        // A step line such as "120 step 0.0166" becomes "120 step 0." or just "120". The first may
        // still read as a number, so the missing line break has to reveal the cut.
        int step = Array.FindIndex(lines, 500, l => l.Contains(" step "));
        // The line cut, and where in it: inside an input line, inside a step's number, just after a frame number.
        var cuts = new (int line, int keep)[] { (press, lines[press].Length - 3), (step, lines[step].Length - 4), (step, lines[step].IndexOf(' ')) };
        foreach (var (line, keep) in cuts)
        {
            var cut = Path.Combine(dir, "cut.txt");
            File.WriteAllText(cut, string.Join("\n", lines.Take(line)) + "\n" + lines[line][..keep]);
            // Only lines before the cut one count. Input lines among them do not make a frame
            // without their step.
            int whole = lines.Take(line).Count(l => l.Contains(" step "));

            var replayed = GameProcess.RunGame("--headless", "--trace", "--replay", cut);
            Assert.Equal(0, replayed.status);
            Assert.Equal(trace.Where(l => FrameOf(l) <= whole), replayed.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            var warning = Assert.Single(replayed.stderr.Split('\n'), l => l.StartsWith("[warn]"));
            // The index counts from 0 and the message from 1, hence the added one.
            Assert.Equal($"[warn] The replay '{cut}' is cut short in line {line + 1} (no line break after it); it plays its {whole} whole frames and stops there.", warning);
        }
    }

    private static int FrameOf(string traceLine)
    {
        // The 8 is the length of the searched text, quotes and colon included. The line must
        // contain that field, with something other than a digit after the number, because the scan
        // does not check for the end of the line.
        int at = traceLine.IndexOf("\"frame\":", StringComparison.Ordinal) + 8;
        int end = at;
        while (char.IsDigit(traceLine[end])) end++;
        return int.Parse(traceLine[at..end]);
    }

    /// <summary>
    /// Opening the output early would already have emptied the old recording by the time the window
    /// fails. Equal bytes and an unchanged file list show that neither the recording nor a leftover
    /// file was touched.
    /// </summary>
    [Theory]
    [InlineData("")]          // no display set
    [InlineData(":1999")]     // a display that cannot be opened
    public void ARunThatNeverStartsLeavesTheRecordingThatWasThere(string display)
    {
        var path = Path.Combine(dir, "precious.rep");
        var made = GameProcess.RunGame("--headless", "--bot", "--seed", "2", "--frames", "300", "--record", path);
        Assert.Equal(0, made.status);
        var before = File.ReadAllBytes(path);

        using (var game = new GameProcess(new[] { "--record", path }, new Dictionary<string, string?> { ["DISPLAY"] = display }))
            Assert.Equal(1, game.WaitForExit(60));
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(dir));

        // A run that does start replaces it.
        Assert.Equal(0, GameProcess.RunGame("--headless", "--bot", "--seed", "2", "--frames", "30", "--record", path).status);
        Assert.Equal(30, Replay.Load(path).FrameCount);
        Assert.Equal(new[] { path }, Directory.GetFiles(dir));
    }

    [Fact]
    public void ARecordingThroughALinkReplacesTheFileItNames()
    {
        var real = Path.Combine(dir, "real.rep");
        var link = Path.Combine(dir, "link.rep");
        File.WriteAllText(real, "old");
        File.CreateSymbolicLink(link, real);
        Assert.Equal(0, Program.Run(new[] { "--headless", "--frames", "12", "--record", link }, new StringWriter(), new StringWriter()));
        // LinkTarget is null for an ordinary file, so this fails if saving put a new file in the
        // link's place instead of writing to the file behind it.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(12, Replay.Load(real).FrameCount);
    }

    /// <summary>
    /// Each row holds a label, the arguments and a part of the expected message. The rows are
    /// static and cannot know a test's folder, so {dir} and {pose} are filled in later. With
    /// several frames after --at, the screenshot name gains the frame: s.png at 5,9 gives s-5.png
    /// and s-9.png.
    /// </summary>
    public static TheoryData<string, string[], string> SameFile() => new()
    {
        { "script, by name", new[] { "--headless", "--script", "{dir}/mine.script", "--record", "{dir}/mine.script" }, "--record '{dir}/mine.script' is also the script (--script)" },
        { "script, by another name", new[] { "--headless", "--script", "{dir}/mine.script", "--record", "{dir}/./sub/../mine.script" }, "is also the script (--script)" },
        { "script, by a hard link", new[] { "--headless", "--script", "{dir}/mine.script", "--record", "{dir}/hard.script" }, "is also the script (--script)" },
        { "script, by a symbolic link", new[] { "--headless", "--script", "{dir}/soft.script", "--record", "{dir}/mine.script" }, "is also the script (--script)" },
        { "replay, as the screenshot", new[] { "--replay", "{dir}/old.png", "--screenshot", "{dir}/old.png", "--at", "5" }, "--screenshot '{dir}/old.png' is also the replay (--replay)" },
        { "script, as one of the screenshots", new[] { "--script", "{dir}/s-9.png", "--screenshot", "{dir}/s.png", "--at", "5,9" }, "--screenshot '{dir}/s-9.png' is also the script (--script)" },
        { "screenshot and recording, new files", new[] { "--screenshot", "{dir}/ok.png", "--at", "5", "--record", "{dir}/ok.png" }, "--record and --screenshot both write '{dir}/ok.png'" },
        { "screenshot and recording, one of several", new[] { "--screenshot", "{dir}/s.png", "--at", "5,9", "--record", "{dir}/s-5.png" }, "--record and --screenshot both write '{dir}/s-5.png'" },
        { "pose data", new[] { "--headless", "--frames", "5", "--record", "{pose}" }, "is also a pose data file of the game" },
    };

    [Theory]
    [MemberData(nameof(SameFile))]
    public void AnOutputThatIsAlsoAnInputIsRefusedAndLeftAsItWas(string why, string[] args, string message)
    {
        var script = "30 press 540 422\n40 release\n";
        File.WriteAllText(Path.Combine(dir, "mine.script"), script);
        File.WriteAllText(Path.Combine(dir, "s-9.png"), script);
        // A valid replay despite its extension, so the refusal cannot be put down to unreadable
        // input.
        File.WriteAllText(Path.Combine(dir, "old.png"), Header + "1 step 0.0166\n");
        File.CreateSymbolicLink(Path.Combine(dir, "soft.script"), Path.Combine(dir, "mine.script"));
        // Without -s, ln makes a second name for the same file. Neither comparing paths nor
        // following links reveals that.
        using (var ln = System.Diagnostics.Process.Start("ln", new[] { Path.Combine(dir, "mine.script"), Path.Combine(dir, "hard.script") }))
            ln.WaitForExit();
        // The path through "sub/.." only resolves on Unix if the folder exists.
        Directory.CreateDirectory(Path.Combine(dir, "sub"));
        string pose = Directory.GetFiles(ClipLibrary.ResolveFolder(), "*.pose")[0];
        var poseBefore = File.ReadAllBytes(pose);
        // Taken after all the setup, so any file created, removed or altered later is the
        // program's doing.
        var files = Directory.GetFiles(dir).ToDictionary(f => f, File.ReadAllBytes);

        string Fill(string s) => s.Replace("{dir}", dir).Replace("{pose}", pose);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(2, Program.Run(args.Select(Fill).ToArray(), stdout, stderr));
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(Fill(message), line);
        Assert.Equal("", stdout.ToString());
        foreach (var (f, bytes) in files) Assert.Equal(bytes, File.ReadAllBytes(f));
        Assert.Equal(files.Keys.Order(), Directory.GetFiles(dir).Order());
        Assert.Equal(poseBefore, File.ReadAllBytes(pose));
        // The label only tells the rows apart in test results; the discard counts as using it.
        _ = why;
    }

    [Fact]
    public void ABigReplayIsReadInTurnAndOutOfTurnAlike()
    {
        // Frames enough to be found from several of the places kept in the file, each with a step of its own.
        var sb = new StringBuilder(Header);
        const int frames = 10_000;
        for (int f = 1; f <= frames; f++)
        {
            if (f % 7 == 0) sb.Append(f).Append(" press ").Append(f % 500).Append(" 20\n");
            if (f % 7 == 0) sb.Append(f).Append(" release ").Append(f % 500).Append(" 21 # let go\n");
            // "R" with the invariant culture writes a float that reads back exactly, which the
            // plain equality below depends on.
            sb.Append(f).Append(" step ").Append((f % 1000 / 1000f).ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        }
        var path = Path.Combine(dir, "big.txt");
        File.WriteAllText(path, sb.ToString());
        using var r = Replay.Load(path);
        Assert.Equal(frames, r.FrameCount);
        // The order jumps back and forth, to the last and first frames and between neighbours.
        // Frames 7 and 7000 are the ones with input: 7 gives a press at (7, 20) and a release at
        // (7, 21), its trailing comment ignored.
        foreach (int f in new[] { 9999, 3, 4097, 4096, 8193, 10_000, 1, 7, 7 * 1000 })
        {
            Assert.Equal(f % 1000 / 1000f, r.StepOf(f));
            var input = r.InputOf(f).ToArray();
            Assert.Equal(f % 7 == 0 ? new[] { new ReplayInput(true, new(f % 500, 20)), new ReplayInput(false, new(f % 500, 21)) } : Array.Empty<ReplayInput>(), input);
        }
    }

    [Fact]
    public void AReplayChangedWhileItPlaysStopsWithOneWarning()
    {
        var path = Path.Combine(dir, "r.txt");
        File.WriteAllText(path, Header + string.Concat(Enumerable.Range(1, 50).Select(f => $"{f} step 0.0166\n")));
        using var r = Replay.Load(path);
        // Overwritten after loading has counted 50 frames, so frame 3 is promised but no longer
        // there.
        File.WriteAllText(path, Header + "1 step 0.0166\n2 step 0.0166\n");
        var warnings = new List<string>();
        TestEngine.Own();
        var oldSink = Log.Sink;
        Log.Sink = warnings.Add;
        try
        {
            Assert.Equal(0.0166f, r.StepOf(1));
            Assert.Equal(0.0166f, r.StepOf(2));
            r.StepOf(3);
        }
        finally { Log.Sink = oldSink; }
        // The count drops from 50 to the frame where reading failed, so a caller that runs up to
        // FrameCount ends there.
        Assert.Equal(3, r.FrameCount);
        Assert.Contains("changed while it was played; it stops at frame 3", Assert.Single(warnings));
    }

    public static TheoryData<string, string> ScriptFiles() => new()
    {
        { "in order", "10 press 1 2\n15 move 3 4\n20 release\n" },
        { "out of order", "20 release  # let go\n  # only a comment\n10 press 1.5 2\n15 move 3 4\n" },
        { "line breaks of every kind, a byte-order mark", "\uFEFF10 press 1 2\r\n\r15 move 3 4\r20 release" },
        { "a long comment", "# " + new string('x', 200_000) + "\n10 press 1 2\n12 release\n" },
    };

    [Theory]
    [MemberData(nameof(ScriptFiles))]
    public void AScriptReadFromItsFileFeedsWhatItsLinesSay(string why, string text)
    {
        var path = Path.Combine(dir, "s.txt");
        // This encoding adds no byte-order mark, so only the row that contains one puts it in the
        // file.
        File.WriteAllText(path, text, new UTF8Encoding(false));
        using var loaded = InputScript.Load(path);
        // Parse is given lines already split, so the mark and the various line breaks are
        // normalised here first. Its result is the yardstick for the file reader.
        var parsed = InputScript.Parse(text.TrimStart('\uFEFF').ReplaceLineEndings("\n").Split('\n'), path);
        Assert.Equal(parsed.Events.Select(e => (e.Frame, e.Action, e.Position)), loaded.Events.Select(e => (e.Frame, e.Action, e.Position)));
        Assert.Equal(parsed.LastFrame, loaded.LastFrame);

        // Fed frame by frame, the file gives the finger what the lines give it.
        var fed = new List<(int, bool, Vector2)>();
        TestEngine.Own();
        var old = Touch.Fed;
        int frame = 0;
        // The lambda captures the variables, not their values: each entry gets the current frame
        // and goes to whichever list fed refers to at that moment.
        Touch.Fed = (down, at) => fed.Add((frame, down, at));
        try
        {
            for (frame = 1; frame <= 25; frame++) loaded.FeedUpTo(frame);
            var expected = new List<(int, bool, Vector2)>();
            // Holds what the loaded file fed. Pointing fed at the other list then lets the same
            // handler collect what the parsed lines feed.
            var fedParsed = fed;
            fed = expected;
            for (frame = 1; frame <= 25; frame++) parsed.FeedUpTo(frame);
            Assert.Equal(expected, fedParsed);
            // Two empty lists would also be equal, so this makes sure something was fed at all.
            Assert.NotEmpty(expected);
        }
        finally { Touch.Fed = old; }
        _ = why;
    }

    [Fact]
    public void AScriptLineWrongFarIntoAFileIsStillFoundBeforeTheRun()
    {
        var path = Path.Combine(dir, "long.txt");
        var sb = new StringBuilder();
        for (int f = 1; f <= 100_000; f++) sb.Append(f).Append(" move 1 2\n");
        sb.Append("100001 hold 1 2\n");
        File.WriteAllText(path, sb.ToString());
        // Only the command line is parsed, no run is started, so the exception shows that the
        // script is checked to its last line up front.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--headless", "--script", path }));
        Assert.Contains(path + ":100001: unknown action 'hold'", e.Message);
    }
}
