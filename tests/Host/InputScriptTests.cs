/*
 * Covers input scripts from text to touch state. The parsing tests check error messages, comment
 * stripping and ordering, both directly through InputScript.Parse and through CommandLine.Parse,
 * which reports problems as UsageException. The playback tests reset the engine, open an empty
 * scene and then, for each frame, call FeedUpTo before Engine.Step, because the step is what turns
 * fed events into the Touch values read afterwards. They reset the engine again at the end, since
 * Touch and Engine are static.
 */
using System.Numerics;
using Korvel.App;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Host;

public class InputScriptTests
{
    [Theory]
    [InlineData("press 1 2", 1, "must start with a frame number")]
    [InlineData("-3 press 1 2", 1, "must start with a frame number")]
    [InlineData("12", 1, "must be followed by press, move or release")]
    [InlineData("12 tap 1 2", 1, "unknown action 'tap'")]
    [InlineData("12 press 1", 1, "expected '12 press X Y'")]
    [InlineData("12 move 1 2 3", 1, "expected '12 move X Y'")]
    [InlineData("12 press one 2", 1, "X must be a number, not 'one'")]
    [InlineData("12 press 1 inf", 1, "Y must be a number, not 'inf'")]
    [InlineData("12 release now", 1, "nothing after it")]
    [InlineData("# fine\n\n5 press 1 2\n6 hold", 4, "unknown action 'hold'")]
    public void AMalformedLineNamesTheFileAndTheLine(string text, int line, string expected)
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(text.Split('\n'), "moves.txt"));
        Assert.StartsWith($"moves.txt:{line}: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void AMissingFileIsABadCommandLine()
    {
        var path = Path.Combine(Path.GetTempPath(), "korvel-no-such-" + Guid.NewGuid() + ".txt");
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--headless", "--script", path }));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void ABadFileStopsParsingWithItsLine()
    {
        var path = Path.Combine(Path.GetTempPath(), "korvel-bad-" + Guid.NewGuid() + ".txt");
        File.WriteAllLines(path, new[] { "# a tap", "30 press 540 422", "31 relase" });
        try
        {
            // Assert.Throws accepts the exact type only, so a ScriptException escaping from
            // CommandLine.Parse would fail here. The misspelt action stands on the third line,
            // hence the 3 in the message.
            var e = Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--headless", "--script", path }));
            Assert.Contains(path + ":3:", e.Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void CommentsAndOrderAreHandled()
    {
        // The events are given as 20, 10, 15 and must come out sorted by frame. The comment-only
        // line yields no event.
        var s = InputScript.Parse(new[] { "20 release  # let go", "  # only a comment", "10 press 1.5 2", "15 move 3 4" }, "s");
        Assert.Equal(new[] { 10, 15, 20 }, s.Events.Select(e => e.Frame));
        Assert.Equal(new Vector2(1.5f, 2), s.Events[0].Position);
        Assert.Equal(20, s.LastFrame);
    }

    [Fact]
    public void APressAndReleaseInOneFrameStillTaps()
    {
        Engine.ResetForTests();
        World.NewEmptyScene();
        // Both events belong to frame 1, yet the first step must show the press and the second its
        // end. Applied together, they would cancel out and the game would miss the tap.
        var s = InputScript.Parse(new[] { "1 press 10 20", "1 release" }, "s");
        s.FeedUpTo(1);
        Engine.Step(1f / 60);
        Assert.True(Touch.PressBegan);
        Assert.Equal(new Vector2(10, 20), Touch.Position);
        s.FeedUpTo(2);
        Engine.Step(1f / 60);
        Assert.False(Touch.PressHeld);
        Engine.ResetForTests();
    }

    [Fact]
    public void AReleaseAndAPressInOneFrameAreANewPress()
    {
        Engine.ResetForTests();
        World.NewEmptyScene();
        // The release and the new press share frame 3. Held therefore stays true from frame 1 to 4
        // without a gap, and only PressBegan, true in frames 1 and 3, tells the two presses apart.
        var s = InputScript.Parse(new[] { "1 press 10 20", "3 release", "3 press 70 80", "5 release" }, "s");
        var began = new List<bool>();
        var held = new List<bool>();
        for (int f = 1; f <= 5; f++)
        {
            s.FeedUpTo(f);
            Engine.Step(1f / 60);
            began.Add(Touch.PressBegan);
            held.Add(Touch.PressHeld);
        }
        Assert.Equal(new[] { true, false, true, false, false }, began);
        Assert.Equal(new[] { true, true, true, true, false }, held);
        Engine.ResetForTests();
    }

    [Fact]
    public void AHeldPressLastsUntilItsRelease()
    {
        Engine.ResetForTests();
        World.NewEmptyScene();
        var s = InputScript.Parse(new[] { "2 press 5 5", "3 move 50 60", "5 release" }, "s");
        var held = new List<bool>();
        for (int f = 1; f <= 6; f++)
        {
            s.FeedUpTo(f);
            Engine.Step(1f / 60);
            held.Add(Touch.PressHeld);
        }
        Assert.Equal(new[] { false, true, true, true, false, false }, held);
        // The release carries no position, so the touch stays where the move left it.
        Assert.Equal(new Vector2(50, 60), Touch.Position);
        Engine.ResetForTests();
    }
}
