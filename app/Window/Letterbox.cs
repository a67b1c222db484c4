using System.Numerics;

namespace Korvel.App.Window;

/// <summary>
/// The phone screen shown whole in the window: scaled to fit and centred, with bars on the sides that are left over.
/// Maps the mouse back into screen pixels (origin bottom left).
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int ScreenWidth, int ScreenHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int screenWidth, int screenHeight)
    {
        float s = MathF.Min(windowWidth / (float)screenWidth, windowHeight / (float)screenHeight);
        if (!(s > 0)) s = 1e-3f; // a minimised window has no size; keep the mapping finite
        float w = screenWidth * s, h = screenHeight * s;
        return new Letterbox(s, (windowWidth - w) * 0.5f, (windowHeight - h) * 0.5f, screenWidth, screenHeight);
    }

    /// <summary>A window point (pixels, origin top left) as a screen point (pixels, origin bottom left).</summary>
    public Vector2 ToScreen(Vector2 window) =>
        new((window.X - OffsetX) / Scale, ScreenHeight - (window.Y - OffsetY) / Scale);

    /// <summary>Whether the screen fills the whole window, leaving no bars.</summary>
    public bool Covers(int windowWidth, int windowHeight) =>
        OffsetX <= 0 && OffsetY <= 0 && ScreenWidth * Scale >= windowWidth && ScreenHeight * Scale >= windowHeight;

    /// <summary>Where the screen appears in the window: left, top, width, height.</summary>
    public (float x, float y, float w, float h) Area => (OffsetX, OffsetY, ScreenWidth * Scale, ScreenHeight * Scale);
}
