using System.Numerics;
using Raylib_cs;

namespace Korvel.App.Window;

/// <summary>The window's icon, painted in code: a red boxing glove over the ropes of a ring.</summary>
internal static unsafe class WindowIcon
{
    /// <summary>Paints the icon and gives it to the window.</summary>
    public static void Set(int size = 64)
    {
        var pixels = Paint(size);
        fixed (byte* p = pixels)
        {
            // The window system copies the pixels, so they need not outlive the call.
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>The icon's RGBA pixels, rows from the top, each pixel the average of 4 × 4 samples for smooth edges.</summary>
    public static byte[] Paint(int size)
    {
        var rgba = new byte[size * size * 4];
        const int n = 4;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            Vector4 sum = Vector4.Zero;
            for (int sy = 0; sy < n; sy++)
            for (int sx = 0; sx < n; sx++)
            {
                var c = At(new Vector2((x + (sx + 0.5f) / n) / size, (y + (sy + 0.5f) / n) / size));
                sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
            }
            sum /= n * n;
            int i = (y * size + x) * 4;
            float a = sum.W;
            rgba[i] = Byte(a > 0 ? sum.X / a : 0);
            rgba[i + 1] = Byte(a > 0 ? sum.Y / a : 0);
            rgba[i + 2] = Byte(a > 0 ? sum.Z / a : 0);
            rgba[i + 3] = Byte(a);
        }
        return rgba;
    }

    private static readonly Vector4 Clear = Vector4.Zero;
    private static readonly Vector4 Night = Rgb(0x1b, 0x2a, 0x4a);
    private static readonly Vector4 Canvas = Rgb(0x9a, 0xb4, 0xd0);
    private static readonly Vector4 Post = Rgb(0xd8, 0xdc, 0xe4);
    private static readonly Vector4 RopeRed = Rgb(0xe0, 0x3a, 0x3a), RopeWhite = Rgb(0xf4, 0xf4, 0xf4), RopeBlue = Rgb(0x3a, 0x6a, 0xe0);
    private static readonly Vector4 Glove = Rgb(0xd4, 0x1e, 0x1e), GloveDark = Rgb(0x8e, 0x10, 0x14), GloveLight = Rgb(0xff, 0x7a, 0x6a);
    private static readonly Vector4 Cuff = Rgb(0xf6, 0xf2, 0xea);

    // The colour at a point of the unit square (y down); shapes are tested from the front back.
    private static Vector4 At(Vector2 p)
    {
        if (!InRoundedBox(p, new Vector2(0.5f, 0.5f), new Vector2(0.47f, 0.47f), 0.14f)) return Clear;

        // The glove, turned a little as if thrown at the viewer.
        var g = Rotate(p - new Vector2(0.53f, 0.44f), -0.35f);
        if (InRoundedBox(g, new Vector2(0, 0.3f), new Vector2(0.15f, 0.09f), 0.04f))
            return MathF.Abs(g.Y - 0.3f) < 0.022f ? Glove : Cuff;
        if (InEllipse(g, new Vector2(-0.02f, -0.1f), new Vector2(0.08f, 0.06f))) return GloveLight;
        if (InEllipse(g, new Vector2(-0.25f, 0.08f), new Vector2(0.09f, 0.14f)))
            return InEllipse(g, new Vector2(-0.25f, 0.08f), new Vector2(0.065f, 0.115f)) ? Glove : GloveDark;
        if (InEllipse(g, new Vector2(0, 0), new Vector2(0.26f, 0.25f)))
            return InEllipse(g, new Vector2(-0.01f, -0.015f), new Vector2(0.235f, 0.225f)) ? Glove : GloveDark;

        // The ring behind: corner posts, three ropes, the canvas below.
        if (MathF.Abs(p.X - 0.12f) < 0.035f && p.Y > 0.5f || MathF.Abs(p.X - 0.88f) < 0.035f && p.Y > 0.5f) return Post;
        if (MathF.Abs(p.Y - 0.6f) < 0.02f) return RopeRed;
        if (MathF.Abs(p.Y - 0.7f) < 0.02f) return RopeWhite;
        if (MathF.Abs(p.Y - 0.8f) < 0.02f) return RopeBlue;
        if (p.Y > 0.85f) return Canvas;
        return Night;
    }

    private static bool InEllipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var d = (p - c) / r;
        return d.LengthSquared() <= 1;
    }

    private static bool InRoundedBox(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius <= 0;
    }

    private static Vector2 Rotate(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
