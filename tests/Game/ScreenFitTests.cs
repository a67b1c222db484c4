/*
 * Checks that the components which fit rectangles to the screen work from the size recorded in
 * Global.GameStatus. Each test fixes that size with GameReset.All and only then calls Build, which
 * makes a scene with one rectangle per component and returns them for measuring. The order
 * matters, because a screen size set after the reset is not picked up.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

public class ScreenFitTests : IDisposable
{
    // Other tests expect the reference screen.
    public void Dispose() => GameReset.All();

    /// <summary>A canvas with one rectangle per fitting component, built the way a scene is.</summary>
    private static (RectTransform fit, RectTransform top, RectTransform btm, RectTransform image) Build()
    {
        // Set inside the build below, which runs before the return.
        RectTransform fit = null!, top = null!, btm = null!, image = null!;
        World.NewEmptyScene("Fit");
        World.BuildInto(() =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            fit = canvas.Need<RectTransform>();
            canvas.AddComponent<ScreenFit>();

            var t = canvas.CreateChild("top");
            // The start size of 10 by 10 matches no expected result, so a test passes only if the
            // component has resized the rectangle.
            top = t.AddComponent<RectTransform>().Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(10, 10));
            t.AddComponent<ScreenTop>();
            var b = canvas.CreateChild("btm");
            btm = b.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(10, 10));
            b.AddComponent<ScreenBtm>();
            var i = canvas.CreateChild("circle");
            image = i.AddComponent<RectTransform>().Set(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 150));
            i.AddComponent<ImageSizeFit>();
        });
        return (fit, top, btm, image);
    }

    /// <summary>
    /// The expected scale is the mean of the width and height ratios to 1080 by 1920. For 1080 by
    /// 2400 these are 1 and 1.25, which gives 1.125; the other rows keep the proportions, so both
    /// ratios agree.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1.0f)]
    [InlineData(720, 1280, 2f / 3f)]
    [InlineData(1440, 2560, 4f / 3f)]
    [InlineData(1080, 2400, 1.125f)]
    public void RectanglesFitTheScreen(int w, int h, float scale)
    {
        GameReset.All(w, h);
        var (fit, top, btm, image) = Build();
        Assert.Equal(new Vector2(w, h), fit.Size);
        Assert.Equal(new Vector2(w, h * 0.2f), top.Size);
        Assert.Equal(new Vector2(w, h * 0.2f), btm.Size);
        Assert.Equal(200 * scale, image.Size.X, 3);
        Assert.Equal(150 * scale, image.Size.Y, 3);
        // Equals half the fitted width of the 200 wide image.
        Assert.Equal(100 * scale, Global.GameStatus.circleSize, 3);

        // The bands sit at the top and the bottom of the screen.
        var (tmin, tsize) = top.ScreenRect;
        // The lower edge plus the height is the upper edge, which must meet the top of the screen.
        Assert.Equal(h, tmin.Y + tsize.Y, 2);
        Assert.Equal(0, btm.ScreenRect.min.Y, 2);
        Assert.Equal(0, fit.ScreenRect.min.X, 2);
    }

    [Fact]
    public void FittingReadsTheRecordedSizeNotALaterOne()
    {
        GameReset.All(720, 1280);
        Screen.SetSize(1080, 1920);
        var (_, top, _, _) = Build();
        // A fifth of the recorded 1280 is 256; reading the later height of 1920 would give 384.
        Assert.Equal(new Vector2(720, 256), top.Size);
    }
}
