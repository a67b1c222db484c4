using Korvel.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Korvel.App.Rendering;

/// <summary>
/// Draws the coach's cue in the bottom band of the phone screen (its lowest eighth), below the head circle and away from
/// the health bars: large type on a dark plate edged in the cue's colour, amber to pull back, green to hit back.
/// </summary>
public sealed class CoachPainter
{
    /// <summary>The share of the screen's height, from the bottom, that the plate may take.</summary>
    public const float Band = 0.12f;

    private static readonly RColor Plate = new(14, 16, 26, 225);
    private static readonly RColor Ink = new(250, 248, 240, 255);
    private static readonly RColor PullEdge = new(255, 176, 40, 255);
    private static readonly RColor HitEdge = new(80, 220, 110, 255);

    private readonly TextPainter text;

    public CoachPainter(TextPainter text) { this.text = text; }

    /// <summary>The plate's rectangle on a screen of this size, in phone pixels with the origin at the top left.</summary>
    public static Rectangle PlateArea(int width, int height)
    {
        float h = height * Band * 0.72f;
        float w = MathF.Min(width * 0.78f, h * 6.5f);
        float bottomGap = height * Band * 0.16f;
        return new Rectangle((width - w) / 2, height - bottomGap - h, w, h);
    }

    /// <summary>Draws the cue at an opacity from 0 to 1 (nothing at 0).</summary>
    public void Draw(int width, int height, string? cue, float alpha)
    {
        if (cue == null || alpha <= 0) return;
        alpha = MathF.Min(1f, alpha);
        var r = PlateArea(width, height);
        var edge = cue == Coach.HitBack ? HitEdge : PullEdge;
        float t = MathF.Max(3f, r.Height * 0.06f);
        SpritePainter.RoundedRect(new Rectangle(r.X - t, r.Y - t, r.Width + 2 * t, r.Height + 2 * t), 0.35f, Fade(edge, alpha));
        SpritePainter.RoundedRect(r, 0.35f, Fade(Plate, alpha));
        text.Draw(cue, new Rectangle(r.X, r.Y + r.Height * 0.08f, r.Width, r.Height * 0.84f), r.Height * 0.56f, TextAlign.Center, Fade(Ink, alpha), outline: false);
    }

    private static RColor Fade(RColor c, float alpha) => new(c.R, c.G, c.B, (byte)MathF.Round(c.A * alpha));
}
