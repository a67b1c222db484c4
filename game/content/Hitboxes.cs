using Korvel.Platform;

namespace Korvel;

/// <summary>The colliders and contact handlers that boxers carry on their bones.</summary>
public static class Hitboxes
{
    /// <summary>The player's colliders: gloves "hand.L"/"hand.R", forearms, head, body, each with a <c>PlayerCollision</c>.</summary>
    public static void Player(GameObject root, RigBones bones) { }

    /// <summary>An opponent's colliders, each with an <c>Enemy1Collision</c>; the head collider has the child "Mouse".</summary>
    public static void Opponent(GameObject root, RigBones bones) { }
}
