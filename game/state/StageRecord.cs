using System.Numerics;

namespace Korvel;

/// <summary>Bounds, lights and start positions of the current stage.</summary>
public sealed class StageRecord
{
    public float top = 1;
    public float bottom = -1;
    public float right = 1;
    public float left = -1;
    public bool refLight1 = true;
    public bool refLight2;
    public float lightInt = 1;
    public Vector3 playerPos = Vector3.Zero;
    public Vector3 enemyPos = Vector3.Zero;
}
