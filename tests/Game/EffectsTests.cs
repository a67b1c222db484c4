/*
 * Checks the short-lived objects of a bout: timed removal, hiding, barrels and thrown weapons, the
 * particle effects for hits, blocks, blood and confetti, and the monotone picture effect.
 * HitFixture supplies pc, which spawns copies of its templates, the scene they land in, and
 * Spawned, which counts objects by name. Tests spawn something, run Frames at a sixtieth of a
 * second each, and then inspect the scene or the particles. Thresholds are mostly loose bounds, so
 * an effect can be retuned as long as its look survives.
 */
using System.Numerics;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

public class EffectsTests : HitFixture
{
    /// <summary>
    /// Frame counts below turn into seconds through this: 60 frames are one second of unscaled
    /// time.
    /// </summary>
    private const float Frame = 1 / 60f;

    private static void Frames(int n) { for (int i = 0; i < n; i++) Engine.Step(Frame); }

    [Fact]
    public void ALifetimeOfZeroEndsOnTheFirstFrameAndOneSecondLastsAboutASecond()
    {
        var quick = new GameObject("Quick");
        quick.AddComponent<ParticleDestroyer>().lifeTime = 0;
        var second = new GameObject("Second");
        second.AddComponent<ParticleDestroyer>().lifeTime = 1;
        second.CreateChild("Child");

        Frames(1);
        Assert.Equal(0, Spawned("Quick"));
        // After 59 frames the one-second object must still be there, and after 62 it must be gone.
        // The gap leaves room for rounding when sixtieths are summed. Its child has to go with it.
        Frames(58);
        Assert.Equal(1, Spawned("Second"));
        Frames(3);
        Assert.Equal(0, Spawned("Second"));
        Assert.Equal(0, Spawned("Child"));
    }

    [Fact]
    public void SlowMotionStretchesALifetimeInRealTime()
    {
        var o = new GameObject("Slow");
        o.AddComponent<ParticleDestroyer>().lifeTime = 0.5f;
        Time.TimeScale = 0.2f;
        // Lifetimes run on scaled time, so 0.5 s at a scale of 0.2 takes 2.5 real seconds, or 150
        // frames. The checks at 120 and 180 frames lie on either side of that.
        Frames(120);
        Assert.Equal(1, Spawned("Slow"));
        Frames(60);
        Assert.Equal(0, Spawned("Slow"));
    }

    [Fact]
    public void HideRemovesAHighObjectOnlyDuringTheFight()
    {
        var o = new GameObject("Lid");
        o.AddComponent<Hide>().height = 1;
        o.Transform.Position = new Vector3(0, 3, 0);
        // At step 100 an object at height 3 stays although its limit is 1; at step 110 the same
        // limit removes it.
        Global.GameStatus.step = 100;
        Frames(5);
        Assert.Equal(1, Spawned("Lid"));
        Global.GameStatus.step = 110;
        // It is lowered before the next frame runs, because at height 3 it would vanish as soon as
        // step 110 is seen. Afterwards 0.5 is kept and 1.01 is removed.
        o.Transform.Position = new Vector3(0, 0.5f, 0);
        Frames(2);
        Assert.Equal(1, Spawned("Lid"));
        o.Transform.Position = new Vector3(0, 1.01f, 0);
        Frames(1);
        Assert.Equal(0, Spawned("Lid"));
    }

    [Fact]
    public void ABarrelStandsFirmAndABottleComesToRestOnIt()
    {
        var barrel = new GameObject("Barrel");
        barrel.Transform.Position = new Vector3(0, 0.4f, 0);
        barrel.AddComponent<Rigidbody>();
        var cc = barrel.AddComponent<CapsuleCollider>();
        cc.Radius = 0.3f; cc.Height = 0.8f;
        barrel.AddComponent<BarrelCollision>();
        var bottle = pc.CreateWeapon(0);
        var rb = bottle.Need<Rigidbody>();
        // The copy is set loose by hand so that it falls from 1.5 onto the barrel.
        rb.IsKinematic = false;
        rb.UseGravity = true;
        bottle.Transform.Position = new Vector3(0, 1.5f, 0);

        Frames(180);

        Assert.True(barrel.Need<Rigidbody>().IsKinematic);
        Assert.Equal(new Vector3(0, 0.4f, 0), barrel.Transform.Position);
        // The barrel's centre is at 0.4 and its height is 0.8, so its top is at 0.8. The bottle's
        // centre must settle 0.07 above that, at 0.87 to two decimals, while the barrel has turned
        // kinematic and has not moved.
        Assert.Equal(0.8f + 0.07f, bottle.Transform.Position.Y, 2);
    }

    [Fact]
    public void SpawnedEffectsArePlacedAsAskedAndOnlyConfettiIsReturned()
    {
        var v = new Vector3(0.3f, 1.4f, 0.2f);
        pc.CreateHitEffect1(v);
        pc.CreateHitEffect2(v);
        pc.CreateHitSmoke1(v);
        var confetti = pc.CreateConfetti(v);
        Assert.Equal("Confetti", confetti.Name);
        foreach (var name in new[] { "HitEffect1", "HitEffect2", "HitSmoke1", "Confetti" })
        {
            // Single looks for the exact name, so it fails on a missing effect, a second copy or a
            // changed name.
            var o = Assert.Single(scene.Objects, x => x.Name == name);
            Assert.Equal(v, o.Transform.Position);
            Assert.Equal(Quaternion.Identity, o.Transform.Rotation);
            Assert.Null(o.Transform.Parent);
            Assert.NotNull(o.GetComponent<ParticleDestroyer>());
        }
        var blood = pc.CreateBlood();
        // CreateBlood takes no position: the copy appears where the template stands, and the
        // caller moves or attaches it.
        Assert.Equal(pc.blood.Transform.Position, blood.Transform.Position);
        Assert.NotSame(pc.blood, blood);
    }

    [Theory]
    [InlineData(0, "Bottle")]
    [InlineData(1, "Can")]
    [InlineData(2, "Tomato")]
    public void EveryWeaponCopyIsAThrowableObject(int no, string name)
    {
        var w = pc.CreateWeapon(no);
        Assert.Equal(name, w.Name);
        Assert.Equal("Weapon", w.Tag);
        Assert.NotNull(w.GetComponent<Rigidbody>());
        Assert.NotNull(w.GetComponent<SphereCollider>());
        Assert.NotNull(w.GetComponent<Weapon1>());
        Assert.NotNull(w.Find("Dummy"));
        Assert.NotEmpty(w.GetComponentsInChildren<MeshRenderer>());
        // Throwing alters the weapon, so each call has to give a separate copy that is no longer
        // marked as a template.
        Assert.NotSame(pc.weapons[no], w);
        Assert.False(w.IsTemplate);
    }

    [Fact]
    public void SparksAreManySmallFastFadingPoints()
    {
        pc.CreateHitEffect2(new Vector3(0, 1.5f, 0));
        var root = scene.Objects.First(o => o.Name == "HitEffect2");
        var sparks = root.Need<ParticleSystem>();
        Frames(1);
        Assert.True(sparks.Count >= 30);
        var first = sparks.Particles[0];
        // Only the first Count entries of Particles are live, which is why the checks here cut the
        // list with Take.
        Assert.True(first.Size < 0.05f);
        // Round particles carry no spin: that is how the renderer tells them from flat pieces.
        Assert.All(sparks.Particles.Take(sparks.Count), p => Assert.Equal(0f, p.Spin));
        // At 13 frames each spark is still there but already dimmer and smaller than it started;
        // by 43 frames, about 0.7 s, none is left.
        Frames(12);
        var later = sparks.Particles.Take(sparks.Count).ToArray();
        Assert.All(later, p => Assert.True(p.Color.A < 1f && p.Size < p.StartSize));
        Frames(30);
        Assert.Equal(0, sparks.Count);
    }

    [Fact]
    public void SmokePuffsGrowAndFade()
    {
        pc.CreateHitSmoke1(new Vector3(0, 1.5f, 0));
        var smoke = scene.Objects.First(o => o.Name == "HitSmoke1").Need<ParticleSystem>();
        Frames(1);
        int n = smoke.Count;
        Assert.True(n >= 8);
        // Size and opacity are kept as plain numbers before stepping, so the later values of slot
        // 0 are compared with its earlier state.
        float size = smoke.Particles[0].Size, alpha = smoke.Particles[0].Color.A;
        Frames(20);
        Assert.True(smoke.Particles[0].Size > size * 1.5f);
        Assert.True(smoke.Particles[0].Color.A < alpha);
    }

    [Fact]
    public void ABlockedBlowLooksColdWhereACleanHitLooksWarm()
    {
        var at = new Vector3(0, 1.5f, 0);
        pc.CreateHitEffect2(at);
        pc.CreateHitSmoke1(at);
        Frames(2);
        // Collects live particles from the root and its children, since a block's blue glints sit
        // in a child system named Guard beside the smoke.
        static IEnumerable<Particle> Live(GameObject root) =>
            root.GetComponentsInChildren<ParticleSystem>().SelectMany(ps => ps.Particles.Take(ps.Count));
        var hit = Live(scene.Objects.First(o => o.Name == "HitEffect2")).ToList();
        var block = Live(scene.Objects.First(o => o.Name == "HitSmoke1")).ToList();
        Assert.All(hit, p => Assert.True(p.Color.R > p.Color.B, "a clean hit's sparks are warm"));
        // Only a minimum number is asked for here, because the smoke puffs in the same effect need
        // not be blue.
        Assert.True(block.Count(p => p.Color.B > p.Color.R + 0.3f) >= 20, "a block throws out cold blue glints");

        // The glints leave at one speed against a strong drag, so they come to rest on a ring around the blow.
        Frames(10);
        var ring = scene.Objects.First(o => o.Name == "HitSmoke1").Part("Guard").Need<ParticleSystem>();
        var radii = ring.Particles.Take(ring.Count).Select(p => Vector3.Distance(p.Position, at)).ToList();
        Assert.True(radii.Count >= 20);
        Assert.InRange(radii.Min(), 0.1f, 0.2f);
        Assert.True(radii.Max() - radii.Min() < 0.03f, "the glints lie on a ring, not spread through a cloud");
    }

    [Fact]
    public void BloodDropsFallAndLieOnTheCanvas()
    {
        var blood = pc.CreateBlood();
        // Moved before the first frame runs, so the fall is measured from a height of 1.45.
        blood.Transform.Position = new Vector3(0, 1.45f, 0);
        var ps = blood.Need<ParticleSystem>();
        Frames(1);
        Assert.True(ps.Count >= 10);
        Frames(40);
        Assert.True(ps.Count > 0);
        Assert.All(ps.Particles.Take(ps.Count), p => Assert.True(p.Position.Y < 1.45f));
        // Exact equality is meant: a drop that lands is set to FloorHeight itself, not merely
        // close to it.
        Assert.Contains(ps.Particles.Take(ps.Count), p => p.Position.Y == ps.FloorHeight);
    }

    [Fact]
    public void ConfettiIsShotUpThenFluttersDownSlowlyAsFlatPieces()
    {
        var c = pc.CreateConfetti(new Vector3(0, 1, 0));
        // Turned as the won bout turns its bursts: up and a little sideways.
        c.Transform.Rotation = MathUtil.Euler(-70, -90, 0);
        var ps = c.Need<ParticleSystem>();
        Assert.True(ps.Flat);
        Frames(1);
        Assert.True(ps.Count >= 100);
        Frames(24);
        // The burst starts at height 1, so some piece has to climb more than one unit within 25
        // frames.
        Assert.True(ps.Particles.Take(ps.Count).Max(q => q.Position.Y) > 2f, "shot up high");
        Frames(96);
        Assert.True(ps.Count >= 180);
        var pieces = ps.Particles.Take(ps.Count).ToArray();
        Assert.All(pieces, q => Assert.True(q.Velocity.Y > -1.2f, "falls slowly, not like a stone"));
        // About two seconds in, more than half the pieces must be sinking, though none faster than
        // 1.2 units a second.
        Assert.True(pieces.Count(q => q.Velocity.Y < 0) > pieces.Length / 2);
        var p = ps.Particles[0];
        float spin = p.Spin, x = p.Position.X, z = p.Position.Z;
        Frames(20);
        Assert.NotEqual(spin, ps.Particles[0].Spin);
        Assert.True(MathF.Abs(ps.Particles[0].Position.X - x) + MathF.Abs(ps.Particles[0].Position.Z - z) > 0.01f, "it sways");
        // Flat pieces need a spin other than zero, the opposite of the round sparks, because the
        // renderer tells them apart by it.
        Assert.All(ps.Particles.Take(ps.Count), q => Assert.NotEqual(0f, q.Spin));
        var colours = ps.Particles.Take(ps.Count).Select(q => q.Tint).Distinct().Count();
        Assert.True(colours >= 4);
    }

    [Fact]
    public void TurningTheConfettiTurnsItsSpray()
    {
        var left = pc.CreateConfetti(new Vector3(-1, 0.1f, 0));
        // A pitch of -90 would be straight up. -110 and -70 lean twenty degrees to either side, so
        // the left burst drifts towards positive x and the right one towards negative x.
        left.Transform.Rotation = MathUtil.Euler(-110, -90, 0);
        var right = pc.CreateConfetti(new Vector3(1, 0.1f, 0));
        right.Transform.Rotation = MathUtil.Euler(-70, -90, 0);
        Frames(1);
        // Both shoot up, each leaning toward the middle.
        var l = left.Need<ParticleSystem>().Particles.Take(100).ToArray();
        var r = right.Need<ParticleSystem>().Particles.Take(100).ToArray();
        Assert.True(l.Average(p => p.Velocity.Y) > 2f && r.Average(p => p.Velocity.Y) > 2f);
        Assert.True(l.Average(p => p.Velocity.X) > 0.5f);
        Assert.True(r.Average(p => p.Velocity.X) < -0.5f);
    }

    [Fact]
    public void TheSceneConfettiCopiedFromTheTemplateSpraysUp()
    {
        // No rotation is set here, so the upward spray has to come from the template's own
        // orientation.
        var c = GameObject.Instantiate(pc.confetti);
        Frames(1);
        Assert.True(c.Need<ParticleSystem>().Particles.Take(50).Average(p => p.Velocity.Y) > 2f);
    }

    [Fact]
    public void ARateEmitsAboutItsNumberPerSecondAndALoopKeepsGoing()
    {
        var o = new GameObject("Fountain");
        var ps = o.AddComponent<ParticleSystem>();
        ps.RateOverTime = 30;
        // A life of 10 s outlasts the 4 s of this test and the limit of 200 is not reached, so
        // Count equals the number emitted.
        ps.LifeMin = ps.LifeMax = 10;
        ps.Duration = 1;
        ps.MaxParticles = 200;
        Frames(120);
        // Emission stops after its one second with 30 particles, though two seconds have passed
        // and the particles live on.
        Assert.Equal(30, ps.Count);
        Assert.False(ps.IsPlaying);
        ps.Loop = true;
        ps.Play();
        Frames(120);
        // Playing again keeps the first 30 and adds 30 a second for two seconds, giving 90. One
        // fewer is allowed for rounding at the end.
        Assert.InRange(ps.Count, 89, 90);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void ACopiedSystemKeepsItsOwnParticles()
    {
        pc.CreateHitEffect1(Vector3.Zero);
        Frames(1);
        pc.CreateHitEffect1(Vector3.One);
        var all = scene.All<ParticleSystem>().Where(p => p.GameObject.Name == "HitEffect1").ToList();
        Assert.Equal(2, all.Count);
        // Particle storage belongs to each copy. If it were shared, a second effect would
        // overwrite the first or write into the template.
        Assert.NotSame(all[0].Particles, all[1].Particles);
        Assert.NotSame(pc.hitEffect1.Need<ParticleSystem>().Particles, all[0].Particles);
    }

    [Fact]
    public void TheMonotoneEffectDrawsThePictureThroughItsMaterial()
    {
        var cam = new GameObject("Main Camera");
        var fx = cam.AddComponent<PostEffect>();
        fx.monoTone = new Material("Monotone");
        var pass = new ImagePass();
        fx.OnRenderImage(pass);
        Assert.Same(fx.monoTone, Assert.Single(pass.Materials));
    }
}
