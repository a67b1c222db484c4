using System.Numerics;
using Korvel.Platform;
using Raylib_cs;
using PColor = Korvel.Platform.Color;
using RColor = Raylib_cs.Color;
using Transform = Korvel.Platform.Transform;
using Image = Korvel.Platform.Image;

namespace Korvel.App.Rendering;

/// <summary>
/// Draws every active canvas over the 3D picture, lower sort orders first, each tree in hierarchy order (a parent before
/// its children). Screen pixels have their origin at the bottom left; the drawing's frame has it at the top left, so y is
/// flipped here and nowhere else.
/// A popup's dimming is not drawn as a rectangle over the whole screen but folded into what lies under it
/// (<see cref="PopupDimming"/>); <see cref="Prepare"/> tells the picture's pass its share.
/// </summary>
public sealed class CanvasRenderer
{
    private readonly TextPainter text;
    private readonly List<Canvas> roots = new();
    private readonly PopupDimming dimming = new();
    private int height, width;
    // The product of the fading groups above the node being drawn.
    private float alpha = 1f;

    public CanvasRenderer(TextPainter text) { this.text = text; }

    /// <summary>
    /// Finds the canvases to draw this frame and their popups' dimming; returns the tone the picture under them is drawn
    /// in (1 when nothing dims it).
    /// </summary>
    public float Prepare(Scene scene)
    {
        FindRoots(scene);
        dimming.Prepare(roots);
        return dimming.PictureTone;
    }

    /// <summary>Draws the canvases found by <see cref="Prepare"/> into the bound target of the phone screen's size.</summary>
    public void Draw(int screenWidth, int screenHeight)
    {
        width = screenWidth; height = screenHeight;
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < roots.Count; i++) DrawTree(roots[i].Transform);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void FindRoots(Scene scene)
    {
        roots.Clear();
        var canvases = scene.All<Canvas>();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.Enabled || c.IsDestroyed || !c.GameObject.ActiveInHierarchy || HasCanvasAbove(c)) continue;
            roots.Add(c);
        }
        // Stable by sort order: equal orders keep creation order.
        for (int i = 1; i < roots.Count; i++)
        {
            var x = roots[i];
            int j = i - 1;
            while (j >= 0 && roots[j].SortOrder > x.SortOrder) { roots[j + 1] = roots[j]; j--; }
            roots[j + 1] = x;
        }
    }

    /// <summary>
    /// Every UI object that would draw something this frame, in the order it is drawn, with its screen rectangle (pixels,
    /// origin bottom left): for checking what lies over what without a window.
    /// </summary>
    public static List<(GameObject node, Vector2 lo, Vector2 hi)> DrawOrder(Scene scene)
    {
        var list = new List<(GameObject, Vector2, Vector2)>();
        var r = new CanvasRenderer(null!);
        r.FindRoots(scene);
        foreach (var root in r.roots) Collect(root.Transform, 1f, list);
        return list;
    }

    private static void Collect(Transform t, float alpha, List<(GameObject, Vector2, Vector2)> list)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var group = Live(go.GetComponent<CanvasGroup>());
        if (group != null) alpha *= Math.Clamp(group.Alpha, 0f, 1f);
        var rect = go.GetComponent<RectTransform>();
        var label = Live(go.GetComponent<Text>());
        bool draws = Live(go.GetComponent<Image>()) != null || Live(go.GetComponent<Button>()) != null
            || Live(go.GetComponent<Slider>()) != null || (label != null && label.Content.Length > 0);
        if (alpha > 0f && rect != null && draws)
        {
            var (min, size) = rect.ScreenRect;
            list.Add((go, Vector2.Min(min, min + size), Vector2.Max(min, min + size)));
        }
        for (int i = 0; i < t.Children.Count; i++) Collect(t.Children[i], alpha, list);
    }

    private static bool HasCanvasAbove(Canvas c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() != null) return true;
        return false;
    }

    private void DrawTree(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        float outer = alpha;
        var group = Live(go.GetComponent<CanvasGroup>());
        if (group != null) alpha *= Math.Clamp(group.Alpha, 0f, 1f);
        // A popup's dimming still counts when its group is faded out, so it is visited whatever the alpha.
        if (alpha > 0f) DrawNode(go);
        else dimming.Visit(go);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i]);
        alpha = outer;
    }

    private void DrawNode(GameObject go)
    {
        var rect = go.GetComponent<RectTransform>();
        if (rect == null) return;
        // This popup's dimming has been laid over what came before it (see PopupDimming).
        dimming.Visit(go);
        float tone = dimming.Tone;

        var box = Box(rect, out bool flipX);
        var image = Live(go.GetComponent<Image>());
        var button = Live(go.GetComponent<Button>());
        if (image != null)
        {
            var c = image.Color;
            if (image.Sprite != null) c = Multiply(c, image.Sprite.Tint);
            if (button != null && !button.Interactable) c = c.Scale(0.6f);
            SpritePainter.Draw(image.Sprite, box, Toned(c));
        }
        else if (button != null)
        {
            var c = button.Interactable ? button.Color : Desaturate(button.Color);
            // A darker lip under the face makes it read as something to press.
            var lip = new Rectangle(box.X, box.Y + box.Height * 0.08f, box.Width, box.Height * 0.92f);
            SpritePainter.RoundedRect(lip, 0.3f, Toned(c.Scale(0.62f)));
            SpritePainter.RoundedRect(new Rectangle(box.X, box.Y, box.Width, box.Height * 0.92f), 0.3f, Toned(c));
        }

        var slider = Live(go.GetComponent<Slider>());
        if (slider != null) DrawSlider(slider, box, flipX);

        var label = Live(go.GetComponent<Text>());
        if (label != null && label.Content.Length > 0)
        {
            float size = label.FontSize * MathF.Abs(rect.LossyScale.Y);
            if (label.Plate.A > 0f) DrawPlate(label, box, size);
            text.Draw(label.Content, box, size, label.Align, Toned(label.Color), label.Outline, tone);
        }
    }

    private static T? Live<T>(T? c) where T : Component => c != null && c.Enabled && !c.IsDestroyed ? c : null;

    /// <summary>The rectangle in the drawing's top-left frame, with its sides put in order; tells whether x was mirrored.</summary>
    private Rectangle Box(RectTransform rect, out bool flipX)
    {
        var (min, size) = rect.ScreenRect;
        flipX = size.X < 0;
        var lo = Vector2.Min(min, min + size);
        var hi = Vector2.Max(min, min + size);
        return new Rectangle(lo.X, height - hi.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    private void DrawSlider(Slider s, Rectangle box, bool flipX)
    {
        float round = s.Roundness;
        var (back, fill, trail) = SliderParts(s, box, flipX);
        if (back.Width < box.Width) SpritePainter.RoundedRect(box, round, Toned(s.Outline));
        SpritePainter.RoundedRect(back, round, Toned(s.Back));
        // The chunk just lost lies between the fill and the trail's reach, drawn under the fill so that they meet cleanly.
        if (trail.Width > fill.Width && s.TrailColor.A > 0f) SpritePainter.RoundedRect(trail, round, Toned(s.TrailColor));
        if (fill.Width <= 0) return;
        SpritePainter.RoundedRect(fill, round, Toned(s.Fill));
        // A light band on the upper half gives the bar some depth.
        var shine = new Rectangle(fill.X, fill.Y, fill.Width, fill.Height * 0.4f);
        SpritePainter.RoundedRect(shine, round, Toned(new PColor(1, 1, 1, 0.18f * s.Fill.A)));
    }

    /// <summary>
    /// Where a bar drawn in a box puts its back (inside the rim), its fill and the reach of its trailing chunk, in the
    /// drawing's frame; the fill grows from the left end, from the right when mirrored.
    /// </summary>
    public static (Rectangle back, Rectangle fill, Rectangle trail) SliderParts(Slider s, Rectangle box, bool flipX)
    {
        if (s.Outline.A > 0f && s.OutlineWidth > 0f)
        {
            float o = s.OutlineWidth;
            box = new Rectangle(box.X + o, box.Y + o, MathF.Max(0, box.Width - 2 * o), MathF.Max(0, box.Height - 2 * o));
        }
        // The fill sits inside the back by a thin margin.
        float m = MathF.Min(box.Height * 0.12f, 4f);
        var inner = new Rectangle(box.X + m, box.Y + m, MathF.Max(0, box.Width - 2 * m), MathF.Max(0, box.Height - 2 * m));
        float f = Math.Clamp(s.Fraction, 0f, 1f);
        float t = Math.Clamp(s.TrailFraction, f, 1f);
        return (box, Part(inner, f, flipX), Part(inner, t, flipX));
    }

    // The share f of a bar's inner rectangle, from its left end (from its right when mirrored).
    private static Rectangle Part(Rectangle inner, float f, bool flipX)
    {
        float w = inner.Width * f;
        return flipX ? new Rectangle(inner.X + inner.Width - w, inner.Y, w, inner.Height) : new Rectangle(inner.X, inner.Y, w, inner.Height);
    }

    // A text's plate: as high as its rectangle, as wide as its widest line plus the padding on both sides, placed by its alignment.
    private void DrawPlate(Text label, Rectangle box, float size)
    {
        float w = 0;
        int start = 0;
        var s = label.Content;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            w = MathF.Max(w, text.Measure(s, start, i, size));
            start = i + 1;
        }
        w = MathF.Min(box.Width, w + 2 * label.PlatePadding);
        float x = label.Align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.Width - w,
            _ => box.X + (box.Width - w) * 0.5f,
        };
        SpritePainter.RoundedRect(new Rectangle(x, box.Y, w, box.Height), 0.5f, Toned(label.Plate));
    }

    private static PColor Multiply(PColor a, PColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static PColor Desaturate(PColor c)
    {
        float l = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
        return new PColor(l * 0.8f, l * 0.8f, l * 0.8f, c.A);
    }

    /// <summary>A colour as drawn under the popups that come after it: its light scaled by their tone, its coverage kept.</summary>
    private RColor Toned(PColor c)
    {
        float tone = dimming.Tone;
        return ToRl(tone >= 1f && alpha >= 1f ? c : new PColor(c.R * tone, c.G * tone, c.B * tone, c.A * alpha));
    }

    /// <summary>A platform colour as 8-bit channels.</summary>
    public static RColor ToRl(PColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    private static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
