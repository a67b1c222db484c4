namespace Korvel.Platform;

public enum RagdollMode { Active, Kinematic }
public enum RagdollState { Alive, Dead }

/// <summary>
/// The active ragdoll of a character. Alive, the body follows its animation (Kinematic: exactly; Active: with a little
/// physical give). Dead, the bones become jointed bodies under gravity that carry on the motion they had and come to rest.
/// </summary>
public sealed class RagdollController : Component
{
    public RagdollMode Mode = RagdollMode.Active;
    public RagdollState State = RagdollState.Alive;
}
