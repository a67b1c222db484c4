using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>
/// The start screen and the message board of the bout: the start button, the main and second message lines, and the
/// middle panel with the touch circles. It holds no state beyond what its objects show.
/// </summary>
public class UIController : Component
{
    // The scene references below are set by the scene's builder or in OnCreate, before the first frame; null! marks them so.
    /// <summary>The UI canvas; made active at Init.</summary>
    public GameObject canvas = null!;
    /// <summary>Top panel (layout only).</summary>
    public GameObject top = null!;
    /// <summary>Middle panel holding the head and range circles.</summary>
    public GameObject mid = null!;
    /// <summary>Bottom panel (layout only).</summary>
    public GameObject btm = null!;
    public GameObject btnStart = null!;
    /// <summary>Declared; the match controller switches the circles group itself.</summary>
    public GameObject circles = null!;
    /// <summary>The object that carries the main message.</summary>
    public GameObject msgBtn = null!;
    /// <summary>The main message line.</summary>
    public Text msg = null!;
    /// <summary>The second message line (the prompts to tap for the next bout).</summary>
    public Text ttmsg = null!;
    /// <summary>Layout rectangle of the main message.</summary>
    public RectTransform msgRect = null!;

    /// <summary>The start state: canvas and start button shown, "Tap to start.", no second line.</summary>
    public void Init()
    {
        canvas.SetActive(true);
        btnStart.SetActive(true);
        SetMain("Tap to start.");
        SetSecond("");
    }

    /// <summary>Hides the circles' panel and the start button.</summary>
    public void StartStage()
    {
        mid.SetActive(false);
        btnStart.SetActive(false);
    }

    /// <summary>
    /// Start-button handler: the bout start runs (again) from step 0, whatever the step was, once the title is set up
    /// (in the set-up frame of a load the boxers do not face each other yet, so the button waits for the title).
    /// </summary>
    public void OnClickStart()
    {
        if (Global.GameStatus.step == MatchStep.SetUp) return;
        MatchStep.Change(MatchStep.BoutStart);
        SetMain("");
        mid.SetActive(false);
        btnStart.SetActive(false);
    }

    /// <summary>Shows the circles' panel.</summary>
    public void ShowCircle() => mid.SetActive(true);

    /// <summary>Hides the circles' panel.</summary>
    public void HideCircle() => mid.SetActive(false);

    /// <summary>Shows the message object with a text in a colour of four 8-bit channels.</summary>
    public void ShowMsg(string s, Color32 c)
    {
        msgBtn.SetActive(true);
        SetMain(s);
        msg.Color = c.ToColor();
    }

    /// <summary>Sets the main message line.</summary>
    public void ChangeMsg(string s) => SetMain(s);

    /// <summary>Sets the second message line.</summary>
    public void ChangeTTMsg(string s) => SetSecond(s);

    /// <summary>Halts the match: circles hidden, no step handler runs.</summary>
    public void OnClickGo()
    {
        HideCircle();
        MatchStep.Change(MatchStep.Halted);
    }

    /// <summary>Scales the main message's rectangle.</summary>
    public void ResizeMsg(float size) => msgRect.LocalScale = new Vector3(size, size, 0);

    private void SetMain(string s)
    {
        msg.Content = s;
        MatchEvents.Message("main", s);
    }

    private void SetSecond(string s)
    {
        ttmsg.Content = s;
        MatchEvents.Message("second", s);
    }
}
