using Korvel.App;
using Xunit;

namespace Korvel.Tests.Host.Bot;

/// <summary>Bot runs whose ad key and unit come from the environment, which the whole process shares.</summary>
[Collection(OneAtATime.Name)]
public class AdKeyRunTests : IDisposable
{
    public void Dispose() => BotRunTests.Reset();

    // An idle player, the network off or the environment's key or unit malformed: the loss is followed by a restart on a tap.
    [Theory]
    [InlineData("--ads", "off", null, null)]
    [InlineData("--ads", "latency=1.5", "0123", null)]
    [InlineData("--ads", "latency=1.5", null, "xyz")]
    public void AnIdlePlayersLossIsRestartedByATapWithoutAds(string option, string value, string? key, string? unit)
    {
        var script = BotRunTests.WriteScript("30 press 540 1500", "31 release", "1600 press 540 1500", "1601 release");
        Environment.SetEnvironmentVariable(AdEnvironment.SdkKeyVariable, key);
        Environment.SetEnvironmentVariable(AdEnvironment.UnitIdVariable, unit);
        try
        {
            var (status, lines, _) = BotRunTests.Run("--headless", "--trace", "--script", script, "--frames", "1700", option, value);
            Assert.Equal(0, status);
            var events = BotRunTests.Events(lines);
            int bout = events.FindIndex(e => BotRunTests.Name(e) == "bout");
            Assert.True(bout >= 0, "the idle player lost");
            Assert.Equal("lose", events[bout].GetProperty("result").GetString());
            var restart = events.Skip(bout).First(e => BotRunTests.Name(e) == "scene");
            Assert.Equal(1600, restart.GetProperty("frame").GetInt32());
        }
        finally
        {
            File.Delete(script);
            Environment.SetEnvironmentVariable(AdEnvironment.SdkKeyVariable, null);
            Environment.SetEnvironmentVariable(AdEnvironment.UnitIdVariable, null);
        }
    }
}
