/*
 * Parses command lines with the --ads option and checks the resulting ad settings, or the
 * UsageException for a bad value. Expected settings are themselves read by AdSettings.Parse, so
 * settings are compared, not their text.
 */
using Korvel.App;
using Korvel.Platform.Ads;
using Xunit;

namespace Korvel.Tests.Host;

public class AdOptionTests
{
    [Theory]
    [InlineData(new string[0], "fill=1,latency=1.5,video=6,displayFail=0,init=1")]
    [InlineData(new[] { "--ads", "off" }, "off")]
    [InlineData(new[] { "--ads=off" }, "off")]
    [InlineData(new[] { "--headless", "--ads", "fill=0.5,video=3", "--seed", "4" }, "fill=0.5,latency=1.5,video=3,displayFail=0,init=1")]
    [InlineData(new[] { "--ads", "displayFail=1,latency=0" }, "fill=1,latency=0,video=6,displayFail=1,init=1")]
    public void TheAdsOptionSetsTheNetworksBehaviour(string[] args, string expected)
    {
        // Settings the option leaves out keep their defaults: fill=0.5,video=3 still gives
        // latency=1.5, displayFail=0 and init=1.
        Assert.Equal(AdSettings.Parse(expected), CommandLine.Parse(args).Ads);
    }

    [Theory]
    [InlineData(new[] { "--ads" }, "--ads needs a value")]
    [InlineData(new[] { "--ads", "speed=2" }, "--ads: unknown ad setting 'speed'")]
    [InlineData(new[] { "--ads", "video=0" }, "--ads: ad setting video must be seconds above 0")]
    [InlineData(new[] { "--ads", "off", "--ads", "fill=1" }, "--ads is given twice")]
    public void ABadAdsValueIsOneLineNamingIt(string[] args, string message)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        // Only a part of the message is compared, so other text may surround it, but no line
        // break.
        Assert.Contains(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
