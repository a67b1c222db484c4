using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>
/// The template objects of the scene "Main": one stage, one player boxer and one opponent per level. Templates belong to
/// no scene; <c>Main</c> copies the ones the level needs.
/// </summary>
public static class Templates
{
    /// <summary>Half the width of the ring's canvas; the ropes run just inside it.</summary>
    public const float RingHalf = 2.45f;
    /// <summary>Where the ropes and corner posts stand (|x| and |z|).</summary>
    public const float RopeLine = 2.4f;
    /// <summary>Top of the ringside step on which the bumpable spectators stand.</summary>
    public const float StepTop = -0.2f;
    /// <summary>Outer edge of the ringside step (|x| and |z|).</summary>
    public const float StepOuter = 3.1f;
    /// <summary>The arena floor around the ring.</summary>
    public const float ArenaFloor = -0.9f;
    /// <summary>Number of tiers of the stands on each side of the arena.</summary>
    public const int StandTiers = 3;

    /// <summary>Inner edge (|x| or |z|) of a tier of the stands.</summary>
    public static float StandTierInner(int tier) => 4.4f + 0.9f * tier;

    /// <summary>Top height of a tier of the stands, where its spectators' feet go.</summary>
    public static float StandTierTop(int tier) => ArenaFloor + 0.45f * (tier + 1);

    /// <summary>The colours and settings that make each level's stage its own.</summary>
    private sealed record StageLook(
        string Name, Color Canvas, Color Apron, Color Logo, Color Post, Color CornerNear, Color CornerFar,
        Color[] Ropes, Color Step, Color Floor, Color Stand, float Bound, float LightInt, bool Light1, bool Light2);

    private static readonly StageLook[] looks =
    {
        // Level 1: a harbour-side ring in the afternoon sun.
        new("StageHarbour", Color.Hex("#d9dde3"), Color.Hex("#1f4e8c"), Color.Hex("#f2b134"), Color.Hex("#c9ced6"),
            Color.Hex("#2d6fd1"), Color.Hex("#d23c3c"),
            new[] { Color.Hex("#e8413c"), Color.Hex("#f4f4f4"), Color.Hex("#2d6fd1") },
            Color.Hex("#3a3f4a"), Color.Hex("#5b6470"), Color.Hex("#46505e"), 2.0f, 1.0f, true, false),
        // Level 2: a night market ring under coloured lamps.
        new("StageMarket", Color.Hex("#e7d8b8"), Color.Hex("#6a2a7a"), Color.Hex("#1fb5a6"), Color.Hex("#e0b03a"),
            Color.Hex("#1fb5a6"), Color.Hex("#e05a2a"),
            new[] { Color.Hex("#f2c230"), Color.Hex("#f2c230"), Color.Hex("#f2c230") },
            Color.Hex("#41304a"), Color.Hex("#4a3b3a"), Color.Hex("#5a3e56"), 1.9f, 0.85f, false, true),
        // Level 3: the championship ring on the roof, black and gold.
        new("StageRooftop", Color.Hex("#c7cfd8"), Color.Hex("#1b1b1f"), Color.Hex("#d4a017"), Color.Hex("#d4a017"),
            Color.Hex("#3a7bd5"), Color.Hex("#c0392b"),
            new[] { Color.Hex("#d4a017"), Color.Hex("#1b1b1f"), Color.Hex("#d4a017") },
            Color.Hex("#2b2b30"), Color.Hex("#3b4048"), Color.Hex("#30343c"), 2.1f, 1.15f, true, true),
    };

    /// <summary>How many levels the templates provide.</summary>
    public static int LevelCount => looks.Length;

    /// <summary>The stage template of a level (0-based): the raised ring, its step, the arena floor and the stands.</summary>
    public static GameObject Stage(int index)
    {
        var look = looks[index];
        var root = GameObject.CreateTemplate(look.Name);
        var stage = root.AddComponent<Stage>();
        stage.top = look.Bound;
        stage.bottom = -look.Bound;
        stage.left = -look.Bound;
        stage.right = look.Bound;
        stage.lightInt = look.LightInt;
        stage.refLight1 = look.Light1;
        stage.refLight2 = look.Light2;
        // 1.3 apart on the z axis, outside every level's fighting band, so both walk in and the opponent decides on arrival
        // (started inside the band, the player's distance keeping would cancel the opponent's drift and it would never act);
        // the player on the -z side so the fight camera stands behind its back.
        stage.playerPos = new Vector3(0, 0, -0.65f);
        stage.enemyPos = new Vector3(0, 0, 0.65f);

        BuildRing(root, look);
        BuildSurroundings(root, look);
        return root;
    }

    private static void BuildRing(GameObject root, StageLook look)
    {
        float w = RingHalf * 2;
        var ring = root.CreateChild("Ring");
        // The canvas: its top is the floor the boxers stand on (y = 0); the block below is the raised base.
        var canvas = Piece(ring, "Canvas", Shape.Box, new Vector3(0, -0.01f, 0), new Vector3(w, 0.02f, w), look.Canvas);
        var floorCollider = canvas.AddComponent<BoxCollider>();
        floorCollider.Size = new Vector3(w, 0.9f, w);
        floorCollider.Center = new Vector3(0, -0.44f, 0);
        Piece(ring, "Apron", Shape.Box, new Vector3(0, -0.47f, 0), new Vector3(w + 0.04f, 0.86f, w + 0.04f), look.Apron);
        Piece(ring, "Logo", Shape.Cylinder, new Vector3(0, 0.001f, 0), new Vector3(1.5f, 0.01f, 1.5f), look.Logo);

        float[] ropeHeights = { 0.42f, 0.74f, 1.06f };
        for (int cx = -1; cx <= 1; cx += 2)
        for (int cz = -1; cz <= 1; cz += 2)
        {
            var corner = new Vector3(cx * RopeLine, 0, cz * RopeLine);
            Piece(ring, "Post", Shape.Cylinder, corner + new Vector3(0, 0.58f, 0), new Vector3(0.12f, 1.3f, 0.12f), look.Post);
            // The player's corner is the near one (-z), the opponent's the far one.
            var pad = cz < 0 ? look.CornerNear : look.CornerFar;
            Piece(ring, "CornerPad", Shape.Box, corner * 0.985f + new Vector3(0, 0.74f, 0), new Vector3(0.16f, 0.8f, 0.16f), pad);
        }
        for (int i = 0; i < ropeHeights.Length; i++)
        {
            float y = ropeHeights[i];
            var c = look.Ropes[i];
            Piece(ring, "Rope", Shape.Box, new Vector3(0, y, RopeLine), new Vector3(RopeLine * 2, 0.035f, 0.035f), c);
            Piece(ring, "Rope", Shape.Box, new Vector3(0, y, -RopeLine), new Vector3(RopeLine * 2, 0.035f, 0.035f), c);
            Piece(ring, "Rope", Shape.Box, new Vector3(RopeLine, y, 0), new Vector3(0.035f, 0.035f, RopeLine * 2), c);
            Piece(ring, "Rope", Shape.Box, new Vector3(-RopeLine, y, 0), new Vector3(0.035f, 0.035f, RopeLine * 2), c);
        }
    }

    private static void BuildSurroundings(GameObject root, StageLook look)
    {
        // The ringside step: a band around the ring, where the spectators who can be bumped stand.
        float depth = StepOuter - RingHalf;
        float mid = (StepOuter + RingHalf) / 2;
        float h = StepTop - ArenaFloor;
        var stepY = ArenaFloor + h / 2;
        Solid(root, "Step", new Vector3(0, stepY, mid), new Vector3(StepOuter * 2, h, depth), look.Step);
        Solid(root, "Step", new Vector3(0, stepY, -mid), new Vector3(StepOuter * 2, h, depth), look.Step);
        Solid(root, "Step", new Vector3(mid, stepY, 0), new Vector3(depth, h, RingHalf * 2), look.Step);
        Solid(root, "Step", new Vector3(-mid, stepY, 0), new Vector3(depth, h, RingHalf * 2), look.Step);

        Solid(root, "ArenaFloor", new Vector3(0, ArenaFloor - 0.05f, 0), new Vector3(44, 0.1f, 44), look.Floor);

        // Stands on all four sides, each tier a little higher and darker.
        for (int t = 0; t < StandTiers; t++)
        {
            float inner = StandTierInner(t);
            float top = StandTierTop(t);
            float d = 0.9f;
            float len = (inner + d) * 2;
            float y = (top + ArenaFloor) / 2;
            float th = top - ArenaFloor;
            var c = look.Stand.Scale(1f - 0.12f * t);
            float m = inner + d / 2;
            Piece(root, "Stand", Shape.Box, new Vector3(0, y, m), new Vector3(len, th, d), c);
            Piece(root, "Stand", Shape.Box, new Vector3(0, y, -m), new Vector3(len, th, d), c);
            Piece(root, "Stand", Shape.Box, new Vector3(m, y, 0), new Vector3(d, th, len - 2 * d), c);
            Piece(root, "Stand", Shape.Box, new Vector3(-m, y, 0), new Vector3(d, th, len - 2 * d), c);
        }
    }

    /// <summary>The player boxer template of an id: the model "Player" with its rig and colliders.</summary>
    public static GameObject Player(int id)
    {
        var root = GameObject.CreateTemplate("PlayerBoxer" + (id + 1));
        var bones = Boxers.PlayerModel(root, id);
        Hitboxes.Player(root, bones);
        return root;
    }

    /// <summary>The opponent template of a level (0-based): a boxer on levels 1 and 3, the thrower on level 2.</summary>
    public static GameObject Opponent(int index)
    {
        var root = GameObject.CreateTemplate("Opponent" + (index + 1));
        switch (index)
        {
            case 0: root.AddComponent<Enemy1>(); break;
            case 1: root.AddComponent<Enemy2>(); break;
            default: root.AddComponent<Enemy3>(); break;
        }
        var bones = Boxers.OpponentModel(root, index);
        Hitboxes.Opponent(root, bones);
        root.CreateChild("kbDummy");
        // The thrower's own weapons pass through its body: everything it is made of carries the tag "Enemy".
        if (index == 1) TagAll(root, "Enemy");
        return root;
    }

    private static void TagAll(GameObject obj, string tag)
    {
        obj.Tag = tag;
        foreach (var child in obj.Transform.Children) TagAll(child.GameObject, tag);
    }

    /// <summary>A child with one primitive shape of a size, centred at a local position.</summary>
    internal static GameObject Piece(GameObject parent, string name, Shape shape, Vector3 position, Vector3 size, Color color)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.LocalPosition = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Color = color;
        return obj;
    }

    /// <summary>A box that dynamic bodies rest on.</summary>
    private static GameObject Solid(GameObject parent, string name, Vector3 position, Vector3 size, Color color)
    {
        var obj = Piece(parent, name, Shape.Box, position, size, color);
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }
}
