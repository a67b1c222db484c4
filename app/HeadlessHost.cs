using System.Diagnostics;
using Korvel.Platform;

namespace Korvel.App;

/// <summary>Runs the game without a window: fixed 1/60 s frames as fast as the machine goes, input from the script.</summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public static int Run(Options o, FrameStats? stats, BotRun? bot = null)
    {
        var game = Session.Start(o);
        // The run's engine stays entered on this thread, so the bot's reads between frames find it as cheaply as the frame's.
        using var entered = game.Engine.Enter();
        bool unlimited = o.Frames == 0 && o.Seconds == 0 && o.Replay == null && bot is not { EndsTheRun: true };
        while (o.Replay == null || Time.FrameCount < o.Replay.FrameCount)
        {
            int next = Time.FrameCount + 1;
            float dt = o.Replay?.Feed(next) ?? FrameTime;
            o.Script?.FeedUpTo(next);
            bot?.BeforeStep();
            Session.Recorder?.Step(next, dt);
            var mark = FrameStats.Mark();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            int c0 = FrameStats.Collections();
            long t0 = Stopwatch.GetTimestamp();
            game.Step(dt);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            stats?.Add(FrameStats.Ms(t0, t1), a1 - a0, Session.InFight, FrameStats.IsSteady(mark), FrameStats.Collections() - c0);
            if (RunStop.AtFrameEnd()) break;
            if (Session.LimitReached(o)) break;
            if (bot != null && bot.Done()) break;
            if (unlimited && Time.FrameCount >= Options.DefaultHeadlessFrames) break;
        }
        return 0;
    }
}
