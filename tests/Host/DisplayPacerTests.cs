using Korvel.App;
using Korvel.App.Window;
using Xunit;

namespace Korvel.Tests.Host;

public class DisplayPacerTests
{
    /// <summary>A clock in microseconds that only moves when the frame's work or the pacer's sleep moves it.</summary>
    private sealed class FakeClock
    {
        public long Now;
        public readonly List<double> Slept = new();
        public void Work(double ms) => Now += (long)(ms * 1000);
        public void Sleep(TimeSpan t) { Slept.Add(t.TotalMilliseconds); Now += (long)(t.TotalMilliseconds * 1000); }
        public DisplayPacer Pacer(int hz, bool capped) => new(hz, capped, () => Now, 1_000_000, Sleep);
    }

    [Theory]
    // A light frame is held to the display's period, and the game steps by that whole period.
    [InlineData(60, 1, 4.0, 1000.0 / 60)]
    [InlineData(144, 1, 2.0, 1000.0 / 144)]
    // A calm screen (title, popup) lasts three periods a frame, and the game steps by all three.
    [InlineData(60, 3, 4.0, 3000.0 / 60)]
    // A frame longer than the period is not waited on; the game steps by what it really took.
    [InlineData(60, 1, 30.0, 30.0)]
    public void TheCappedWindowStepsByTheRealFrameTime(int hz, int periods, double workMs, double expectedStepMs)
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer(hz, capped: true);
        pacer.BeginFrame();
        for (int frame = 0; frame < 5; frame++)
        {
            clock.Work(workMs);
            pacer.EndFrame(periods);
            double step = pacer.BeginFrame() * 1000;
            // The sleep is whole milliseconds, so a frame can be up to half of one off the period.
            Assert.InRange(step, expectedStepMs - 0.5, expectedStepMs + 0.5);
        }
    }

    [Fact]
    public void APresentThatWaitedForTheDisplayIsNotWaitedOnAgain()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer(60, capped: true);
        pacer.BeginFrame();
        clock.Work(16.7); // the driver held the present until the display's refresh
        pacer.EndFrame();
        Assert.Empty(clock.Slept);
        Assert.Equal(16.7, pacer.BeginFrame() * 1000, 3);
    }

    [Fact]
    public void AnUncappedPacerNeverSleepsAndStillMeasuresTheFrame()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer(60, capped: false);
        pacer.BeginFrame();
        clock.Work(3);
        pacer.EndFrame();
        Assert.Empty(clock.Slept);
        Assert.Equal(3, pacer.BeginFrame() * 1000, 3);
    }

    [Theory]
    [InlineData(0, 60)]
    [InlineData(-1, 60)]
    [InlineData(75, 75)]
    [InlineData(100000, 60)]
    public void ADisplayThatDoesNotSayItsRateIsTakenForSixtyHertz(int reported, int used)
    {
        Assert.Equal(used, new FakeClock().Pacer(reported, capped: true).RefreshHz);
    }

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--bot" }, false)]
    [InlineData(new[] { "--script", "%script%" }, false)]
    [InlineData(new[] { "--stats" }, true)]
    [InlineData(new[] { "--stats", "--bot", "--seconds", "40" }, true)]
    [InlineData(new[] { "--screenshot", "shot.png", "--at", "30" }, true)]
    public void OnlyTimingAndScreenshotRunsGoUncapped(string[] args, bool uncapped)
    {
        var script = Path.Combine(Path.GetTempPath(), "korvel-pacer-" + Guid.NewGuid() + ".txt");
        File.WriteAllText(script, "30 press 270 211\n31 release\n");
        try
        {
            TestEngine.Own();
            var o = CommandLine.Parse(args.Select(a => a == "%script%" ? script : a).ToArray());
            Assert.Equal(uncapped, DisplayPacer.Uncapped(o));
        }
        finally { File.Delete(script); }
    }
}
