namespace Korvel.Platform;

/// <summary>
/// Collision layers (an object's <see cref="GameObject.Layer"/>, 0 to 31) and which pairs of them touch (a table of the current engine's). Ray casts see every
/// layer their mask names; contacts happen only between layers that interact.
/// </summary>
public static class PhysicsLayers
{
    /// <summary>Everything that has not been given a layer.</summary>
    public const int Default = 0;

    /// <summary>Surfaces that only ray casts see, such as an invisible touch plane: they touch nothing.</summary>
    public const int Wall = 8;

    /// <summary>A ray cast mask that sees every layer.</summary>
    public const int AllLayers = ~0;

    private static uint[] matrix => EngineInstance.Current.Physics.Layers;

    internal static uint[] Defaults()
    {
        var m = new uint[32];
        for (int i = 0; i < 32; i++) m[i] = i == Wall ? 0u : ~(1u << Wall);
        return m;
    }

    /// <summary>True when colliders on layers a and b touch each other.</summary>
    public static bool Interact(int a, int b) => (matrix[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>Switches the contacts between two layers off (or back on).</summary>
    public static void IgnoreCollision(int a, int b, bool ignore = true)
    {
        if (ignore) { matrix[a & 31] &= ~(1u << (b & 31)); matrix[b & 31] &= ~(1u << (a & 31)); }
        else { matrix[a & 31] |= 1u << (b & 31); matrix[b & 31] |= 1u << (a & 31); }
    }

    /// <summary>Brings back the default table (only the wall layer is left out).</summary>
    public static void Reset()
    {
        var d = Defaults();
        Array.Copy(d, matrix, 32);
    }
}
