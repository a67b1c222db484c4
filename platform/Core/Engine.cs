namespace Korvel.Platform;

/// <summary>Runs one frame of the running scene in the engine's fixed order.</summary>
public static class Engine
{
    /// <summary>
    /// One frame: queued ad events are delivered; input is read; frame ticks run in creation order; due timed calls run;
    /// animation (state machines, clips, IK, ragdolls); physics (colliders follow their bones, bodies move, contacts);
    /// particles move; destroyed objects are removed; a requested scene load happens. The host draws afterwards.
    /// </summary>
    public static void Step(float realDeltaTime)
    {
        Time.BeginFrame(realDeltaTime);
        Ads.AdNetwork.DeliverQueued();
        Touch.BeginFrame();
        var scene = World.Active;
        if (scene != null)
        {
            scene.TickAll();
            scene.Timers.RunDue();
            AnimationSystem.Step(scene, Time.DeltaTime);
            Physics.Step(scene, Time.DeltaTime);
            ParticleSystems.Step(scene, Time.DeltaTime);
            scene.FlushDestroyed();
        }
        World.ApplyPendingLoad();
    }

    /// <summary>
    /// Puts the engine back to its process-start state, for a new run in the same process and between tests: no scene and
    /// no pending load, the clock at zero, no finger, a fresh ad stand-in, no contacts and colliders numbered from 1, the
    /// particle seeds and the ragdoll floors as at start, the shared generator on seed 1 and no sound loops. The registered
    /// scenes, the sound output and its mute switch stay.
    /// </summary>
    public static void Reset()
    {
        World.Reset();
        Touch.Reset();
        Ads.AdNetwork.Reset();
        Physics.ResetAll();
        ParticleSystem.ResetSeeds();
        RagdollController.ResetGrounds();
        Rand.Seed(1);
        Sounds.StopLoops();
    }
}
