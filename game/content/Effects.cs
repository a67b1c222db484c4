using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>The effect and weapon templates of the effect spawner.</summary>
public static class Effects
{
    /// <summary>Builds the templates and hands them to the spawner on the object named "Particle".</summary>
    public static void Build(ParticleController spawner)
    {
        spawner.hitEffect1 = Sparks1();
        spawner.hitEffect2 = Sparks2();
        spawner.hitSmoke1 = Smoke();
        spawner.blood = Blood();
        spawner.confetti = Confetti();
        spawner.whoosh = Whoosh();
        spawner.weapons = new[] { Bottle(), Can(), Tomato() };
    }

    private static readonly Color Spark = new(1f, 0.95f, 0.7f);
    private static readonly Color Ember = new(1f, 0.45f, 0.1f, 0f);

    /// <summary>A quick spray of small sparks.</summary>
    public static GameObject Sparks1()
    {
        var root = Effect("HitEffect1", 0.6f);
        var ps = root.AddComponent<ParticleSystem>();
        SparkSpray(ps, 24, 1.5f, 3.5f);
        return root;
    }

    // The three results of a blow each have a look of their own, sized for a phone held upright (about 260 pixels to a unit
    // at the opponent's head on a 540 x 960 screen) and lasting a quarter of a second and more: a clean hit is a warm burst
    // (a white-hot flash, a ring of orange flecks and a spray of sparks), a block a cold one (a blue flash, a ring of blue
    // glints and grey dust), a miss a white streak along the glove's path with a dark rim (see Whoosh).
    private static readonly Color HitCore = new(1f, 0.97f, 0.8f, 0.95f);
    private static readonly Color HitCoreFade = new(1f, 0.6f, 0.15f, 0f);
    private static readonly Color HitFleck = new(1f, 0.45f, 0.05f);
    private static readonly Color HitFleckFade = new(0.95f, 0.25f, 0f, 0f);

    /// <summary>The clean hit: a white-hot flash, a ring of orange flecks thrown out round it, and a wide spray of sparks.</summary>
    public static GameObject Sparks2()
    {
        var root = Effect("HitEffect2", 0.8f);
        SparkSpray(root.AddComponent<ParticleSystem>(), 40, 2f, 5f);
        Flash(root, 3, 0.1f, 0.22f, 0.26f, 0.34f, 1.7f, HitCore, HitCoreFade);
        // Lit, not glowing: saturated orange holds against the pale canvas, where added light would wash out.
        Ring(root, "Burst", 24, 3.6f, 0.3f, 0.38f, 0.075f, 0.09f, HitFleck, HitFleckFade);
        return root;
    }

    /// <summary>A short glowing flash at the point of contact, growing as it fades.</summary>
    private static void Flash(GameObject root, int count, float speedMax, float lifeMin, float sizeMin, float sizeMax,
        float endSize, Color start, Color end)
    {
        var flash = root.CreateChild("Flash").AddComponent<ParticleSystem>();
        flash.MaxParticles = count;
        flash.Bursts = new[] { new ParticleBurst(0f, count) };
        flash.Duration = 0.1f;
        flash.SpeedMin = 0f; flash.SpeedMax = speedMax;
        flash.LifeMin = lifeMin; flash.LifeMax = lifeMin + 0.04f;
        flash.SizeMin = sizeMin; flash.SizeMax = sizeMax;
        flash.EndSize = endSize;
        flash.StartColor = start;
        flash.EndColor = end;
        flash.Glow = true;
    }

    // Every piece leaves at the same speed against a strong drag, so they all stop at about speed / drag: a ring.
    private static void Ring(GameObject root, string name, int count, float speed, float lifeMin, float lifeMax,
        float sizeMin, float sizeMax, Color start, Color end)
    {
        var ring = root.CreateChild(name).AddComponent<ParticleSystem>();
        ring.MaxParticles = count;
        ring.Bursts = new[] { new ParticleBurst(0f, count) };
        ring.Duration = 0.1f;
        ring.Spread = 180f;
        ring.SpeedMin = speed; ring.SpeedMax = speed;
        ring.Drag = 16f;
        ring.LifeMin = lifeMin; ring.LifeMax = lifeMax;
        ring.SizeMin = sizeMin; ring.SizeMax = sizeMax;
        ring.EndSize = 0.45f;
        ring.StartColor = start;
        ring.EndColor = end;
    }

    private static void SparkSpray(ParticleSystem ps, int count, float speedMin, float speedMax)
    {
        ps.MaxParticles = count;
        ps.Bursts = new[] { new ParticleBurst(0f, count) };
        ps.Duration = 0.1f;
        ps.Spread = 180f;
        ps.SpeedMin = speedMin; ps.SpeedMax = speedMax;
        ps.LifeMin = 0.15f; ps.LifeMax = 0.4f;
        ps.SizeMin = 0.02f; ps.SizeMax = 0.045f;
        ps.EndSize = 0.3f;
        ps.Drag = 4f;
        ps.GravityScale = 0.4f;
        ps.StartColor = Spark;
        ps.EndColor = Ember;
        ps.Glow = true;
    }

    // A blocked blow is cold where a clean hit is warm: a blue-white flash and a ring of blue glints, then grey dust.
    // Saturated rather than bright: the ring is seen against the pale canvas, where a glow would wash out.
    private static readonly Color GuardGlint = new(0.15f, 0.5f, 1f);
    private static readonly Color GuardFade = new(0.1f, 0.3f, 0.9f, 0f);

    /// <summary>The blocked blow or throw: a cold flash, a ring of glints thrown out to a fixed radius, and a puff of dust.</summary>
    public static GameObject Smoke()
    {
        var root = Effect("HitSmoke1", 1.3f);
        var ps = root.AddComponent<ParticleSystem>();
        ps.MaxParticles = 14;
        ps.Bursts = new[] { new ParticleBurst(0f, 14) };
        ps.Duration = 0.1f;
        ps.EmitRadius = 0.06f;
        ps.Spread = 180f;
        ps.SpeedMin = 0.25f; ps.SpeedMax = 0.8f;
        ps.LifeMin = 0.5f; ps.LifeMax = 1f;
        ps.SizeMin = 0.1f; ps.SizeMax = 0.18f;
        ps.EndSize = 3f;
        ps.Drag = 3f;
        ps.GravityScale = -0.03f;
        ps.StartColor = new Color(0.72f, 0.76f, 0.82f, 0.8f);
        ps.EndColor = new Color(0.55f, 0.58f, 0.64f, 0f);

        Ring(root, "Guard", 30, 3f, 0.34f, 0.42f, 0.07f, 0.085f, GuardGlint, GuardFade);
        Flash(root, 2, 0.05f, 0.22f, 0.28f, 0.34f, 1.5f, new Color(0.6f, 0.8f, 1f, 0.85f), GuardFade);
        return root;
    }

    /// <summary>
    /// The streak of a blow that found nothing: a white line along the glove's path with a dark rim round it, so that it
    /// shows on the dark crowd and on the pale canvas alike. Its particles are laid along the path when it is made.
    /// </summary>
    public static GameObject Whoosh()
    {
        var root = Effect("Whoosh", 0.5f);
        // The rim comes first: particles of one kind are drawn in the order of their systems, so the line lies over it.
        Streak(root.AddComponent<ParticleSystem>(), 0.1f, new Color(0.16f, 0.18f, 0.24f, 0.6f), false);
        Streak(root.CreateChild("Line").AddComponent<ParticleSystem>(), 0.06f, new Color(1f, 1f, 1f, 0.95f), true);
        return root;
    }

    private static void Streak(ParticleSystem ps, float size, Color color, bool glow)
    {
        ps.PlayOnCreate = false;
        ps.MaxParticles = 300;
        ps.SpeedMin = 0f; ps.SpeedMax = 0f;
        ps.LifeMin = 0.38f; ps.LifeMax = 0.4f;
        ps.SizeMin = size; ps.SizeMax = size;
        ps.EndSize = 0.35f;
        ps.StartColor = color;
        ps.EndColor = color.WithAlpha(0f);
        ps.Glow = glow;
    }

    /// <summary>Drops of blood that spurt forward from the mouth, fall and lie on the canvas.</summary>
    public static GameObject Blood()
    {
        var root = Effect("Blood", 1.6f);
        var ps = root.AddComponent<ParticleSystem>();
        ps.MaxParticles = 30;
        ps.Bursts = new[] { new ParticleBurst(0f, 14) };
        ps.RateOverTime = 40f;
        ps.Duration = 0.3f;
        ps.Direction = new Vector3(0f, -0.2f, 1f);
        ps.Spread = 35f;
        ps.SpeedMin = 0.6f; ps.SpeedMax = 1.8f;
        ps.LifeMin = 0.7f; ps.LifeMax = 1.2f;
        ps.SizeMin = 0.012f; ps.SizeMax = 0.03f;
        ps.EndSize = 0.8f;
        ps.GravityScale = 1f;
        ps.Drag = 0.3f;
        ps.FloorHeight = 0.005f;
        ps.StartColor = new Color(0.75f, 0.02f, 0.03f);
        ps.EndColor = new Color(0.45f, 0f, 0.01f, 0.9f);
        ps.FadeOut = 0.2f;
        return root;
    }

    /// <summary>Paper pieces shot up that flutter down spinning and settle on the canvas.</summary>
    public static GameObject Confetti()
    {
        var root = Effect("Confetti", 7f);
        // The spray follows the object's forward; the template points it up, and a burst's spawner turns it as it likes.
        root.Transform.Rotation = MathUtil.Euler(-90, 0, 0);
        var ps = root.AddComponent<ParticleSystem>();
        ps.MaxParticles = 220;
        ps.Bursts = new[] { new ParticleBurst(0f, 120) };
        ps.RateOverTime = 100f;
        ps.Duration = 1f;
        ps.EmitRadius = 0.2f;
        ps.Spread = 35f;
        ps.SpeedMin = 4f; ps.SpeedMax = 8f;
        ps.LifeMin = 4f; ps.LifeMax = 6f;
        ps.SizeMin = 0.025f; ps.SizeMax = 0.04f;
        ps.Drag = 3f;
        ps.GravityScale = 0.3f;
        ps.Flutter = 0.7f;
        ps.FlutterFrequency = 1.2f;
        ps.SpinMin = 4f; ps.SpinMax = 11f;
        ps.FloorHeight = 0.003f;
        ps.FadeOut = 0.15f;
        ps.Flat = true;
        ps.Palette = new[]
        {
            Color.Hex("#e63946"), Color.Hex("#f4d35e"), Color.Hex("#2a9d8f"),
            Color.Hex("#3a86ff"), Color.Hex("#ff6fb5"), Color.Hex("#ffffff"),
        };
        return root;
    }

    // The thrown things are drawn larger than their colliders and in light colours, so that one held up in the thrower's
    // hand reads at once against the dark crowd on a phone screen; what they hit is still decided by the colliders.
    private const float Shown = 1.4f;

    /// <summary>A green glass bottle.</summary>
    public static GameObject Bottle()
    {
        var root = Weapon("Bottle", 0.07f);
        var green = Color.Hex("#5fd35f");
        Part(root, "Body", Shape.Cylinder, green, new Vector3(0.07f, 0.16f, 0.07f) * Shown, new Vector3(0, -0.03f, 0) * Shown);
        Part(root, "Neck", Shape.Cylinder, green, new Vector3(0.03f, 0.08f, 0.03f) * Shown, new Vector3(0, 0.09f, 0) * Shown);
        Part(root, "Cap", Shape.Cylinder, Color.Hex("#ffd54a"), new Vector3(0.034f, 0.015f, 0.034f) * Shown, new Vector3(0, 0.135f, 0) * Shown);
        return root;
    }

    /// <summary>A red drink can.</summary>
    public static GameObject Can()
    {
        var root = Weapon("Can", 0.06f);
        Part(root, "Body", Shape.Cylinder, Color.Hex("#ff3b3b"), new Vector3(0.066f, 0.12f, 0.066f) * Shown, Vector3.Zero);
        Part(root, "Top", Shape.Cylinder, Color.Hex("#eef0f3"), new Vector3(0.06f, 0.008f, 0.06f) * Shown, new Vector3(0, 0.063f, 0) * Shown);
        return root;
    }

    /// <summary>A ripe tomato with its green top.</summary>
    public static GameObject Tomato()
    {
        var root = Weapon("Tomato", 0.045f);
        Part(root, "Body", Shape.Sphere, Color.Hex("#ff4a30"), new Vector3(0.09f, 0.08f, 0.09f) * Shown, Vector3.Zero);
        Part(root, "Stem", Shape.Cone, Color.Hex("#56c43c"), new Vector3(0.04f, 0.02f, 0.04f) * Shown, new Vector3(0, 0.045f, 0) * Shown);
        return root;
    }

    private static GameObject Effect(string name, float lifeTime)
    {
        var root = GameObject.CreateTemplate(name);
        root.AddComponent<ParticleDestroyer>().lifeTime = lifeTime;
        return root;
    }

    // A throwable object: held in the hand it is kinematic without gravity; the thrower and its flight change that.
    private static GameObject Weapon(string name, float radius)
    {
        var root = GameObject.CreateTemplate(name);
        root.Tag = "Weapon";
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.IsKinematic = true;
        rb.Mass = 0.3f;
        var sc = root.AddComponent<SphereCollider>();
        sc.Radius = radius;
        sc.Bounciness = 0.3f;
        root.CreateChild("Dummy");
        root.AddComponent<Weapon1>();
        return root;
    }

    private static void Part(GameObject root, string name, Shape shape, Color color, Vector3 size, Vector3 offset) =>
        Templates.Piece(root, name, shape, offset, size, color);
}
