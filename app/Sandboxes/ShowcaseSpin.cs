/*
 * Computes the yaw from Time.Now instead of accumulating it; at 30, a turn takes 12 seconds.
 */
using System.Numerics;
using Korvel.Platform;
using PColor = Korvel.Platform.Color;

namespace Korvel.App;

/// <summary>Turns its object about y.</summary>
public sealed class ShowcaseSpin : Component
{
    public float Speed = 30;
    public override void Tick() => Transform.Rotation = MathUtil.Euler(0, Speed * (float)Time.Now, 0);
}
