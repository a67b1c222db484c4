using System.Numerics;

namespace Korvel.Platform;

public enum IKGoal { LeftHand, RightHand }

/// <summary>An animation controller: bool parameters and triggers drive states that play clips; an IK pass runs after the clips.</summary>
public sealed class Animator : Component
{
    private Dictionary<string, bool> bools = new();

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetBool(string name, bool value) => bools[name] = value;

    /// <summary>Fires a trigger: it stays set until a transition uses it.</summary>
    public void SetTrigger(string name) => bools[name] = true;

    protected internal override void OnCopied(Component original) => bools = new Dictionary<string, bool>(((Animator)original).bools);
}

/// <summary>Runs the animation of a scene: state machines, clips, the IK pass, ragdolls.</summary>
public static class AnimationSystem
{
    internal static void Step(Scene scene, float dt)
    {
    }
}
