using Korvel.Platform;

namespace Korvel;

public partial class GameControl
{
    private void DeadEnemy() { }
    private void DeadPlayer() { }
    private void GoNextLevel() { }
    private void CreateConfetti() { }
}
