/*
 * Tests how UserSettings loads, saves and places its file, and how the running game uses it. The
 * file tests call Load, Save and PathFor directly and collect warnings through a callback. The
 * window tests start the game on a private X server, press keys with x.Tool, and read the log and
 * the saved text. Both kinds meet at the path in File_, which lies inside a temporary folder made
 * for the test case and deleted after it.
 */
#nullable enable
using Korvel.App;
using Xunit;

namespace Korvel.Tests.Host;

/// <summary>The settings file: its place, its text, a corrupt one, and what two window runs keep of it.</summary>
[Collection(OneAtATime.Name)]
public class SettingsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "korvel-settings-" + Guid.NewGuid());
    /// <summary>
    /// DesktopEnvironment sets XDG_CONFIG_HOME to the "config" folder under dir, so a game started
    /// with it uses this same file. Change the two together, or the window tests would look in the
    /// wrong place.
    /// </summary>
    private string File_ => Path.Combine(dir, "config", "korvel", "settings.ini");

    public SettingsTests() { Directory.CreateDirectory(dir); }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void WhatIsSavedReadsBackTheSame()
    {
        // The values include a negative window position, which must survive the trip through text.
        var s = new UserSettings { Muted = true, Quality = Quality.Medium, FullScreen = true, WindowWidth = 400, WindowHeight = 700, WindowX = -20, WindowY = 30 };
        // The config folder does not exist yet, so Save has to make it. A warning fails the test
        // at once through the callback.
        Assert.True(s.Save(File_, _ => Assert.Fail("no warning")));
        var back = UserSettings.Load(File_, _ => Assert.Fail("no warning"));
        Assert.Equal(s.Format(), back.Format());
        // The save goes by way of a ".new" file beside the real one, and none may be left over
        // after a success.
        Assert.False(File.Exists(File_ + ".new"));
    }

    /// <summary>
    /// One bad line spoils the whole file: in the "volume" row the valid "muted = true" before it
    /// is not kept either. The message about the window's size has no line number, because it
    /// concerns a missing partner and not one line.
    /// </summary>
    [Theory]
    [InlineData("muted = perhaps", ":1: muted must be true or false")]
    [InlineData("muted = true\nvolume = 3", ":2: unknown setting 'volume'")]
    [InlineData("quality = ultra", ":1: quality must be low, medium or high")]
    [InlineData("window-width = 400", ": window-width and window-height come together")]
    [InlineData("\u0000\u0001garbage", ":1: expected 'key = value'")]
    public void ACorruptFileGivesOneWarningAndTheDefaults(string text, string message)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File_)!);
        File.WriteAllText(File_, text);
        var warnings = new List<string>();
        var s = UserSettings.Load(File_, warnings.Add);
        Assert.Equal(new UserSettings().Format(), s.Format());
        Assert.Contains(File_ + message, Assert.Single(warnings));
    }

    /// <summary>
    /// An absolute XDG folder is used as given; an empty or relative one is passed over in favour
    /// of .config under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/x/config", "/home/p", "/x/config/korvel/settings.ini")]
    [InlineData("", "/home/p", "/home/p/.config/korvel/settings.ini")]
    [InlineData("relative/config", "/home/p", "/home/p/.config/korvel/settings.ini")]
    public void TheFileLivesInTheUsersConfigurationFolder(string xdg, string home, string expected)
    {
        Assert.Equal(expected, UserSettings.PathFor(xdg, home));
    }

    /// <summary>
    /// A missing file reads as empty text, so a test can poll before the game has written anything.
    /// </summary>
    private string Text() => File.Exists(File_) ? File.ReadAllText(File_) : "";

    [DesktopFact]
    public void SettingsAreKeptAcrossTwoRunsAndTheCommandLineWins()
    {
        using var x = XServer.Start();
        var env = ReplayTests.DesktopEnvironment(x, dir);
        // The block ends the first process before the second starts, so what the second knows of
        // the settings comes from the file.
        using (var first = new GameProcess(new[] { "--ads", "off", "--seconds", "60" }, env))
        {
            var win = x.GameWindow(first);
            // Keys go to the window that has the focus, so this comes before the first key press.
            x.Tool("windowfocus", "--sync", win);
            x.Tool("key", "m");
            Assert.True(first.WaitForLog("Sound muted", 30), first.Errors);
            x.Tool("key", "q"); // high to low
            Assert.True(first.WaitForLog("Picture quality low", 30), first.Errors);
            x.Tool("windowsize", "--sync", win, "400", "700");
            x.Tool("windowmove", "--sync", win, "100", "50");
            // A moved window is written once it has stood still a while.
            var until = DateTime.UtcNow.AddSeconds(30);
            while (DateTime.UtcNow < until && !Text().Contains("window-y = 50")) Thread.Sleep(50);
            // Escape comes after the wait above, so that the moved window is already in the file
            // before the game closes.
            x.Tool("key", "Escape");
            Assert.Equal(0, first.WaitForExit(30));
        }
        var kept = Text();
        foreach (var line in new[] { "muted = true", "quality = low", "window-width = 400", "window-height = 700", "window-x = 100", "window-y = 50" })
            Assert.Contains(line, kept);

        // The file now says low and the command line says medium, so the next press of q tells
        // which one the game started from.
        using (var second = new GameProcess(new[] { "--ads", "off", "--seconds", "60", "--quality", "medium" }, env))
        {
            var win = x.GameWindow(second);
            // The window is put in its place just after it opens.
            string geometry = "";
            // The condition also stores the latest answer, so the asserts after the loop check the
            // geometry last seen, even when time ran out.
            var until = DateTime.UtcNow.AddSeconds(20);
            while (DateTime.UtcNow < until && !(geometry = x.Tool("getwindowgeometry", win)).Contains("Position: 100,50")) Thread.Sleep(50);
            Assert.Contains("Position: 100,50", geometry);
            Assert.Contains("Geometry: 400x700", geometry);
            x.Tool("windowfocus", "--sync", win);
            x.Tool("key", "q"); // from the command line's medium, not the file's low
            Assert.True(second.WaitForLog("Picture quality", 30), second.Errors);
            x.Tool("key", "m"); // the sound was muted, as the file said
            Assert.True(second.WaitForLog("Sound on.", 30), second.Errors);
            x.Tool("key", "Escape");
            Assert.Equal(0, second.WaitForExit(30));
            // From medium the key leads to high, which shows that the command line's value was in
            // force.
            Assert.Contains("Picture quality high", second.Errors);
            Assert.Contains("Sound on.", second.Errors);
        }
        // Read after the exit: the second run's key presses have replaced the first run's values
        // in the file.
        Assert.Contains("muted = false", Text());
        Assert.Contains("quality = high", Text());
    }

    [DesktopFact]
    public void ACorruptFileWarnsOnceInTheWindowAndIsReplacedOnTheNextChange()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File_)!);
        File.WriteAllText(File_, "muted = perhaps\n");
        using var x = XServer.Start();
        using var game = new GameProcess(new[] { "--ads", "off", "--seconds", "60" }, ReplayTests.DesktopEnvironment(x, dir));
        var win = x.GameWindow(game);
        x.Tool("windowfocus", "--sync", win);
        x.Tool("key", "m");
        Assert.True(game.WaitForLog("Sound muted", 30), game.Errors);
        x.Tool("key", "Escape");
        Assert.Equal(0, game.WaitForExit(30));
        Assert.Single(game.Errors.Split('\n'), l => l.StartsWith("[warn] The settings file is not used") && l.Contains(File_ + ":1:"));
        Assert.Contains("muted = true", Text());
    }
    /// <summary>
    /// A row is the name that is taken, what takes it, and the end of the warning that Save must
    /// give.
    /// </summary>
    public static TheoryData<string, string, string> InTheWay() => new()
    {
        { "settings.ini", "folder", "settings.ini' is a folder, not a file" },
        { "settings.ini.new", "folder", "settings.ini.new' is a folder, not a file" },
        { "settings.ini.new", "pipe", "settings.ini.new' is not a regular file (a pipe, a device or a socket)" },
    };

    [Theory]
    [MemberData(nameof(InTheWay))]
    public void SomethingElseInTheFilesPlaceGivesAWarningAndIsNeverWaitedOn(string name, string kind, string message)
    {
        var folder = Path.GetDirectoryName(File_)!;
        Directory.CreateDirectory(folder);
        var thing = Path.Combine(folder, name);
        if (kind == "folder") Directory.CreateDirectory(thing);
        else
        {
            // Waiting for mkfifo to finish makes sure that the pipe is there before Load and Save
            // meet it.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", new[] { thing });
            mkfifo.WaitForExit();
        }

        var warnings = new List<string>();
        var s = UserSettings.Load(File_, warnings.Add);
        // Load looks at settings.ini alone: a folder there brings a warning, while an obstacle at
        // the ".new" name goes unnoticed until the save.
        if (name == "settings.ini") Assert.Contains(File_ + "': a folder, not a file", Assert.Single(warnings));
        else Assert.Empty(warnings);

        // A pipe that nobody reads would hold a plain open for ever: the save must come back, refused.
        warnings.Clear();
        s.Muted = true;
        Assert.False(s.Save(File_, warnings.Add));
        Assert.Contains(message, Assert.Single(warnings));
        // The obstacle is the folder's one entry: the refused save neither removed it nor left a
        // file of its own.
        Assert.Equal(new[] { thing }, Directory.GetFileSystemEntries(folder));
    }
}
