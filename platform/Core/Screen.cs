namespace Korvel.Platform;

/// <summary>The phone screen in pixels, fixed when the process starts.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 1080;
    public static int Height { get; private set; } = 1920;

    /// <summary>Sets the screen size; the host calls this once at start-up.</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The screen needs a positive size.");
        Width = width; Height = height;
    }
}
