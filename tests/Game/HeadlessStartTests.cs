using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

/// <summary>The start of a bout as the host drives it headless: fixed frames, a press and release on the start button.</summary>
public class HeadlessStartTests : IDisposable
{
    // Other tests expect the reference screen.
    public void Dispose() => GameReset.All();

    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(1, 1080, 1920)]
    [InlineData(2, 1080, 1920)]
    [InlineData(1, 720, 1280)]
    public void APressOnTheStartButtonLeadsIntoTheFightWithTheLevelMessage(int level, int w, int h)
    {
        GameReset.All(w, h);
        Global.GameStatus.level = level;
        // The ad network as a plain run has it: the press comes before its first offer.
        Korvel.Platform.Ads.AdNetwork.Configure(Korvel.Platform.Ads.AdSettings.Default);
        using var trace = new TraceCapture();
        GameReset.LoadMain();

        var button = new Vector2(w * 0.5f, h * 0.22f);
        int pressFrame = 0;
        for (int frame = 1; frame <= 60 * 6; frame++)
        {
            // The press arrives before frame 30 runs and is released before frame 31, like a script line "30 press".
            if (frame == 30) { Touch.Feed(true, button); pressFrame = Time.FrameCount + 1; }
            if (frame == 31) Touch.Feed(false, button);
            Engine.Step(Dt);
        }

        Assert.Equal(new[] { -100, -1, 0, 100, 110 }, trace.Steps());
        var main = trace.Messages("main");
        Assert.Equal("Tap to start.", main[0].text);
        Assert.Equal(0, main[0].frame);
        Assert.Equal("", main[1].text);
        Assert.Equal(pressFrame, main[1].frame);

        var levelMsg = main.Single(m => m.text.StartsWith("Level"));
        Assert.Equal("Level " + level, levelMsg.text);
        // One second of game time after the press: the bout start takes the press's next frame, the approach 61 more.
        Assert.InRange(levelMsg.frame - pressFrame, 60, 63);

        var cleared = main.Last();
        Assert.Equal("", cleared.text);
        Assert.InRange(cleared.frame - levelMsg.frame, 150, 152);
        Assert.Equal(4, main.Count);

        Assert.Equal(new[] { "", "" }, trace.Messages("second").Select(m => m.text));
        Assert.Equal(level, trace.Named("scene").Single().GetProperty("level").GetInt32());
    }

    [Fact]
    public void TheStartButtonSwallowsThePressSoTheOrbitSeesNoTap()
    {
        GameReset.All();
        // Without an ad in front, the orbit would also start on a tap: the button's press must reach only the button.
        Global.GameStatus.isShowAd = false;
        using var trace = new TraceCapture();
        GameReset.LoadMain();
        Engine.Step(Dt);
        Engine.Step(Dt);
        Touch.Feed(true, new Vector2(540, 422.4f));
        Engine.Step(Dt);
        Touch.Feed(false, new Vector2(540, 422.4f));
        Engine.Step(Dt);
        Assert.Equal(new[] { -100, -1, 0, 100 }, trace.Steps());
    }
}
