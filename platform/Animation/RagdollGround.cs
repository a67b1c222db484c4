namespace Korvel.Platform;

/// <summary>A level patch of floor that ragdolls land on: a rectangle in x and z at a height.</summary>
public readonly record struct RagdollGround(float MinX, float MaxX, float MinZ, float MaxZ, float Top)
{
    /// <summary>A floor without edges.</summary>
    public static RagdollGround Everywhere(float top) => new(float.NegativeInfinity, float.PositiveInfinity, float.NegativeInfinity, float.PositiveInfinity, top);

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
}
