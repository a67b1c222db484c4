using System.Numerics;
using Korvel.Platform;

namespace Korvel;

public partial class GameControl
{
    private void Move() { }
    private void Walk() { }
    private void Guard() { }
    private void Damage() { }
    private void KnockBack() { }
    private Vector3 CorrectPosition(Vector3 v) => v;
}
