using System.Numerics;

namespace Korvel.Platform;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public float Age;
    public float Life;
    public Color Color;
    /// <summary>Spin angle in radians of a flat piece such as confetti; 0 for round particles.</summary>
    public float Spin;
    /// <summary>Spin speed in radians per second.</summary>
    public float SpinSpeed;
    /// <summary>The axis a flat piece spins about (unit, world space).</summary>
    public Vector3 Axis;
    /// <summary>Size at birth; <see cref="Size"/> follows the system's size over life from it.</summary>
    public float StartSize;
    /// <summary>This particle's own colour (from the system's palette), tinted by the colour over life.</summary>
    public Color Tint;
    /// <summary>Phase of the sideways flutter, in radians.</summary>
    public float Phase;
}

/// <summary>A timed burst of particles: <see cref="Count"/> at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// A particle system: emits particles from its object and moves them every frame; the renderer draws the live ones.
/// Particles live in world space, so a moving emitter leaves a trail and a burst stays where it was made.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>The live particles are the first <see cref="Count"/> entries.</summary>
    public Particle[] Particles = Array.Empty<Particle>();
    public int Count;

    /// <summary>Most particles alive at once; more are not emitted.</summary>
    public int MaxParticles = 100;
    /// <summary>Starts emitting as soon as the object is in the scene.</summary>
    public bool PlayOnCreate = true;
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 1f;
    /// <summary>Starts a new cycle when one ends instead of stopping.</summary>
    public bool Loop;
    /// <summary>Particles per second during a cycle.</summary>
    public float RateOverTime;
    /// <summary>Bursts within each cycle.</summary>
    public ParticleBurst[] Bursts = Array.Empty<ParticleBurst>();

    /// <summary>Particles start anywhere within this radius of the object's position.</summary>
    public float EmitRadius;
    /// <summary>Main direction of emission in the object's frame; by default its forward, so turning the object aims the spray.</summary>
    public Vector3 Direction = Vector3.UnitZ;
    /// <summary>Half-angle in degrees of the cone of directions around <see cref="Direction"/>; 180 sends them every way.</summary>
    public float Spread = 30f;
    public float SpeedMin = 1f, SpeedMax = 2f;
    public float LifeMin = 0.5f, LifeMax = 1f;
    public float SizeMin = 0.05f, SizeMax = 0.1f;
    /// <summary>Size at the end of life as a multiple of the size at birth (size over life is linear between them).</summary>
    public float EndSize = 1f;

    /// <summary>Multiple of the physics gravity that pulls the particles.</summary>
    public float GravityScale;
    /// <summary>Slowing per second (a particle with drag k loses about k of its speed's fraction each second).</summary>
    public float Drag;
    /// <summary>Sideways sway in units per second, as of paper floating down; 0 for none.</summary>
    public float Flutter;
    /// <summary>Sway cycles per second.</summary>
    public float FlutterFrequency = 1.5f;
    /// <summary>Spin speed range in radians per second (the sign is random).</summary>
    public float SpinMin, SpinMax;
    /// <summary>Particles that fall to this height stop and lie there; negative infinity for no floor.</summary>
    public float FloorHeight = float.NegativeInfinity;

    /// <summary>Each particle takes one of these colours (white when empty).</summary>
    public Color[] Palette = Array.Empty<Color>();
    /// <summary>Colour over life, from birth to death, multiplied with the particle's own colour.</summary>
    public Color StartColor = Color.White, EndColor = Color.White;
    /// <summary>Fraction of the life at its end during which the particle fades out.</summary>
    public float FadeOut;
    /// <summary>Drawn as flat spinning pieces (confetti) instead of round dots.</summary>
    public bool Flat;
    /// <summary>Drawn without lighting, as glowing light (sparks).</summary>
    public bool Glow;

    private bool playing;
    private float time;
    private int rateEmitted;
    private ulong fired;
    private uint seed;
    internal const uint FirstSeed = 0x9E3779B9u;

    /// <summary>True while the system emits.</summary>
    public bool IsPlaying => playing;

    /// <summary>True while it emits or has particles left.</summary>
    public bool IsAlive => playing || Count > 0;

    public override void OnCreate()
    {
        // Each emitter of a run takes the next seed of the engine's sequence, so runs repeat.
        var engine = EngineInstance.Current;
        engine.ParticleSeeds = engine.ParticleSeeds * 1664525u + 1013904223u;
        seed = engine.ParticleSeeds | 1u;
        if (Particles.Length < MaxParticles) Particles = new Particle[MaxParticles];
        if (PlayOnCreate) Play();
    }

    protected internal override void OnCopied(Component original)
    {
        Particles = (Particle[])Particles.Clone();
        Bursts = (ParticleBurst[])Bursts.Clone();
        Palette = (Color[])Palette.Clone();
    }

    /// <summary>Starts a new emission cycle.</summary>
    public void Play()
    {
        playing = true;
        time = 0f;
        rateEmitted = 0;
        fired = 0;
    }

    /// <summary>Stops emitting; the live particles play out.</summary>
    public void Stop() => playing = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => Count = 0;

    /// <summary>Emits n particles at once from where the object is now.</summary>
    public void Emit(int n) => EmitAt(Transform.Position, n);

    /// <summary>
    /// Lays particles along a path of world points (oldest first), one every step units, as far as
    /// <see cref="MaxParticles"/> reaches back from the path's newest end. Those laid toward the older end start part of
    /// the way through their lives, so a streak thins out from its tail.
    /// </summary>
    public void Along(IReadOnlyList<Vector3> path, float step)
    {
        if (path.Count == 0 || step <= 0f) return;
        if (Particles.Length < MaxParticles) Array.Resize(ref Particles, MaxParticles);
        int room = MaxParticles - Count;
        // Where the next particle goes, measured along the current segment.
        float next = 0f;
        int laid = 0;
        // Walked from the newest point back, so that a long path keeps its newest part.
        for (int i = path.Count - 1; i > 0 && laid < room; i--)
        {
            var a = path[i];
            var b = path[i - 1];
            float len = Vector3.Distance(a, b);
            float d = next;
            for (; d < len && laid < room; d += step, laid++) EmitAt(Vector3.Lerp(a, b, d / len), 1);
            next = d - len;
        }
        if (laid == 0) { EmitAt(path[^1], 1); laid = 1; }
        // The i-th from the newest end is older by its share of the streak.
        for (int k = 0; k < laid; k++)
        {
            ref var p = ref Particles[Count - laid + k];
            p.Age = p.Life * 0.6f * k / laid;
        }
    }

    private void EmitAt(Vector3 origin, int n)
    {
        if (Particles.Length < MaxParticles) Array.Resize(ref Particles, MaxParticles);
        var rot = Transform.Rotation;
        var dir = Direction.LengthSquared() > 1e-10f ? Vector3.Normalize(Vector3.Transform(Direction, rot)) : Vector3.UnitZ;
        for (int i = 0; i < n && Count < Particles.Length; i++)
        {
            ref var p = ref Particles[Count++];
            p.Position = origin + (EmitRadius > 0f ? InsideSphere() * EmitRadius : Vector3.Zero);
            p.Velocity = ConeDirection(dir, Spread) * Range(SpeedMin, SpeedMax);
            p.Life = MathF.Max(1e-3f, Range(LifeMin, LifeMax));
            p.Age = 0f;
            p.StartSize = Range(SizeMin, SizeMax);
            p.Size = p.StartSize;
            p.Tint = Palette.Length > 0 ? Palette[(int)(Next() % (uint)Palette.Length)] : Color.White;
            p.Color = Multiply(p.Tint, StartColor);
            // Only flat pieces spin; a spin of 0 is what tells the renderer a round particle from a flat one.
            p.Spin = Flat ? Range(0.05f, MathF.Tau) : 0f;
            p.SpinSpeed = Flat ? Range(SpinMin, SpinMax) * (Next() % 2 == 0 ? 1f : -1f) : 0f;
            p.Axis = Vector3.Normalize(InsideSphere() + new Vector3(0f, 0f, 1e-3f));
            p.Phase = Range(0f, MathF.Tau);
        }
    }

    /// <summary>Emits for this frame and moves every live particle; dead ones are dropped.</summary>
    internal void Simulate(float dt)
    {
        if (playing) Emission(dt);
        var g = Physics.Gravity * GravityScale;
        float damp = 1f / (1f + MathF.Max(0f, Drag) * dt);
        float w = MathF.Tau * FlutterFrequency;
        for (int i = 0; i < Count;)
        {
            ref var p = ref Particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                Particles[i] = Particles[--Count];
                continue;
            }
            bool resting = p.Position.Y <= FloorHeight && p.Velocity == Vector3.Zero;
            if (!resting)
            {
                p.Velocity = (p.Velocity + g * dt) * damp;
                var move = p.Velocity * dt;
                if (Flutter > 0f)
                {
                    // Paper swings from side to side as it falls, along its own horizontal line.
                    float sway = MathF.Sin(w * p.Age + p.Phase) * Flutter;
                    move += new Vector3(MathF.Cos(p.Phase), 0f, MathF.Sin(p.Phase)) * (sway * dt);
                }
                p.Position += move;
                if (p.Position.Y < FloorHeight)
                {
                    p.Position.Y = FloorHeight;
                    p.Velocity = Vector3.Zero;
                    p.SpinSpeed = 0f;
                }
            }
            if (p.SpinSpeed != 0f)
            {
                p.Spin += p.SpinSpeed * dt;
                if (p.Spin == 0f) p.Spin = 1e-4f;
            }
            float u = p.Age / p.Life;
            p.Size = p.StartSize * (1f + (EndSize - 1f) * u);
            var c = Multiply(p.Tint, Color.Lerp(StartColor, EndColor, u));
            if (FadeOut > 0f && u > 1f - FadeOut) c = c.WithAlpha(c.A * (1f - u) / FadeOut);
            p.Color = c;
            i++;
        }
    }

    private void Emission(float dt)
    {
        time += dt;
        for (int b = 0; b < Bursts.Length && b < 64; b++)
        {
            ulong bit = 1ul << b;
            if ((fired & bit) != 0 || Bursts[b].Time > time) continue;
            fired |= bit;
            Emit(Bursts[b].Count);
        }
        if (RateOverTime > 0f)
        {
            // Counted from the start of the cycle, so that rounding never loses a particle over a cycle.
            int target = (int)(RateOverTime * MathF.Min(time, Duration) + 1e-3f);
            if (target > rateEmitted)
            {
                Emit(target - rateEmitted);
                rateEmitted = target;
            }
        }
        if (time >= Duration)
        {
            if (Loop) { time -= Duration; if (time >= Duration) time = 0f; fired = 0; rateEmitted = 0; }
            else playing = false;
        }
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    // A small generator of its own, so that effects never shift the game's shared random sequence.
    private uint Next()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return seed;
    }

    private float Range(float min, float max) => min + (max - min) * ((Next() >> 8) / 16777215f);

    private Vector3 InsideSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    // A direction within a cone of the given half-angle around an axis, spread evenly over the cone's cap.
    private Vector3 ConeDirection(Vector3 axis, float halfAngleDeg)
    {
        float cosMax = MathF.Cos(Math.Clamp(halfAngleDeg, 0f, 180f) * MathF.PI / 180f);
        float cos = Range(cosMax, 1f);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = Range(0f, MathF.Tau);
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
    }
}

/// <summary>Steps every particle system of a scene.</summary>
public static class ParticleSystems
{
    internal static void Step(Scene scene, float dt)
    {
        var all = scene.All<ParticleSystem>();
        for (int i = 0; i < all.Count; i++)
        {
            var ps = all[i];
            if (ps.IsDestroyed || !ps.Enabled || !ps.Created || !ps.GameObject.ActiveInHierarchy) continue;
            ps.Simulate(dt);
        }
    }
}
