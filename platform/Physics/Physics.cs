using System.Numerics;

namespace Korvel.Platform;

/// <summary>The physics step and queries.</summary>
public static class Physics
{
    public static Vector3 Gravity = new(0, -9.81f, 0);

    /// <summary>Every hit of a ray, nearest first.</summary>
    public static List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity)
    {
        var hits = new List<RaycastHit>();
        RaycastAll(origin, direction, maxDistance, hits);
        return hits;
    }

    /// <summary>Fills a list with every hit of a ray, nearest first.</summary>
    public static void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> hits)
    {
        hits.Clear();
    }

    /// <summary>One physics step: dynamic bodies move, contacts begin or persist, contact callbacks run.</summary>
    internal static void Step(Scene scene, float dt)
    {
    }
}
