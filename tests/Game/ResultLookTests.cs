/*
 * Checks what the player sees of a blow, both as effect particles and as drawn interface parts.
 * The first class spawns one effect, steps the engine and sorts the visible particles by colour
 * and by their spread in pixels of a hand-built camera. The second runs whole bouts through a
 * BotSession and measures the bars, the badge and the draw order. Its sessions are seeded, and the
 * last test relies on that when it plays one bout twice and compares the traces. Gc and Hud read
 * the active scene, so they need a live session.
 */
using System.Numerics;
using Korvel.App.Rendering;
using Korvel.Platform;
using Korvel.Platform.Ads;
using Korvel.Tests.Robust;
using Rectangle = Raylib_cs.Rectangle;
using Xunit;

namespace Korvel.Tests;

/// <summary>What a blow did and how much health is left, as the picture shows them on a phone-sized screen.</summary>
public class ResultEffectLookTests : HitFixture
{
    // The fight camera at rest and the 540 x 960 screen it draws: about 260 pixels to a unit at the opponent's head.
    private static readonly Vector3 Eye = new(0, 3.03f, -2.26f);
    private static readonly Vector3 At = new(0, 1.5f, 0.45f);
    private const float Width = 540, Height = 960;

    /// <summary>
    /// Projects a world point through a 60 degree vertical view: 480 / tan 30 is about 831, which
    /// at the 3.11 units from Eye to At makes 267 pixels to a unit. At itself lands in the middle,
    /// on (270, 480). The point must lie in front of the camera, because the result is divided by
    /// its depth.
    /// </summary>
    private static Vector2 Pixel(Vector3 p)
    {
        var rot = MathUtil.LookRotation(At - Eye, Vector3.UnitY);
        var v = Vector3.Transform(p - Eye, Quaternion.Inverse(rot));
        float f = Height / 2 / MathF.Tan(30f * MathF.PI / 180f);
        return new Vector2(Width / 2 + f * v.X / v.Z, Height / 2 + f * v.Y / v.Z);
    }

    public enum Tone { Warm, Cold, White, Other }

    /// <summary>
    /// Red against blue decides first, so (1, 0.6, 0.2) is warm. White needs all three channels
    /// above 0.9, and the rest, such as mid grey, falls to Other, which no test asks about.
    /// </summary>
    private static Tone Classify(Color c) =>
        c.R - c.B > 0.35f ? Tone.Warm : c.B - c.R > 0.35f ? Tone.Cold : MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.9f ? Tone.White : Tone.Other;

    // The visible particles of one effect by tone: how many and how far apart on the screen they lie, in pixels.
    private static Dictionary<Tone, (int count, float span)> Look(GameObject root)
    {
        // Only the first Count entries of Particles are read, and a particle faded to an alpha of
        // 0.3 or less is taken as invisible.
        var seen = root.GetComponentsInChildren<ParticleSystem>().SelectMany(ps => ps.Particles.Take(ps.Count))
            .Where(p => p.Color.A > 0.3f).GroupBy(p => Classify(p.Color));
        var look = new Dictionary<Tone, (int, float)>();
        foreach (var g in seen)
        {
            var px = g.Select(p => Pixel(p.Position)).ToList();
            // The span is the diagonal of the box around the points, so a lone particle spans 0. A
            // tone without visible particles gets no entry, and the test uses that to rule out
            // foreign tones.
            var lo = px.Aggregate(Vector2.Min);
            var hi = px.Aggregate(Vector2.Max);
            look[g.Key] = (g.Count(), Vector2.Distance(lo, hi));
        }
        return look;
    }

    private GameObject Make(string kind)
    {
        var at = new Vector3(0, 1.55f, 0.45f);
        switch (kind)
        {
            case "hit": pc.CreateHitEffect2(at); return scene.Objects.First(o => o.Name == "HitEffect2");
            case "block": pc.CreateHitSmoke1(at); return scene.Objects.First(o => o.Name == "HitSmoke1");
            default:
                // A straight blow that went past the head: from the player's chin forward and a little across.
                var path = Enumerable.Range(0, 12).Select(i => Vector3.Lerp(new Vector3(-0.25f, 1.4f, -0.3f), new Vector3(0.1f, 1.55f, 0.4f), i / 11f)).ToList();
                // The twelve points run from i = 0 to i = 11, so dividing by 11 puts the last one
                // exactly on the end of the line.
                return pc.CreateWhoosh(new[] { path })!;
        }
    }

    [Theory]
    // Each result shows in its own tone, wide enough to see on the phone, both within 0.1 s and still at 0.15 s.
    [InlineData("hit", Tone.Warm, 3)]
    [InlineData("hit", Tone.Warm, 9)]
    [InlineData("block", Tone.Cold, 3)]
    [InlineData("block", Tone.Cold, 9)]
    [InlineData("miss", Tone.White, 3)]
    [InlineData("miss", Tone.White, 9)]
    public void EachResultOfABlowHasAToneOfItsOwnThatLastsAndReads(string kind, Tone own, int frames)
    {
        var root = Make(kind);
        for (int i = 0; i < frames; i++) Engine.Step(1 / 60f);
        var look = Look(root);
        Assert.True(look.TryGetValue(own, out var mine), $"the {kind} shows {own} after {frames} frames");
        Assert.True(mine.count >= 10, $"{mine.count} {own} particles");
        // Three frames are 0.05 s and nine are 0.15 s; the effect may shrink in between, so the
        // later check asks for less.
        float span = frames <= 3 ? 60 : 45;
        Assert.True(mine.span >= span, $"the {kind} spans {mine.span:0} px, under {span}");
        // And none of the tones that tell the other two results.
        foreach (var other in new[] { Tone.Warm, Tone.Cold, Tone.White }.Where(t => t != own))
            Assert.False(look.ContainsKey(other), $"the {kind} also shows {other}: {(look.TryGetValue(other, out var o) ? o.count : 0)}");
    }
}

/// <summary>The bars and the streaks of missed blows in the real scene, driven by the automatic player on a phone screen.</summary>
public class ResultDisplayTests
{
    /// <summary>
    /// Looked up at each use, so that it follows the active scene when another one is loaded.
    /// </summary>
    private static GameControl Gc => World.Active!.All<GameControl>()[0];
    private static HealthHud Hud => World.Active!.All<HealthHud>()[0];

    /// <summary>
    /// Allows up to 3600 steps. Step 110 is tested first, so Hud is looked up in the loop only once
    /// that step is reached.
    /// </summary>
    private static void IntoTheFight(BotSession s)
    {
        for (int i = 0; i < 60 * 60 && !(Global.GameStatus.step == 110 && Hud.panel.ActiveSelf); i++) s.Step();
        Assert.True(Hud.panel.ActiveSelf, "the health display shows in the fight");
    }

    /// <summary>
    /// A mirrored bar has a negative width: with min.X 500 and size.X -200 the box runs from 300 to
    /// 500, and the sign is passed on as the last argument. Screen rectangles count y upwards and
    /// the drawing rectangle downwards, hence the flip by Screen.Height.
    /// </summary>
    private static (Rectangle fill, Rectangle trail) Parts(Slider bar)
    {
        var (min, size) = bar.GameObject.Need<RectTransform>().ScreenRect;
        var lo = Vector2.Min(min, min + size);
        var hi = Vector2.Max(min, min + size);
        var (_, fill, trail) = CanvasRenderer.SliderParts(bar, new Rectangle(lo.X, Screen.Height - hi.Y, hi.X - lo.X, hi.Y - lo.Y), size.X < 0);
        return (fill, trail);
    }

    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(2, 540, 960)]
    [InlineData(1, 1080, 1920)]
    public void ATenPointLossMovesEveryBarVisiblyAndLeavesAChunkThatDrains(int level, int width, int height)
    {
        using var session = new BotSession(seed: 5, AdSettings.Off, pinLevel: level, width: width, height: height, player: () => new IdleFinger());
        IntoTheFight(session);
        // The opponent stands still, so that only the loss below moves the bars.
        foreach (var c in Global.Enemy.body.Components.Where(c => c is BoxerOpponent || c is Enemy2)) c.Enabled = false;
        // A strike under way when the scripts stop could otherwise stay flagged and still cost the
        // player health.
        Global.Enemy.isAttack = false;
        var bars = new[] { Gc.psld, Gc.esld, Hud.player, Hud.enemy };
        var before = bars.Select(b => Parts(b).fill.Width).ToArray();
        Global.Player.hp -= 10;
        Global.Enemy.hp -= 10;
        session.Step();
        session.Step();
        // The demand grows with the screen: 10 pixels at a width of 540, 20 at 1080.
        float px = width / 540f;
        for (int i = 0; i < bars.Length; i++)
        {
            var (fill, trail) = Parts(bars[i]);
            float moved = before[i] - fill.Width;
            Assert.True(moved >= 10 * px, $"bar {bars[i].GameObject.Name} moved {moved:0.0} px");
            // The lost part stays drawn as a lighter chunk beside the fill.
            Assert.True(trail.Width - fill.Width >= moved - 1, $"bar {bars[i].GameObject.Name}: chunk {trail.Width - fill.Width:0.0} px");
        }
        // With the two steps above this makes 26 since the loss, and the chunk must still show.
        // After 60 more it must have drained onto the fill, equal to two decimals.
        for (int i = 0; i < 24; i++) session.Step();
        Assert.All(bars, b => Assert.True(Parts(b).trail.Width > Parts(b).fill.Width + 1, "the chunk holds for about half a second"));
        for (int i = 0; i < 60; i++) session.Step();
        Assert.All(bars, b => Assert.Equal(Parts(b).fill.Width, Parts(b).trail.Width, 2));
    }

    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(2, 540, 960)]
    [InlineData(3, 540, 960)]
    [InlineData(1, 1080, 1920)]
    public void NothingIsDrawnOverTheBarsOrTheStatusBadgeInTheFight(int level, int width, int height)
    {
        using var session = new BotSession(seed: 20 + level, AdSettings.Off, pinLevel: level, width: width, height: height);
        int fightFrames = 0;
        for (int frame = 0; frame < 60 * 45; frame++)
        {
            session.Step();
            if (Global.GameStatus.step != 110 || Global.Player.isDead || Global.Enemy.isDead || !Hud.panel.ActiveSelf) continue;
            fightFrames++;
            var drawn = CanvasRenderer.DrawOrder(World.Active!);
            var kept = new[] { Gc.pSlider, Gc.eSlider, Hud.player.GameObject, Hud.enemy.GameObject, Gc.statusMsg.GameObject };
            foreach (var bar in kept)
            {
                int at = drawn.FindIndex(d => d.node == bar);
                // A bar that is not drawn in this frame has no place in the list and cannot be
                // covered.
                if (at < 0) continue;
                var (lo, hi) = (drawn[at].lo, drawn[at].hi);
                // Later entries are painted over earlier ones, so only those after the bar can
                // hide it. The strict comparisons below let two boxes share an edge.
                for (int j = at + 1; j < drawn.Count; j++)
                {
                    var d = drawn[j];
                    bool over = d.lo.X < hi.X && d.hi.X > lo.X && d.lo.Y < hi.Y && d.hi.Y > lo.Y;
                    Assert.False(over, $"frame {Time.FrameCount}: {d.node.Name} is drawn over {bar.Name}");
                }
            }
            // The badge and the health display share the top band without touching.
            var badge = drawn.FirstOrDefault(d => d.node == Gc.statusMsg.GameObject);
            // FirstOrDefault yields a tuple with a null node when the badge is not drawn. Only
            // heights are compared, so the two may not share a row even when they lie apart
            // sideways.
            if (badge.node != null)
                foreach (var d in drawn.Where(d => d.node.Transform.IsChildOf(Hud.panel.Transform)))
                    Assert.False(d.lo.Y < badge.hi.Y && d.hi.Y > badge.lo.Y, $"the badge meets {d.node.Name}");
        }
        // Keeps the test from passing with little checked: more than 600 of the 2700 frames must
        // have been in the fight.
        Assert.True(fightFrames > 600, $"only {fightFrames} fight frames");
    }

    [Fact]
    public void TheStatusLineIsASmallDarkBadgeWithItsTextUnchanged()
    {
        using var session = new BotSession(seed: 2, AdSettings.Parse("fill=1"), width: 540, height: 960);
        // The text comes only some time into the session; if 400 steps are not enough, the
        // equality check below fails and shows the text that stood there.
        for (int i = 0; i < 400 && !Gc.statusMsg.Content.StartsWith("Loaded.  ATK R:"); i++) session.Step();
        var status = Gc.statusMsg;
        Assert.Equal("Loaded.  ATK R:14 / L:10", status.Content);
        Assert.True(status.Plate.A >= 0.6f && status.Plate.R + status.Plate.G + status.Plate.B < 0.5f, "a dark plate");
        Assert.False(status.Outline);
        var (min, size) = status.GameObject.Need<RectTransform>().ScreenRect;
        Assert.InRange(status.FontSize, 10f, 14f);
        // Room for one line of text: at font size 12 the badge may be 12 to 26.4 high.
        Assert.InRange(size.Y, status.FontSize, 2.2f * status.FontSize);
        Assert.True(min.Y + size.Y <= 960 && min.Y + size.Y >= 950, "at the top edge");
        Assert.InRange(min.X + size.X / 2, 269f, 271f);
    }

    /// <summary>
    /// Plays seed 3 twice, with the streaks and without, and asks for equal traces. If a streak
    /// altered the bout in a way that reaches the trace, the two lists would differ.
    /// </summary>
    [Fact]
    public void StreaksOfMissedBlowsChangeNothingOfTheBout()
    {
        var with = new List<string>();
        var without = new List<string>();
        int streaks = 0;
        foreach (var (lines, keep) in new[] { (with, true), (without, false) })
        {
            using var session = new BotSession(seed: 3, AdSettings.Off, width: 540, height: 960, trace: lines.Add);
            for (int frame = 0; frame < 60 * 50; frame++)
            {
                // Repeated before every step, so that components created during the run are
                // switched off too.
                if (!keep) foreach (var w in World.Active!.All<MissWhoosh>()) w.Enabled = false;
                session.Step();
                if (keep) foreach (var w in World.Active!.All<MissWhoosh>()) streaks = Math.Max(streaks, w.Count);
            }
        }
        // Without a streak in the first run the two bouts would be equal for no reason, and so
        // would two nearly empty traces.
        Assert.True(streaks > 0, "the bouts had missed blows to show");
        Assert.True(with.Count > 50);
        Assert.Equal(without, with);
    }

    /// <summary>A finger that taps START and then stays off the screen.</summary>
    private sealed class IdleFinger : Korvel.App.IFingerPlayer
    {
        /// <summary>
        /// Raised before it is tested, so the finger is down on calls 6, 7 and 8 and up on all
        /// others.
        /// </summary>
        private int frame;
        public (bool down, Vector2 position) NextFrame() =>
            (++frame is > 5 and < 9, new Vector2(Global.GameStatus.ww * 0.5f, Global.GameStatus.hh * 0.22f));
    }
}
