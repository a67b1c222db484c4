using Korvel.Platform;
using Transform = Korvel.Platform.Transform;

namespace Korvel.App.Rendering;

/// <summary>
/// A popup dims everything drawn before it. Blending is linear, so instead of a dark rectangle over the whole screen (a
/// full-screen pass of its own), the picture and every canvas element are drawn darkened by the popups that come after
/// them in drawing order: the same pixels for less work. Found once per frame, then followed node by node.
/// </summary>
public sealed class PopupDimming
{
    // toneAfter[k]: the product of (1 - dim) over the k-th dimming popup and all later ones; toneAfter[count] is 1.
    private float[] toneAfter = new float[8];
    private int count, passed;

    /// <summary>The tone of what is drawn now: 1 leaves it as it is, 0 is black.</summary>
    public float Tone { get; private set; } = 1f;

    /// <summary>The tone the 3D picture under every canvas is drawn in.</summary>
    public float PictureTone => count == 0 ? 1f : toneAfter[0];

    /// <summary>Finds the dimming popups of these canvas trees, in the order they are drawn; then starts before the first.</summary>
    public void Prepare(List<Canvas> roots)
    {
        count = 0;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i].Transform);
        if (count == toneAfter.Length) Array.Resize(ref toneAfter, count + 1);
        // The dims were stored in drawing order; each becomes the product of itself and everything after it.
        float product = 1f;
        for (int k = count - 1; k >= 0; k--)
        {
            product *= 1f - toneAfter[k];
            toneAfter[k] = product;
        }
        toneAfter[count] = 1f;
        passed = 0;
        Tone = PictureTone;
    }

    /// <summary>Called for each node as it is drawn: past a dimming popup, what follows is darkened only by later ones.</summary>
    public void Visit(GameObject node)
    {
        if (passed < count && DimOf(node) > 0) Tone = toneAfter[++passed];
    }

    /// <summary>The share a node's popup darkens what lies under it; 0 for none (a popup is drawn only with a rect).</summary>
    public static float DimOf(GameObject go)
    {
        if (go.GetComponent<RectTransform>() == null) return 0;
        var popup = go.GetComponent<Popup>();
        if (popup == null || !popup.Enabled || popup.IsDestroyed || popup.Dim <= 0) return 0;
        return Math.Clamp(popup.Dim, 0f, 1f);
    }

    private void Collect(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        float d = DimOf(go);
        if (d > 0)
        {
            if (count == toneAfter.Length) Array.Resize(ref toneAfter, toneAfter.Length * 2);
            toneAfter[count++] = d;
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }
}
