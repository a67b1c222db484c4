using System.Diagnostics;
using Korvel.App;
using Korvel.Tests.Spine;
using Xunit;

namespace Korvel.Tests.Host;

/// <summary>Standard error that cannot be written: closed, full, or a reader that has gone away.</summary>
public class ErrorOutputTests
{
    /// <summary>A standard error that takes a few characters and then fails as a full device or a closed descriptor does.</summary>
    private sealed class FailingWriter : TextWriter
    {
        private readonly int room;
        private readonly Exception fault;
        private int written;
        public FailingWriter(int room, Exception fault) { this.room = room; this.fault = fault; }
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public int Attempts { get; private set; }
        public override void Write(char value)
        {
            Attempts++;
            if (++written > room) throw fault;
        }
    }

    public static TheoryData<string, int, string[], int> LostLines => new()
    {
        // What cannot be said still ends a refused run with its own status.
        { "full", 0, new[] { "--level", "9" }, 2 },
        { "closed", 0, new[] { "--level", "9" }, 2 },
        { "full", 10, new[] { "--frames", "ten" }, 2 },
        // A run that plays on: its log cannot be written, so it ends with 1 instead of 0.
        { "full", 0, new[] { "--headless", "--bot", "--seed", "4", "--frames", "300" }, 1 },
        { "closed", 0, new[] { "--headless", "--bot", "--seed", "4", "--frames", "300" }, 1 },
        { "gone", 30, new[] { "--headless", "--bot", "--seed", "4", "--frames", "300" }, 1 },
        // Nothing to say, nothing lost.
        { "closed", 0, new[] { "--help" }, 0 },
    };

    [Theory]
    [MemberData(nameof(LostLines))]
    public void AStandardErrorThatCannotBeWrittenNeverThrowsIntoTheGame(string fault, int room, string[] args, int status)
    {
        Exception e = fault switch
        {
            "full" => new IOException("No space left on device"),
            "closed" => new UnauthorizedAccessException("Access to the path is denied."),
            _ => new IOException("Broken pipe"),
        };
        GameReset.All();
        var stderr = new FailingWriter(room, e);
        var stdout = new StringWriter();
        int got = Program.Run(args, stdout, stderr);
        GameReset.All();
        Assert.Equal(status, got);
        // The first failure is the last attempt: a lost log is not tried again line by line.
        Assert.True(stderr.Attempts <= room + 1, $"{stderr.Attempts} characters were tried");
    }

    [Fact]
    public void ARunWhoseLogIsLostPlaysTheSameGame()
    {
        var args = new[] { "--headless", "--trace", "--bot", "--seed", "6", "--frames", "1200" };
        GameReset.All();
        var clean = new StringWriter();
        Assert.Equal(0, Program.Run(args, clean, new StringWriter()));
        GameReset.All();
        var lost = new StringWriter();
        Assert.Equal(1, Program.Run(args, lost, new FailingWriter(0, new IOException("No space left on device"))));
        GameReset.All();
        Assert.NotEqual("", clean.ToString());
        Assert.Equal(clean.ToString(), lost.ToString());
    }

    // The real descriptor: a full device, a closed one, a pipe whose reader has gone before the first line.
    [Theory]
    [InlineData("2>/dev/full", new[] { "--level", "9" }, 2)]
    [InlineData("2>&-", new[] { "--level", "9" }, 2)]
    [InlineData("2>/dev/full", new[] { "--headless", "--bot", "--frames", "300" }, 1)]
    [InlineData("2>&-", new[] { "--headless", "--bot", "--frames", "300" }, 1)]
    [InlineData("broken", new[] { "--headless", "--bot", "--frames", "300" }, 1)]
    [InlineData("broken", new[] { "--level", "9" }, 2)]
    [InlineData("2>&-", new[] { "--help" }, 0)]
    public void TheProgramEndsWithItsStatusWhateverStandardErrorIs(string redirect, string[] args, int status)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Path.Combine(Path.GetTempPath(), "korvel-stderr-" + Guid.NewGuid());
        Directory.CreateDirectory(dir);
        try
        {
            string game = "dotnet \"$0\" \"$@\"";
            // The reader closes its end and only then lets the game start, so the first line meets a pipe with no reader;
            // the game's status is the pipeline's first.
            string script = redirect == "broken"
                ? $"mkfifo '{dir}/go'; {{ read x < '{dir}/go'; exec {game}; }} 2>&1 >/dev/null | {{ exec 0<&-; echo go > '{dir}/go'; }}; exit ${{PIPESTATUS[0]}}"
                : $"exec {game} >/dev/null {redirect}";
            var (got, _, stderr) = GameProcess.RunToEnd("bash", new[] { "-c", script, GameProcess.Program }.Concat(args));
            Assert.True(got == status, $"status {got}, expected {status}\n{stderr}");
        }
        finally { Directory.Delete(dir, true); }
    }
    // A file that the shell writes to before and after the game, through the same descriptor: the game's lines come
    // between the shell's, none written over.
    [Theory]
    [InlineData(">", new[] { "--headless", "--trace", "--bot", "--seed", "2", "--frames", "900", "--ads", "off" })]
    [InlineData("2>", new[] { "--level", "9" })]
    [InlineData("2>", new[] { "--headless", "--bot", "--frames", "300" })]
    public void TheGamesLinesTakeTheirPlaceInAFileItShares(string redirect, string[] args)
    {
        if (!OperatingSystem.IsLinux()) return;
        var file = Path.Combine(Path.GetTempPath(), "korvel-shared-" + Guid.NewGuid() + ".txt");
        try
        {
            var alone = GameProcess.RunGame(args);
            string mine = redirect == ">" ? alone.stdout : alone.stderr;
            Assert.NotEqual("", mine);
            string to = redirect == ">" ? "" : " >&2";
            var script = $"{{ echo first{to}; dotnet \"$0\" \"$@\"; echo last{to}; }} {redirect} '{file}'";
            GameProcess.RunToEnd("bash", new[] { "-c", script, GameProcess.Program }.Concat(args));
            Assert.Equal("first\n" + mine + "last\n", File.ReadAllText(file));
        }
        finally { File.Delete(file); }
    }
}
