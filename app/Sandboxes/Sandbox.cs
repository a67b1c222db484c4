/*
 * Builds the character scenes that the table in Sandboxes runs by name. Each internal builder sets
 * up the stage and caption, has Boxers put a model under a fresh root object, and fetches the
 * animator from a child of that root. It then hands the animator or its targets to a component
 * whose Tick drives the scene from then on. The class keeps no state, so a builder's only result
 * is the objects it leaves in the current scene. The child paths "Player" and "Enemy" must match
 * what Boxers creates, or Part throws.
 */
using System.Numerics;
using Korvel.Platform;
using PColor = Korvel.Platform.Color;

namespace Korvel.App;

/// <summary>
/// The characters' sandboxes (see <see cref="Sandboxes"/>): every clip of every controller, the
/// guard, a jab held part way, the hand IK reaching for moving targets, the hurt face beside the normal one, and
/// ragdolls collapsing.
/// </summary>
public static class Sandbox
{
    /// <summary>The model's part at the path; the sandboxes build their models themselves, so a missing part is a fault.</summary>
    private static GameObject Part(GameObject root, string path) =>
        root.Find(path) ?? throw new InvalidOperationException($"The sandbox model '{root.Name}' has no part '{path}'.");

    internal static void BuildClips()
    {
        Stage(new Vector3(0, 1.5f, -4.2f), new Vector3(0, 0.9f, 1.0f), 45);
        var label = Label("");
        var cycler = new GameObject("Cycler").AddComponent<SandboxClipCycler>();
        // The cycler rewrites this caption at each change of clip, so it starts out empty.
        cycler.Label = label;
        var player = new GameObject("Player");
        player.Transform.Position = new Vector3(-0.75f, 0, 0.6f);
        Boxers.PlayerModel(player, 0);
        cycler.Add("player", Part(player, "Player").GetComponent<Animator>()!);
        for (int kind = 0; kind < 2; kind++)
        {
            var o = new GameObject("Opponent" + kind);
            o.Transform.Position = new Vector3(kind == 0 ? 0.05f : 0.85f, 0, 0.6f);
            Boxers.OpponentModel(o, kind);
            cycler.Add(kind == 0 ? "boxer" : "thrower", Part(o, "Enemy").GetComponent<Animator>()!);
        }
        // The spectators stand at x = -1.2, 0 and 1.2 and get model arguments 0, 3 and 6. All
        // three are animated, but only the first has a name, so the caption carries a single
        // "crowd" entry.
        for (int i = 0; i < 3; i++)
        {
            var s = new GameObject("Spectator" + i);
            s.Transform.Position = new Vector3(-1.2f + 1.2f * i, 0, 2.6f);
            s.Transform.Rotation = MathUtil.Euler(0, 180, 0);
            Boxers.SpectatorModel(s, i * 3);
            cycler.Add(i == 0 ? "crowd" : null, Part(s, "Enemy").GetComponent<Animator>()!);
        }
        // Everyone faces the camera.
        player.Transform.Rotation = MathUtil.Euler(0, 160, 0);
        // Found by the names the opponent loop above gave them, so a rename there must be repeated
        // here. The player and the second opponent stand on either side of the camera's axis,
        // hence their turns of 20 degrees to either side of 180.
        GameObject.FindByName("Opponent0")!.Transform.Rotation = MathUtil.Euler(0, 180, 0);
        GameObject.FindByName("Opponent1")!.Transform.Rotation = MathUtil.Euler(0, 200, 0);
    }

    /// <summary>
    /// Shows the player in one animator state, which must exist in its controller. With a time of
    /// 0, SandboxHold plays the state once and lets it run, as for the guard. Above 0 it plays the
    /// same point again each Tick, which freezes the pose: the jab passes 0.4 * 80 / 60, about
    /// 0.533.
    /// </summary>
    internal static void BuildHeld(string state, float normalizedTime, string title)
    {
        Stage(new Vector3(-1.5f, 1.45f, 2.3f), new Vector3(0, 0.9f, 0.15f), 45);
        Label(title);
        var root = new GameObject("Player");
        Boxers.PlayerModel(root, 0);
        var hold = root.AddComponent<SandboxHold>();
        hold.Animator = Part(root, "Player").GetComponent<Animator>()!;
        hold.State = state;
        hold.NormalizedTime = normalizedTime;
    }

    internal static void BuildIK()
    {
        Stage(new Vector3(-1.6f, 1.7f, 1.6f), new Vector3(0, 1.1f, 0.2f), 42);
        Label("Hand IK reaching for the moving balls; the head follows the white one");
        var root = new GameObject("Player");
        Boxers.PlayerModel(root, 2);
        var model = Part(root, "Player");
        var head = Marker("HeadTarget", new PColor(1, 1, 1), 0.06f);
        var left = Marker("LeftTarget", new PColor(0.2f, 0.6f, 1f), 0.07f);
        var right = Marker("RightTarget", new PColor(1f, 0.35f, 0.2f), 0.07f);
        // The right marker is passed before the left here, while the mover below is assigned left
        // before right.
        model.GetComponent<PlayerIKControl>()!.Init(head, right, left);
        model.GetComponent<Animator>()!.SetBool("isGuard", true);
        // Its Tick skips targets that are still null, so they can be assigned after the component
        // is added.
        var mover = root.AddComponent<SandboxIKTargets>();
        (mover.Head, mover.Left, mover.Right) = (head.Transform, left.Transform, right.Transform);
    }

    internal static void BuildFace()
    {
        Stage(new Vector3(0, 1.5f, 2.4f), new Vector3(0, 1.45f, 0), 30);
        Label("The normal face (left) beside the hurt face (right): brows knit, eyes squeezed, mouth open");
        for (int i = 0; i < 2; i++)
        {
            var root = new GameObject("Opponent" + i);
            // From the camera in front, the first stands on the left of the picture.
            root.Transform.Position = new Vector3(i == 0 ? 0.24f : -0.24f, 0, 0);
            Boxers.OpponentModel(root, 0);
            var hold = root.AddComponent<SandboxHold>();
            hold.Animator = Part(root, "Enemy").GetComponent<Animator>()!;
            hold.State = "Idle";
            // Just above 0, so that SandboxHold pins the pose each Tick. Both bodies then stay
            // alike and only the faces differ; 0 would let Idle play on.
            hold.NormalizedTime = 0.01f;
            // Gives weight 0 to the first face and 100 to the second.
            Part(root, "Enemy/" + Boxers.FaceName).GetComponent<SkinnedFace>()!.SetBlendShapeWeight(0, 100f * i);
        }
    }

    internal static void BuildRagdoll()
    {
        Stage(new Vector3(-3.4f, 3.4f, -4.4f), new Vector3(0, 0.3f, -0.4f), 45);
        Label("Knocked out: each boxer goes limp after a second and lies still");
        var loop = new GameObject("Loop").AddComponent<SandboxRagdollLoop>();
        for (int i = 0; i < 3; i++)
        {
            var root = new GameObject("Boxer" + i);
            root.Transform.Position = new Vector3(-1.1f + 1.1f * i, 0, 0);
            if (i == 1) Boxers.OpponentModel(root, 0); else Boxers.PlayerModel(root, i);
            // Taken by index because the model's name differs between boxers; the model must
            // therefore be the root's first child.
            var anim = root.Transform.GetChild(0).GameObject.GetComponent<Animator>()!;
            anim.SetBool(i == 1 ? "isKnockBack" : "isGuard", true);
            // Add records the root's current position as the one to return to, so the root has to
            // be placed before this call. Only the third boxer slides: 0.9 units a second between
            // 0.7 s and 1 s moves it about 0.27 units before it falls.
            loop.Add(root, anim, i == 2 ? new Vector3(0, 0, -0.9f) : Vector3.Zero);
        }
    }

    /// <summary>Camera, sun, fill light and a ring-coloured floor.</summary>
    private static void Stage(Vector3 eye, Vector3 at, float fov)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.Background = new PColor(0.18f, 0.22f, 0.3f);
        cam.Transform.Position = eye;
        cam.Transform.LookAt(at);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Intensity = 0.95f;
        sun.Color = new PColor(1f, 0.96f, 0.9f);
        sun.Transform.Rotation = MathUtil.Euler(50, 20, 0);
        var fill = new GameObject("Fill").AddComponent<Light>();
        fill.Intensity = 0.35f;
        fill.Color = new PColor(0.7f, 0.8f, 1f);
        fill.Transform.Rotation = MathUtil.Euler(25, 200, 0);
        var floor = new GameObject("Canvas");
        // Half the box's height of 0.1 below zero, which puts the floor's top at y = 0, where the
        // models are placed.
        floor.Transform.Position = new Vector3(0, -0.05f, 0);
        var r = floor.AddComponent<MeshRenderer>();
        r.Shape = Shape.Box;
        r.Size = new Vector3(5.2f, 0.1f, 5.2f);
        r.Color = new PColor(0.82f, 0.8f, 0.72f);
        floor.AddComponent<BoxCollider>().Size = r.Size;
    }

    private static Text Label(string text)
    {
        var canvas = new GameObject("Canvas UI");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        // Scales the layout from a width of 1080: at 540, u is 0.5 and the font size 23. It is
        // read once, so a later change of width does not resize the caption.
        float u = Screen.Width / 1080f;
        var title = canvas.CreateChild("Title");
        title.AddComponent<RectTransform>().Set(new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -120 * u), new Vector2(1040 * u, 200 * u));
        var t = title.AddComponent<Text>();
        t.Content = text;
        t.FontSize = 46 * u;
        return t;
    }

    private static GameObject Marker(string name, PColor color, float size)
    {
        var m = new GameObject(name);
        var r = m.AddComponent<MeshRenderer>();
        r.Shape = Shape.Sphere;
        r.Size = new Vector3(size);
        r.Color = color;
        r.Lit = false;
        return m;
    }
}
