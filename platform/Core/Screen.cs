namespace Korvel.Platform;

/// <summary>The phone screen in pixels, fixed when a run starts.</summary>
public static class Screen
{
    /// <summary>The size an engine starts with until its host sets one: a 1080 by 1920 phone.</summary>
    public const int DefaultWidth = 1080, DefaultHeight = 1920;

    public static int Width => EngineInstance.Current.ScreenWidth;
    public static int Height => EngineInstance.Current.ScreenHeight;

    /// <summary>Sets the screen size; the host calls this once at start-up.</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The screen needs a positive size.");
        var e = EngineInstance.Current;
        e.ScreenWidth = width; e.ScreenHeight = height;
    }
}
