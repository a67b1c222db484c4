namespace Korvel.Platform;

/// <summary>The bone names the IK pass and the ragdoll look for below a character's model; the game names its rig's bones.</summary>
public sealed class HumanoidMap
{
    /// <summary>The top bone of the rig, a child of the model object.</summary>
    public required string Rig;
    public required string Hip;
    public required string Spine;
    public required string Chest;
    public required string Neck;
    public required string Head;
    public required string HeadEnd;
    public required string ShoulderL;
    public required string UpperArmL;
    public required string ForearmL;
    public required string HandL;
    public required string HandEndL;
    public required string ShoulderR;
    public required string UpperArmR;
    public required string ForearmR;
    public required string HandR;
    public required string HandEndR;
    public required string ThighL;
    public required string ShinL;
    public required string FootL;
    public required string ThighR;
    public required string ShinR;
    public required string FootR;
}
