namespace Korvel.App.Window;

/// <summary>
/// When the window's game stands still. `P` pauses and resumes; the window losing the focus it had pauses (a player who
/// turns to another window does not come back to a lost bout); a click on the window or `P` resumes (the click need not
/// bring the focus: a bare X server gives none). Runs driven by a script, a replay, the automatic player or the stats
/// never pause by themselves, since a virtual screen may give the window no focus at all; `P` still pauses them.
/// </summary>
public sealed class PauseControl
{
    private readonly bool driven;
    private bool hadFocus;

    public PauseControl(bool driven) { this.driven = driven; }

    /// <summary>The game stands still.</summary>
    public bool Paused { get; private set; }

    /// <summary>The last resume came from a click, whose press belongs to the pause and not to the game.</summary>
    public bool ResumedByClick { get; private set; }

    /// <summary>
    /// Once per window frame, before the game's frame: whether P was pressed, whether the window has the focus, and whether
    /// the left button went down on it. Returns true when the pause began or ended this frame.
    /// </summary>
    public bool Update(bool pKey, bool focused, bool clicked)
    {
        bool was = Paused;
        if (Paused)
        {
            if (pKey || clicked)
            {
                Paused = false;
                ResumedByClick = !pKey;
            }
        }
        else if (pKey || (!driven && hadFocus && !focused))
        {
            Paused = true;
            ResumedByClick = false;
        }
        hadFocus = focused;
        return Paused != was;
    }
}
