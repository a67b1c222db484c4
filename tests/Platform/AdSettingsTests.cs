/*
 * Checks how ad settings are read from text: the defaults, the accepted spellings and the message
 * for each kind of mistake. Parse either returns settings, with defaults for the names left out,
 * or throws a FormatException that says what is wrong.
 */
using Korvel.Platform.Ads;
using Xunit;

namespace Korvel.Tests.Platform;

public class AdSettingsTests
{
    [Fact]
    public void TheDefaultsFillEveryLoadQuickly()
    {
        var d = AdSettings.Default;
        // InitLatency comes before Video here, but last in the tuple of the next test.
        Assert.Equal((true, 1f, 1.5f, 1f, 6f, 0f), (d.Enabled, d.Fill, d.Latency, d.InitLatency, d.Video, d.DisplayFail));
    }

    [Theory]
    [InlineData("off", false, 1f, 1.5f, 6f, 0f, 1f)]
    [InlineData(" OFF ", false, 1f, 1.5f, 6f, 0f, 1f)]
    [InlineData("fill=0.25", true, 0.25f, 1.5f, 6f, 0f, 1f)]
    [InlineData("fill=0.5,latency=3,video=10,displayFail=0.1", true, 0.5f, 3f, 10f, 0.1f, 1f)]
    [InlineData("displayFail=1, video=0.5 ,latency=0", true, 1f, 0f, 0.5f, 1f, 1f)]
    [InlineData("init=0,fill=0", true, 0f, 1.5f, 6f, 0f, 0f)]
    [InlineData("Fill=1,DISPLAYFAIL=0", true, 1f, 1.5f, 6f, 0f, 1f)]
    public void SettingsReadAnySubsetInAnyOrder(string text, bool enabled, float fill, float latency, float video, float displayFail, float init)
    {
        var s = AdSettings.Parse(text);
        Assert.Equal((enabled, fill, latency, video, displayFail, init), (s.Enabled, s.Fill, s.Latency, s.Video, s.DisplayFail, s.InitLatency));
        // ToString must write text that Parse reads back to an equal value, "off" included.
        Assert.Equal(s, AdSettings.Parse(s.ToString()));
    }

    /// <summary>
    /// Zero is allowed for latency but not for video. NaN needs its own case because it compares
    /// false with both ends of a range.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData("fill", "fill' needs a value")]
    [InlineData("fill=", "fill must be a number from 0 to 1, not ''")]
    [InlineData("fill=lots", "fill must be a number from 0 to 1, not 'lots'")]
    [InlineData("fill=1.5", "fill must be a number from 0 to 1, not '1.5'")]
    [InlineData("displayFail=-0.1", "displayFail must be a number from 0 to 1")]
    [InlineData("latency=-1", "latency must be seconds from 0 to 3600")]
    [InlineData("latency=NaN", "latency must be seconds")]
    [InlineData("latency=1e9", "latency must be seconds from 0 to 3600")]
    [InlineData("video=0", "video must be seconds above 0")]
    [InlineData("fill=1,,video=2", "empty ad setting")]
    [InlineData("fill=1,fill=0", "'fill' is given twice")]
    [InlineData("speed=2", "unknown ad setting 'speed'")]
    [InlineData("on", "'on' needs a value")]
    public void ABadSettingIsNamed(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => AdSettings.Parse(text));
        // The expected text is a fragment, so some cases leave out the rest of the message.
        Assert.Contains(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
