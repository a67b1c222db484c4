using System.Numerics;

namespace Korvel.Platform;

public enum RagdollMode { Active, Kinematic }
public enum RagdollState { Alive, Dead }

/// <summary>
/// The ragdoll of a character, on a child of the character's root; it drives the bones of the sibling that holds the
/// rig. Alive, the body follows its animation (in either mode). Dead, the bones become a jointed body under gravity
/// that carries on the motion it had, lands on the floor patches of <see cref="Grounds"/> and comes to rest.
/// </summary>
public sealed class RagdollController : Component
{
    /// <summary>Floor patches for every ragdoll; a body lands on the highest patch under it that is not above where it stood.</summary>
    public static List<RagdollGround> Grounds => EngineInstance.Current.Grounds;

    /// <summary>The default floor: a raised square 5.2 across at height 0 over a floor at -0.9.</summary>
    internal static List<RagdollGround> DefaultGrounds() =>
        new() { new RagdollGround(-2.6f, 2.6f, -2.6f, 2.6f, 0f), RagdollGround.Everywhere(-0.9f) };

    public RagdollMode Mode = RagdollMode.Active;
    public RagdollState State = RagdollState.Alive;

    /// <summary>The bone names of the rig it drives; without them it drives none.</summary>
    public HumanoidMap? Humanoid;

    private RagdollBody? body;
    private List<RagdollGround> floors = new();
    private bool looked;
    private Animator? animator;

    /// <summary>True once a dead body has come to rest.</summary>
    public bool IsResting => body?.Sleeping ?? false;

    /// <summary>Seconds since the body went dead (0 while alive).</summary>
    public float DeadTime => body?.Age ?? 0f;

    /// <summary>The largest move of one of the body's joints in its last simulation step (0 while alive).</summary>
    public float LastMove => body?.LastMove ?? 0f;

    /// <summary>A frame of the ragdoll on the fixed floor patches of the engine it runs on.</summary>
    internal void Step(float dt, List<RagdollGround> grounds)
    {
        if (!looked) Look();
        if (body == null) return;
        if (State == RagdollState.Dead)
        {
            if (!body.Simulating)
            {
                CollectGrounds(grounds);
                body.Start(floors);
                if (animator != null) animator.Suspended = true;
            }
            body.Simulate(dt);
            body.WriteBones();
        }
        else
        {
            if (body.Simulating)
            {
                body.Stop();
                if (animator != null) animator.Suspended = false;
            }
            body.Track(dt);
        }
    }

    /// <summary>The fixed patches, and the tops of the scene's level boxes that are not part of a character.</summary>
    private void CollectGrounds(List<RagdollGround> grounds)
    {
        floors = new List<RagdollGround>(grounds);
        var scene = GameObject.Scene;
        if (scene == null) return;
        var boxes = scene.All<BoxCollider>();
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            if (!box.IsLive) continue;
            var rb = box.AttachedRigidbody;
            if (rb != null && !rb.IsKinematic) continue;
            var t = box.Transform;
            // Only boxes that stand level: their up stays up.
            if (Vector3.Dot(t.Up, Vector3.UnitY) < 0.999f) continue;
            if (IsCharacter(t)) continue;
            var half = box.Size * 0.5f;
            Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
            for (int c = 0; c < 8; c++)
            {
                var corner = box.Center + new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
                var w = t.TransformPoint(corner);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            floors.Add(new RagdollGround(min.X, max.X, min.Z, max.Z, max.Y));
        }
    }

    /// <summary>True for a collider on a character: below an animator, or below a root that holds a ragdoll.</summary>
    private static bool IsCharacter(Transform t)
    {
        for (var a = t; a != null; a = a.Parent)
        {
            if (a.GameObject.GetComponent<Animator>() != null) return true;
            for (int i = 0; i < a.ChildCount; i++)
                if (a.GetChild(i).GameObject.GetComponent<RagdollController>() != null) return true;
        }
        return false;
    }

    private void Look()
    {
        looked = true;
        var root = Transform.Parent;
        if (root == null || Humanoid == null) return;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var model = root.GetChild(i);
            if (model == Transform || model.Find(Humanoid.Rig) == null) continue;
            body = RagdollBody.TryBuild(model, root, Humanoid);
            animator = model.GameObject.GetComponent<Animator>();
            return;
        }
    }

    protected internal override void OnCopied(Component original)
    {
        body = null;
        looked = false;
        animator = null;
    }
}
