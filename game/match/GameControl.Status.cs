using Korvel.Platform;

namespace Korvel;

public partial class GameControl
{
    private void RefreshUI() { }
}
