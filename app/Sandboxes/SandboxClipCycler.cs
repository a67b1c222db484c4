/*
 * Steps a shared index every 2.8 seconds and starts the matching state on each animator added,
 * then writes the named ones into Label.
 */
using Korvel.Platform;

namespace Korvel.App;

/// <summary>Plays every state of each animator's controller in turn, a few seconds each, and names what plays.</summary>
public sealed class SandboxClipCycler : Component
{
    public Text? Label;
    private readonly List<(string? name, Animator anim)> animators = new();
    private float wait;
    /// <summary>
    /// Raised before use, so the first Tick, with wait still 0, shows state 0.
    /// </summary>
    private int index = -1;

    public void Add(string? name, Animator anim) => animators.Add((name, anim));

    public override void Tick()
    {
        wait -= Time.DeltaTime;
        if (wait > 0f) return;
        wait = 2.8f;
        index++;
        var lines = new List<string>();
        foreach (var (name, anim) in animators)
        {
            var c = anim.Controller!;
            // Shorter controllers wrap round: with 3 states, index 3 shows state 0 again.
            var state = c.States[index % c.States.Count];
            if (c.ParameterCount > 0 && c.IsTrigger(0)) anim.SetTrigger(state.Name);
            else
            {
                // Cleared so that no leftover flag drives a transition out of the state.
                for (int i = 0; i < c.ParameterCount; i++) anim.SetBool(c.ParameterName(i), false);
                anim.Play(state.Name, 0, 0f);
            }
            if (name != null) lines.Add($"{name}: {state.Clip.Name}");
        }
        if (Label != null) Label.Content = string.Join("   ", lines);
    }
}
