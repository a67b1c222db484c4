using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>
/// The colliders and contact handlers that boxers carry on their bones. Each collider sits alone on its bone, so a bone's
/// handler hears only of its own collider's contacts; the parts of one boxer share a root and never touch each other.
/// </summary>
public static class Hitboxes
{
    // Sizes fit the shared rig: head bone at the top of the neck, wrists 0.27 below the elbows, gloves the size they are drawn.
    private const float HeadRadius = 0.13f;
    /// <summary>The middle of the head, in the head bone's frame (the bone sits at the base of the skull).</summary>
    public static readonly Vector3 HeadCenter = new(0, 0.11f, 0.01f);
    private const float GloveRadius = 0.08f;
    private static readonly Vector3 GloveCenter = new(0, -0.06f, 0);

    /// <summary>The local place of the mouth on the head bone: low on the face, at the front.</summary>
    public static readonly Vector3 MouthPosition = new(0, 0.058f, 0.105f);

    // Call these on templates or inside a scene build, so that the handlers start after their fields are set.

    /// <summary>The player's colliders: gloves "hand.L"/"hand.R", forearms, head, chest and belly, each with a <c>PlayerCollision</c>; gloves and forearms guard.</summary>
    public static void Player(GameObject root, RigBones bones)
    {
        foreach (var (bone, guard) in Parts(bones))
        {
            var h = bone.AddComponent<PlayerCollision>();
            h.isGuard = guard;
        }
    }

    /// <summary>An opponent's colliders, each with an <c>Enemy1Collision</c> and the tag "Enemy"; gloves and forearms guard; the head collider has the child "Mouse".</summary>
    public static void Opponent(GameObject root, RigBones bones)
    {
        // The mouth first: a handler added in a running scene looks it up at once.
        var mouth = bones.Head.CreateChild("Mouse");
        mouth.Transform.LocalPosition = MouthPosition;
        foreach (var (bone, guard) in Parts(bones))
        {
            bone.Tag = "Enemy";
            var h = bone.AddComponent<Enemy1Collision>();
            h.isGuard = guard;
            h.isHead = bone == bones.Head;
        }
    }

    // Adds the shapes and lists the struck parts with whether each guards.
    private static (GameObject bone, bool guard)[] Parts(RigBones b)
    {
        Sphere(b.Head, HeadCenter, HeadRadius);
        Capsule(b.Chest, new Vector3(0, 0.1f, 0), 0.13f, 0.40f, 0);
        Capsule(b.Spine, new Vector3(0, 0.1f, 0), 0.12f, 0.34f, 0);
        Capsule(b.ForearmL, new Vector3(0, -0.135f, 0), 0.045f, 0.32f, 1);
        Capsule(b.ForearmR, new Vector3(0, -0.135f, 0), 0.045f, 0.32f, 1);
        Sphere(b.HandL, GloveCenter, GloveRadius);
        Sphere(b.HandR, GloveCenter, GloveRadius);
        return new[]
        {
            (b.Head, false), (b.Chest, false), (b.Spine, false),
            (b.ForearmL, true), (b.ForearmR, true), (b.HandL, true), (b.HandR, true),
        };
    }

    private static void Sphere(GameObject bone, Vector3 center, float radius)
    {
        var c = bone.AddComponent<SphereCollider>();
        c.Center = center;
        c.Radius = radius;
    }

    private static void Capsule(GameObject bone, Vector3 center, float radius, float height, int direction)
    {
        var c = bone.AddComponent<CapsuleCollider>();
        c.Center = center;
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
    }
}
