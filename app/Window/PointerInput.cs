using System.Numerics;

namespace Korvel.App.Window;

/// <summary>
/// Turns the mouse as the window reports it into the finger on the phone screen. The rules for the awkward moments:
/// a drag whose pointer leaves the window goes on from the last place it was seen inside (the button is still held, and
/// the window still hears its release); a drag that strays onto the bars beside the picture stays at the picture's edge;
/// a press that begins on the bars touches nothing until it is let go; and when the window loses the focus the finger is
/// lifted, because the release may then never reach the window. A resize changes only the mapping, never the screen.
/// </summary>
public sealed class PointerInput
{
    private bool down;
    private bool ignoring;     // the button went down off the picture; nothing is pressed until it comes up
    private Vector2 last;

    /// <summary>This frame's finger from the window's mouse state (window pixels, origin top left).</summary>
    public (bool down, Vector2 screen) Read(bool buttonDown, Vector2 window, bool pointerInWindow, bool focused, Letterbox box)
    {
        if (!focused || !buttonDown)
        {
            down = false;
            ignoring = false;
            if (pointerInWindow) last = Clamp(box.ToScreen(window), box);
            return (false, last);
        }
        if (ignoring) return (false, last);

        var p = box.ToScreen(window);
        if (!down)
        {
            // A press begins only on the picture.
            if (!pointerInWindow || !Inside(p, box))
            {
                ignoring = true;
                return (false, last);
            }
            down = true;
            last = p;
            return (true, last);
        }
        if (pointerInWindow) last = Clamp(p, box);
        return (true, last);
    }

    /// <summary>The press now held belongs to the window (a click that ended a pause): nothing is pressed until it is let go.</summary>
    public void IgnoreUntilReleased()
    {
        down = false;
        ignoring = true;
    }

    private static bool Inside(Vector2 p, Letterbox box) =>
        p.X >= 0 && p.Y >= 0 && p.X <= box.ScreenWidth && p.Y <= box.ScreenHeight;

    private static Vector2 Clamp(Vector2 p, Letterbox box) =>
        new(Math.Clamp(p.X, 0, box.ScreenWidth), Math.Clamp(p.Y, 0, box.ScreenHeight));
}
