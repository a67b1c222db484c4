namespace Korvel.Platform;

/// <summary>
/// A soft shadow on the floor under a figure: it lies under <see cref="Over"/> at the height of the object's parent (the
/// figure's feet), and fades as that part rises.
/// </summary>
public sealed class DropShadow : Component
{
    /// <summary>The part the shadow lies under, such as a figure's hip; null puts it under the object itself.</summary>
    public Transform? Over;
}
