using Korvel.Platform;

namespace Korvel;

/// <summary>Removes its object once it has risen above a height during the fight.</summary>
public class Hide : Component
{
    /// <summary>World height above which the object is removed while the fight is on.</summary>
    public float height;

    public override void Tick()
    {
        if (Global.GameStatus.step != MatchStep.Fight) return;
        if (Transform.Position.Y > height) GameObject.Destroy(GameObject);
    }
}
