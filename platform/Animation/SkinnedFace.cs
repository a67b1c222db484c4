using System.Numerics;

namespace Korvel.Platform;

/// <summary>
/// Blend-shape weights (0 to 100) on a face made of parts: each shape moves, turns, scales and tints the parts it
/// names, in proportion to its weight, so in-between weights blend. The weights apply as soon as they are set.
/// </summary>
public sealed class SkinnedFace : Component
{
    /// <summary>What one shape does to one part at full weight, and the part's rest.</summary>
    internal sealed record Target(int Shape, Vector3 Move, Quaternion Turn, Vector3 Scale, Color? Tint,
        Vector3 BasePosition, Quaternion BaseRotation, Vector3 BaseScale, Color BaseColor);

    private float[] weights = new float[1];
    // Parallel arrays, so a template copy points them at the copy's own parts.
    private Target[] targets = Array.Empty<Target>();
    private Transform[] parts = Array.Empty<Transform>();
    private MeshRenderer?[] renderers = Array.Empty<MeshRenderer?>();

    /// <summary>The number of shapes.</summary>
    public int BlendShapeCount => weights.Length;

    /// <summary>Registers what a shape does to a part at full weight; the part's present placement and colour are its rest.</summary>
    public void AddTarget(int shape, Transform part, Vector3 move, Vector3 turnDegrees, Vector3 scale, MeshRenderer? renderer = null, Color? tint = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(shape);
        if (shape >= weights.Length) Array.Resize(ref weights, shape + 1);
        var t = new Target(shape, move, MathUtil.Euler(turnDegrees), scale, tint,
            part.LocalPosition, part.LocalRotation, part.LocalScale, renderer?.Color ?? Color.White);
        int n = targets.Length;
        Array.Resize(ref targets, n + 1);
        Array.Resize(ref parts, n + 1);
        Array.Resize(ref renderers, n + 1);
        targets[n] = t;
        parts[n] = part;
        renderers[n] = renderer;
        Apply();
    }

    public float GetBlendShapeWeight(int index) => index >= 0 && index < weights.Length ? weights[index] : 0f;

    /// <summary>Sets a shape's weight (clamped to 0..100) and re-poses the parts.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        if (index >= weights.Length) Array.Resize(ref weights, index + 1);
        weights[index] = Math.Clamp(weight, 0f, 100f);
        Apply();
    }

    private void Apply()
    {
        // Parts start from rest and every shape adds its share, so shapes on one part combine.
        for (int i = 0; i < targets.Length; i++)
        {
            var t = targets[i];
            parts[i].LocalPosition = t.BasePosition;
            parts[i].LocalRotation = t.BaseRotation;
            parts[i].LocalScale = t.BaseScale;
            if (renderers[i] is MeshRenderer r) r.Color = t.BaseColor;
        }
        for (int i = 0; i < targets.Length; i++)
        {
            var t = targets[i];
            float w = weights[t.Shape] / 100f;
            if (w <= 0f) continue;
            var p = parts[i];
            p.LocalPosition += t.Move * w;
            p.LocalRotation = p.LocalRotation * Rotations.Fraction(t.Turn, w);
            p.LocalScale *= Vector3.Lerp(Vector3.One, t.Scale, w);
            if (renderers[i] is MeshRenderer r && t.Tint is Color tint) r.Color = Color.Lerp(r.Color, tint, w);
        }
    }

    protected internal override void OnCopied(Component original) => weights = (float[])((SkinnedFace)original).weights.Clone();
}
