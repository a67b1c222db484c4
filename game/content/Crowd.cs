using Korvel.Platform;

namespace Korvel;

/// <summary>The spectators around the ring.</summary>
public static class Crowd
{
    /// <summary>Places the crowd of a scene around a ring of the given half size (in x and z).</summary>
    public static void Build(int count) { }
}
