namespace Korvel.Platform;

/// <summary>What a full-screen material does to the picture.</summary>
public enum PictureEffect
{
    /// <summary>No effect the renderer knows: the material is skipped, with a warning naming its shader.</summary>
    None,

    /// <summary>The picture in one tone: its brightness, tinted by the material's colour, mixed in by its amount.</summary>
    Monotone,
}
