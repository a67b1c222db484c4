using System.Numerics;

namespace Korvel.Platform;

/// <summary>
/// The physics of one engine: the step and queries. Every enabled collider of the running scene takes part: dynamic bodies move under gravity
/// and are pushed out of what they hit; every touching pair of colliders of different roots whose layers interact gets
/// contact callbacks, whether their bodies are dynamic, kinematic or absent.
/// </summary>
internal sealed class PhysicsState
{
    public Vector3 Gravity = new(0, -9.81f, 0);

    /// <summary>A collider that moved farther than this in one step was placed, not moved: its path is not swept.</summary>
    public float TeleportDistance = 1.5f;

    /// <summary>Most samples of one pair's motion in one step (enough for a fist crossing a head at the longest frame).</summary>
    internal const int MaxSweepSamples = 32;

    /// <summary>Most sub-steps of one dynamic body in one step.</summary>
    internal const int MaxBodySubSteps = 64;

    // Normal speeds below this do not bounce, so that bodies come to rest instead of chattering.
    private const float RestSpeed = 0.6f;
    // Tangential speeds below this stop dead on a supporting surface.
    private const float SettleSpeed = 0.05f;
    // Dynamic bodies pushed out to the surface still count as touching within this gap.
    private const float ContactMargin = 0.002f;

    private readonly List<Collider> live = new(128);
    private readonly List<int> own = new(8);
    private readonly List<int> near = new(32);
    private HashSet<long> touching = new();
    private HashSet<long> touchingNext = new();
    private readonly Dictionary<long, Vector3> resolved = new();
    private readonly List<PendingContact> pending = new(32);
    private Vector3[] sweepMid = new Vector3[128];
    private float[] sweepRadius = new float[128];
    private readonly List<Vector3> pointsA = new(1);
    private readonly List<Vector3> pointsB = new(1);
    private readonly Contact contactA, contactB;
    // A comparison delegate, not a comparer object: sorting through a comparer wraps it in a new delegate on every call.
    private static readonly Comparison<RaycastHit> byDistance = (x, y) => x.Distance.CompareTo(y.Distance);
    private Scene? lastScene;
    private int nextId = 1;

    /// <summary>Which pairs of layers touch: bit b of entry a is set when layers a and b interact.</summary>
    internal readonly uint[] Layers = PhysicsLayers.Defaults();

    private bool Interact(int a, int b) => (Layers[a & 31] & (1u << (b & 31))) != 0;

    public PhysicsState()
    {
        contactA = new(null!, null, null, pointsA);
        contactB = new(null!, null, null, pointsB);
    }

    private readonly record struct PendingContact(Collider A, Collider B, Vector3 Point, bool Begin);

    /// <summary>Every hit of a ray, nearest first.</summary>
    public static List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers)
    {
        var hits = new List<RaycastHit>();
        RaycastAll(origin, direction, maxDistance, hits, layerMask);
        return hits;
    }

    /// <summary>Fills a list with every hit of a ray, nearest first. A collider that holds the ray's origin is not hit.</summary>
    public static void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> hits, int layerMask = PhysicsLayers.AllLayers)
    {
        hits.Clear();
        var scene = World.Active;
        float len = direction.Length();
        if (scene == null || len < 1e-9f || !(maxDistance >= 0f)) return;
        var dir = direction / len;
        var all = scene.All<Collider>();
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsLive || (layerMask & (1 << (c.GameObject.Layer & 31))) == 0) continue;
            var shape = c.ComputeWorld();
            if (ShapeTests.Ray(shape, origin, dir, maxDistance, out float d, out var n))
                hits.Add(new RaycastHit(c, origin + dir * d, n, d));
        }
        hits.Sort(byDistance);
    }

    /// <summary>The nearest hit of a ray, if any.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers)
    {
        var hits = RaycastAll(origin, direction, maxDistance, layerMask);
        hit = hits.Count > 0 ? hits[0] : default;
        return hits.Count > 0;
    }

    /// <summary>One physics step: dynamic bodies move, contacts begin or persist, contact callbacks run.</summary>
    internal void Step(Scene scene, float dt)
    {
        if (!ReferenceEquals(scene, lastScene))
        {
            touching.Clear();
            lastScene = scene;
        }
        Gather(scene);
        if (dt > 0f) MoveBodies(scene, dt);
        FindContacts();
        for (int i = 0; i < live.Count; i++) live[i].Prev = live[i].Now;
        Dispatch();
    }

    /// <summary>Forgets the contacts of the last step (for tests that rebuild a scene by hand).</summary>
    internal void Reset()
    {
        touching.Clear();
        touchingNext.Clear();
        resolved.Clear();
        pending.Clear();
        live.Clear();
        lastScene = null;
    }

    // Takes the live colliders with their shapes where their bones have put them this frame.
    private void Gather(Scene scene)
    {
        live.Clear();
        var all = scene.All<Collider>();
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsLive) { c.WasLive = false; continue; }
            if (c.Id == 0) c.Id = nextId++;
            Rigidbody? body = null;
            var t = c.Transform;
            while (true)
            {
                if (body == null) body = t.GameObject.GetComponent<Rigidbody>();
                if (t.Parent == null) break;
                t = t.Parent;
            }
            c.RootCache = t;
            c.Body = body;
            c.Dynamic = body != null && body.IsDynamic;
            c.Now = c.ComputeWorld();
            if (!c.WasLive || c.Now.MovedFrom(c.Prev) > TeleportDistance) c.Prev = c.Now;
            c.WasLive = true;
            live.Add(c);
        }
    }

    private void MoveBodies(Scene scene, float dt)
    {
        var bodies = scene.All<Rigidbody>();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsDynamic && rb.Created) Integrate(rb, dt);
        }
    }

    // Moves one dynamic body in sub-steps short enough that it cannot jump through what it meets, pushing it out of
    // every collider it overlaps and bouncing or sliding it along them.
    private void Integrate(Rigidbody rb, float dt)
    {
        own.Clear();
        float thin = float.MaxValue;
        for (int i = 0; i < live.Count; i++)
            if (live[i].Body == rb) { own.Add(i); thin = MathF.Min(thin, live[i].Now.Thickness); }

        var v = rb.Velocity;
        var g = rb.UseGravity ? Gravity : Vector3.Zero;
        int n = 1;
        if (own.Count > 0)
        {
            float travel = (v.Length() + g.Length() * dt) * dt;
            n = Math.Clamp((int)MathF.Ceiling(travel / (0.5f * thin)), 1, MaxBodySubSteps);
        }
        // Only what the body can reach in this step is worth testing in every sub-step.
        near.Clear();
        if (own.Count > 0)
        {
            float reachOfStep = (v.Length() + g.Length() * dt) * dt + 0.05f;
            for (int k = 0; k < own.Count; k++)
            {
                var oc = live[own[k]];
                int layer = oc.GameObject.Layer;
                for (int j = 0; j < live.Count; j++)
                {
                    var x = live[j];
                    if (x.Body == rb || x.RootCache == oc.RootCache || !Interact(layer, x.GameObject.Layer)) continue;
                    float reach = oc.Now.Bound + x.Now.Bound + reachOfStep;
                    if (Vector3.DistanceSquared(oc.Now.Mid, x.Now.Mid) > reach * reach || near.Contains(j)) continue;
                    near.Add(j);
                }
            }
        }
        float h = dt / n;
        var offset = Vector3.Zero;
        bool supported = false, touched = false;
        var lastNormal = Vector3.UnitY;
        float mass = MathF.Max(rb.Mass, 1e-4f);

        for (int s = 0; s < n; s++)
        {
            v += g * h;
            v /= 1f + MathF.Max(0f, rb.Drag) * h;
            offset += v * h;
            for (int k = 0; k < own.Count; k++)
            {
                var oc = live[own[k]];
                var shape = oc.Now.Translated(offset);
                int layer = oc.GameObject.Layer;
                for (int q = 0; q < near.Count; q++)
                {
                    var x = live[near[q]];
                    if (x.RootCache == oc.RootCache || !Interact(layer, x.GameObject.Layer)) continue;
                    float reach = shape.Bound + x.Now.Bound;
                    if (Vector3.DistanceSquared(shape.Mid, x.Now.Mid) > reach * reach) continue;
                    float sep = ShapeTests.Separation(shape, x.Now, out var nrm, out var pt);
                    if (sep >= 0f) continue;

                    // A dynamic partner takes its share of the push by mass; anything else stands firm and carries its own
                    // motion into the bounce (a moving fist knocks a bottle away).
                    float share = 1f;
                    Vector3 vx;
                    Rigidbody? xb = x.Dynamic ? x.Body : null;
                    if (xb != null) { share = xb.Mass / (mass + xb.Mass); vx = xb.Velocity; }
                    else vx = dt > 1e-5f ? (x.Now.Mid - x.Prev.Mid) / dt : Vector3.Zero;

                    var push = nrm * (-sep * share);
                    offset += push;
                    shape = shape.Translated(push);

                    var rel = v - vx;
                    float vn = Vector3.Dot(rel, nrm);
                    if (vn < 0f)
                    {
                        float e = -vn > RestSpeed ? MathF.Max(oc.Bounciness, x.Bounciness) : 0f;
                        float dv = -(1f + e) * vn * share;
                        v += nrm * dv;
                        if (xb != null) xb.Velocity -= nrm * (dv * mass / xb.Mass);
                        var vt = rel - nrm * vn;
                        float vtLen = vt.Length();
                        if (vtLen > 1e-6f)
                        {
                            float mu = MathF.Sqrt(MathF.Max(0f, oc.Friction) * MathF.Max(0f, x.Friction));
                            v -= vt / vtLen * MathF.Min(vtLen, mu * dv);
                        }
                    }
                    touched = true;
                    lastNormal = nrm;
                    if (nrm.Y > 0.5f) supported = true;
                    resolved[PairKey(oc, x)] = pt;
                }
            }
        }

        if (supported && Horizontal(v, lastNormal) < SettleSpeed && MathF.Abs(Vector3.Dot(v, lastNormal)) < RestSpeed)
            v = Vector3.Zero;
        rb.Velocity = v;
        if (offset != Vector3.Zero) rb.Transform.Position += offset;

        // A round body rolls along what it rests on; anything else keeps its spin, slowly damped.
        if (touched && own.Count > 0 && live[own[0]].Now.Kind == ShapeKind.Round)
            rb.AngularVelocity = Vector3.Cross(lastNormal, v) / MathF.Max(0.01f, live[own[0]].Now.Radius);
        rb.AngularVelocity /= 1f + MathF.Max(0f, rb.AngularDrag) * dt;
        float w = rb.AngularVelocity.Length();
        if (w > 1e-4f)
            rb.Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(rb.AngularVelocity / w, w * dt) * rb.Transform.Rotation);

        for (int k = 0; k < own.Count; k++) live[own[k]].Now = live[own[k]].ComputeWorld();
    }

    private static float Horizontal(Vector3 v, Vector3 normal) => (v - normal * Vector3.Dot(v, normal)).Length();

    // Every pair that overlaps anywhere along its motion since the last step touches in this step.
    private void FindContacts()
    {
        pending.Clear();
        touchingNext.Clear();
        int count = live.Count;
        if (sweepMid.Length < count)
        {
            sweepMid = new Vector3[count * 2];
            sweepRadius = new float[count * 2];
        }
        for (int i = 0; i < count; i++)
        {
            var c = live[i];
            sweepMid[i] = (c.Now.Mid + c.Prev.Mid) * 0.5f;
            sweepRadius[i] = MathF.Max(c.Now.Bound, c.Prev.Bound) + c.Now.MovedFrom(c.Prev) * 0.5f;
        }
        for (int i = 0; i < count; i++)
        {
            var a = live[i];
            var ra = a.RootCache;
            int la = a.GameObject.Layer;
            var ma = sweepMid[i];
            float rad = sweepRadius[i] + ContactMargin;
            for (int j = i + 1; j < count; j++)
            {
                float reach = rad + sweepRadius[j];
                if (Vector3.DistanceSquared(ma, sweepMid[j]) > reach * reach) continue;
                var b = live[j];
                if (b.RootCache == ra || !Interact(la, b.GameObject.Layer)) continue;
                long key = PairKey(a, b);
                bool dyn = a.Dynamic || b.Dynamic;
                bool hit = Sweep(a, b, dyn ? ContactMargin : 0f, out var point);
                if (!hit && dyn && resolved.Count > 0 && resolved.TryGetValue(key, out point)) hit = true;
                if (!hit) continue;
                touchingNext.Add(key);
                pending.Add(new PendingContact(a, b, point, !touching.Contains(key)));
            }
        }
        (touching, touchingNext) = (touchingNext, touching);
        resolved.Clear();
    }

    // Samples the two colliders' motion since the last step finely enough that neither can pass through the other.
    private static bool Sweep(Collider a, Collider b, float margin, out Vector3 point)
    {
        float moved = a.Now.MovedFrom(a.Prev) + b.Now.MovedFrom(b.Prev);
        float step = 0.5f * MathF.Min(a.Now.Thickness, b.Now.Thickness);
        int n = moved <= step ? 1 : Math.Min(MaxSweepSamples, (int)MathF.Ceiling(moved / step));
        for (int k = 1; k <= n; k++)
        {
            float sep;
            if (k == n) sep = ShapeTests.Separation(a.Now, b.Now, out _, out point);
            else
            {
                float t = k / (float)n;
                var sa = WorldShape.Lerp(a.Prev, a.Now, t);
                var sb = WorldShape.Lerp(b.Prev, b.Now, t);
                sep = ShapeTests.Separation(sa, sb, out _, out point);
            }
            if (sep < margin) return true;
        }
        point = default;
        return false;
    }

    private void Dispatch()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            pointsA.Clear(); pointsA.Add(p.Point);
            pointsB.Clear(); pointsB.Add(p.Point);
            contactA.Other = p.B.GameObject; contactA.ThisCollider = p.A; contactA.OtherCollider = p.B; contactA.Points = pointsA;
            contactB.Other = p.A.GameObject; contactB.ThisCollider = p.B; contactB.OtherCollider = p.A; contactB.Points = pointsB;
            Deliver(p.A.GameObject, contactA, p.Begin);
            Deliver(p.B.GameObject, contactB, p.Begin);
        }
        pending.Clear();
        // The reused contacts would otherwise keep the last pair's objects, and with them a whole ended scene, alive.
        contactA.Other = contactB.Other = null!;
        contactA.ThisCollider = contactA.OtherCollider = contactB.ThisCollider = contactB.OtherCollider = null;
    }

    // Every component of the object hears of the contact, in the order they were added; ones added by a callback wait for the next step.
    private static void Deliver(GameObject obj, Contact contact, bool begin)
    {
        if (obj.IsDestroyed) return;
        var comps = obj.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Created) continue;
            if (begin) c.OnContactBegin(contact);
            else c.OnContactPersist(contact);
        }
    }

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
}
