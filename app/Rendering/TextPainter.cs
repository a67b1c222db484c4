using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Korvel.App.Rendering;

/// <summary>
/// Text in a TrueType font, drawn from a signed-distance atlas (<see cref="SdfAtlas"/>): crisp at any size, one quad per
/// glyph, the outline made by the shader from the same distances. Lines break at new-line characters and, where a line is
/// wider than its box, between words. Glyphs are looked up in a table and drawn one by one, so drawing allocates nothing.
/// Without a TrueType font the graphics library's built-in font is used, its outline drawn as offset copies.
/// </summary>
public sealed unsafe class TextPainter : IDisposable
{
    private const int TableSize = 0x2200;
    // The outline's width as a share of the text size, and the same in the atlas's distance units.
    private const float OutlineShare = 0.08f;
    private const float OutlineDistance = OutlineShare * SdfAtlas.SourceSize / (2f * SdfAtlas.Spread);
    /// <summary>The dashes, quotes, bullet, ellipsis, arrows, star and heart that the texts use beyond Latin-1.</summary>
    private static readonly int[] Punctuation =
        { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665 };
    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "C:/Windows/Fonts/segoeuib.ttf",
    };

    private const string SdfFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float outline;
        uniform vec4 outlineColor;
        out vec4 finalColor;
        void main() {
            float d = texture(texture0, fragTexCoord).r;
            float w = max(fwidth(d) * 0.7, 1e-4);
            float fill = smoothstep(0.5 - w, 0.5 + w, d);
            float edge = smoothstep(0.5 - outline - w, 0.5 - outline + w, d);
            float a = max(fill * fragColor.a, edge * outlineColor.a);
            if (a <= 0.002) discard;
            finalColor = vec4(mix(outlineColor.rgb, fragColor.rgb, fill), a);
        }
        """;

    private readonly bool sdf;
    private readonly Texture2D atlas;
    private readonly Shader shader;
    private readonly int locOutline, locOutlineColor;
    private readonly AtlasGlyph[] glyphs = Array.Empty<AtlasGlyph>();
    private readonly Font fallback;
    private readonly int[] glyphOf = new int[TableSize];
    private readonly float[] advance;
    private readonly float baseSize;
    private readonly int fallbackGlyph;
    // Line breaks of the text being drawn: start and end index of each line.
    private int[] lineStart = new int[16], lineEnd = new int[16];

    /// <summary>The font file in use, or null for the library's built-in font.</summary>
    public string? FontPath { get; }

    /// <summary>
    /// Starts rasterising the font's atlas on another thread: it takes a few dozen milliseconds and needs no graphics
    /// context, so it runs while the window opens. The painter picks it up (or builds it itself without one).
    /// </summary>
    public static Task<PreparedAtlas?> Prepare() => Task.Run(BuildAtlas);

    /// <summary>A font's distance atlas rasterised and not yet handed to the graphics library.</summary>
    public sealed record PreparedAtlas(string Path, Image Image, AtlasGlyph[] Glyphs);

    private static PreparedAtlas? BuildAtlas()
    {
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange(Punctuation);
        var arr = codepoints.ToArray();
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            var built = SdfAtlas.Build(path, arr);
            if (built != null) return new PreparedAtlas(path, built.Value.atlas, built.Value.glyphs);
        }
        return null;
    }

    public TextPainter(Task<PreparedAtlas?>? prepared = null)
    {
        Array.Fill(glyphOf, -1);
        var built = prepared != null ? prepared.GetAwaiter().GetResult() : BuildAtlas();
        if (built != null)
        {
            atlas = Raylib.LoadTextureFromImage(built.Image);
            Raylib.UnloadImage(built.Image);
            Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
            shader = Raylib.LoadShaderFromMemory(null, SdfFragment);
            if (atlas.Id != 0 && Raylib.IsShaderValid(shader))
            {
                locOutline = Raylib.GetShaderLocation(shader, "outline");
                locOutlineColor = Raylib.GetShaderLocation(shader, "outlineColor");
                glyphs = built.Glyphs;
                sdf = true;
                FontPath = built.Path;
            }
            else if (atlas.Id != 0) Raylib.UnloadTexture(atlas);
        }

        if (sdf)
        {
            baseSize = SdfAtlas.SourceSize;
            advance = new float[glyphs.Length];
            for (int i = 0; i < glyphs.Length; i++)
            {
                if (glyphs[i].Codepoint >= 0 && glyphs[i].Codepoint < TableSize) glyphOf[glyphs[i].Codepoint] = i;
                advance[i] = glyphs[i].Advance;
            }
        }
        else
        {
            fallback = Raylib.GetFontDefault();
            Platform.Log.Warn("No TrueType font found; using the built-in font (install fonts-dejavu-core for clearer text).");
            baseSize = fallback.BaseSize;
            advance = new float[fallback.GlyphCount];
            for (int i = 0; i < fallback.GlyphCount; i++)
            {
                var g = fallback.Glyphs[i];
                if (g.Value >= 0 && g.Value < TableSize) glyphOf[g.Value] = i;
                advance[i] = g.AdvanceX != 0 ? g.AdvanceX : fallback.Recs[i].Width;
            }
        }
        fallbackGlyph = glyphOf['?'] >= 0 ? glyphOf['?'] : 0;
    }

    private int Glyph(char c) => c < TableSize && glyphOf[c] >= 0 ? glyphOf[c] : fallbackGlyph;

    private float Scale(float size) => size / baseSize;

    /// <summary>The width of part of a string at a size, in pixels.</summary>
    public float Measure(string s, int start, int end, float size)
    {
        float w = 0;
        for (int i = start; i < end; i++) w += advance[Glyph(s[i])];
        return w * Scale(size);
    }

    /// <summary>
    /// Draws text in a box given in the drawing's top-left pixel frame, lines centred vertically and aligned horizontally;
    /// the outline's dark colour is scaled by the tone as the text's own colour has been.
    /// </summary>
    public void Draw(string text, Rectangle box, float size, Korvel.Platform.TextAlign align, RColor color, bool outline, float tone = 1f)
    {
        if (string.IsNullOrEmpty(text) || size < 1 || color.A == 0) return;
        int lines = Layout(text, box.Width, size);
        float lineHeight = size * 1.12f;
        float blockHeight = lineHeight * (lines - 1) + size;
        float y = box.Y + (box.Height - blockHeight) * 0.5f;
        var shadow = new RColor((byte)(10 * tone), (byte)(12 * tone), (byte)(20 * tone), (byte)(outline ? color.A * 0.9f : 0));
        if (sdf)
        {
            Raylib.BeginShaderMode(shader);
            float amount = outline ? OutlineDistance : 0f;
            Raylib.SetShaderValue(shader, locOutline, amount, ShaderUniformDataType.Float);
            var oc = new System.Numerics.Vector4(shadow.R / 255f, shadow.G / 255f, shadow.B / 255f, shadow.A / 255f);
            Raylib.SetShaderValue(shader, locOutlineColor, oc, ShaderUniformDataType.Vec4);
        }
        float thickness = MathF.Max(1f, size * OutlineShare);
        for (int l = 0; l < lines; l++)
        {
            int s = lineStart[l], e = lineEnd[l];
            float w = Measure(text, s, e, size);
            float x = align switch
            {
                Korvel.Platform.TextAlign.Left => box.X,
                Korvel.Platform.TextAlign.Right => box.X + box.Width - w,
                _ => box.X + (box.Width - w) * 0.5f,
            };
            if (!sdf && outline)
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    DrawLine(text, s, e, x + MathF.Cos(a) * thickness, y + MathF.Sin(a) * thickness, size, shadow);
                }
            DrawLine(text, s, e, x, y, size, color);
            y += lineHeight;
        }
        if (sdf) Raylib.EndShaderMode();
    }

    private void DrawLine(string text, int start, int end, float x, float y, float size, RColor color)
    {
        float k = Scale(size);
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            int g = Glyph(c);
            if (c != ' ')
            {
                if (sdf)
                {
                    ref readonly var gl = ref glyphs[g];
                    var dest = new Rectangle(x + (gl.OffsetX - SdfAtlas.Spread) * k, y + (gl.OffsetY - SdfAtlas.Spread) * k, gl.Cell.Width * k, gl.Cell.Height * k);
                    Raylib.DrawTexturePro(atlas, gl.Cell, dest, Vector2.Zero, 0, color);
                }
                else Raylib.DrawTextCodepoint(fallback, fallback.Glyphs[g].Value, new Vector2(x, y), size, color);
            }
            x += advance[g] * k;
        }
    }

    /// <summary>Breaks the text into lines that fit the width (a single word wider than the box keeps its own line).</summary>
    private int Layout(string text, float width, float size)
    {
        int count = 0;
        int start = 0;
        while (start <= text.Length)
        {
            int nl = text.IndexOf('\n', start);
            int paraEnd = nl < 0 ? text.Length : nl;
            int s = start;
            while (true)
            {
                int e = paraEnd;
                if (width > 0 && Measure(text, s, e, size) > width + 0.5f)
                {
                    // Take words while they fit.
                    int fit = -1;
                    for (int i = s; i < paraEnd; i++)
                    {
                        if (text[i] != ' ') continue;
                        if (Measure(text, s, i, size) > width + 0.5f) break;
                        fit = i;
                    }
                    if (fit > s) e = fit;
                    else
                    {
                        int sp = text.IndexOf(' ', s, paraEnd - s);
                        e = sp > s ? sp : paraEnd;
                    }
                }
                Add(ref count, s, TrimEnd(text, s, e));
                s = e;
                while (s < paraEnd && text[s] == ' ') s++;
                if (s >= paraEnd) break;
            }
            if (nl < 0) break;
            start = nl + 1;
        }
        return count;
    }

    private static int TrimEnd(string t, int s, int e)
    {
        while (e > s && (t[e - 1] == ' ' || t[e - 1] == '\r')) e--;
        return e;
    }

    private void Add(ref int count, int s, int e)
    {
        if (count == lineStart.Length)
        {
            Array.Resize(ref lineStart, count * 2);
            Array.Resize(ref lineEnd, count * 2);
        }
        lineStart[count] = s; lineEnd[count] = e; count++;
    }

    public void Dispose()
    {
        if (!sdf) return;
        Raylib.UnloadTexture(atlas);
        Raylib.UnloadShader(shader);
    }
}
