/*
 * Checks the human player model by running seeded bot sessions at 60 frames a second. The first
 * test takes each finger position from the bot, measures it against the on-screen circles, and
 * only then feeds it to the game; the second compares the full traces of two runs.
 */
using System.Numerics;
using Korvel.App;
using Korvel.Platform;
using Korvel.Platform.Ads;
using Xunit;

namespace Korvel.Tests.Robust;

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
        bool wasDown = false;
        Vector2 last = default, pressAt = default;
        int pressFrame = 0, farFrame = 0;
        // Greatest distance from the press point so far, with farFrame as the frame it was
        // reached. A release counts as a stroke only beyond 0.3 of the radius: at radius 100, a 20
        // px drag is not timed.
        float far = 0;
        float maxStep = 0, radius = 1;
        for (int frame = 0; frame < 60 * 60 && session.Bouts.Count == 0; frame++)
        {
            // The circle is read before the bot moves and the engine steps, so a press is measured
            // against the circle as it stood when the point was chosen.
            var gc = World.Active.All<GameControl>()[0];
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
                farFrame = frame;
            }
            else if (fight && down)
            {
                // Reached only if the finger was down in the previous frame too, so the jump
                // between two strokes is not taken for speed.
                maxStep = Math.Max(maxStep, Vector2.Distance(p, last));
                float d = Vector2.Distance(p, pressAt);
                // The half pixel keeps small jitter at the far end from lengthening the stroke. A
                // press at frame 100 with its farthest point at frame 112 lasts 0.2 s.
                if (d > far + 0.5f) { far = d; farFrame = frame; }
            }
            else if (fight && wasDown && far > radius * 0.3f)
                strokes.Add((farFrame - pressFrame) / 60f);
            wasDown = down;
            last = p;
            Touch.Feed(down, p);
            Engine.Step(1f / 60f);
        }
        // Pixel limits are written for a height of 1920; at 1280 the 25 px become about 16.7.
        float scale = height / 1920f;
        Assert.True(presses.Count >= 5, $"only {presses.Count} presses in the fight");
        // A few pixels of scatter around the circle's middle.
        Assert.All(presses, d => Assert.True(d < 25 * scale, $"a press {d:0.0} px off the circle's middle"));
        Assert.True(presses.Average() > 1 * scale, "the presses land exactly on the middle every time");
        // Never faster than the top speed's peak within a stroke (the path is slowest at its ends, 1.5 times the mean at its middle).
        Assert.True(maxStep <= 1.5f * HumanPlayer.TopSpeed * radius / 60f + 25 * scale, $"a step of {maxStep:0.0} px in one frame");
        Assert.True(strokes.Count >= 3, $"only {strokes.Count} strokes");
        Assert.All(strokes, t => Assert.True(t >= HumanPlayer.MinStroke - 1e-3f, $"a stroke out took {t:0.000} s"));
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
        // Each run disposes its session on return, so the second starts after the first has ended.
        Assert.Equal(Run(), Run());
    }
}
