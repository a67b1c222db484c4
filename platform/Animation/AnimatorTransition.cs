namespace Korvel.Platform;

/// <summary>
/// A cross-faded move into a target state. It may fire once every condition holds (bools true, triggers set)
/// and, with an exit time, once the source state has played that far (in normalised time).
/// </summary>
public sealed class AnimatorTransition
{
    internal enum ConditionKind : byte { IsTrue, Trigger }

    internal readonly struct Condition
    {
        public Condition(int parameter, ConditionKind kind) { Parameter = parameter; Kind = kind; }
        public int Parameter { get; }
        public ConditionKind Kind { get; }
    }

    private readonly AnimatorController controller;
    private Condition[] conditions = Array.Empty<Condition>();

    internal AnimatorTransition(AnimatorController controller, AnimatorState target, float duration)
    {
        this.controller = controller;
        Target = target;
        Duration = MathF.Max(0f, duration);
    }

    public AnimatorState Target { get; }

    /// <summary>Cross-fade time in seconds.</summary>
    public float Duration { get; }

    /// <summary>When set, the transition waits until the source state has reached this normalised time.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>An any-state transition that may restart its own target (for trigger-fired loops).</summary>
    public bool CanTransitionToSelf { get; internal set; }

    internal Condition[] Conditions => conditions;

    /// <summary>Requires a bool parameter to be true.</summary>
    public AnimatorTransition WhenTrue(string name) => Add(controller.RequireParameter(name, false), ConditionKind.IsTrue);

    /// <summary>Requires a trigger; firing the transition consumes it.</summary>
    public AnimatorTransition OnTrigger(string name) => Add(controller.RequireParameter(name, true), ConditionKind.Trigger);

    /// <summary>Waits for the source state to reach a normalised time.</summary>
    public AnimatorTransition AtExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }

    private AnimatorTransition Add(int parameter, ConditionKind kind)
    {
        var grown = new Condition[conditions.Length + 1];
        conditions.CopyTo(grown, 0);
        grown[^1] = new Condition(parameter, kind);
        conditions = grown;
        return this;
    }

    public override string ToString() => "→ " + Target.Name;
}
