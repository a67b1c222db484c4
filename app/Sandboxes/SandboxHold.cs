using Korvel.Platform;

namespace Korvel.App;

/// <summary>Holds an animator in one state at one normalised time (0 lets the state play on).</summary>
public sealed class SandboxHold : Component
{
    public Animator? Animator;
    public string State = "";
    public float NormalizedTime;
    private bool started;

    public override void Tick()
    {
        if (Animator == null) return;
        if (NormalizedTime > 0f || !started) Animator.Play(State, 0, NormalizedTime);
        started = true;
    }
}
