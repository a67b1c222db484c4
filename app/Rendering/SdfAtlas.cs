using Raylib_cs;

namespace Korvel.App.Rendering;

/// <summary>Where one glyph sits in the atlas and how it is placed on a line, in pixels of the source size.</summary>
public struct AtlasGlyph
{
    public int Codepoint;
    public float Advance;
    public float OffsetX, OffsetY;
    /// <summary>The cell in the atlas, including the distance margin on every side.</summary>
    public Rectangle Cell;
}

/// <summary>
/// A signed-distance atlas of a TrueType font: every glyph is rasterised once at a source size, and each pixel of its cell
/// holds the distance to the glyph's edge (0.5 on the edge, more inside). Drawn through a shader, one quad per glyph gives
/// crisp text at any size, and the outline comes from the same distances, so it costs no extra quads.
/// </summary>
public static unsafe class SdfAtlas
{
    /// <summary>The size the glyphs are rasterised at.</summary>
    public const int SourceSize = 64;
    /// <summary>How far, in source pixels, the distances reach outside and inside the edge.</summary>
    public const int Spread = 8;

    private const int AtlasWidth = 1024;

    /// <summary>Builds the atlas image and the glyph table; null if the font cannot be read.</summary>
    public static (Image atlas, AtlasGlyph[] glyphs)? Build(string fontPath, int[] codepoints)
    {
        int size = 0;
        byte* file = Raylib.LoadFileData(fontPath, ref size);
        if (file == null || size == 0) return null;
        GlyphInfo* info = null;
        try
        {
            fixed (int* cps = codepoints) info = Raylib.LoadFontData(file, size, SourceSize, cps, codepoints.Length, FontType.Default);
            if (info == null) return null;
            return Pack(info, codepoints.Length);
        }
        finally
        {
            if (info != null) Raylib.UnloadFontData(info, codepoints.Length);
            Raylib.UnloadFileData(file);
        }
    }

    private static (Image, AtlasGlyph[]) Pack(GlyphInfo* info, int count)
    {
        var glyphs = new AtlasGlyph[count];
        // Shelf packing, tallest first, so rows waste little.
        var order = Enumerable.Range(0, count).OrderByDescending(i => info[i].Image.Height).ToArray();
        int x = 0, y = 0, rowHeight = 0;
        var place = new (int x, int y, int w, int h)[count];
        foreach (int i in order)
        {
            int w = info[i].Image.Width + 2 * Spread, h = info[i].Image.Height + 2 * Spread;
            if (x + w > AtlasWidth) { x = 0; y += rowHeight + 1; rowHeight = 0; }
            place[i] = (x, y, w, h);
            x += w + 1;
            rowHeight = Math.Max(rowHeight, h);
        }
        int height = 1;
        while (height < y + rowHeight) height *= 2;

        var pixels = new byte[AtlasWidth * height];
        var work = new Workspace(256);
        for (int i = 0; i < count; i++)
        {
            var g = info[i];
            var (px, py, w, h) = place[i];
            glyphs[i] = new AtlasGlyph
            {
                Codepoint = g.Value,
                Advance = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width,
                OffsetX = g.OffsetX,
                OffsetY = g.OffsetY,
                Cell = new Rectangle(px, py, w, h),
            };
            if (g.Image.Width > 0 && g.Image.Height > 0 && g.Image.Data != null)
                Distances((byte*)g.Image.Data, g.Image.Width, g.Image.Height, pixels, px, py, w, h, work);
        }

        var image = Raylib.GenImageColor(AtlasWidth, height, Raylib_cs.Color.Black);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayscale);
        fixed (byte* src = pixels) Buffer.MemoryCopy(src, image.Data, pixels.Length, pixels.Length);
        return (image, glyphs);
    }

    /// <summary>Writes the glyph's signed distances into its cell of the atlas.</summary>
    private static void Distances(byte* alpha, int gw, int gh, byte[] atlas, int cx, int cy, int w, int h, Workspace work)
    {
        int n = w * h;
        work.Ensure(Math.Max(n, Math.Max(w, h) + 1));
        var toInside = work.A; var toOutside = work.B;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int gx = x - Spread, gy = y - Spread;
                bool inside = gx >= 0 && gy >= 0 && gx < gw && gy < gh && alpha[gy * gw + gx] >= 128;
                toInside[y * w + x] = inside ? 0 : Inf;
                toOutside[y * w + x] = inside ? Inf : 0;
            }
        Transform2D(toInside, w, h, work);
        Transform2D(toOutside, w, h, work);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int p = y * w + x;
                // The edge lies half a pixel from the centres on either side of it.
                float signedDistance = toOutside[p] > 0 ? -(MathF.Sqrt(toOutside[p]) - 0.5f) : MathF.Sqrt(toInside[p]) - 0.5f;
                float v = 0.5f - signedDistance / (2f * Spread);
                atlas[(cy + y) * AtlasWidth + cx + x] = (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
            }
    }

    private const float Inf = 1e20f;

    /// <summary>For each cell, the squared distance to the nearest marked cell (about 1e20 when none is marked).</summary>
    internal static float[] SquaredDistances(bool[] marked, int w, int h)
    {
        var grid = new float[w * h];
        for (int i = 0; i < grid.Length; i++) grid[i] = marked[i] ? 0 : Inf;
        Transform2D(grid, w, h, new Workspace(Math.Max(w, h) + 1));
        return grid;
    }

    /// <summary>Squared distance to the nearest zero, exactly, by the lower envelope of parabolas along rows then columns.</summary>
    private static void Transform2D(float[] grid, int w, int h, Workspace work)
    {
        var f = work.F; var d = work.D;
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) f[y] = grid[y * w + x];
            Transform1D(f, h, d, work);
            for (int y = 0; y < h; y++) grid[y * w + x] = d[y];
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) f[x] = grid[y * w + x];
            Transform1D(f, w, d, work);
            for (int x = 0; x < w; x++) grid[y * w + x] = d[x];
        }
    }

    private static void Transform1D(float[] f, int n, float[] d, Workspace work)
    {
        var v = work.V; var z = work.Z;
        int k = 0;
        v[0] = 0; z[0] = -Inf; z[1] = Inf;
        for (int q = 1; q < n; q++)
        {
            float s = ((f[q] + q * q) - (f[v[k]] + v[k] * v[k])) / (2f * q - 2f * v[k]);
            while (s <= z[k])
            {
                k--;
                s = ((f[q] + q * q) - (f[v[k]] + v[k] * v[k])) / (2f * q - 2f * v[k]);
            }
            k++;
            v[k] = q; z[k] = s; z[k + 1] = Inf;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            float dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }

    private sealed class Workspace
    {
        public float[] A = Array.Empty<float>(), B = Array.Empty<float>(), F = Array.Empty<float>(), D = Array.Empty<float>(), Z = Array.Empty<float>();
        public int[] V = Array.Empty<int>();

        public Workspace(int size) => Ensure(size);

        public void Ensure(int size)
        {
            if (A.Length >= size) return;
            A = new float[size]; B = new float[size]; F = new float[size]; D = new float[size]; Z = new float[size + 1]; V = new int[size];
        }
    }
}
