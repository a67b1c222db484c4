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

/// <summary>A bar that shows a value between a minimum and a maximum.</summary>
public sealed class Slider : Component
{
    public float MinValue;
    public float MaxValue = 1f;
    private float value;
    public Color Fill = new(0.2f, 0.85f, 0.3f);
    public Color Back = new(0.1f, 0.1f, 0.1f, 0.7f);

    /// <summary>The value, held within the range.</summary>
    public float Value { get => value; set => this.value = Math.Clamp(value, MinValue, Math.Max(MinValue, MaxValue)); }

    /// <summary>How full the bar is, from 0 to 1.</summary>
    public float Fraction => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;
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
