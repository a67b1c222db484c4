using Korvel.Platform;

namespace Korvel;

/// <summary>The start screen and the message board of the bout.</summary>
public class UIController : Component
{
    public GameObject canvas;
    public GameObject top;
    public GameObject mid;
    public GameObject btm;
    public GameObject btnStart;
    public GameObject circles;
    public GameObject msgBtn;
    public Text msg;
    public Text ttmsg;
    public RectTransform msgRect;

    public void Init() { }
    public void StartStage() { }
    public void OnClickStart() { }
    public void ShowCircle() { }
    public void HideCircle() { }
    public void ChangeMsg(string s) { }
    public void ChangeTTMsg(string s) { }
    public void OnClickGo() { }
    public void ResizeMsg(float size) { }
}
