namespace Korvel.Platform;

/// <summary>The bone names the IK pass and the ragdoll look for below a character's model.</summary>
public sealed class HumanoidMap
{
    /// <summary>The rig used by every character here.</summary>
    public static readonly HumanoidMap Default = new();

    /// <summary>The top bone of the rig, a child of the model object.</summary>
    public string Rig = "Rig";
    public string Hip = "Hip";
    public string Spine = "Spine";
    public string Chest = "Chest";
    public string Neck = "Neck";
    public string Head = "Head";
    public string HeadEnd = "Head_end";
    public string ShoulderL = "Shoulder.L";
    public string UpperArmL = "upper_arm.L";
    public string ForearmL = "forearm.L";
    public string HandL = "hand.L";
    public string HandEndL = "hand.L_end";
    public string ShoulderR = "Shoulder.R";
    public string UpperArmR = "upper_arm.R";
    public string ForearmR = "forearm.R";
    public string HandR = "hand.R";
    public string HandEndR = "hand.R_end";
    public string ThighL = "thigh.L";
    public string ShinL = "shin.L";
    public string FootL = "foot.L";
    public string ThighR = "thigh.R";
    public string ShinR = "shin.R";
    public string FootR = "foot.R";
}
