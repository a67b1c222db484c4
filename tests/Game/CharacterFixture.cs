using System.Numerics;
using Korvel.Platform;

namespace Korvel.Tests.Game;

/// <summary>Small scenes with real characters (rig, looks, controllers and the pose data clips) for the animation tests.</summary>
internal static class CharacterFixture
{
    public const float Dt = 1f / 60f;

    /// <summary>A fresh engine, fresh shared records and an empty running scene.</summary>
    public static void NewScene()
    {
        FreshRun.EmptyScene("Characters");
    }

    /// <summary>The player's boxer (template id 0) standing at a place, and its animator.</summary>
    public static (GameObject root, RigBones bones, Animator anim) Player(Vector3 at)
    {
        var root = new GameObject("PlayerBoxer");
        root.Transform.Position = at;
        var bones = Boxers.PlayerModel(root, 0);
        return (root, bones, root.Part("Player").Need<Animator>());
    }

    /// <summary>A match controller whose player animator is set, as its initialisation would set it.</summary>
    public static GameControl Control(Animator anim)
    {
        var gc = new GameObject("GameControl").AddComponent<GameControl>();
        gc.pAnim = anim;
        return gc;
    }

    /// <summary>Starts the player's blow of that name.</summary>
    public static void Blow(GameControl gc, string blow)
    {
        Action start = blow switch
        {
            "Jab" => gc.Jab,
            "Punch" => gc.Punch,
            "HookLeft" => gc.HookLeft,
            "HookRight" => gc.HookRight,
            _ => throw new ArgumentException("No blow named " + blow),
        };
        start();
    }

    public static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Step(Dt);
    }
}
