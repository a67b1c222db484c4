using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>The bones of one humanoid rig, by role.</summary>
public sealed class RigBones
{
    // Filled in by Rig.Build, bone by bone; null! until then.
    public GameObject Rig = null!, Root = null!, Hip = null!, Spine = null!, Chest = null!, Neck = null!, Head = null!, HeadEnd = null!;
    public GameObject ShoulderL = null!, UpperArmL = null!, ForearmL = null!, HandL = null!, HandLEnd = null!;
    public GameObject ShoulderR = null!, UpperArmR = null!, ForearmR = null!, HandR = null!, HandREnd = null!;
    public GameObject ThighL = null!, ShinL = null!, FootL = null!, ThighR = null!, ShinR = null!, FootR = null!;
}

/// <summary>
/// The one humanoid rig shared by every boxer and spectator. The model object's origin is the hip, 0.75 above the feet;
/// +z is the character's forward and +x its right, so ".L" bones sit at negative x.
/// </summary>
public static class Rig
{
    /// <summary>Name of the child of a character's root that holds its ragdoll controller.</summary>
    public const string RagdollRootName = "Ragdoll";

    /// <summary>Shoulder to elbow and elbow to wrist. A boxer's reach at the fighting distance rests on these.</summary>
    public const float UpperArmLength = 0.29f, ForearmLength = 0.27f;

    /// <summary>The end of the head bone, in the head's frame: the middle of the face, a little in front.</summary>
    public static readonly Vector3 HeadEndPosition = new(0, 0.02f, 0.1f);

    /// <summary>Every bone name of the rig; pose data may turn only these.</summary>
    public static readonly IReadOnlySet<string> BoneNames = new HashSet<string>
    {
        "Rig", "Root", "Hip", "Spine", "Chest", "Neck", "Head", "Head_end",
        "Shoulder.L", "upper_arm.L", "forearm.L", "hand.L", "hand.L_end",
        "Shoulder.R", "upper_arm.R", "forearm.R", "hand.R", "hand.R_end",
        "thigh.L", "shin.L", "foot.L", "thigh.R", "shin.R", "foot.R",
    };

    /// <summary>The rig's bones by role, for the animator's IK pass and the ragdoll.</summary>
    public static readonly HumanoidMap Humanoid = new()
    {
        Rig = "Rig", Hip = "Hip", Spine = "Spine", Chest = "Chest", Neck = "Neck", Head = "Head", HeadEnd = "Head_end",
        ShoulderL = "Shoulder.L", UpperArmL = "upper_arm.L", ForearmL = "forearm.L", HandL = "hand.L", HandEndL = "hand.L_end",
        ShoulderR = "Shoulder.R", UpperArmR = "upper_arm.R", ForearmR = "forearm.R", HandR = "hand.R", HandEndR = "hand.R_end",
        ThighL = "thigh.L", ShinL = "shin.L", FootL = "foot.L", ThighR = "thigh.R", ShinR = "shin.R", FootR = "foot.R",
    };

    /// <summary>Builds the bone hierarchy under a model object ("Rig/Root/Hip/Spine/Chest/Neck/Head/Head_end" and the limbs).</summary>
    public static RigBones Build(GameObject model)
    {
        var b = new RigBones();
        b.Rig = Bone(model, "Rig", Vector3.Zero);
        b.Root = Bone(b.Rig, "Root", Vector3.Zero);
        b.Hip = Bone(b.Root, "Hip", Vector3.Zero);
        b.Spine = Bone(b.Hip, "Spine", new Vector3(0, 0.12f, 0));
        b.Chest = Bone(b.Spine, "Chest", new Vector3(0, 0.22f, 0));
        b.Neck = Bone(b.Chest, "Neck", new Vector3(0, 0.24f, 0));
        b.Head = Bone(b.Neck, "Head", new Vector3(0, 0.08f, 0));
        // The head's end marks the middle of the face, where thrown objects aim and the guard has to meet them.
        b.HeadEnd = Bone(b.Head, "Head_end", HeadEndPosition);
        (b.ShoulderL, b.UpperArmL, b.ForearmL, b.HandL, b.HandLEnd) = Arm(b.Chest, "L", -1);
        (b.ShoulderR, b.UpperArmR, b.ForearmR, b.HandR, b.HandREnd) = Arm(b.Chest, "R", +1);
        (b.ThighL, b.ShinL, b.FootL) = Leg(b.Hip, "L", -1);
        (b.ThighR, b.ShinR, b.FootR) = Leg(b.Hip, "R", +1);
        return b;
    }

    private static (GameObject, GameObject, GameObject, GameObject, GameObject) Arm(GameObject chest, string side, float sx)
    {
        var shoulder = Bone(chest, "Shoulder." + side, new Vector3(0.07f * sx, 0.17f, 0));
        var upper = Bone(shoulder, "upper_arm." + side, new Vector3(0.12f * sx, 0, 0));
        var fore = Bone(upper, "forearm." + side, new Vector3(0, -UpperArmLength, 0));
        var hand = Bone(fore, "hand." + side, new Vector3(0, -ForearmLength, 0));
        var end = Bone(hand, "hand." + side + "_end", new Vector3(0, -0.1f, 0));
        return (shoulder, upper, fore, hand, end);
    }

    private static (GameObject, GameObject, GameObject) Leg(GameObject hip, string side, float sx)
    {
        var thigh = Bone(hip, "thigh." + side, new Vector3(0.1f * sx, -0.02f, 0));
        var shin = Bone(thigh, "shin." + side, new Vector3(0, -0.36f, 0));
        var foot = Bone(shin, "foot." + side, new Vector3(0, -0.35f, 0));
        return (thigh, shin, foot);
    }

    private static GameObject Bone(GameObject parent, string name, Vector3 local)
    {
        var bone = parent.CreateChild(name);
        bone.Transform.LocalPosition = local;
        return bone;
    }
}
