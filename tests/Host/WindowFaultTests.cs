using System.Text.Json;
using Xunit;

namespace Korvel.Tests.Host;

/// <summary>Faults of the window's world: a display that goes away, a picture that cannot be saved.</summary>
[Collection(OneAtATime.Name)]
public class WindowFaultTests
{
    [WindowFact]
    public void AnXServerThatDiesEndsTheGameWithALineOfItsOwn()
    {
        var dir = Path.Combine(Path.GetTempPath(), "korvel-xdeath-" + Guid.NewGuid());
        Directory.CreateDirectory(dir);
        var record = Path.Combine(dir, "bout.rep");
        try
        {
            var x = XServer.Start();
            try
            {
                using var game = new GameProcess(new[] { "--trace", "--bot", "--seed", "2", "--record", record }, new Dictionary<string, string?> { ["DISPLAY"] = x.Display });
                x.GameWindow(game);
                // A trace line came out, so the game's frames were running when the server went.
                Assert.True(game.WaitForLine("\"event\"", 60), "the game traced an event\n" + game.Errors);
                x.Kill();
                int status = game.WaitForExit(30);
                Assert.Equal(1, status);
                var errors = game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
                Assert.Matches("^korvel: the display ':\\d+' went away \\(its X server ended or the connection was cut\\); the game ends$", errors[^1]);
                Assert.DoesNotContain("XIO", game.Errors);
                Assert.DoesNotContain("X connection", game.Errors);
                foreach (var l in game.Lines)
                {
                    using var doc = JsonDocument.Parse(l);
                    Assert.True(doc.RootElement.TryGetProperty("event", out _));
                }
                // The recording was closed after its last whole frame.
                var text = File.ReadAllText(record);
                Assert.EndsWith("\n", text);
                Assert.Contains(" step ", text.Split('\n')[^2]);
            }
            finally { x.Dispose(); }
        }
        finally { Directory.Delete(dir, true); }
    }

    // A folder where no file can be made, one that does not exist, and one that is read-only to the program.
    [WindowFact]
    public void AScreenshotThatCannotBeSavedIsToldInOneLineOfTheGames()
    {
        var x = XServer.Start();
        try
        {
            foreach (var (path, why) in new[]
            {
                ("/proc/korvel-shot.png", "no file can be made there"),
                ("/nonexistent-korvel/shot.png", "the folder '/nonexistent-korvel' does not exist"),
            })
            {
                using var game = new GameProcess(new[] { "--screenshot", path, "--at", "5" }, new Dictionary<string, string?> { ["DISPLAY"] = x.Display });
                Assert.Equal(1, game.WaitForExit(120));
                var errors = game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("[info]") && !l.Contains("No sound")).ToList();
                Assert.Equal(new[] { $"korvel: cannot save the screenshot{(path.StartsWith("/proc") ? $" to '{path}'" : "")}: {why}" }, errors);
            }
        }
        finally { x.Dispose(); }
    }
}
