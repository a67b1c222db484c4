/*
 * Places its own RectTransform at Target's screen point on each Tick, and leaves it where it was
 * while the main camera, the rectangle or Target is missing.
 */
using System.Numerics;
using Korvel.Platform;
using PColor = Korvel.Platform.Color;

namespace Korvel.App;

/// <summary>Keeps its rectangle over a world object's projected point.</summary>
public sealed class ShowcaseFollow : Component
{
    public Transform? Target;
    public override void Tick()
    {
        var cam = Camera.Main;
        var rect = GameObject.GetComponent<RectTransform>();
        if (cam == null || rect == null || Target == null) return;
        var p = cam.WorldToScreenPoint(Target.Position);
        rect.Position = new Vector3(p.X, p.Y, 0);
    }
}
