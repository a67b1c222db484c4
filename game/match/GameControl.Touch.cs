using System.Numerics;
using Korvel.Platform;

namespace Korvel;

public partial class GameControl
{
    /// <summary>The fight step's touch handling: the finger on the wall steers the head and throws the blows.</summary>
    private void TouchControl()
    {
    }
}
