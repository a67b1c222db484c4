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

    /// <summary>Resets the engine's process state between tests.</summary>
    public static void ResetForTests()
    {
        World.ResetForTests();
        Touch.Reset();
        Ads.AdNetwork.ResetForTests();
    }
}
