using System.Numerics;
using System.Text.Json;
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

/// <summary>
/// The real scene "Main" in its fight step, with the opponent's own behaviour switched off so that a test can hold it
/// in one motion at the fighting distance, and a finger that drags the head by offsets on the touch wall. Everything
/// else (animation, IK, colliders, the hit tests) runs as in play, frame by frame.
/// </summary>
internal sealed class FightScene : IDisposable
{
    public const float Dt = 1f / 60f;
    public const string ArmL = "Rig/Root/Hip/Spine/Chest/Shoulder.L/upper_arm.L/forearm.L/hand.L";
    public const string ArmR = "Rig/Root/Hip/Spine/Chest/Shoulder.R/upper_arm.R/forearm.R/hand.R";
    public const string HeadPath = "Rig/Root/Hip/Spine/Chest/Neck/Head";

    public readonly GameControl Gc;
    public readonly TraceCapture Trace;
    public readonly Animator EnemyAnim;
    public readonly Component EnemyBrain;
    public readonly GameObject Player, Enemy, PlayerModel, EnemyModel;
    private bool pressed;

    /// <summary>Loads the scene on a level and plays into the fight; the opponent is left to its own behaviour until <see cref="HoldOpponent"/>.</summary>
    public FightScene(int level = 1)
    {
        GameReset.All();
        Global.GameStatus.level = level;
        Trace = new TraceCapture();
        var scene = GameReset.LoadMain();
        Frames(2);
        scene.All<UIController>().Single().OnClickStart();
        for (int i = 0; i < 300 && Global.GameStatus.step != 110; i++) Frames(1);
        Assert.Equal(110, Global.GameStatus.step);
        Gc = scene.All<GameControl>().Single();
        Player = Global.Player.body;
        Enemy = Global.Enemy.body;
        PlayerModel = Player.Part("Player");
        EnemyModel = Enemy.Part("Enemy");
        EnemyAnim = EnemyModel.Need<Animator>();
        EnemyBrain = Enemy.Components.First(c => c is BoxerOpponent || c is Enemy2);
        foreach (var c in Enemy.GetComponentsInChildren<Collider>()) c.GameObject.AddComponent<ContactLog>().Into = EnemyContacts;
        foreach (var c in Player.GetComponentsInChildren<Collider>()) { var log = c.GameObject.AddComponent<ContactLog>(); log.Into = PlayerContacts; log.At = PlayerContactAt; }
    }

    /// <summary>Contacts that began on the opponent's and on the player's colliders: frame, struck part, other party.</summary>
    public readonly List<(int frame, string part, string by)> EnemyContacts = new(), PlayerContacts = new();

    /// <summary>Where the other party of each player contact was when it began, in the player's frame.</summary>
    public readonly List<Vector3> PlayerContactAt = new();

    /// <summary>Writes down every contact that begins on the collider of its object.</summary>
    internal sealed class ContactLog : Component
    {
        // Set by the fixture as it adds the component.
        public List<(int, string, string)> Into = null!;
        public List<Vector3>? At;
        public override void OnContactBegin(Contact contact)
        {
            Into.Add((Time.FrameCount, GameObject.Name, contact.Other.Name));
            At?.Add(Global.Player.body.Transform.InverseTransformPoint(contact.Other.Transform.Position));
        }
    }

    public static void Frames(int n) { for (int i = 0; i < n; i++) Engine.Step(Dt); }

    /// <summary>Switches the opponent's behaviour off and holds it in one motion bool at a distance straight ahead of the player.</summary>
    public void HoldOpponent(string motionBool, string motion, float distance)
    {
        EnemyBrain.Enabled = false;
        foreach (var b in new[] { "isIdle", "isWalk", "isRightAttack", "isLeftAttack", "isGuard", "isGuardLeft", "isGuardRight", "isKnockBack", "isThrow", "isStepLeft", "isStepRight", "isStepBack" })
            EnemyAnim.SetBool(b, false);
        if (motionBool != null) EnemyAnim.SetBool(motionBool, true);
        Global.Enemy.motion = motion;
        Global.Enemy.isAttack = false;
        PlaceApart(distance);
    }

    /// <summary>The player at the origin's -z side facing +z, the opponent straight ahead facing the player.</summary>
    public void PlaceApart(float distance)
    {
        Player.Transform.SetPositionAndRotation(new Vector3(0, 0, -distance / 2), Quaternion.Identity);
        Enemy.Transform.SetPositionAndRotation(new Vector3(0, 0, distance / 2), MathUtil.Euler(0, 180, 0));
    }

    /// <summary>The screen point of a place on the touch wall, as an offset (wall axes) from the head's rest point.</summary>
    public Vector2 WallScreen(float x, float z)
    {
        var p = Gc.wall.Transform.TransformPoint(new Vector3(x, 0, -0.9f + z));
        var s = Camera.Main!.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// One frame with the head drag's finger at an offset from the head's rest point on the wall (pressing it there first if
    /// it was up). The finger moves on the screen by what the change of offset spans on the wall as it hangs now, and stays
    /// still while the offset does: only the finger's motion moves the head, so a finger that chased a moving wall would drag
    /// the head with it.
    /// </summary>
    public void Finger(float x, float z)
    {
        if (!pressed)
        {
            finger = WallScreen(0, 0);
            (fingerX, fingerZ) = (0, 0);
            Touch.Feed(true, finger);
            Engine.Step(Dt);
            pressed = true;
        }
        if (x != fingerX || z != fingerZ)
        {
            finger += WallScreen(x, z) - WallScreen(fingerX, fingerZ);
            (fingerX, fingerZ) = (x, z);
        }
        Touch.Feed(true, finger);
        Engine.Step(Dt);
    }

    private Vector2 finger;
    private float fingerX, fingerZ;

    /// <summary>Lifts the finger for one frame.</summary>
    public void Lift()
    {
        Touch.Feed(false, WallScreen(0, 0));
        Engine.Step(Dt);
        pressed = false;
    }

    /// <summary>A drag from rest to an offset over some frames, in a straight line on the wall.</summary>
    public void DragTo(float x, float z, int frames, float fromX = 0, float fromZ = 0)
    {
        for (int i = 1; i <= frames; i++)
        {
            float t = i / (float)frames;
            Finger(fromX + (x - fromX) * t, fromZ + (z - fromZ) * t);
        }
    }

    public Vector3 PlayerGlove(bool left) => Centre(PlayerModel.Part(left ? ArmL : ArmR));
    public Vector3 EnemyGlove(bool left) => Centre(EnemyModel.Part(left ? ArmL : ArmR));
    public Vector3 PlayerHead => Centre(PlayerModel.Part(HeadPath));
    public Vector3 EnemyHead => Centre(EnemyModel.Part(HeadPath));

    /// <summary>The world centre of the collider on a bone.</summary>
    public static Vector3 Centre(GameObject bone)
    {
        var c = bone.GetComponent<Collider>();
        var local = c switch { SphereCollider s => s.Center, CapsuleCollider k => k.Center, _ => Vector3.Zero };
        return bone.Transform.TransformPoint(local);
    }

    /// <summary>A point in the player's frame: x to its right, y up from its feet, z toward the opponent.</summary>
    public Vector3 InPlayerFrame(Vector3 world) => Player.Transform.InverseTransformPoint(world);

    public IEnumerable<JsonElement> Events(string name, string on) =>
        Trace.Named(name).Where(e => e.GetProperty("on").GetString() == on);

    public void Dispose()
    {
        Trace.Dispose();
        Touch.Feed(false, Vector2.Zero);
        GameReset.All();
    }
}
