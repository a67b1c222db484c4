using System.Globalization;
using Korvel.App;
using Korvel.Platform;
using Korvel.Platform.Ads;
using Xunit;

namespace Korvel.Tests.Host;

/// <summary>
/// A NUL next to a number (a value cut from a binary file, a padded field) is no part of it: the runtime's own parsing would
/// read "3\0" as 3.
/// </summary>
public class TrailingNulTests
{
    private const string Header = "korvel-replay 1\nseed 1\nlevel 1\nscreen 1080x1920\nads off\nquality high\n";

    /// <summary>Reads the text with one of the program's readers; null when it was taken, else the message.</summary>
    private static string? Read(string reader, string text)
    {
        try
        {
            switch (reader)
            {
                case "replay": Replay.Parse(text, "r.rep"); break;
                case "script": InputScript.Parse(text.Split('\n'), "s.script"); break;
                case "pose": ClipLibrary.FromText("p.pose", text, new HashSet<string> { "arm" }); break;
                case "settings": UserSettings.Parse(text.Split('\n'), "settings.ini"); break;
                case "ads": AdSettings.Parse(text); break;
                default: CommandLine.Parse(text.Split(' ')); break;
            }
            return null;
        }
        catch (Exception e) when (e is ReplayException or ScriptException or PoseDataException or FormatException or UsageException)
        {
            return e.Message;
        }
    }

    // Each text is taken as it is once the NUL marks (@) are gone, and refused, naming the value, with them.
    [Theory]
    [InlineData("replay", Header + "1 step 0.016666668\n", "seed 1", "seed 1@")]
    [InlineData("replay", Header + "1 step 0.016666668\n", "level 1", "level 1@")]
    [InlineData("replay", Header + "1 step 0.016666668\n", "1 step 0.016666668", "1@ step 0.016666668")]
    [InlineData("replay", Header + "1 step 0.016666668\n", "1 step 0.016666668", "1 step 0.016666668@")]
    [InlineData("replay", Header + "1 press 10 20\n1 step 0.016666668\n", "press 10 20", "press 10@ 20")]
    [InlineData("script", "10 press 100 200", "100 200", "100 200@")]
    [InlineData("script", "10 press 100 200", "10 press", "10@ press")]
    [InlineData("pose", "pose,p\narm,1,2,3", "1,2,3", "1,2,3@@")]
    [InlineData("settings", "coach-counters = 3", "3", "3@")]
    [InlineData("settings", "window-x = 5\nwindow-y = 6", "= 5", "= 5@")]
    [InlineData("ads", "fill=0.5,latency=1", "0.5", "0.5@")]
    [InlineData("command line", "--frames 30", "30", "30@")]
    public void ANumberWithANulIsRefused(string reader, string text, string part, string marked)
    {
        Assert.Contains(part, text);
        Assert.Null(Read(reader, text));
        var message = Read(reader, text.Replace(part, marked.Replace('@', '\0')));
        Assert.NotNull(message);
        Assert.DoesNotContain('\0', message);
    }

    [Theory]
    [InlineData("3", true, 3)]
    [InlineData("-3", true, -3)]
    [InlineData("3\0", false, 0)]
    [InlineData("3\0\0\0", false, 0)]
    [InlineData("\03", false, 0)]
    [InlineData("3\04", false, 0)]
    [InlineData("", false, 0)]
    [InlineData(null, false, 0)]
    public void AWholeNumberIsItsCharactersAlone(string? text, bool taken, int value)
    {
        Assert.Equal(taken, Numbers.TryInt(text, NumberStyles.AllowLeadingSign, out int n));
        Assert.Equal(value, n);
        Assert.Equal(taken, Numbers.TryFloat(text, out float f));
        Assert.Equal(value, f);
        Assert.Equal(taken, Numbers.TryDouble(text, out double d));
        Assert.Equal(value, d);
    }
}
