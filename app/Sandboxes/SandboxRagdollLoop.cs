using System.Numerics;
using Korvel.Platform;

namespace Korvel.App;

/// <summary>Knocks each boxer out a second after it stands, lets it lie for three seconds, then stands it up again.</summary>
public sealed class SandboxRagdollLoop : Component
{
    private readonly List<(GameObject root, Animator anim, Vector3 slide, Vector3 start)> boxers = new();
    private float clock;

    public void Add(GameObject root, Animator anim, Vector3 slide) => boxers.Add((root, anim, slide, root.Transform.Position));

    public override void Tick()
    {
        clock += Time.DeltaTime;
        foreach (var (root, anim, slide, start) in boxers)
        {
            var rag = root.Find(Rig.RagdollRootName)!.GetComponent<RagdollController>()!;
            // A knock-back slide just before the knock-out gives the body the speed it falls with.
            if (clock > 0.7f && clock < 1f) root.Transform.Position += slide * Time.DeltaTime;
            if (clock >= 1f && rag.State == RagdollState.Alive) rag.State = RagdollState.Dead;
        }
        if (clock < 5f) return;
        clock = 0f;
        foreach (var (root, anim, _, start) in boxers)
        {
            root.Find(Rig.RagdollRootName)!.GetComponent<RagdollController>()!.State = RagdollState.Alive;
            root.Transform.Position = start;
            anim.Play(anim.GetCurrentStateName(0), 0, 0f);
        }
    }
}
