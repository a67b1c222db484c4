using System.Numerics;

namespace Korvel.Platform;

/// <summary>
/// A verlet body of particles at the joints of a humanoid rig, held by sticks and joint limits, under gravity,
/// landing on level floor patches with friction. It follows the bones while alive (to know their speed) and poses
/// them while it simulates.
/// </summary>
internal sealed class RagdollBody
{
    private const float Step = 1f / 120f;
    private const int MaxSteps = 12;
    private const int Iterations = 10;
    private const float Gravity = 9.81f;
    private const float MaxSpeed = 6f;
    private const float SlumpPush = 7f;

    // Particles: hip, chest, neck, head, head end, left arm (upper, fore, hand, hand end), right arm, left leg (thigh, shin, foot), right leg.
    private const int Hip = 0, Chest = 1, Neck = 2, Head = 3, HeadEnd = 4;
    private const int UaL = 5, FaL = 6, HaL = 7, HeL = 8, UaR = 9, FaR = 10, HaR = 11, HeR = 12;
    private const int ThL = 13, ShL = 14, FtL = 15, ThR = 16, ShR = 17, FtR = 18;
    private const int Count = 19;

    private static readonly float[] Radius =
    {
        0.09f, 0.1f, 0.06f, 0.1f, 0.1f,
        0.06f, 0.05f, 0.07f, 0.07f, 0.06f, 0.05f, 0.07f, 0.07f,
        0.07f, 0.06f, 0.05f, 0.07f, 0.06f, 0.05f,
    };

    // Sticks that keep their length, and ranges (min, max) for the joints.
    private static readonly (int a, int b)[] Rigid =
    {
        (Hip, Chest), (Chest, Neck), (Neck, Head), (Head, HeadEnd), (Neck, HeadEnd), (Chest, Head),
        (Chest, UaL), (Chest, UaR), (UaL, UaR), (Neck, UaL), (Neck, UaR),
        (Hip, ThL), (Hip, ThR), (ThL, ThR), (Chest, ThL), (Chest, ThR), (UaL, ThL), (UaR, ThR), (UaL, ThR), (UaR, ThL),
        (UaL, FaL), (FaL, HaL), (HaL, HeL), (UaR, FaR), (FaR, HaR), (HaR, HeR),
        (ThL, ShL), (ShL, FtL), (ThR, ShR), (ShR, FtR),
    };

    private readonly Transform root;
    private readonly Transform[] joints = new Transform[Count];
    private readonly Vector3[] pos = new Vector3[Count];
    private readonly Vector3[] prev = new Vector3[Count];
    private readonly Vector3[] tracked = new Vector3[Count];
    private readonly float[] rigidLength = new float[Rigid.Length];
    private readonly List<(int a, int b, float min, float max)> limits = new();
    private readonly float[] floor = new float[Count];
    private readonly Bone[] bones;
    private bool hasTracked;
    private float trackedDt;
    private Vector3 lastRoot;
    private float accumulator, quiet;
    private List<RagdollGround> grounds = new();
    private float standHeight;
    private Vector3 slump;
    private static readonly int[] Upper = { Chest, Neck, Head, HeadEnd, UaL, UaR };

    public bool Simulating { get; private set; }
    public bool Sleeping { get; private set; }
    public float Age { get; private set; }

    /// <summary>The largest move of a particle in the last step.</summary>
    public float LastMove { get; private set; }

    /// <summary>A driven bone: its frame follows the particle pairs (aim, side) from their pose at the start.</summary>
    private sealed class Bone
    {
        public Transform T = null!;
        public int Aim0, Aim1, Side0, Side1;
        public Bone? Follow; // takes the turn of another bone instead of its own
        public bool Place;   // also takes the position of its aim particle
        public Quaternion Start, Turn = Quaternion.Identity;
        public Quaternion LocalStart;
        public Vector3 LocalPositionStart;
        public Vector3 AimStart, SideStart;
    }

    private RagdollBody(Transform root, Transform[] joints, Bone[] bones)
    {
        this.root = root;
        this.joints = joints;
        this.bones = bones;
    }

    public static RagdollBody? TryBuild(Transform model, Transform root, HumanoidMap m)
    {
        string[] names =
        {
            m.Hip, m.Chest, m.Neck, m.Head, m.HeadEnd,
            m.UpperArmL, m.ForearmL, m.HandL, m.HandEndL, m.UpperArmR, m.ForearmR, m.HandR, m.HandEndR,
            m.ThighL, m.ShinL, m.FootL, m.ThighR, m.ShinR, m.FootR,
        };
        var j = new Transform[Count];
        for (int i = 0; i < Count; i++)
        {
            var t = model.FindDeep(names[i]);
            if (t == null) return null;
            j[i] = t;
        }
        Transform? Find(string n) => model.FindDeep(n);
        var list = new List<Bone>();
        Bone Add(Transform? t, int a0, int a1, int s0, int s1, Bone? follow = null, bool place = false)
        {
            var b = new Bone { T = t!, Aim0 = a0, Aim1 = a1, Side0 = s0, Side1 = s1, Follow = follow, Place = place };
            if (t != null) list.Add(b);
            return b;
        }
        // Parents before children: a bone's world turn is set after its parent's.
        var hip = Add(j[Hip], Hip, Chest, ThL, ThR, place: true);
        Add(Find(m.Spine), Hip, Chest, ThL, ThR, follow: hip);
        var chest = Add(j[Chest], Chest, Neck, UaL, UaR);
        Add(Find(m.ShoulderL), Chest, Neck, UaL, UaR, follow: chest);
        Add(Find(m.ShoulderR), Chest, Neck, UaL, UaR, follow: chest);
        Add(j[UaL], UaL, FaL, UaL, UaR);
        Add(j[FaL], FaL, HaL, UaL, UaR);
        Add(j[HaL], HaL, HeL, UaL, UaR);
        Add(j[UaR], UaR, FaR, UaL, UaR);
        Add(j[FaR], FaR, HaR, UaL, UaR);
        Add(j[HaR], HaR, HeR, UaL, UaR);
        Add(j[Neck], Neck, Head, UaL, UaR);
        Add(j[Head], Head, HeadEnd, UaL, UaR);
        Add(j[ThL], ThL, ShL, ThL, ThR);
        var shinL = Add(j[ShL], ShL, FtL, ThL, ThR);
        Add(j[FtL], ShL, FtL, ThL, ThR, follow: shinL);
        Add(j[ThR], ThR, ShR, ThL, ThR);
        var shinR = Add(j[ShR], ShR, FtR, ThL, ThR);
        Add(j[FtR], ShR, FtR, ThL, ThR, follow: shinR);
        return new RagdollBody(root, j, list.ToArray());
    }

    /// <summary>Follows the animated bones (alive), remembering where they were for the speed they will carry.</summary>
    public void Track(float dt)
    {
        for (int i = 0; i < Count; i++) tracked[i] = joints[i].Position;
        trackedDt = dt;
        hasTracked = true;
    }

    public void Start(List<RagdollGround> floors)
    {
        grounds = floors;
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < Count; i++)
        {
            pos[i] = joints[i].Position;
            lowest = MathF.Min(lowest, pos[i].Y - Radius[i]);
        }
        standHeight = lowest;
        for (int i = 0; i < Count; i++)
        {
            var v = hasTracked && trackedDt > 1e-5f ? (pos[i] - tracked[i]) / trackedDt : Vector3.Zero;
            if (v.Length() > MaxSpeed) v = Vector3.Normalize(v) * MaxSpeed;
            prev[i] = pos[i] - v * Step;
        }
        // A body that goes limp standing still would balance on its feet or sit up on the floor: its top is pushed
        // for a moment the way it was already going (backward when it stood still), so it topples.
        var forward = Forward();
        var moving = (pos[Chest] - prev[Chest]) / Step;
        moving.Y = 0f;
        slump = moving.Length() > 0.3f ? Vector3.Normalize(moving) : -forward;
        slump.Y = 0f;
        slump = slump.LengthSquared() > 1e-6f ? Vector3.Normalize(slump) : -Vector3.UnitZ;

        for (int k = 0; k < Rigid.Length; k++) rigidLength[k] = Vector3.Distance(pos[Rigid[k].a], pos[Rigid[k].b]);
        limits.Clear();
        Range(UaL, HaL, 0.45f); Range(UaR, HaR, 0.45f);
        Range(FaL, HeL, 0.75f); Range(FaR, HeR, 0.75f);
        Range(ThL, FtL, 0.5f); Range(ThR, FtR, 0.5f);
        Range(Chest, HeadEnd, 0.85f);
        foreach (var b in bones)
        {
            b.Start = b.T.Rotation;
            b.LocalStart = b.T.LocalRotation;
            b.LocalPositionStart = b.T.LocalPosition;
            b.AimStart = pos[b.Aim1] - pos[b.Aim0];
            b.SideStart = pos[b.Side1] - pos[b.Side0];
        }
        lastRoot = root.Position;
        accumulator = 0f;
        quiet = 0f;
        Age = 0f;
        Sleeping = false;
        Simulating = true;
    }

    /// <summary>Ends the simulation and gives the bones back their pose from before it, for the animation to take over.</summary>
    public void Stop()
    {
        foreach (var b in bones)
        {
            b.T.LocalRotation = b.LocalStart;
            if (b.Place) b.T.LocalPosition = b.LocalPositionStart;
        }
        Simulating = false;
        Sleeping = false;
        Age = 0f;
        hasTracked = false;
    }

    /// <summary>A range for the distance of two particles: from a share of the full stretch (or less, if they start closer) up to the full stretch.</summary>
    private void Range(int a, int b, float minShare)
    {
        float full = 0f;
        // The full stretch of a chain is the sum of its rigid links; for the pairs used here it is measured at the start.
        full = ChainLength(a, b);
        float now = Vector3.Distance(pos[a], pos[b]);
        limits.Add((a, b, MathF.Min(now, full * minShare), MathF.Max(now, full)));
    }

    private float ChainLength(int a, int b)
    {
        // Pairs one joint apart: add the two links through the joint between them.
        for (int k = 0; k < Rigid.Length; k++)
        {
            var (x, y) = Rigid[k];
            int mid = x == a ? y : y == a ? x : -1;
            if (mid < 0) continue;
            for (int q = 0; q < Rigid.Length; q++)
            {
                var (u, w) = Rigid[q];
                if ((u == mid && w == b) || (w == mid && u == b))
                    return Vector3.Distance(pos[a], pos[mid]) + Vector3.Distance(pos[mid], pos[b]);
            }
        }
        return Vector3.Distance(pos[a], pos[b]);
    }

    private Vector3 Forward()
    {
        var side = pos[ThR] - pos[ThL];
        var up = pos[Chest] - pos[Hip];
        var f = Vector3.Cross(side, up);
        return f.LengthSquared() > 1e-10f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    public void Simulate(float dt)
    {
        Age += dt;
        // Whatever moves the character's root carries the body along.
        var r = root.Position;
        var carry = r - lastRoot;
        lastRoot = r;
        if (carry.LengthSquared() > 0f)
        {
            for (int i = 0; i < Count; i++) { pos[i] += carry; prev[i] += carry; }
            if (carry.LengthSquared() > 1e-8f) { Sleeping = false; quiet = 0f; }
        }
        if (Sleeping) return;
        accumulator = MathF.Min(accumulator + dt, Step * MaxSteps);
        while (accumulator >= Step)
        {
            accumulator -= Step;
            Substep();
        }
    }

    private void Substep()
    {
        // Air drag always; once the body has been down a while, a growing drag settles the last wobble.
        float settle = Math.Clamp((Age - 1.0f) / 0.4f, 0f, 1f);
        float keep = 0.998f - 0.15f * settle;
        float maxMove = 0f;
        for (int i = 0; i < Count; i++)
        {
            var v = (pos[i] - prev[i]) * keep;
            prev[i] = pos[i];
            pos[i] += v + new Vector3(0f, -Gravity * Step * Step, 0f);
        }
        if (Age < 0.9f)
            foreach (int i in Upper) pos[i] += slump * (SlumpPush * Step * Step);
        for (int it = 0; it < Iterations; it++)
        {
            for (int k = 0; k < Rigid.Length; k++) Hold(Rigid[k].a, Rigid[k].b, rigidLength[k], rigidLength[k]);
            for (int k = 0; k < limits.Count; k++) { var l = limits[k]; Hold(l.a, l.b, l.min, l.max); }
            Knee(ThL, ShL, FtL);
            Knee(ThR, ShR, FtR);
            Floor();
        }
        Friction();
        for (int i = 0; i < Count; i++) maxMove = MathF.Max(maxMove, Vector3.DistanceSquared(pos[i], prev[i]));
        LastMove = MathF.Sqrt(maxMove);
        // Still for a fifth of a second: the body sleeps and stays exactly where it is.
        // The bar for stillness rises late on, so that a body always settles within about two seconds.
        float still = Age < 1.5f ? 4e-8f : 1e-6f;
        if (maxMove < still) quiet += Step; else quiet = 0f;
        if (quiet > 0.2f && Age > 0.5f) Sleeping = true;
    }

    private void Hold(int a, int b, float min, float max)
    {
        var d = pos[b] - pos[a];
        float len = d.Length();
        if (len < 1e-6f) return;
        float target = len < min ? min : len > max ? max : len;
        if (target == len) return;
        var fix = d * ((len - target) / len * 0.5f);
        pos[a] += fix;
        pos[b] -= fix;
    }

    /// <summary>Knees bend forward only: the knee is kept in front of the line from hip joint to foot.</summary>
    private void Knee(int thigh, int knee, int foot)
    {
        var f = Forward();
        var line = pos[foot] - pos[thigh];
        float ll = line.LengthSquared();
        if (ll < 1e-8f) return;
        var onLine = pos[thigh] + line * (Vector3.Dot(pos[knee] - pos[thigh], line) / ll);
        float ahead = Vector3.Dot(pos[knee] - onLine, f);
        if (ahead >= 0f) return;
        // A knee on the floor is held by the floor; pushing it as well would make the two fight and the body creep.
        if (pos[knee].Y <= FloorAt(pos[knee].X, pos[knee].Z) + Radius[knee] + 0.01f && f.Y < 0f) return;
        var fix = f * -ahead;
        pos[knee] += fix * 0.6f;
        pos[thigh] -= fix * 0.2f;
        pos[foot] -= fix * 0.2f;
    }

    private void Floor()
    {
        for (int i = 0; i < Count; i++)
        {
            float top = FloorAt(pos[i].X, pos[i].Z) + Radius[i];
            if (pos[i].Y >= top) continue;
            pos[i].Y = top;
            // Landing kills the fall.
            prev[i].Y = MathF.Max(prev[i].Y, top);
        }
    }

    /// <summary>Once per step, friction takes part of the slide of every particle that lies on the floor.</summary>
    private void Friction()
    {
        for (int i = 0; i < Count; i++)
        {
            if (pos[i].Y > FloorAt(pos[i].X, pos[i].Z) + Radius[i] + 0.002f) continue;
            prev[i].X = MathUtil.Lerp(prev[i].X, pos[i].X, 0.15f);
            prev[i].Z = MathUtil.Lerp(prev[i].Z, pos[i].Z, 0.15f);
        }
    }

    private float FloorAt(float x, float z)
    {
        float best = float.NegativeInfinity;
        for (int g = 0; g < grounds.Count; g++)
        {
            var p = grounds[g];
            if (p.Top <= standHeight + 0.15f && p.Top > best && p.Contains(x, z)) best = p.Top;
        }
        return best;
    }

    /// <summary>Poses the bones from the particles.</summary>
    public void WriteBones()
    {
        foreach (var b in bones)
        {
            if (b.Follow != null) b.Turn = b.Follow.Turn;
            else b.Turn = Rotations.Between(b.AimStart, b.SideStart, pos[b.Aim1] - pos[b.Aim0], pos[b.Side1] - pos[b.Side0]);
            b.T.Rotation = b.Turn * b.Start;
            if (b.Place) b.T.Position = pos[b.Aim0];
        }
    }

    /// <summary>The particles' present positions (for tests and tools).</summary>
    public ReadOnlySpan<Vector3> Positions => pos;
}
