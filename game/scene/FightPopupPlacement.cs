using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>
/// A popup that comes up while the boxers still fight (the first offer arrives whenever the first ad has loaded) must not
/// hide the fight nor take the finger from it: during the fight its panel sits smaller at the bottom of the screen, under
/// the boxers, the screen is dimmed only a little, and presses beside its buttons go to the match (the popup's
/// modality, set with the scene, says so). Before and after the fight
/// it is the usual modal popup in the middle of the screen. What it says and what its buttons do are the same either way.
/// </summary>
public class FightPopupPlacement : Component
{
    /// <summary>The popup this places.</summary>
    public Popup popup;
    /// <summary>The popup's panel (its text and buttons).</summary>
    public RectTransform panel;
    /// <summary>The panel's size during the fight, as a share of its usual size.</summary>
    public float fightScale = 0.6f;
    /// <summary>Where the panel's middle sits during the fight, as a share of the screen's height from the bottom.</summary>
    public float fightHeight = 0.15f;
    /// <summary>How much the popup dims the fight behind it.</summary>
    public float fightDim = 0.15f;

    private float restDim;
    // The panel's layout as built: every rectangle's place and size and every text's size, scaled together for the fight
    // (a rectangle's scale would shrink sizes but not the places of its children).
    private RectTransform[] rects;
    private Vector2[] restPositions, restSizes;
    private Text[] texts;
    private float[] restFonts;
    private bool small;

    public override void OnCreate()
    {
        restDim = popup.Dim;
        rects = panel.GameObject.GetComponentsInChildren<RectTransform>().ToArray();
        restPositions = rects.Select(r => r.AnchoredPosition).ToArray();
        restSizes = rects.Select(r => r.SizeDelta).ToArray();
        texts = panel.GameObject.GetComponentsInChildren<Text>().ToArray();
        restFonts = texts.Select(t => t.FontSize).ToArray();
    }

    /// <summary>True while the boxers fight: the fight step, nobody down yet.</summary>
    public static bool Fighting => Global.GameStatus.step == 110 && !Global.Enemy.isDead && !Global.Player.isDead;

    public override void Tick()
    {
        bool fight = Fighting;
        popup.Dim = fight ? fightDim : restDim;
        if (fight == small) return;
        small = fight;
        float k = fight ? fightScale : 1f;
        for (int i = 0; i < rects.Length; i++)
        {
            rects[i].AnchoredPosition = restPositions[i] * k;
            rects[i].SizeDelta = restSizes[i] * k;
        }
        for (int i = 0; i < texts.Length; i++) texts[i].FontSize = restFonts[i] * k;
        // The popup covers the screen, so its middle is the screen's middle.
        if (fight) panel.AnchoredPosition = restPositions[0] + new Vector2(0, (fightHeight - 0.5f) * Global.GameStatus.hh);
    }
}
