using System.Numerics;
using Korvel.Platform;

namespace Korvel;

public partial class GameControl
{
    /// <summary>The depth of field is never focused nearer than this.</summary>
    private const float MinFocus = 5f;

    /// <summary>Frames both boxers from behind the player; the camera rises and backs off as they move apart.</summary>
    internal void FightCam()
    {
        var p = Global.Player.body.Transform.Position;
        var e = Global.Enemy.body.Transform.Position;
        float d = Vector3.Distance(p, e);
        var look = (p + e) * 0.5f + new Vector3(0, 0.5f, 0);
        camRotTarget.Transform.Position = look;
        // The height is absolute on purpose: the shot stays the same whatever the boxers' heights.
        camPosTarget.Transform.Position = new Vector3(look.X, 2.5f + 0.48f * d, look.Z - (1.6f + 0.6f * d));
        FollowCamera(5f);
    }

    /// <summary>The two end shots of a won bout: the knocked-out opponent, then the player's victory pose.</summary>
    internal void WinCam()
    {
        var body = Global.Player.body.Transform;
        bool turned = PlayerYawPastHalf();
        if (camStep == 0)
        {
            camRotTarget.Transform.Position = enemyHead.Transform.Position;
            camPosTarget.Transform.Position = body.TransformPoint(new Vector3((turned ? -1 : 1) * 3.2f, 2.2f, 1));
        }
        else if (camStep == 1)
        {
            camRotTarget.Transform.Position = body.TransformPoint(new Vector3(0, 1, 0));
            camPosTarget.Transform.Position = body.TransformPoint(new Vector3(turned ? 1 : -1, 2.2f, 3));
        }
        FollowCamera(0.5f);
    }

    /// <summary>The two end shots of a lost bout: the fallen player, then the opponent standing over it.</summary>
    internal void LoseCam()
    {
        var body = Global.Player.body.Transform;
        bool turned = PlayerYawPastHalf();
        if (camStep == 0)
        {
            camRotTarget.Transform.Position = playerBody.Transform.Position + new Vector3(0, 0.3f, 0);
            camPosTarget.Transform.Position = body.TransformPoint(new Vector3((turned ? -1 : 1) * 3.2f, 2.2f, 1));
        }
        else if (camStep == 1)
        {
            // The side follows the player's heading, not the opponent's.
            camRotTarget.Transform.Position = enemyHead.Transform.Position;
            camPosTarget.Transform.Position = Global.Enemy.body.Transform.TransformPoint(new Vector3((turned ? 1 : -1) * 2f, 2.2f, 2));
        }
        FollowCamera(0.5f);
    }

    /// <summary>Focuses the depth of field at a distance, never nearer than 5.</summary>
    internal void SetFocus(float dist)
    {
        dof.FocusDistance = dist > MinFocus ? dist : MinFocus;
    }

    /// <summary>True when the player body's yaw exceeds 180 degrees (exactly 180 does not).</summary>
    private static bool PlayerYawPastHalf() => Global.Player.body.Transform.EulerAngles.Y > 180f;

    /// <summary>Eases the camera toward the position target at rate k, turns it toward the look target and focuses there.</summary>
    private void FollowCamera(float k)
    {
        float dt = Time.DeltaTime;
        var ct = cam.Transform;
        var pos = MathUtil.Ease(ct.Position, camPosTarget.Transform.Position, dt, k);
        ct.Position = pos;
        var lookAt = camRotTarget.Transform.Position;
        var goal = MathUtil.LookRotation(lookAt - pos, Vector3.UnitY);
        ct.Rotation = MathUtil.Ease(ct.Rotation, goal, dt, 8f);
        SetFocus(Vector3.Distance(lookAt, pos));
    }
}
