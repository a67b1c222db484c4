/*
 * Checks how spectators behave around the boxing ring: when a boxer bumps one, how the push moves
 * it and dies away, how spectators turn and time their actions, and where a built crowd stands.
 * Most tests take a single bumpable Mob2 from Ringside, place the boxers through Global, advance
 * frames with Step and read the spectator's public fields. The last test builds whole crowds of
 * several sizes and checks each place against the measurements in Templates. Global is shared
 * state, so a ring is set up before any boxer is moved.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;
using static Korvel.Tests.Game.OpponentFixture;

namespace Korvel.Tests.Game;

public class CrowdTests
{
    /// <summary>
    /// About 2.57 units from the opponent that Ringside puts at z = 0.55, well beyond the 0.7 bump
    /// reach, so a spectator starts untouched.
    /// </summary>
    private static readonly Vector3 SpectatorAt = new(2.5f, -0.2f, 0);

    /// <summary>A ring with both boxers far from a ring-side spectator.</summary>
    private static Mob2 Ringside()
    {
        NewRing();
        var enemy = new GameObject("OpponentBoxer");
        enemy.Transform.Position = new Vector3(0, 0, 0.55f);
        Global.Enemy.body = enemy;
        var root = new GameObject("Bumpable");
        root.Transform.Position = SpectatorAt;
        root.CreateChild("Enemy").AddComponent<Animator>().Humanoid = Rig.Humanoid;
        root.CreateChild(Rig.RagdollRootName).AddComponent<RagdollController>().Humanoid = Rig.Humanoid;
        var dummy = root.CreateChild("dummy");
        // Mob2 goes on after the animator and ragdoll children exist, and dummy is assigned before
        // any step runs. Tests read pMas, rnd and wait straight after this method returns, with no
        // frame in between.
        var mob = root.AddComponent<Mob2>();
        mob.dummy = dummy;
        return mob;
    }

    [Fact]
    public void ABumpableSpectatorStartsKinematicWithOneOfTheFiveActions()
    {
        var mob = Ringside();
        Assert.Equal(RagdollMode.Kinematic, mob.pMas.Mode);
        Assert.InRange(mob.rnd, 0, 4);
        // The waiting time is looked up by the action number, so rnd and wait have to come from
        // the same draw.
        Assert.Equal(CrowdActions.Periods[mob.rnd], mob.wait);
        Assert.False(mob.isKnockBack);
    }

    // Where the player and the opponent stand relative to the spectator; whether it is bumped, and by whom (p or e).
    [Theory]
    [InlineData(0f, 0f, 0.7f, 5f, 0f, 0f, false, "")]
    [InlineData(0f, 0f, 0.69f, 5f, 0f, 0f, true, "p")]
    [InlineData(5f, 0f, 0f, 0f, 0f, -0.7f, false, "")]
    [InlineData(5f, 0f, 0f, 0f, 0f, -0.69f, true, "e")]
    [InlineData(0f, 0f, 0.5f, 0f, 0f, -0.5f, true, "p")]
    [InlineData(-0.6f, 0.2f, 0f, 0f, 0.2f, 0.3f, true, "p")]
    public void ABoxerStrictlyWithinReachKnocksTheSpectatorAwayFromThePlayerFirst(
        float px, float py, float pz, float ex, float ey, float ez, bool bumped, string by)
    {
        // Offsets are relative to the spectator. The reach is strict: 0.7 away does nothing, 0.69
        // bumps. The player is tested first and wins even when farther off: in the last row the
        // player is 0.63 away and the opponent 0.36, yet the push comes from the player.
        var mob = Ringside();
        var p = SpectatorAt + new Vector3(px, py, pz);
        var e = SpectatorAt + new Vector3(ex, ey, ez);
        Global.Player.body.Transform.Position = p;
        Global.Enemy.body.Transform.Position = e;
        var start = mob.Position;
        Step();
        Assert.Equal(bumped, mob.isKnockBack);
        if (!bumped) { Assert.Equal(RagdollMode.Kinematic, mob.pMas.Mode); return; }
        Assert.Equal(RagdollMode.Active, mob.pMas.Mode);
        Assert.Equal(RagdollState.Dead, mob.pMas.State);
        // A bump also detaches the dummy from the spectator, so it no longer moves with the body.
        Assert.Null(mob.dummy.Transform.Parent);
        Step(10);
        var source = by == "p" ? p : e;
        // The push points away from the boxer with one unit of height added before normalizing.
        // For a player at offset (0, 0, 0.69) that is (0, 1, -0.69), about (0, 0.82, -0.57) at
        // unit length.
        var expectedDir = Vector3.Normalize(start + Vector3.UnitY - source);
        var moved = mob.Position - start;
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), expectedDir) > 0.999f);
    }

    [Fact]
    public void ThePushIsAFixedStepPerFrameWhileItsFadingFollowsTheScaledTime()
    {
        var firstSteps = new List<float>();
        var strengths = new List<float>();
        foreach (float scale in new[] { 1f, 0.2f })
        {
            var mob = Ringside();
            Time.TimeScale = scale;
            Global.Player.body.Transform.Position = SpectatorAt + new Vector3(-0.5f, 0.2f, 0);
            // The frame of the bump leaves the strength at its full 10, so the next step moves 10
            // * 0.0034 = 0.034 units at either time scale.
            Step(); // the bump
            var p = mob.Position;
            Step();
            firstSteps.Add(Vector3.Distance(p, mob.Position));
            Step(9);
            strengths.Add(mob.knockBack);
        }
        Assert.Equal(10f * 0.0034f, firstSteps[0], 5);
        Assert.Equal(firstSteps[0], firstSteps[1], 5);
        // Ten frames have passed since the bump and the strength fades by 9 per scaled second. At
        // 60 frames a second that leaves 8.5 at normal speed and 9.7 at a scale of 0.2.
        Assert.Equal(10f - 9f * 10 * Dt, strengths[0], 3);
        Assert.Equal(10f - 9f * 10 * Dt * 0.2f, strengths[1], 3);
    }

    [Fact]
    public void AtSixtyFramesASecondThePushCoversAboutOneUnitAndThenItStaysPut()
    {
        var mob = Ringside();
        Global.Player.body.Transform.Position = SpectatorAt + new Vector3(-0.5f, 0.2f, 0);
        var start = mob.Position;
        // The strength loses 0.15 a frame, so it runs out after about 67 of these 90 frames. The
        // shrinking steps add up to roughly 1.15 units, and the strength has to stop at exactly
        // zero.
        Step(90);
        Assert.Equal(0f, mob.knockBack);
        Assert.InRange(Vector3.Distance(start, mob.Position), 1.1f, 1.2f);
        var rest = mob.Position;
        var rotation = mob.Transform.Rotation;
        float wait = mob.wait;

        // Knocked away for good: no more turning, no animation timer, no second bump.
        Global.Player.body.Transform.Position = rest + new Vector3(0.3f, 0, 0);
        Step(30);
        Assert.Equal(rest, mob.Position);
        Assert.Equal(rotation, mob.Transform.Rotation);
        Assert.Equal(wait, mob.wait);
    }

    [Fact]
    public void SpectatorsActInEveryStepAndWatchThePlayer()
    {
        var mob = Ringside();
        // A step of -1 lies outside the fight, and the spectator still has to turn and count down.
        Global.GameStatus.step = -1;
        Global.Player.body.Transform.Position = new Vector3(0, 0, -1);
        float period = mob.wait;
        Step(1);
        var look = mob.Transform.Forward;
        var flat = Global.Player.body.Transform.Position - mob.Position;
        // Mob2 turns only about the vertical axis, so the height difference is dropped before
        // comparing.
        flat.Y = 0;
        Assert.True(Vector3.Dot(look, Vector3.Normalize(flat)) > 0.9999f);
        Assert.Equal(0f, look.Y, 5);

        // The trigger fires again once a whole period has run out.
        int frames = 1;
        float last = mob.wait;
        // The wait falls each frame and jumps up when it restarts, which ends the loop. The 600
        // frame limit makes a timer that never restarts fail the test instead of hanging it.
        while (mob.wait <= last && frames < 600) { last = mob.wait; Step(); frames++; }
        Assert.Equal(period, mob.wait);
        Assert.InRange(frames * Dt, period, period + Dt + 0.002f);

        var watcher = new GameObject("Watcher");
        watcher.Transform.Position = new Vector3(-4, -0.15f, 3);
        watcher.AddComponent<Animator>();
        var fan = watcher.AddComponent<Mob1>();
        Step();
        // Unlike Mob2, Mob1 tilts its gaze, aiming 0.3 above the player's position.
        var aim = Global.Player.body.Transform.Position + new Vector3(0, 0.3f, 0) - watcher.Transform.Position;
        Assert.True(Vector3.Dot(fan.Transform.Forward, Vector3.Normalize(aim)) > 0.9999f);
        Assert.Equal(CrowdActions.Periods[fan.rnd] - Dt, fan.wait, 4);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(64)]
    [InlineData(256)]
    public void TheCrowdSurroundsTheRingWithBumpableSpectatorsAtRingSide(int count)
    {
        NewRing();
        Global.Enemy.body = new GameObject("OpponentBoxer");
        Global.Enemy.body.Transform.Position = new Vector3(0, 0, 0.55f);
        Crowd.Build(count);
        var scene = World.Active!;
        var mob1 = scene.All<Mob1>();
        var mob2 = scene.All<Mob2>();
        Assert.Equal(count, mob1.Count + mob2.Count);
        Assert.NotEmpty(mob1);
        Assert.All(mob2, m => Assert.NotNull(m.dummy));

        // Everyone stands on something: the step, the floor between the step and the stands, a tier, or the floor behind.
        Vector3 Where(Component c) => c is Mob1 ? c.Transform.Parent!.Position : c.Position;
        var everyone = mob1.Cast<Component>().Concat(mob2).ToList();
        string OnWhat(Vector3 w)
        {
            // The ring and stands are square, so the larger of |x| and |z| is the distance
            // outward. Bounds are strict: someone exactly on a border between two levels counts as
            // standing on nothing.
            float r = MathF.Max(MathF.Abs(w.X), MathF.Abs(w.Z));
            bool At(float y) => MathF.Abs(w.Y - y) < 1e-4f;
            if (At(Templates.StepTop) && r > Templates.RingHalf && r < Templates.StepOuter) return "step";
            if (At(Templates.ArenaFloor) && r > Templates.StepOuter && r < Templates.StandTierInner(0)) return "floor";
            for (int t = 0; t < Templates.StandTiers; t++)
                if (At(Templates.StandTierTop(t)) && r > Templates.StandTierInner(t) && r < Templates.StandTierInner(t + 1)) return "stand";
            if (At(Templates.ArenaFloor) && r > Templates.StandTierInner(Templates.StandTiers)) return "behind";
            return "nothing";
        }
        Assert.All(everyone, c => Assert.NotEqual("nothing", OnWhat(Where(c))));
        Assert.Contains(everyone, c => OnWhat(Where(c)) == "floor");
        Assert.Contains(everyone, c => OnWhat(Where(c)) == "stand");
        Assert.All(mob1, m => Assert.NotEqual("step", OnWhat(Where(m))));

        // A boxer pushed to the edge of the stage reaches some spectator on each side but the camera's.
        for (int level = 0; level < Templates.LevelCount; level++)
        {
            float b = Templates.Stage(level).Need<Stage>().top;
            foreach (var edge in new[] { new Vector3(b, 0, 0), new Vector3(-b, 0, 0), new Vector3(0, 0, b) })
                Assert.Contains(mob2, m => Vector3.Distance(edge with { Z = edge.Z == 0 ? m.Position.Z : edge.Z, X = edge.X == 0 ? m.Position.X : edge.X }, m.Position) < Mob2.BumpDistance);
        }

        // From the start positions nobody is in reach.
        Global.Player.body.Transform.Position = new Vector3(0, 0, -0.55f);
        Step(3);
        Assert.All(mob2, m => Assert.False(m.isKnockBack));
    }
}
