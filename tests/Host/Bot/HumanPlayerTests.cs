using System.Numerics;
using Korvel.App;
using Korvel.Platform;
using Korvel.Platform.Ads;
using Xunit;

namespace Korvel.Tests.Host.Bot;

/// <summary>The human model plays at a person's pace: where its finger lands, how fast it moves, how long a stroke takes.</summary>
public class HumanPlayerTests
{
    [Theory]
    [InlineData(1, 1080, 1920)]
    [InlineData(2, 720, 1280)]
    [InlineData(3, 1080, 1920)]
    public void TheFingerLandsOnTheCircleAndStrokesNoFasterThanAHand(int level, int width, int height)
    {
        using var session = new BotSession(seed: 3, AdSettings.Off, pinLevel: level, width: width, height: height, player: () => new HumanPlayer(3));
        var presses = new List<float>();
        var strokes = new List<float>();
        var path = new List<(int frame, float distance)>();
        bool wasDown = false;
        Vector2 last = default, pressAt = default;
        int pressFrame = 0;
        float far = 0;
        float maxStep = 0, radius = 1;
        string stepAt = "";
        for (int frame = 0; frame < 60 * 60 && session.Bouts.Count == 0; frame++)
        {
            var gc = World.Active!.All<GameControl>()[0];
            var circle = new Vector2(gc.headCircleRect.Position.X, gc.headCircleRect.Position.Y);
            radius = gc.rangeCircleRect.ScreenRect.size.X * 0.5f;
            var (down, p) = session.Bot.NextFrame();
            bool fight = Global.GameStatus.step == 110;
            if (fight && down && !wasDown)
            {
                presses.Add(Vector2.Distance(p, circle));
                pressAt = p;
                pressFrame = frame;
                far = 0;
                path.Clear();
            }
            else if (fight && down)
            {
                if (Vector2.Distance(p, last) > maxStep) { maxStep = Vector2.Distance(p, last); stepAt = $"frame {Time.FrameCount} from {last} to {p}, motion {Global.Player.motion}, enemy {Global.Enemy.motion}"; }
                float d = Vector2.Distance(p, pressAt);
                far = Math.Max(far, d);
                path.Add((frame, d));
            }
            else if (fight && wasDown && far > radius * 0.3f)
            {
                // The first stroke out: from the press to where the finger first comes within a tenth of its farthest.
                var reached = path.First(q => q.distance >= far * 0.9f);
                strokes.Add((reached.frame - pressFrame) / 60f);
            }
            wasDown = down;
            last = p;
            Touch.Feed(down, p);
            Engine.Step(1f / 60f);
        }
        float scale = height / 1920f;
        Assert.True(presses.Count >= 5, $"only {presses.Count} presses in the fight");
        // A few pixels of scatter around the circle's middle.
        Assert.All(presses, d => Assert.True(d < 25 * scale, $"a press {d:0.0} px off the circle's middle"));
        Assert.True(presses.Average() > 1 * scale, "the presses land exactly on the middle every time");
        // Never faster than the top speed's peak within a stroke (the path is slowest at its ends, 1.5 times the mean at its middle).
        Assert.True(maxStep <= HumanPlayer.PeakSpeed * radius / 60f + 0.5f, $"a step of {maxStep:0.0} px in one frame ({stepAt})");
        Assert.True(strokes.Count >= 3, $"only {strokes.Count} strokes");
        // A stroke eases in and out over at least the shortest stroke time, so it covers nine tenths of its way in no less
        // than four fifths of that time.
        Assert.All(strokes, t => Assert.True(t >= HumanPlayer.MinStroke * 0.8f - 1e-3f, $"a stroke out took {t:0.000} s"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.4f)]
    public void TheReactionTimeDelaysEveryAnswerByItsDifference(float reaction)
    {
        // The same seed sees the same fight up to the first answer, the first wind-up: only the time from seeing to
        // answering differs (while the answer still comes before the blow, which would wipe it out).
        List<int> Dodges(float r)
        {
            var frames = new List<int>();
            using var s = new BotSession(seed: 6, AdSettings.Off, pinLevel: 1, player: () => new HumanPlayer(6, r),
                trace: l => { if (l.Contains("\"name\":\"dodge\"")) frames.Add(Time.FrameCount); });
            for (int i = 0; i < 60 * 12 && frames.Count == 0; i++) s.Step();
            return frames;
        }
        var usual = Dodges(HumanPlayer.Reaction);
        var other = Dodges(reaction);
        Assert.NotEmpty(usual);
        Assert.NotEmpty(other);
        float later = (other[0] - usual[0]) / 60f;
        Assert.InRange(later, reaction - HumanPlayer.Reaction - 1.5f / 60, reaction - HumanPlayer.Reaction + 1.5f / 60);
    }

    [Fact]
    public void TheSameSeedPlaysTheSameBout()
    {
        string Run()
        {
            var lines = new List<string>();
            using var s = new BotSession(seed: 8, AdSettings.Off, pinLevel: 1, trace: lines.Add, player: () => new HumanPlayer(8));
            for (int i = 0; i < 60 * 25; i++) s.Step();
            return string.Join('\n', lines);
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void TheHumanModelsHeavyHitsOnTheHeadShowBlood()
    {
        int heavyHead = 0;
        using var session = new BotSession(seed: 1, AdSettings.Off, pinLevel: 1, player: () => new HumanPlayer(1),
            trace: l => { if (l.Contains("\"event\":\"hit\",\"on\":\"enemy\",\"part\":\"Head\"") && !l.Contains("\"grade\":\"light\"")) heavyHead++; });
        int checkedHits = 0;
        for (int frame = 0; frame < 60 * 120 && session.Bouts.Count == 0; frame++)
        {
            var mouth = MouthOf(Global.Enemy.body);
            int before = mouth?.Transform.ChildCount ?? 0;
            int seen = heavyHead;
            session.Step();
            if (heavyHead == seen || mouth == null) continue;
            Assert.True(mouth.Transform.ChildCount > before, $"a heavy hit on the head at frame {Time.FrameCount} shows no blood");
            checkedHits++;
        }
        Assert.True(checkedHits >= 3, $"only {checkedHits} heavy hits on the head");
    }

    private static GameObject? MouthOf(GameObject? enemy)
    {
        if (enemy == null) return null;
        foreach (var c in enemy.GetComponentsInChildren<Enemy1Collision>())
            if (c.isHead) return c.GameObject.Find("Mouse");
        return null;
    }
}
