using System.Numerics;

namespace Korvel.Platform;

/// <summary>
/// A collision shape on a scene object, known by its object's name. It follows its object (and so the bone it sits on);
/// <see cref="Component.Enabled"/> switches it on and off. Contacts go to the components of the collider's own object.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Centre of the shape in the object's frame.</summary>
    public Vector3 Center;

    /// <summary>Bounciness from 0 (none) to 1.</summary>
    public float Bounciness = 0.2f;

    /// <summary>Sliding friction from 0 (ice) upward.</summary>
    public float Friction = 0.6f;

    /// <summary>The rigid body on this object or the nearest ancestor that has one, or null.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody>();
                if (rb != null) return rb;
            }
            return null;
        }
    }

    /// <summary>True while the collider takes part in contacts and ray casts: enabled, its object active and alive.</summary>
    public bool IsLive => Enabled && !IsDestroyed && !GameObject.IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>The shape as it stands in the world now.</summary>
    internal abstract WorldShape ComputeWorld();

    // Per-step bookkeeping of the physics step. It lives here so that it follows the collider when the scene's
    // component lists are compacted; a copy starts afresh (see OnCopied).
    internal int Id;
    internal bool WasLive;
    internal WorldShape Prev;
    internal WorldShape Now;
    internal Transform? RootCache;
    internal Rigidbody? Body;
    internal bool Dynamic;

    protected internal override void OnCopied(Component original)
    {
        Id = 0;
        WasLive = false;
        RootCache = null;
        Body = null;
        Dynamic = false;
    }

    protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>A sphere of a radius around its centre, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override WorldShape ComputeWorld()
    {
        var c = Transform.TransformPoint(Center);
        return WorldShape.Round(c, c, Radius * MaxAbs(Transform.LossyScale));
    }
}

/// <summary>A capsule along one local axis (0 x, 1 y, 2 z): <see cref="Height"/> is tip to tip.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;

    internal override WorldShape ComputeWorld()
    {
        var s = Transform.LossyScale;
        var axis = Direction == 0 ? Vector3.UnitX : Direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
        float along = MathF.Abs(Direction == 0 ? s.X : Direction == 2 ? s.Z : s.Y);
        float across = Direction == 0 ? MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))
            : Direction == 2 ? MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y))
            : MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        float r = Radius * across;
        float half = MathF.Max(0f, Height * along * 0.5f - r);
        var c = Transform.TransformPoint(Center);
        var d = Vector3.Transform(axis, Transform.Rotation) * half;
        return WorldShape.Round(c - d, c + d, r);
    }
}

/// <summary>An oriented box of a full size around its centre.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override WorldShape ComputeWorld()
    {
        var s = Transform.LossyScale;
        var half = new Vector3(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y), MathF.Abs(Size.Z * s.Z)) * 0.5f;
        return WorldShape.Box(Transform.TransformPoint(Center), Transform.Rotation, half);
    }
}

/// <summary>A body the physics moves: gravity, velocity, or kinematic (moved only by its object's transform).</summary>
public sealed class Rigidbody : Component
{
    public bool UseGravity = true;
    public bool IsKinematic;
    public float Mass = 1f;
    /// <summary>Linear damping per second.</summary>
    public float Drag = 0.05f;
    public float AngularDrag = 0.5f;
    public Vector3 Velocity;
    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity;

    /// <summary>An instant change of velocity.</summary>
    public void AddImpulse(Vector3 impulse) => Velocity += impulse / Mass;

    /// <summary>True when the physics moves this body: not kinematic, enabled, alive and active.</summary>
    public bool IsDynamic => !IsKinematic && Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;
}

/// <summary>One hit of a ray cast.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
}
