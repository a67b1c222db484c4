using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>Builds the animated bodies of the boxers and spectators on the shared rig.</summary>
public static class Boxers
{
    /// <summary>Name of the boxer opponents' face object under the model; its blend shape 0 is the hurt face.</summary>
    public const string FaceName = "NPC_Man_Normal001X";

    /// <summary>The model child "Player" of a player template, with its rig, animator and IK component.</summary>
    public static RigBones PlayerModel(GameObject root, int id)
    {
        var (model, bones) = Model(root, "Player", Looks.Player(id), true, out _);
        Animate(model).Controller = Controllers.Player;
        model.AddComponent<PlayerIKControl>();
        Ragdoll(root);
        return bones;
    }

    /// <summary>The model child "Enemy" of an opponent template (kind 0 and 2 boxers, 1 the thrower).</summary>
    public static RigBones OpponentModel(GameObject root, int kind)
    {
        // The opponent's behaviour zeroes the model's local placement every frame, so its hip height sits on the rig.
        var (model, bones) = Model(root, "Enemy", Looks.Opponent(kind), false, out var face);
        Animate(model).Controller = kind == 1 ? Controllers.Thrower : Controllers.Boxer;
        if (kind != 1 && face != null) HurtFace(model, face);
        Ragdoll(root);
        return bones;
    }

    /// <summary>A spectator's model child "Enemy" (variant picks the clothes and size).</summary>
    public static RigBones SpectatorModel(GameObject root, int variant)
    {
        var (model, bones) = Model(root, "Enemy", Looks.Spectator(variant), true, out _);
        var animator = Animate(model);
        animator.Controller = Controllers.Spectator;
        // Neighbours cheer out of step.
        animator.Speed = 0.88f + 0.06f * (((variant * 7) % 5 + 5) % 5);
        Ragdoll(root);
        return bones;
    }

    /// <summary>The model child, its rig and its shadow under the hip: the hip is the model's origin, or else (<paramref name="hipAtOrigin"/> false) the rig's, 0.75 up.</summary>
    private static (GameObject, RigBones) Model(GameObject root, string name, Look look, bool hipAtOrigin, out FaceParts? face)
    {
        var model = root.CreateChild(name);
        model.Transform.LocalScale = new Vector3(look.Scale);
        var bones = Rig.Build(model);
        if (hipAtOrigin) model.Transform.LocalPosition = new Vector3(0, 0.75f * look.Scale, 0);
        else bones.Rig.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        face = Body.Dress(bones, look);
        model.AddComponent<DropShadow>().Over = bones.Hip.Transform;
        return (model, bones);
    }

    private static Animator Animate(GameObject model)
    {
        var animator = model.AddComponent<Animator>();
        animator.Humanoid = Rig.Humanoid;
        return animator;
    }

    private static void Ragdoll(GameObject root) =>
        root.CreateChild(Rig.RagdollRootName).AddComponent<RagdollController>().Humanoid = Rig.Humanoid;

    /// <summary>The face object with blend shape 0, the hurt face: brows knit, eyes squeeze shut, mouth opens.</summary>
    private static void HurtFace(GameObject model, FaceParts f)
    {
        var face = model.CreateChild(FaceName).AddComponent<SkinnedFace>();
        face.AddTarget(0, f.BrowL.Transform, new Vector3(0.008f, -0.012f, 0.002f), new Vector3(0, 0, -28), Vector3.One);
        face.AddTarget(0, f.BrowR.Transform, new Vector3(-0.008f, -0.012f, 0.002f), new Vector3(0, 0, 28), Vector3.One);
        face.AddTarget(0, f.EyeL.Transform, new Vector3(0, -0.004f, 0), Vector3.Zero, new Vector3(1.25f, 0.2f, 1f));
        face.AddTarget(0, f.EyeR.Transform, new Vector3(0, -0.004f, 0), Vector3.Zero, new Vector3(1.25f, 0.2f, 1f));
        face.AddTarget(0, f.Mouth.Transform, new Vector3(0, -0.012f, 0.004f), Vector3.Zero, new Vector3(0.75f, 3.6f, 1.2f),
            f.Mouth.GetComponent<MeshRenderer>(), Color.Hex("#2a0b0b"));
    }
}
