using System.Numerics;
using Korvel.Platform;

namespace Korvel;

/// <summary>The face parts that a hurt face moves.</summary>
public sealed class FaceParts
{
    // Filled in by Body.Dress with the face it builds.
    public GameObject EyeL = null!, EyeR = null!, BrowL = null!, BrowR = null!, Mouth = null!;
}

/// <summary>
/// Dresses a rig in low-poly primitives on its bones: head with a face, torso, shorts or trousers, limbs, gloves or
/// hands, shoes. About 25 shapes for a boxer and 15 for a spectator, to keep the crowded ring cheap to draw.
/// </summary>
public static class Body
{
    /// <summary>Puts the body of a look on the bones; returns the face parts when the look has a full face.</summary>
    public static FaceParts? Dress(RigBones b, Look look)
    {
        float w = look.Bulk;
        var skin = look.Skin;
        var torso = look.Top == Top.Bare ? skin : look.Shirt;
        bool sleeves = look.Top is Top.TShirt or Top.LongSleeves;
        var upperArm = sleeves ? look.Shirt : skin;
        var foreArm = look.Top == Top.LongSleeves ? look.Shirt : skin;
        var thigh = look.Trousers ? look.Bottom : skin;

        // Trunk: shorts or trousers at the hip, belly on the spine, chest and shoulders on the chest.
        if (look.Trousers)
        {
            Put(b.Hip, Shape.Box, new Vector3(0, -0.02f, 0), new Vector3(0.32f * w, 0.2f, 0.2f * w), look.Bottom);
        }
        else
        {
            Put(b.Hip, Shape.Cylinder, new Vector3(0, -0.03f, 0), new Vector3(0.34f * w, 0.22f, 0.24f * w), look.Bottom);
            Put(b.Hip, Shape.Cylinder, new Vector3(0, 0.085f, 0), new Vector3(0.35f * w, 0.05f, 0.25f * w), look.Trim);
        }
        if (look.FullFace)
        {
            Put(b.Spine, Shape.Capsule, new Vector3(0, 0.1f, -0.005f), new Vector3(0.29f * w, 0.3f, 0.18f * w), look.Top == Top.Bare ? skin : look.Shirt);
            Put(b.Chest, Shape.Capsule, new Vector3(0, 0.1f, 0), new Vector3(0.4f * w, 0.34f, 0.23f * w), torso);
            Put(b.Neck, Shape.Capsule, new Vector3(0, 0.04f, 0), new Vector3(0.11f * w, 0.16f, 0.11f * w), skin);
        }
        else
        {
            // One block for the whole trunk of a spectator.
            Put(b.Spine, Shape.Box, new Vector3(0, 0.2f, 0), new Vector3(0.34f * w, 0.46f, 0.2f * w), torso);
        }

        // Head and face.
        Put(b.Head, Shape.Sphere, new Vector3(0, 0.11f, 0.01f), new Vector3(0.2f, 0.24f, 0.22f), skin);
        Hair(b.Head, look);
        if (look.Beard) Put(b.Head, Shape.Box, new Vector3(0, 0.0f, 0.065f), new Vector3(0.14f, 0.05f, 0.1f), look.Hair);
        FaceParts? face = null;
        var dark = Color.Hex("#1b1b1b");
        if (look.FullFace)
        {
            Put(b.Head, Shape.Sphere, new Vector3(0, 0.1f, 0.12f), new Vector3(0.035f, 0.04f, 0.04f), skin.Scale(0.92f));
            face = new FaceParts
            {
                EyeL = Part(b.Head, "face.eye.L", new Vector3(-0.045f, 0.13f, 0.103f), Shape.Sphere, new Vector3(0.032f, 0.036f, 0.02f), dark),
                EyeR = Part(b.Head, "face.eye.R", new Vector3(0.045f, 0.13f, 0.103f), Shape.Sphere, new Vector3(0.032f, 0.036f, 0.02f), dark),
                BrowL = Part(b.Head, "face.brow.L", new Vector3(-0.045f, 0.168f, 0.1f), Shape.Box, new Vector3(0.055f, 0.014f, 0.02f), look.HairStyle == HairStyle.Bald ? skin.Scale(0.6f) : look.Hair),
                BrowR = Part(b.Head, "face.brow.R", new Vector3(0.045f, 0.168f, 0.1f), Shape.Box, new Vector3(0.055f, 0.014f, 0.02f), look.HairStyle == HairStyle.Bald ? skin.Scale(0.6f) : look.Hair),
                Mouth = Part(b.Head, "face.mouth", new Vector3(0, 0.058f, 0.1f), Shape.Box, new Vector3(0.06f, 0.012f, 0.02f), Color.Hex("#7a2e2a")),
            };
        }
        else
        {
            Put(b.Head, Shape.Box, new Vector3(0, 0.13f, 0.1f), new Vector3(0.11f, 0.025f, 0.02f), dark);
        }

        // Arms: upper arm, forearm, then a big glove or a fist.
        foreach (var (upper, fore, hand) in new[] { (b.UpperArmL, b.ForearmL, b.HandL), (b.UpperArmR, b.ForearmR, b.HandR) })
        {
            Put(upper, Shape.Capsule, new Vector3(0, -0.145f, 0), new Vector3(0.1f * w, 0.33f, 0.1f * w), upperArm);
            Put(fore, Shape.Capsule, new Vector3(0, look.FullFace ? -0.13f : -0.16f, 0), new Vector3(0.085f * w, look.FullFace ? 0.3f : 0.36f, 0.085f * w), foreArm);
            if (look.BoxingGloves)
                Put(hand, Shape.Sphere, new Vector3(0, -0.065f, 0.012f), new Vector3(0.15f, 0.17f, 0.16f), look.Gloves);
            else if (look.FullFace)
                Put(hand, Shape.Sphere, new Vector3(0, -0.045f, 0), new Vector3(0.075f, 0.09f, 0.08f), look.Skin);
            // Spectators' hands are the ends of their forearms: from the seats nobody sees the difference.
        }

        // Legs: thigh (with the leg of the shorts), shin, boot.
        foreach (var (th, sh, ft) in new[] { (b.ThighL, b.ShinL, b.FootL), (b.ThighR, b.ShinR, b.FootR) })
        {
            Put(th, Shape.Capsule, new Vector3(0, -0.18f, 0), new Vector3(0.14f * w, 0.42f, 0.14f * w), thigh);
            if (!look.Trousers && look.FullFace)
                Put(th, Shape.Cylinder, new Vector3(0, -0.07f, 0), new Vector3(0.165f * w, 0.2f, 0.165f * w), look.Bottom);
            Put(sh, Shape.Capsule, new Vector3(0, -0.17f, 0), new Vector3(0.11f * w, 0.38f, 0.11f * w), look.Trousers ? look.Bottom : skin);
            Put(ft, Shape.Box, new Vector3(0, 0.005f, 0.05f), new Vector3(0.11f, 0.08f, 0.24f), look.Shoes);
        }
        return face;
    }

    private static void Hair(GameObject head, Look look)
    {
        switch (look.HairStyle)
        {
            case HairStyle.Crew:
                Put(head, Shape.Sphere, new Vector3(0, 0.165f, -0.008f), new Vector3(0.212f, 0.15f, 0.225f), look.Hair);
                break;
            case HairStyle.Mohawk:
                Put(head, Shape.Box, new Vector3(0, 0.22f, -0.01f), new Vector3(0.04f, 0.08f, 0.22f), look.Hair);
                break;
            case HairStyle.Long:
                Put(head, Shape.Box, new Vector3(0, 0.12f, -0.05f), new Vector3(0.22f, 0.26f, 0.16f), look.Hair);
                break;
            case HairStyle.Cap:
                Put(head, Shape.Cylinder, new Vector3(0, 0.2f, 0), new Vector3(0.215f, 0.08f, 0.225f), look.Hair);
                Put(head, Shape.Box, new Vector3(0, 0.175f, 0.12f), new Vector3(0.16f, 0.015f, 0.1f), look.Hair);
                break;
        }
    }

    private static MeshRenderer Put(GameObject bone, Shape shape, Vector3 offset, Vector3 size, Color color)
    {
        var r = bone.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Offset = offset;
        r.Size = size;
        r.Color = color;
        return r;
    }

    private static GameObject Part(GameObject head, string name, Vector3 at, Shape shape, Vector3 size, Color color)
    {
        var part = head.CreateChild(name);
        part.Transform.LocalPosition = at;
        Put(part, shape, Vector3.Zero, size, color);
        return part;
    }
}
