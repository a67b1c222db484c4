using System.Numerics;
using Korvel.Platform;

namespace Korvel.App;

/// <summary>
/// The part of an automatic player that deals with everything around the fight, from what the screen shows: the ad
/// popups and their buttons (by their labels), the START button, and the "Tap to ..." line after a bout. It takes a
/// person's moment to find each new thing to tap, and taps for one frame.
/// </summary>
public sealed class MenuFinger
{
    private readonly Random rng;
    private readonly Func<float> delay;
    private bool tapping;
    private float uiDelay;
    private object? lastSeen;
    private int offerChoice;        // 0 undecided, 1 watch, 2 decline
    private Vector2 pointer;

    /// <param name="rng">The player's own generator (a watch-or-decline choice and the corner button come from it).</param>
    /// <param name="delay">Seconds a person takes to find the next thing to tap.</param>
    public MenuFinger(Random rng, Func<float> delay)
    {
        this.rng = rng;
        this.delay = delay;
    }

    /// <summary>True while the last tap is still down or lifting: the menus own the finger this frame.</summary>
    public bool Tapping => tapping;

    /// <summary>A new bout is being fought: the next offer is decided afresh.</summary>
    public void NewBout() => offerChoice = 0;

    /// <summary>
    /// The finger for this frame if a popup, the START button or the after-bout line wants it; null when none shows
    /// (the fight, the approach, an end sequence still running).
    /// </summary>
    public (bool down, Vector2 position)? Handle(Scene scene, float dt)
    {
        if (tapping)
        {
            tapping = false;
            uiDelay = delay();
            return (false, pointer);
        }
        if (TopPopup(scene) is { } popup) return Wait(popup, dt) ?? AnswerPopup(popup);
        if (Labelled(scene.All<Button>(), l => l == "START") is { } start) return Wait(start, dt) ?? Tap(Centre(start));
        var ui = scene.All<UIController>();
        var second = ui.Count > 0 ? ui[0].ttmsg?.Content : null;
        if (!string.IsNullOrEmpty(second) && second.Contains("Tap to", StringComparison.Ordinal))
            return Wait(second, dt) ?? Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.62f));
        lastSeen = null;
        return null;
    }

    /// <summary>Holds the finger up while a person finds what just came up; null once it is found.</summary>
    private (bool, Vector2)? Wait(object seen, float dt)
    {
        if (!ReferenceEquals(seen, lastSeen) && !(seen is string s && lastSeen is string l && s == l))
        {
            lastSeen = seen;
            uiDelay = delay();
        }
        if (uiDelay > 0)
        {
            uiDelay -= Time.UnscaledDeltaTime > 0 ? Time.UnscaledDeltaTime : dt;
            return (false, pointer);
        }
        return null;
    }

    private (bool, Vector2) Tap(Vector2 at)
    {
        tapping = true;
        pointer = at;
        return (true, at);
    }

    private (bool, Vector2) AnswerPopup(Popup popup)
    {
        var buttons = popup.GameObject.GetComponentsInChildren<Button>();
        var close = Labelled(buttons, l => l == "X");

        if (Shows(popup, "Reward in") || Shows(popup, "Reward granted"))
        {
            // The video: a watcher waits for the reward; one who declined closes it as soon as the close button shows.
            if (close == null) return (false, pointer);
            if (offerChoice == 2 || Shows(popup, "Reward granted")) return Tap(Centre(close));
            return (false, pointer);
        }

        var watch = Labelled(buttons, l => l.StartsWith("Watch", StringComparison.Ordinal));
        var no = Labelled(buttons, l => l.StartsWith("No thanks", StringComparison.Ordinal));
        if (watch != null && no != null)
        {
            if (offerChoice == 0) offerChoice = rng.NextDouble() < 0.5 ? 1 : 2;
            // Now and then one who declines closes the offer with its corner button instead.
            var pick = offerChoice == 1 ? watch : close != null && rng.NextDouble() < 0.2 ? close : no;
            return Tap(Centre(pick));
        }
        var ok = Labelled(buttons, l => l == "OK") ?? close ?? Labelled(buttons, _ => true);
        return ok != null ? Tap(Centre(ok)) : (false, pointer);
    }

    private static Popup? TopPopup(Scene scene)
    {
        Popup? top = null;
        foreach (var p in scene.All<Popup>()) if (p.GameObject.ActiveInHierarchy) top = p;
        return top;
    }

    /// <summary>The button of a popup (or of the scene) whose label is this text, as a player reads it.</summary>
    private static Button? Labelled(List<Button> buttons, Func<string, bool> label)
    {
        // A list, read by index: seen through an interface it would hand out a boxed enumerator every frame.
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.GameObject.ActiveInHierarchy || !b.Interactable) continue;
            var text = b.GameObject.GetComponentInChildren<Text>();
            if (text != null && label(text.Content)) return b;
        }
        return null;
    }

    private static bool Shows(Popup popup, string start)
    {
        foreach (var t in popup.GameObject.GetComponentsInChildren<Text>())
            if (t.GameObject.ActiveInHierarchy && t.Content.StartsWith(start, StringComparison.Ordinal)) return true;
        return false;
    }

    private static Vector2 Centre(Button b)
    {
        var (min, size) = b.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        return min + size * 0.5f;
    }
}
