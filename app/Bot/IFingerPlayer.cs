using System.Numerics;

namespace Korvel.App;

/// <summary>An automatic player: before each frame it says whether the finger is down and where.</summary>
public interface IFingerPlayer
{
    /// <summary>Decides this frame's finger: down or up, and where in screen pixels (origin bottom left).</summary>
    (bool down, Vector2 position) NextFrame();
}
