using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

/// <summary>The title tells how to play and how a bout is won, in lines that fit the screen and go away with the button.</summary>
public class TitleHintTests : IDisposable
{
    public void Dispose() => GameReset.All();

    private static (Vector2 lo, Vector2 hi) Box(GameObject o)
    {
        var (min, size) = o.Need<RectTransform>().ScreenRect;
        return (Vector2.Min(min, min + size), Vector2.Max(min, min + size));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(600, 800)]
    public void TheHowToWinLineSitsBetweenTheControlsAndTheKeysInsideTheScreen(int w, int h)
    {
        GameReset.All(w, h);
        var uic = GameReset.LoadMain().All<UIController>().Single();
        Engine.Step(1 / 60f);
        var win = uic.btnStart.Part("HowToWin");
        Assert.Equal(MainScene.HowToWin, win.Need<Text>().Content);
        Assert.Contains("pull back", MainScene.HowToWin);
        Assert.Contains("hit back", MainScene.HowToWin);

        var lines = new[] { uic.btnStart, uic.btnStart.Part("Controls"), win, uic.btnStart.Part("Keys") }.Select(Box).ToArray();
        for (int i = 0; i < lines.Length; i++)
        {
            Assert.True(lines[i].lo.X >= 0 && lines[i].hi.X <= w && lines[i].lo.Y >= 0 && lines[i].hi.Y <= h, $"line {i} leaves the screen: {lines[i]}");
            // Each lies wholly under the one before it.
            if (i > 0) Assert.True(lines[i].hi.Y <= lines[i - 1].lo.Y + 1e-3f, $"line {i} {lines[i]} overlaps line {i - 1} {lines[i - 1]}");
        }

        uic.OnClickStart();
        Assert.False(win.ActiveInHierarchy);
        Assert.Equal("", uic.msg.Content);
    }
}
