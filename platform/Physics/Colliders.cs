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

    /// <summary>Bounciness from 0 (none) to 1.</summary>
    public float Bounciness = 0.2f;
    public float Friction = 0.6f;
}

/// <summary>A sphere of a radius around its centre, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
}

/// <summary>A capsule along one local axis (0 x, 1 y, 2 z): <see cref="Height"/> is tip to tip.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;
}

/// <summary>An oriented box of a full size around its centre.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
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

    public void AddForce(Vector3 force) => Velocity += force / Mass * Time.DeltaTime;

    /// <summary>An instant change of velocity.</summary>
    public void AddImpulse(Vector3 impulse) => Velocity += impulse / Mass;
}

/// <summary>One hit of a ray cast.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
}
