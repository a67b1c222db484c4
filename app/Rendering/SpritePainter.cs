using System.Numerics;
using Korvel.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Korvel.App.Rendering;

/// <summary>
/// The procedural sprite shapes, each filling its box (given in the drawing's top-left pixel frame): rectangles, rounded
/// rectangles, circles and rings (ellipses in non-square boxes), and drawings made of rounded boxes and lines.
/// </summary>
public static class SpritePainter
{
    private const int CircleSegments = 40;

    /// <summary>Draws a sprite's shape into its box; no sprite fills the box.</summary>
    public static void Draw(Sprite? sprite, Rectangle r, RColor c)
    {
        if (r.Width <= 0 || r.Height <= 0 || c.A == 0) return;
        switch (sprite?.Shape ?? SpriteShape.Rect)
        {
            case SpriteShape.Rect: Raylib.DrawRectangleRec(r, c); break;
            case SpriteShape.RoundedRect: RoundedRect(r, 0.22f, c); break;
            case SpriteShape.Circle: Ellipse(r, c); break;
            case SpriteShape.Ring: Ring(r, 0.14f, c); break;
            case SpriteShape.Strokes: Strokes(sprite!.Strokes, r, c); break;
        }
    }

    private static void Strokes(IReadOnlyList<SpriteStroke> strokes, Rectangle r, RColor c)
    {
        for (int i = 0; i < strokes.Count; i++)
        {
            var s = strokes[i];
            if (s.Kind == SpriteStrokeKind.RoundedBox) RoundedRect(Sub(r, s.X0, s.Y0, s.X1, s.Y1), s.Size, c);
            else Capsule(r, s.X0, s.Y0, s.X1, s.Y1, s.Size, c);
        }
    }

    /// <summary>A rounded rectangle whose corner radius is a share of its shorter side.</summary>
    public static void RoundedRect(Rectangle r, float radiusShare, RColor c)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        if (shorter < 2) { Raylib.DrawRectangleRec(r, c); return; }
        // Raylib's roundness is the radius over half the shorter side.
        Raylib.DrawRectangleRounded(r, Math.Clamp(radiusShare * 2, 0f, 1f), 8, c);
    }

    public static void Ellipse(Rectangle r, RColor c)
    {
        var center = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float rx = r.Width / 2, ry = r.Height / 2;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < CircleSegments; i++)
        {
            float a0 = 2 * MathF.PI * i / CircleSegments, a1 = 2 * MathF.PI * (i + 1) / CircleSegments;
            Rlgl.Vertex2f(center.X, center.Y);
            Rlgl.Vertex2f(center.X + MathF.Cos(a1) * rx, center.Y + MathF.Sin(a1) * ry);
            Rlgl.Vertex2f(center.X + MathF.Cos(a0) * rx, center.Y + MathF.Sin(a0) * ry);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>An elliptical ring whose thickness is a share of the smaller radius.</summary>
    public static void Ring(Rectangle r, float thicknessShare, RColor c)
    {
        var center = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float rx = r.Width / 2, ry = r.Height / 2;
        float t = MathF.Max(1.5f, MathF.Min(rx, ry) * thicknessShare);
        float ix = MathF.Max(0, rx - t), iy = MathF.Max(0, ry - t);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < CircleSegments; i++)
        {
            float a0 = 2 * MathF.PI * i / CircleSegments, a1 = 2 * MathF.PI * (i + 1) / CircleSegments;
            float c0 = MathF.Cos(a0), s0 = MathF.Sin(a0), c1 = MathF.Cos(a1), s1 = MathF.Sin(a1);
            var o0 = new Vector2(center.X + c0 * rx, center.Y + s0 * ry);
            var o1 = new Vector2(center.X + c1 * rx, center.Y + s1 * ry);
            var i0 = new Vector2(center.X + c0 * ix, center.Y + s0 * iy);
            var i1 = new Vector2(center.X + c1 * ix, center.Y + s1 * iy);
            Rlgl.Vertex2f(i0.X, i0.Y); Rlgl.Vertex2f(o1.X, o1.Y); Rlgl.Vertex2f(o0.X, o0.Y);
            Rlgl.Vertex2f(i0.X, i0.Y); Rlgl.Vertex2f(i1.X, i1.Y); Rlgl.Vertex2f(o1.X, o1.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A thick segment with round ends, in box-relative units (0..1, y up) mapped into the box.</summary>
    private static void Capsule(Rectangle r, float x0, float y0, float x1, float y1, float width, RColor c)
    {
        var a = At(r, x0, y0);
        var b = At(r, x1, y1);
        float thick = width * MathF.Min(r.Width, r.Height);
        Raylib.DrawLineEx(a, b, thick, c);
        Raylib.DrawCircleV(a, thick / 2, c);
        Raylib.DrawCircleV(b, thick / 2, c);
    }

    private static Vector2 At(Rectangle r, float u, float v) => new(r.X + u * r.Width, r.Y + (1 - v) * r.Height);

    private static Rectangle Sub(Rectangle r, float u0, float v0, float u1, float v1)
    {
        var a = At(r, u0, v1);
        return new Rectangle(a.X, a.Y, (u1 - u0) * r.Width, (v1 - v0) * r.Height);
    }
}
