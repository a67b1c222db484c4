#nullable enable
using Korvel.App.Window;
using Xunit;

namespace Korvel.Tests.Host;

/// <summary>The window's pause: P, the focus lost, and what resumes it.</summary>
[Collection(OneAtATime.Name)]
public class PauseTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvel-pause-" + Guid.NewGuid());

    public PauseTests() { Directory.CreateDirectory(dir); }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    // P pauses and resumes, driven or not.
    [InlineData(false, "focus p p", "- + -")]
    [InlineData(true, "focus p p", "- + -")]
    // Losing the focus it had pauses a played window; a click resumes it, with or without the focus.
    [InlineData(false, "focus blur click", "- + -")]
    [InlineData(false, "focus blur focus click", "- + + -")]
    // A window that never had the focus, or a driven run, does not pause by itself.
    [InlineData(false, "blur blur", "- -")]
    [InlineData(true, "focus blur blur", "- - -")]
    // A click on a running game is the game's; P while paused by the focus resumes.
    [InlineData(false, "focus click blur p", "- - + -")]
    public void ThePauseFollowsPTheFocusAndClicks(bool driven, string steps, string paused)
    {
        var pause = new PauseControl(driven);
        bool focused = false;
        var seen = new List<string>();
        foreach (var s in steps.Split(' '))
        {
            if (s == "focus") focused = true;
            if (s == "blur") focused = false;
            pause.Update(pKey: s == "p", focused, clicked: s == "click");
            seen.Add(pause.Paused ? "+" : "-");
        }
        Assert.Equal(paused, string.Join(' ', seen));
    }

    [Fact]
    public void OnlyAResumingClickBelongsToThePause()
    {
        var pause = new PauseControl(driven: false);
        pause.Update(true, true, false);
        Assert.True(pause.Update(false, true, clicked: true));
        Assert.True(pause.ResumedByClick);
        pause.Update(true, true, false);
        Assert.True(pause.Update(true, true, false));
        Assert.False(pause.ResumedByClick);
    }

    [DesktopTheory]
    [InlineData("p", "p")]
    [InlineData("p", "click")]
    [InlineData("focus", "click")]
    public void WhilePausedTheGameClockStandsStillAndTheTraceIsSilent(string pauseBy, string resumeBy)
    {
        using var x = XServer.Start();
        // The ad network says it is ready after 3 s of game time; a pause before then holds that line back.
        using var game = new GameProcess(new[] { "--trace", "--seconds", "5", "--ads", "init=3,latency=0.5" }, ReplayTests.DesktopEnvironment(x, dir));
        var win = x.GameWindow(game);
        Assert.True(game.WaitForLine("\"step\":-1", 30), "the title comes up\n" + game.Errors);
        x.Tool("windowfocus", "--sync", win);
        if (pauseBy == "p") x.Tool("key", "p");
        else x.Tool("windowfocus", x.Tool("search", "--maxdepth", "0", "--name", "").Split('\n')[0]);
        Thread.Sleep(400);
        int before = game.Lines.Count;
        Assert.DoesNotContain(game.Lines, l => l.Contains("\"popup\""));
        Thread.Sleep(4000);
        Assert.False(game.HasExited, "a paused game does not reach its time limit\n" + game.Errors);
        Assert.Equal(before, game.Lines.Count);

        var resumed = DateTime.UtcNow;
        if (resumeBy == "p") x.Tool("key", "p");
        else x.Click(win, 270, 749); // on the start button: the click resumes and does not start the bout
        Assert.Equal(0, game.WaitForExit(60));
        var popup = Assert.Single(game.TimedLines, l => l.line.Contains("\"popup\",\"code\":0"));
        Assert.True(popup.at > resumed, "the game's clock went on only after the pause");
        Assert.DoesNotContain(game.Lines, l => l.Contains("\"step\",\"step\":0"));
    }

    [DesktopFact]
    public void AScriptedRunDoesNotPauseWhenTheFocusGoes()
    {
        using var x = XServer.Start();
        var script = Path.Combine(dir, "none.txt");
        File.WriteAllText(script, "# nothing pressed\n");
        using var game = new GameProcess(new[] { "--trace", "--seconds", "5", "--ads", "init=3,latency=0.5", "--script", script }, ReplayTests.DesktopEnvironment(x, dir));
        var win = x.GameWindow(game);
        Assert.True(game.WaitForLine("\"step\":-1", 30), "the title comes up\n" + game.Errors);
        x.Tool("windowfocus", "--sync", win);
        x.Tool("windowfocus", x.Tool("search", "--maxdepth", "0", "--name", "").Split('\n')[0]);
        Assert.Equal(0, game.WaitForExit(30));
        Assert.Contains(game.Lines, l => l.Contains("\"popup\",\"code\":0"));
    }
}
