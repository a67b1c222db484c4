using System.Numerics;

namespace Korvel.Platform;

/// <summary>
/// The layout rectangle of a UI object, in screen pixels (one unit is one pixel, origin bottom left).
/// Anchors are fractions of the parent rectangle; the pivot is a fraction of this one; the anchored position
/// is the pivot's offset from the anchor reference point. Local scale grows the rectangle around its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    /// <summary>Size added to the anchors' span (with equal anchors: the size itself).</summary>
    public Vector2 SizeDelta = new(100, 100);
    public Vector3 LocalScale = Vector3.One;

    private RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The parent's rectangle in screen pixels (the whole screen at the top).</summary>
    private (Vector2 min, Vector2 size) ParentArea()
    {
        var p = ParentRect;
        if (p == null) return (Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
        var r = p.ScreenRect;
        return (r.min, r.size);
    }

    /// <summary>Width and height before scaling.</summary>
    public Vector2 Size
    {
        get { var (_, ps) = ParentArea(); return (AnchorMax - AnchorMin) * ps + SizeDelta; }
        set { var (_, ps) = ParentArea(); SizeDelta = value - (AnchorMax - AnchorMin) * ps; }
    }

    private Vector2 AnchorReference()
    {
        var (pmin, ps) = ParentArea();
        var amin = pmin + AnchorMin * ps;
        var amax = pmin + AnchorMax * ps;
        return amin + (amax - amin) * Pivot;
    }

    /// <summary>The pivot's screen position; setting it moves the anchored position ("place the rectangle at (x, y)").</summary>
    public new Vector3 Position
    {
        get { var p = AnchorReference() + AnchoredPosition; return new Vector3(p, 0); }
        set => AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
    }

    /// <summary>Product of the local scales up to the canvas.</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = new Vector2(LocalScale.X, LocalScale.Y);
            var p = ParentRect;
            return p == null ? s : s * p.LossyScale;
        }
    }

    /// <summary>The drawn rectangle in screen pixels after scaling: bottom-left corner and size.</summary>
    public (Vector2 min, Vector2 size) ScreenRect
    {
        get
        {
            var size = Size * LossyScale;
            var pivotPos = new Vector2(Position.X, Position.Y);
            return (pivotPos - size * Pivot, size);
        }
    }

    public bool Contains(Vector2 screenPoint)
    {
        var (min, size) = ScreenRect;
        var lo = Vector2.Min(min, min + size);
        var hi = Vector2.Max(min, min + size);
        return screenPoint.X >= lo.X && screenPoint.X <= hi.X && screenPoint.Y >= lo.Y && screenPoint.Y <= hi.Y;
    }

    /// <summary>Anchors, pivot, position and size in one call, for building layouts.</summary>
    public RectTransform Set(Vector2 anchor, Vector2 pivot, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor; Pivot = pivot; AnchoredPosition = anchoredPosition; SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent with the given insets.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new Vector2(0.5f); AnchoredPosition = Vector2.Zero; SizeDelta = Vector2.Zero;
        return this;
    }
}
