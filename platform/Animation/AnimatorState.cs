namespace Korvel.Platform;

/// <summary>A state of a controller: the clip it plays, its speed, and the transitions that leave it.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController controller;
    private readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(AnimatorController controller, int index, string name, AnimationClip clip, float speed)
    {
        this.controller = controller;
        Index = index;
        Name = name;
        Clip = clip;
        Speed = speed;
        Clips = new[] { clip };
    }

    public string Name { get; }
    public int Index { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; set; }

    /// <summary>The clips the state plays, as the animator reports them (one per state).</summary>
    public IReadOnlyList<AnimationClip> Clips { get; }

    /// <summary>Transitions out of this state, by priority; any-state transitions come first.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>Adds a transition from this state into <paramref name="target"/>.</summary>
    public AnimatorTransition To(AnimatorState target, float duration)
    {
        var t = new AnimatorTransition(controller, target, duration);
        transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}
