using System.Numerics;

namespace Korvel.Platform;

/// <summary>
/// A behaviour attached to a scene object. Hooks, in the order they are met:
/// <see cref="OnCreate"/> once, when the object is in the scene (after the whole scene or copy is built);
/// <see cref="Tick"/> every frame while the component is enabled and its object active;
/// <see cref="OnContactBegin"/> and <see cref="OnContactPersist"/> during the physics step;
/// <see cref="OnIK"/> during the animation's IK pass, on the animated object's components;
/// <see cref="OnDestroyed"/> once, when the component or its object is destroyed or the scene unloads.
/// Each is empty here, so a behaviour overrides only what it uses.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject!;
    public Transform Transform => gameObject!.Transform;

    /// <summary>A disabled component is not ticked.</summary>
    public bool Enabled { get; set; } = true;

    public bool IsDestroyed { get; internal set; }

    internal bool Created { get; set; }

    /// <summary>Creation order in its scene; frame ticks run in this order.</summary>
    internal long Order { get; set; }

    internal void Bind(GameObject owner) => gameObject = owner;

    /// <summary>A field-by-field copy, the first step of copying a template.</summary>
    internal Component CloneFields() => (Component)MemberwiseClone();

    /// <summary>Once, when the component's object is in the scene.</summary>
    public virtual void OnCreate() { }

    /// <summary>Every frame while enabled and active.</summary>
    public virtual void Tick() { }

    /// <summary>In the physics step in which this object's collider first touches another's.</summary>
    public virtual void OnContactBegin(Contact contact) { }

    /// <summary>In every later physics step in which the two still touch.</summary>
    public virtual void OnContactPersist(Contact contact) { }

    /// <summary>In the animation's IK pass for a layer, on the components of the animated object.</summary>
    public virtual void OnIK(int layer) { }

    /// <summary>Once, when the component ends.</summary>
    public virtual void OnDestroyed() { }

    /// <summary>After a template copy: fix up private runtime state that must not be shared with the original.</summary>
    protected internal virtual void OnCopied(Component original) { }

    /// <summary>Calls one of this component's parameterless methods by name after a delay in scaled seconds; the call ends with the component.</summary>
    public void Invoke(string methodName, float delay) => World.Active?.Timers.Schedule(this, methodName, delay);

    /// <summary>Cancels every pending timed call of this component.</summary>
    public void CancelInvoke() => World.Active?.Timers.CancelAll(this);

    public bool IsInvoking(string methodName) => World.Active?.Timers.IsPending(this, methodName) ?? false;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Shorthand for the object's world position.</summary>
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
}

/// <summary>One contact between two colliders, as seen by one party. The physics step reuses these objects: a contact is valid during its callback.</summary>
public sealed class Contact
{
    public Contact(GameObject other, Collider? thisCollider, Collider? otherCollider, IReadOnlyList<Vector3> points)
    {
        Other = other; ThisCollider = thisCollider; OtherCollider = otherCollider; Points = points;
    }

    /// <summary>The other party's scene object (the object its collider sits on).</summary>
    public GameObject Other { get; internal set; }

    /// <summary>The collider of the receiving object that touched.</summary>
    public Collider? ThisCollider { get; internal set; }

    /// <summary>The other party's collider.</summary>
    public Collider? OtherCollider { get; internal set; }

    /// <summary>World points on the surface between the two; the first is the deepest.</summary>
    public IReadOnlyList<Vector3> Points { get; internal set; }
}
