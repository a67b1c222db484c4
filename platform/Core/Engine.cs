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
        // The frame runs with its engine entered on the thread, so that every static the game reads finds it at once; the
        // engine's own systems are handed it.
        var engine = EngineInstance.Current;
        using var entered = engine.Enter();
        Time.BeginFrame(realDeltaTime);
        Ads.AdNetwork.DeliverQueued();
        Touch.BeginFrame();
        var scene = engine.World.Active;
        if (scene != null)
        {
            float dt = engine.Time.DeltaTime;
            scene.TickAll();
            scene.Timers.RunDue(engine);
            AnimationSystem.Step(engine, scene, dt);
            Physics.Step(engine, scene, dt);
            ParticleSystems.Step(scene, dt);
            scene.FlushDestroyed();
        }
        World.ApplyPendingLoad(engine);
    }

    /// <summary>
    /// Starts a new run on the current engine, for a new run in the same process and between tests: no scene and no
    /// pending load, the clock at zero, no finger, a fresh ad stand-in, no contacts and colliders numbered from 1, the
    /// particle seeds and the ragdoll floors as at start, the shared generator on seed 1 and no sound loops. The registered
    /// scenes, the sinks, the sound output and its mute switch stay (see <see cref="EngineInstance.NewRun"/>). Where no
    /// engine is in use yet, a fresh one is put in use for this flow: asking for a fresh start is asking for an engine.
    /// </summary>
    public static void Reset()
    {
        if (EngineInstance.Any) EngineInstance.Current.NewRun();
        else EngineInstance.Use(new EngineInstance());
    }
}
