using System.Numerics;
using Korvel.Platform;

namespace Korvel;

public partial class GameControl
{
    private void FightCam() { }
    private void WinCam() { }
    private void LoseCam() { }
    private void SetFocus(float dist) { }
}
