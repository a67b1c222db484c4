using System.Numerics;

namespace Korvel.Platform;

/// <summary>
/// The physics step and queries of the current engine. Every enabled collider of the running scene takes part: dynamic
/// bodies move under gravity and are pushed out of what they hit; every touching pair of colliders of different roots whose
/// layers interact gets contact callbacks, whether their bodies are dynamic, kinematic or absent.
/// </summary>
public static class Physics
{
    private static PhysicsState S => EngineInstance.Current.Physics;

    public static Vector3 Gravity { get => S.Gravity; set => S.Gravity = value; }

    /// <summary>A collider that moved farther than this in one step was placed, not moved: its path is not swept.</summary>
    public static float TeleportDistance { get => S.TeleportDistance; set => S.TeleportDistance = value; }

    /// <summary>Every hit of a ray, nearest first.</summary>
    public static List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers) =>
        PhysicsState.RaycastAll(origin, direction, maxDistance, layerMask);

    /// <summary>Fills a list with every hit of a ray, nearest first. A collider that holds the ray's origin is not hit.</summary>
    public static void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> hits, int layerMask = PhysicsLayers.AllLayers) =>
        PhysicsState.RaycastAll(origin, direction, maxDistance, hits, layerMask);

    /// <summary>The nearest hit of a ray, if any.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.AllLayers) =>
        PhysicsState.Raycast(origin, direction, out hit, maxDistance, layerMask);

    /// <summary>One physics step: dynamic bodies move, contacts begin or persist, contact callbacks run.</summary>
    internal static void Step(Scene scene, float dt) => S.Step(scene, dt);

    /// <summary>The physics step of a frame on the engine it runs on.</summary>
    internal static void Step(EngineInstance engine, Scene scene, float dt) => engine.Physics.Step(scene, dt);

    /// <summary>Forgets the contacts of the last step (for tests that rebuild a scene by hand).</summary>
    internal static void Reset() => S.Reset();
}
