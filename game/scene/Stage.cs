using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>The bounds, lights and start positions of one stage template, copied into the shared record at scene start.</summary>
public class Stage : Component
{
    /// <summary>Largest z for a boxer.</summary>
    public float top;
    /// <summary>Smallest z for a boxer.</summary>
    public float bottom;
    /// <summary>Smallest x for a boxer.</summary>
    public float left;
    /// <summary>Largest x for a boxer.</summary>
    public float right;
    /// <summary>Main light intensity.</summary>
    public float lightInt;
    /// <summary>First extra light on or off.</summary>
    public bool refLight1;
    /// <summary>Second extra light on or off.</summary>
    public bool refLight2;
    /// <summary>Player start position.</summary>
    public Vector3 playerPos;
    /// <summary>Opponent start position.</summary>
    public Vector3 enemyPos;

    /// <summary>Copies this stage's values into <see cref="Global.Stage"/>.</summary>
    public void SetEnv()
    {
        Global.Stage.top = top;
        Global.Stage.bottom = bottom;
        Global.Stage.left = left;
        Global.Stage.right = right;
        Global.Stage.lightInt = lightInt;
        Global.Stage.refLight1 = refLight1;
        Global.Stage.refLight2 = refLight2;
        Global.Stage.playerPos = playerPos;
        Global.Stage.enemyPos = enemyPos;
    }
}
