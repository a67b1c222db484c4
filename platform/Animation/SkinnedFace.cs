namespace Korvel.Platform;

/// <summary>A face mesh with blend shapes whose weights run from 0 to 100.</summary>
public sealed class SkinnedFace : Component
{
    private float[] weights = new float[4];

    public float GetBlendShapeWeight(int index) => index >= 0 && index < weights.Length ? weights[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index >= 0 && index < weights.Length) weights[index] = weight;
    }

    protected internal override void OnCopied(Component original) => weights = (float[])((SkinnedFace)original).weights.Clone();
}
