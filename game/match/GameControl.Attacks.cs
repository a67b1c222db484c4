using Korvel.Platform;

namespace Korvel;

public partial class GameControl
{
    private void ResetMotion() { }
    private void Punch() { }
    private void Jab() { }
    private void HookLeft() { }
    private void HookRight() { }
    private void SetAnimationFrame(int i_frame) { }
    private void SetAttackStatus(float zxi) { }
}
