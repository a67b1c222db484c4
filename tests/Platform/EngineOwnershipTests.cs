using Korvel.Platform;
using Korvel.Platform.Ads;
using Xunit;

namespace Korvel.Tests.Platform;

/// <summary>
/// Which engine a piece of code reaches: a run's own, the one entered, or none, loudly. Each case is a way code could reach
/// the wrong engine without a word: another thread while a frame runs, a thread that did not inherit the flow, a task
/// started inside an entered scope, two runs started one after the other.
/// </summary>
public class EngineOwnershipTests
{
    private static GameSession Run(string scene) =>
        GameSession.Start(new GameStart { Ads = AdSettings.Off, Scene = () => World.NewEmptyScene(scene) });

    // Runs on a thread of its own, inheriting this flow or not, and gives back what it read or what it threw.
    private static (int? frame, Exception? error) OnThread(bool inheritFlow)
    {
        int? frame = null;
        Exception? error = null;
        var thread = new Thread(() =>
        {
            try { frame = Time.FrameCount; }
            catch (Exception e) { error = e; }
        });
        if (inheritFlow) thread.Start();
        else thread.UnsafeStart();
        thread.Join();
        return (frame, error);
    }

    [Fact]
    public void WithNothingInUseTheEngineRefusesInsteadOfMakingOneUp()
    {
        var (frame, error) = OnThread(inheritFlow: false);
        Assert.Null(frame);
        var refused = Assert.IsType<InvalidOperationException>(error);
        Assert.Contains("No engine instance is in use", refused.Message);
        Assert.Contains("EngineInstance.Use", refused.Message);
    }

    [Fact]
    public void AThreadStartedWithoutTheFlowDoesNotGetAFreshEngineBesideTheRun()
    {
        using var game = Run("Flow");
        game.Step(1 / 60f);
        Assert.Equal((1, null), OnThread(inheritFlow: true));
        var (frame, error) = OnThread(inheritFlow: false);
        Assert.Null(frame);
        Assert.IsType<InvalidOperationException>(error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnotherThreadCannotReadOrEnterTheEngineWhileItIsEnteredHere(bool enterThere)
    {
        using var game = Run("Busy");
        game.Step(1 / 60f);
        Exception? error = null;
        using (game.Engine.Enter())
        {
            var thread = new Thread(() =>
            {
                try
                {
                    if (enterThere) { using var again = game.Engine.Enter(); }
                    else _ = Time.FrameCount;
                }
                catch (Exception e) { error = e; }
            });
            thread.Start();
            thread.Join();
        }
        var refused = Assert.IsType<InvalidOperationException>(error);
        Assert.Contains($"thread {Environment.CurrentManagedThreadId}", refused.Message);
        // Once the scope has ended the other thread may go ahead.
        Assert.Equal((1, null), OnThread(inheritFlow: true));
    }

    [Fact]
    public async Task ATaskStartedInsideAnEnteredScopeFindsTheEnteredEngineNotTheFlows()
    {
        using var flows = Run("Flow");
        var entered = new EngineInstance();
        using var go = new ManualResetEventSlim();
        Task<EngineInstance> seen;
        using (entered.Enter())
        {
            Assert.Same(entered, EngineInstance.Current);
            seen = Task.Run(() => { go.Wait(); return EngineInstance.Current; });
        }
        Assert.Same(flows.Engine, EngineInstance.Current);
        go.Set();
        Assert.Same(entered, await seen);
    }

    [Fact]
    public void ATaskThatReadsWhileTheScopeHoldsTheEngineIsRefused()
    {
        var entered = new EngineInstance();
        using (entered.Enter())
        {
            // Waited for inside the scope, which an await would leave on another thread.
            var read = Task.Run(() => Time.FrameCount);
            SpinWait.SpinUntil(() => read.IsCompleted);
            Assert.IsType<InvalidOperationException>(read.Exception?.InnerException);
        }
    }

    [Fact]
    public void TwoRunsStartedOnOneFlowEachOwnTheirEngineAndOutliveEachOther()
    {
        var a = Run("A");
        var b = Run("B");
        Assert.NotSame(a.Engine, b.Engine);
        // What the flow does after a start reaches the run it started last.
        Assert.Same(b.Engine, EngineInstance.Current);
        Assert.Equal("A", a.Scene?.Name);
        Assert.Equal("B", b.Scene?.Name);

        a.Step(1 / 60f);
        a.Step(1 / 60f);
        b.Step(1 / 60f);
        using (a.Engine.Enter()) Assert.Equal(2, Time.FrameCount);
        using (b.Engine.Enter()) Assert.Equal(1, Time.FrameCount);

        b.Dispose();
        Assert.Null(b.Scene);
        Assert.Equal("A", a.Scene?.Name);
        a.Step(1 / 60f);
        using (a.Engine.Enter()) Assert.Equal(3, Time.FrameCount);

        a.Dispose();
        Assert.Throws<ObjectDisposedException>(() => a.Step(1 / 60f));
        Assert.Throws<ObjectDisposedException>(() => b.Step(1 / 60f));
    }

    [Fact]
    public void ARunTakesOverTheHostsHookupsButNotItsRunState()
    {
        var host = new EngineInstance();
        EngineInstance.Use(host);
        var lines = new List<string>();
        Trace.SetSink(lines.Add);
        Screen.SetSize(300, 500);
        Time.BeginFrame(1 / 60f);
        Assert.Equal(1, Time.FrameCount);

        using var game = GameSession.Start(new GameStart { Width = 640, Height = 1136, Ads = AdSettings.Off, Scene = () => World.NewEmptyScene("Run") });
        Assert.NotSame(host, game.Engine);
        Assert.True(Trace.On);
        Trace.Event("probe").End();
        Assert.Equal(["{\"frame\":0,\"event\":\"probe\"}"], lines);
        Assert.Equal((640, 1136), (Screen.Width, Screen.Height));
        using (host.Enter()) Assert.Equal(1, Time.FrameCount);
        Trace.SetSink(null);
    }
}
