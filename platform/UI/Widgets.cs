using System.Numerics;

namespace Korvel.Platform;

/// <summary>The root of a screen-space UI: its children are drawn over the 3D picture, in hierarchy order.</summary>
public sealed class Canvas : Component
{
    /// <summary>Higher canvases draw over lower ones.</summary>
    public int SortOrder;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line or block of text drawn in its rectangle.</summary>
public sealed class Text : Component
{
    public string Content = "";
    public Color Color = Color.White;
    /// <summary>Height of a line in screen pixels.</summary>
    public float FontSize = 48f;
    public TextAlign Align = TextAlign.Center;
    /// <summary>Draws a dark outline so the text reads over any background.</summary>
    public bool Outline = true;
    /// <summary>A rounded plate drawn behind the text, fitted to its width; fully transparent for none.</summary>
    public Color Plate = new(0f, 0f, 0f, 0f);
    /// <summary>Room between the text and the edges of its plate, in pixels (sideways; the plate fills the rectangle's height).</summary>
    public float PlatePadding;
}

/// <summary>The shapes the renderer draws a sprite as; <see cref="Strokes"/> is a drawing given by the sprite itself.</summary>
public enum SpriteShape { Rect, RoundedRect, Circle, Ring, Strokes }

/// <summary>A picture the renderer draws procedurally: a named shape with a colour.</summary>
public sealed record Sprite(string Name, SpriteShape Shape, Color Tint)
{
    /// <summary>A drawing made of strokes, drawn in order in the sprite's box.</summary>
    public Sprite(string name, IReadOnlyList<SpriteStroke> strokes, Color tint) : this(name, SpriteShape.Strokes, tint) => Strokes = strokes;

    /// <summary>The strokes of a <see cref="SpriteShape.Strokes"/> sprite; empty for the other shapes.</summary>
    public IReadOnlyList<SpriteStroke> Strokes { get; init; } = Array.Empty<SpriteStroke>();
}

/// <summary>An image that fills its rectangle with a sprite.</summary>
public sealed class Image : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;
}

/// <summary>
/// A bar that shows a value between a minimum and a maximum. A drop of the value leaves a trailing chunk: the part just
/// lost stays drawn in <see cref="TrailColor"/> for <see cref="TrailHold"/> seconds and then drains to the new value, so a
/// loss can be seen after it happened. The trail runs on real time and changes nothing but the picture.
/// </summary>
public sealed class Slider : Component
{
    public float MinValue;
    public float MaxValue = 1f;
    private float value;
    private float trail;
    private float hold;
    public Color Fill = new(0.2f, 0.85f, 0.3f);
    public Color Back = new(0.1f, 0.1f, 0.1f, 0.7f);
    /// <summary>The rim drawn round the bar; fully transparent for none.</summary>
    public Color Outline = new(0f, 0f, 0f, 0f);
    /// <summary>Width of the rim in pixels.</summary>
    public float OutlineWidth;
    /// <summary>Colour of the trailing chunk; fully transparent for none.</summary>
    public Color TrailColor = new(0f, 0f, 0f, 0f);
    /// <summary>Seconds the chunk just lost stays before it drains.</summary>
    public float TrailHold = 0.5f;
    /// <summary>Easing rate of the drain, per second.</summary>
    public float TrailRate = 7f;
    /// <summary>Corner radius as a share of the bar's height (0.5 is a pill).</summary>
    public float Roundness = 0.5f;

    /// <summary>The value, held within the range.</summary>
    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(value, MinValue, Math.Max(MinValue, MaxValue));
            // A loss starts the hold again; the chunk reaches back to the highest value not yet drained.
            if (v < this.value) { trail = Math.Max(trail, this.value); hold = TrailHold; }
            this.value = v;
            if (trail < v) trail = v;
        }
    }

    /// <summary>How full the bar is, from 0 to 1.</summary>
    public float Fraction => ToFraction(value);

    /// <summary>How far the trailing chunk reaches, from 0 to 1; equal to <see cref="Fraction"/> when nothing trails.</summary>
    public float TrailFraction => ToFraction(Math.Clamp(trail, value, Math.Max(value, MaxValue)));

    private float ToFraction(float v) => MaxValue > MinValue ? (v - MinValue) / (MaxValue - MinValue) : 0f;

    public override void Tick() => Drain(Time.UnscaledDeltaTime);

    /// <summary>Lets the trailing chunk wait out its hold and then drain, over dt seconds.</summary>
    public void Drain(float dt)
    {
        if (trail <= value) { trail = value; return; }
        if (hold > 0f) { hold -= dt; return; }
        trail += (value - trail) * Math.Clamp(dt * TrailRate, 0f, 1f);
        // The last sliver goes at once rather than thinning out for ever.
        if (trail - value < (MaxValue - MinValue) * 0.004f) trail = value;
    }
}

/// <summary>A button: a press that begins inside its rectangle runs its handler and does not reach the game.</summary>
public sealed class Button : Component
{
    /// <summary>What the button does when pressed.</summary>
    public Action? OnClick;
    public bool Interactable = true;
    public Color Color = new(1f, 0.8f, 0.2f);
    public Color TextColor = Color.Black;

    /// <summary>Binds the handler from a method group (the scene sets this when it is built).</summary>
    public void Bind(Action handler) => OnClick = handler;

}

/// <summary>Marks a popup: while it is up and modal, it takes every press; only its own buttons react.</summary>
public sealed class Popup : Component
{
    /// <summary>The screen behind the popup is dimmed by this much.</summary>
    public float Dim = 0.55f;

    /// <summary>
    /// Whether the popup takes every press now (null: always). While it answers false only its own buttons take presses
    /// and every other press goes on to what lies behind.
    /// </summary>
    public Func<bool>? Modal;

    /// <summary>Whether the popup, while up, takes every press now.</summary>
    public bool IsModal => Modal?.Invoke() ?? true;
}
