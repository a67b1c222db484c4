using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>Builds the animated bodies of the boxers and spectators on the shared rig.</summary>
public static class Boxers
{
    /// <summary>The model child "Player" of a player template, with its rig, animator and IK component.</summary>
    public static RigBones PlayerModel(GameObject root, int id)
    {
        var model = root.CreateChild("Player");
        model.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        var bones = Rig.Build(model);
        model.AddComponent<Animator>();
        model.AddComponent<PlayerIKControl>();
        root.CreateChild(Rig.RagdollRootName).AddComponent<RagdollController>();
        return bones;
    }

    /// <summary>The model child "Enemy" of an opponent template (kind 0 and 2 boxers, 1 the thrower).</summary>
    public static RigBones OpponentModel(GameObject root, int kind)
    {
        var model = root.CreateChild("Enemy");
        model.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        var bones = Rig.Build(model);
        model.AddComponent<Animator>();
        model.CreateChild("NPC_Man_Normal001X").AddComponent<SkinnedFace>();
        root.CreateChild(Rig.RagdollRootName).AddComponent<RagdollController>();
        return bones;
    }

    /// <summary>A spectator's model child "Enemy" (variant picks the clothes and size).</summary>
    public static RigBones SpectatorModel(GameObject root, int variant)
    {
        var model = root.CreateChild("Enemy");
        model.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        var bones = Rig.Build(model);
        model.AddComponent<Animator>();
        root.CreateChild(Rig.RagdollRootName).AddComponent<RagdollController>();
        return bones;
    }
}
