using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

/// <summary>
/// The match step changes in one place, and the match's events reach the sounds, the host's listeners and the trace in
/// a fixed order, while the trace alone sets off nothing.
/// </summary>
public class MatchEventsTests : IDisposable
{
    public MatchEventsTests()
    {
        GameReset.All();
        // Some game time, so that a started fight clock is told apart from one left alone.
        for (int i = 0; i < 30; i++) Engine.Step(1f / 60f);
    }

    public void Dispose()
    {
        Sounds.ResetForTests();
        Trace.SetSink(null);
    }

    private const double Untouched = -1;

    [Theory]
    [InlineData(MatchStep.Approach, MatchStep.Fight, true)]
    [InlineData(MatchStep.Title, MatchStep.Fight, true)]
    [InlineData(MatchStep.Halted, MatchStep.Fight, true)]
    // Setting the fight again leaves its clock running from where it began: the bout's length counts from the first.
    [InlineData(MatchStep.Fight, MatchStep.Fight, false)]
    [InlineData(MatchStep.Fight, MatchStep.Halted, false)]
    [InlineData(MatchStep.Title, MatchStep.BoutStart, false)]
    // A step set to the value it had is traced all the same.
    [InlineData(MatchStep.Title, MatchStep.Title, false)]
    public void AStepChangeIsTracedSetAndStartsTheFightClockOnlyOnEnteringTheFight(int from, int to, bool clockStarts)
    {
        Assert.True(Time.Now > 0);
        Global.GameStatus.step = from;
        GameRun.Current.FightStart = Untouched;
        using var trace = new TraceCapture();
        int stepWhenTraced = int.MinValue;
        trace.OnEvent = _ => stepWhenTraced = Global.GameStatus.step;

        MatchStep.Change(to);

        Assert.Equal(new[] { to }, trace.Steps());
        // The trace line is written before the step takes its new value, as a listener of the line sees it.
        Assert.Equal(from, stepWhenTraced);
        Assert.Equal(to, Global.GameStatus.step);
        Assert.Equal(clockStarts ? Time.Now : Untouched, GameRun.Current.FightStart);
    }

    [Fact]
    public void ACleanHitSoundsThenTellsTheHostThenIsTraced()
    {
        var sound = SoundRecorder.Install();
        using var trace = new TraceCapture();
        var order = new List<string>();
        Action<string, string> listener = (on, grade) => order.Add($"host {on} {grade} after {sound.Played.Count} sound");
        trace.OnEvent = e => order.Add($"trace {e.GetProperty("event").GetString()} after {sound.Played.Count} sound");
        MatchEvents.CleanHit += listener;
        try { MatchEvents.Hit("enemy", "Head", "hand.L", "heavy", 15, 85); }
        finally { MatchEvents.CleanHit -= listener; }

        Assert.Equal(new[] { "host enemy heavy after 1 sound", "trace hit after 1 sound" }, order);
    }

    [Fact]
    public void AFinishedBoutSoundsIsTracedThenTellsTheHostTheSameLength()
    {
        GameRun.Current.FightStart = Time.Now - 12.5;
        var sound = SoundRecorder.Install();
        using var trace = new TraceCapture();
        var heard = new List<(string, int, double, int traced)>();
        Action<string, int, double> listener = (result, level, seconds) => heard.Add((result, level, seconds, trace.Events.Count));
        MatchEvents.BoutFinished += listener;
        try { MatchEvents.Bout("win", 2); }
        finally { MatchEvents.BoutFinished -= listener; }

        Assert.NotEmpty(sound.Played);
        var line = Assert.Single(trace.Named("bout"));
        var (r, l, s, traced) = Assert.Single(heard);
        Assert.Equal(("win", 2, 1), (r, l, traced));
        Assert.Equal(12.5, s, 6);
        Assert.Equal(s, line.GetProperty("seconds").GetDouble(), 6);
    }

    public static TheoryData<string, Action> TraceOnlyCalls => new()
    {
        { "scene", () => GameTrace.Scene(1) },
        { "message", () => GameTrace.Message("main", "You win.") },
        { "hit", () => GameTrace.Hit("player", "Head", "hand.R", "light", 10, 90) },
        { "block", () => GameTrace.Block("enemy", "Guard", "left", 0, 100) },
        { "bout", () => GameTrace.Bout("lose", 1, 20) },
        { "step", () => GameTrace.Step(MatchStep.Fight) },
    };

    [Theory]
    [MemberData(nameof(TraceOnlyCalls))]
    public void TheTraceAloneWritesItsLineAndSetsOffNothingElse(string name, Action call)
    {
        var sound = SoundRecorder.Install();
        using var trace = new TraceCapture();
        int hits = 0, bouts = 0;
        Action<string, string> onHit = (_, _) => hits++;
        Action<string, int, double> onBout = (_, _, _) => bouts++;
        MatchEvents.CleanHit += onHit;
        MatchEvents.BoutFinished += onBout;
        int stepBefore = Global.GameStatus.step;
        double clockBefore = GameRun.Current.FightStart;
        try { call(); }
        finally
        {
            MatchEvents.CleanHit -= onHit;
            MatchEvents.BoutFinished -= onBout;
        }

        Assert.Equal(name, Assert.Single(trace.Events).GetProperty("event").GetString());
        Assert.Empty(sound.Played);
        Assert.Empty(sound.Loops);
        Assert.Equal((0, 0), (hits, bouts));
        Assert.Equal((stepBefore, clockBefore), (Global.GameStatus.step, GameRun.Current.FightStart));
    }
}
