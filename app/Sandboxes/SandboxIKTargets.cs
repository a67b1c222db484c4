using System.Numerics;
using Korvel.Platform;

namespace Korvel.App;

/// <summary>Moves the IK targets of the player around its guard so that the hands chase them.</summary>
public sealed class SandboxIKTargets : Component
{
    public Transform? Head, Left, Right;

    public override void OnCreate() => Global.Player.isCtrl = true;

    public override void Tick()
    {
        float t = (float)Time.Now;
        if (Head != null) Head.Position = new Vector3(0.25f * MathF.Sin(t * 0.7f), 1.39f + 0.05f * MathF.Sin(t * 1.3f), 0.44f);
        if (Left != null) Left.Position = new Vector3(-0.15f + 0.2f * MathF.Cos(t * 1.6f), 1.25f + 0.2f * MathF.Sin(t * 1.6f), 0.42f + 0.12f * MathF.Sin(t * 0.8f));
        // The right target sometimes goes out of reach: the arm then points straight at it.
        if (Right != null) Right.Position = new Vector3(0.12f + 0.15f * MathF.Sin(t * 1.1f), 1.2f + 0.1f * MathF.Cos(t * 2.2f), 0.3f + 0.4f * (0.5f + 0.5f * MathF.Sin(t * 0.9f)));
    }
}
