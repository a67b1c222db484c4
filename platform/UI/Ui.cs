using System.Numerics;

namespace Korvel.Platform;

/// <summary>Routes presses to the UI: buttons and popups take the presses that begin on them.</summary>
public static class Ui
{
    /// <summary>Decides whether a press that begins at this point goes to the UI, and presses the button under it.</summary>
    internal static bool TakesPress(Vector2 point)
    {
        var scene = World.Active;
        if (scene == null) return false;
        var button = ButtonAt(point);
        if (button != null)
        {
            button.OnClick?.Invoke();
            return true;
        }
        // An open modal popup takes every press, also those that miss its buttons.
        return TopPopup(scene) != null;
    }

    /// <summary>The button under a screen point that a press would go to, or null (used by the automatic player and tests).</summary>
    public static Button? ButtonAt(Vector2 point)
    {
        var scene = World.Active;
        if (scene == null) return null;
        // Only buttons inside the topmost open popup react while one is up; later buttons are drawn over earlier ones.
        var top = TopPopup(scene);
        var buttons = scene.All<Button>();
        for (int i = buttons.Count - 1; i >= 0; i--)
        {
            var b = buttons[i];
            if (!b.Interactable || !b.GameObject.ActiveInHierarchy) continue;
            if (top != null && !b.Transform.IsChildOf(top.Transform)) continue;
            var rect = b.GameObject.GetComponent<RectTransform>();
            if (rect != null && rect.Contains(point)) return b;
        }
        return null;
    }

    private static Popup? TopPopup(Scene scene)
    {
        Popup? top = null;
        foreach (var p in scene.All<Popup>()) if (p.GameObject.ActiveInHierarchy && p.IsModal) top = p;
        return top;
    }
}
