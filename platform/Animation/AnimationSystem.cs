namespace Korvel.Platform;

/// <summary>Runs the animation of a scene once per frame: every animator's states and clips, then the IK pass, then the ragdolls.</summary>
public static class AnimationSystem
{
    internal static void Step(EngineInstance engine, Scene scene, float dt)
    {
        var animators = scene.All<Animator>();
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (Runs(a)) a.UpdateClips(dt);
        }
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (Runs(a)) a.RunIK();
        }
        var ragdolls = scene.All<RagdollController>();
        for (int i = 0; i < ragdolls.Count; i++)
        {
            var r = ragdolls[i];
            if (Runs(r)) r.Step(dt, engine.Grounds);
        }
    }

    private static bool Runs(Component c) => c.Enabled && c.Created && !c.IsDestroyed && c.GameObject.ActiveInHierarchy;
}
