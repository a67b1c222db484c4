using System.Numerics;
using Korvel.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Korvel.App.Rendering;

/// <summary>
/// What the window lays over the game's picture on its own account, in phone pixels (top-left frame): the "Paused" panel
/// over a dimmed picture, and a small crossed-out speaker in the top corner while the sound is muted.
/// </summary>
public sealed class HostMarks
{
    private static readonly RColor Dim = new(0, 0, 0, 140);
    private static readonly RColor Panel = new(18, 22, 34, 230);
    private static readonly RColor Edge = new(255, 214, 90, 255);
    private static readonly RColor Ink = new(245, 245, 240, 255);
    private static readonly RColor Hint = new(190, 196, 210, 255);
    private static readonly RColor Cross = new(235, 70, 60, 255);

    private readonly TextPainter text;

    public HostMarks(TextPainter text) { this.text = text; }

    /// <summary>Draws the marks asked for over a screen of the given size.</summary>
    public void Draw(int width, int height, bool paused, bool muted)
    {
        if (paused) DrawPaused(width, height);
        if (muted) DrawMuted(width, height);
    }

    private void DrawPaused(int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, Dim);
        float pw = width * 0.7f, ph = MathF.Max(120f, height * 0.17f);
        var panel = new Rectangle((width - pw) / 2, (height - ph) / 2, pw, ph);
        SpritePainter.RoundedRect(new Rectangle(panel.X - 3, panel.Y - 3, panel.Width + 6, panel.Height + 6), 0.2f, Edge);
        SpritePainter.RoundedRect(panel, 0.2f, Panel);
        float big = ph * 0.36f;
        text.Draw("Paused", new Rectangle(panel.X, panel.Y + ph * 0.08f, pw, ph * 0.55f), big, TextAlign.Center, Ink, outline: false);
        text.Draw("Click or press P to go on", new Rectangle(panel.X, panel.Y + ph * 0.6f, pw, ph * 0.3f), big * 0.36f, TextAlign.Center, Hint, outline: false);
    }

    /// <summary>A speaker (a box and a cone) with a red cross beside it, in the top left corner.</summary>
    private static void DrawMuted(int width, int height)
    {
        float s = MathF.Max(28f, MathF.Min(width, height) * 0.07f);
        float x = s * 0.45f, y = height * 0.115f;
        var back = new Rectangle(x - s * 0.2f, y - s * 0.2f, s * 1.85f, s * 1.4f);
        SpritePainter.RoundedRect(back, 0.3f, new RColor(0, 0, 0, 150));
        float cy = y + s * 0.5f;
        Raylib.DrawRectangleRec(new Rectangle(x, cy - s * 0.18f, s * 0.28f, s * 0.36f), Ink);
        Raylib.DrawTriangle(new Vector2(x + s * 0.2f, cy - s * 0.18f), new Vector2(x + s * 0.2f, cy + s * 0.18f), new Vector2(x + s * 0.62f, cy + s * 0.45f), Ink);
        Raylib.DrawTriangle(new Vector2(x + s * 0.2f, cy - s * 0.18f), new Vector2(x + s * 0.62f, cy + s * 0.45f), new Vector2(x + s * 0.62f, cy - s * 0.45f), Ink);
        float cx = x + s * 1.1f, r = s * 0.22f, t = MathF.Max(2f, s * 0.09f);
        Raylib.DrawLineEx(new Vector2(cx - r, cy - r), new Vector2(cx + r, cy + r), t, Cross);
        Raylib.DrawLineEx(new Vector2(cx - r, cy + r), new Vector2(cx + r, cy - r), t, Cross);
    }
}
