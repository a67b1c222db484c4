/*
 * Calls the message board's handlers directly on the single UIController of a loaded main scene
 * and checks the scene objects they change. xUnit builds a new instance for each case, so the
 * reset in the constructor runs before every one.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

/// <summary>The message board's handlers that no game code calls but that UI bindings may.</summary>
public class UIControllerTests
{
    public UIControllerTests() => GameReset.All();

    private static UIController Board() => GameReset.LoadMain().All<UIController>().Single();

    [Fact]
    public void ShowMsgShowsTheMessageInItsByteColour()
    {
        var uic = Board();
        // Hidden first, so that finding it active afterwards is the work of ShowMsg.
        uic.msgBtn.SetActive(false);
        using var trace = new TraceCapture();
        uic.ShowMsg("Round 2", new Color32(255, 0, 51, 102));
        Assert.True(uic.msgBtn.ActiveSelf);
        Assert.Equal("Round 2", uic.msg.Content);
        // Each byte is divided by 255: 51 gives 0.2 and the alpha of 102 gives 0.4.
        Assert.Equal(new Color(1f, 0f, 0.2f, 0.4f), uic.msg.Color);
        Assert.Equal(new[] { "Round 2" }, trace.Messages("main").Select(m => m.text));
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void ResizeMsgScalesTheMessageFlat(float size)
    {
        var uic = Board();
        uic.ResizeMsg(size);
        Assert.Equal(new Vector3(size, size, 0), uic.msgRect.LocalScale);
    }

    [Fact]
    public void StartStageAndTheCircleSwitchesShowAndHideTheirPanels()
    {
        var uic = Board();
        uic.ShowCircle();
        Assert.True(uic.mid.ActiveSelf);
        uic.StartStage();
        Assert.False(uic.mid.ActiveSelf || uic.btnStart.ActiveSelf);
        // Neither touches the match step.
        Assert.Equal(-100, Global.GameStatus.step);
        // StartStage has already hidden the circle, so it is shown again to give HideCircle
        // something to hide.
        uic.ShowCircle();
        uic.HideCircle();
        Assert.False(uic.mid.ActiveSelf);
    }
}
