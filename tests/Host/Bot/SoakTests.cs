using System.Runtime.CompilerServices;
using Korvel.Platform;
using Korvel.Platform.Ads;
using Xunit;
using Xunit.Abstractions;

namespace Korvel.Tests.Host.Bot;

/// <summary>
/// Hundreds of bouts played by the automatic player, scene reload after scene reload, with the ad network normal, slow and
/// failing. The opponents are made frail and hard-hitting (their table is static data) so that a bout takes seconds: what
/// is soaked is the reloads, the popups and the timers, not the length of a fight.
/// </summary>
public class SoakTests : IDisposable
{
    private readonly ITestOutputHelper output;
    public SoakTests(ITestOutputHelper output) { this.output = output; }

    public void Dispose()
    {
        Engine.Reset();
        AdNetwork.Configure(AdSettings.Off);
        Global.ResetRecords();
        Rand.Seed(1);
    }

    public record Session(int Seed, string Ads, int StartLevel, float FrameTime, int Bouts);

    /// <summary>What one session left behind.</summary>
    private sealed class Outcome
    {
        public int Bouts, Reloads, Wins;
        public readonly int[] PerLevel = new int[4];
        public long MemoryAfterTenth, MemoryAfterLast;
        public double LongestBout;
        public int OldSceneObjectsAlive, OldScenesAlive, OldTimers, StaleTimedTargets;
        public TimeSpan Took;
    }

    private static readonly Session[] Sessions =
    {
        new(101, "fill=1", 1, 1f / 60f, 80),
        new(202, "latency=6,init=3,video=10", 2, 1f / 30f, 80),
        new(303, "fill=0", 3, 1f / 30f, 80),
        new(404, "displayFail=1,latency=0.5", 1, 1f / 60f, 80),
    };

    [Fact]
    public void ThreeHundredBoutsEndCleanlyAndLeaveNothingOfOldScenes()
    {
        var all = new List<Outcome>();
        foreach (var s in Sessions) all.Add(Run(s));

        int bouts = all.Sum(o => o.Bouts);
        output.WriteLine($"{bouts} bouts in {all.Sum(o => o.Took.TotalSeconds):0.0} s; longest bout {all.Max(o => o.LongestBout):0.0} s of game time");
        Assert.True(bouts >= 300, $"only {bouts} bouts");
        for (int level = 1; level <= 3; level++)
            Assert.True(all.Sum(o => o.PerLevel[level]) >= 20, $"level {level} was played {all.Sum(o => o.PerLevel[level])} times");
        foreach (var (o, s) in all.Zip(Sessions))
        {
            output.WriteLine($"seed {s.Seed} ads {s.Ads}: {o.Bouts} bouts ({o.Wins} won), {o.Reloads} reloads, " +
                $"memory after the 10th reload {o.MemoryAfterTenth / 1024} KiB, after the last {o.MemoryAfterLast / 1024} KiB, took {o.Took.TotalSeconds:0.0} s");
            Assert.Equal(s.Bouts, o.Bouts);
            Assert.True(o.Reloads >= o.Bouts, "every bout ends with a reload");
            Assert.True(o.MemoryAfterLast <= o.MemoryAfterTenth * 1.10,
                $"managed memory grew from {o.MemoryAfterTenth} to {o.MemoryAfterLast} bytes");
            Assert.Equal(0, o.OldScenesAlive);
            Assert.Equal(0, o.OldSceneObjectsAlive);
            Assert.Equal(0, o.OldTimers);
            Assert.Equal(0, o.StaleTimedTargets);
        }
    }

    private static Outcome Run(Session s)
    {
        var o = new Outcome();
        var started = DateTime.UtcNow;
        var sceneRefs = new List<WeakReference>(400);
        var objectRefs = new List<WeakReference>(40000);
        var seen = new ConditionalWeakTable<object, object>();
        Scene? sampled = null;

        void OnUnloaded(Scene old)
        {
            // The scene's own timed calls end with it.
            o.OldTimers += old.Timers.Count;
            sceneRefs.Add(new WeakReference(old));
        }
        TestEngine.Own();
        World.Unloaded += OnUnloaded;
        try
        {
            using var game = new BotSession(s.Seed, AdSettings.Parse(s.Ads), 0.7f, s.FrameTime, startLevel: s.StartLevel);
            Frail();
            // The first scene was built before the table changed; start again on the frail table.
            LoadFresh();
            int loads = World.LoadCount;
            int allowance = (int)(300 / s.FrameTime);
            int sinceBout = 0, boutsSeen = 0;
            int frame = 0;
            while (true)
            {
                game.Step();
                frame++;
                if (game.Bouts.Count != boutsSeen) { boutsSeen = game.Bouts.Count; sinceBout = 0; }
                else Assert.True(++sinceBout < allowance, $"seed {s.Seed}: no bout ended within {allowance} frames (step {Global.GameStatus.step})");

                if (World.LoadCount != loads)
                {
                    loads = World.LoadCount;
                    o.Reloads++;
                    o.StaleTimedTargets += StaleTargets();
                    // A few scenes are followed object by object, early ones and late ones alike.
                    sampled = o.Reloads % 20 == 3 ? World.Active : null;
                    if (o.Reloads == 10) o.MemoryAfterTenth = Settled();
                    if (game.Bouts.Count >= s.Bouts) break;
                }
                if (sampled != null && frame % 30 == 0) Follow(sampled, objectRefs, seen);
            }
            o.MemoryAfterLast = Settled();
            o.Bouts = game.Bouts.Count;
            foreach (var b in game.Bouts)
            {
                o.PerLevel[Math.Clamp(b.level, 1, 3)]++;
                if (b.result == "win") o.Wins++;
                o.LongestBout = Math.Max(o.LongestBout, b.seconds);
            }
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var current = World.Active;
            o.OldScenesAlive = sceneRefs.Count(r => r.IsAlive && !ReferenceEquals(r.Target, current));
            o.OldSceneObjectsAlive = objectRefs.Count(r => r.Target is GameObject g && g.Scene != current || r.Target is Component c && c.GameObject?.Scene != current);
        }
        finally
        {
            World.Unloaded -= OnUnloaded;
        }
        o.Took = DateTime.UtcNow - started;
        return o;
    }

    /// <summary>
    /// Loads the scene in a frame of its own: the scene the load returns must not sit in a hidden temporary of the soak's
    /// own frame, which an unoptimised build keeps alive to the end of the method.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LoadFresh() => World.LoadNow(MainScene.Name);

    /// <summary>Opponents that fall after two clean blows and floor the player in three.</summary>
    private static void Frail()
    {
        foreach (var row in Global.Enemy.parameter)
        {
            row[0] = 24f;
            row[1] = 34f;
        }
    }

    private static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    /// <summary>Timed calls waiting in the running scene whose component is not one of its live components.</summary>
    private static int StaleTargets()
    {
        var scene = World.Active!;
        int stale = 0;
        foreach (var c in scene.Timers.PendingTargets)
            if (c.IsDestroyed || c.GameObject.Scene != scene) stale++;
        return stale;
    }

    private static void Follow(Scene scene, List<WeakReference> refs, ConditionalWeakTable<object, object> seen)
    {
        foreach (var g in scene.Objects) Note(g);
        foreach (var c in scene.Components) Note(c);

        void Note(object x)
        {
            if (seen.TryGetValue(x, out _)) return;
            seen.Add(x, x.GetType());
            refs.Add(new WeakReference(x));
        }
    }
}
