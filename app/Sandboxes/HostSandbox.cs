/*
 * Builds two demonstration scenes in code: one that shows the renderer's features side by side,
 * and one that rings that same scene with figures to load the drawing. BuildCrowd runs BuildRender
 * first, and BuildRender ends in BuildCanvas, handing it the red marker's transform and the sun's
 * light so that the interface can act on the 3D scene. The class holds no state: what a build
 * makes lives on in the created objects, their components and the handlers bound to the buttons.
 * Nothing is cleared beforehand, so a caller should start from an empty scene.
 */
using System.Numerics;
using Korvel.Platform;
using PColor = Korvel.Platform.Color;

namespace Korvel.App;

/// <summary>
/// The host's own sandbox, "render": every shape lit by a sun and two coloured point lights, a row of far spheres for the
/// depth of field, a fountain of sparks and confetti, and a canvas with text, buttons, a health bar, the sprite shapes and
/// a ring that follows a projected point. The red sphere stands to the camera's right, so it must appear on the right.
/// </summary>
public static class HostSandbox
{
    /// <summary>
    /// The drawing budget at its limit: the render scene with 120 figures of four shapes around it (about 30 thousand
    /// triangles in all), for timing the window with --stats.
    /// </summary>
    internal static void BuildCrowd()
    {
        BuildRender();
        // The colour index is the running number modulo 4. With 30 figures a row, each row starts
        // two colours further on: figure 30 opens the second row with entry 2, not 0.
        var palette = new[] { new PColor(0.85f, 0.3f, 0.3f), new PColor(0.3f, 0.5f, 0.85f), new PColor(0.9f, 0.8f, 0.3f), new PColor(0.4f, 0.75f, 0.45f) };
        int n = 0;
        for (int row = 0; row < 4; row++)
            for (int i = 0; i < 30; i++, n++)
            {
                // Dividing by 30 rather than 29 keeps the last figure 12 degrees short of the
                // first, so the two don't coincide.
                float a = (i / 30f) * MathF.PI * 2;
                // Radii run 4.2, 5.1, 6.0 and 6.9 around the point (0, 1) on the floor plane, and
                // each row stands 0.45 higher, like a grandstand. Even the widest ring stays in
                // front of the camera at z -7.5.
                float r = 4.2f + row * 0.9f;
                var root = new GameObject("Fan" + n);
                root.Transform.Position = new Vector3(MathF.Cos(a) * r, row * 0.45f, 1 + MathF.Sin(a) * r);
                // The target takes the figure's own height, so it turns towards the centre without
                // tilting; one fixed height would make the upper rows lean.
                root.Transform.LookAt(new Vector3(0, root.Transform.Position.Y, 1));
                var body = root.CreateChild("Body");
                body.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
                Part(body, Platform.Shape.Capsule, new Vector3(0.34f, 0.8f, 0.26f), palette[n % 4]);
                var head = root.CreateChild("Head");
                head.Transform.LocalPosition = new Vector3(0, 1.12f, 0);
                Part(head, Platform.Shape.Sphere, new Vector3(0.24f), new PColor(0.93f, 0.76f, 0.62f));
                // Runs twice, for side -1 and 1. The sign mirrors both the arm's offset and its
                // roll, and brings the figure to four renderers: body, head and two arms.
                for (int side = -1; side <= 1; side += 2)
                {
                    var arm = root.CreateChild("Arm");
                    arm.Transform.LocalPosition = new Vector3(0.23f * side, 0.75f, 0.05f);
                    arm.Transform.LocalRotation = MathUtil.Euler(-30, 0, 20 * side);
                    Part(arm, Platform.Shape.Capsule, new Vector3(0.12f, 0.55f, 0.12f), palette[n % 4].Scale(0.8f));
                }
            }
    }

    /// <summary>
    /// Adds a renderer to an object the caller has already placed, so limbs keep their local
    /// transform under the figure's root. Shape, by contrast, makes a new object at a world
    /// position.
    /// </summary>
    private static void Part(GameObject go, Shape shape, Vector3 size, PColor color)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape; r.Size = size; r.Color = color;
    }

    internal static void BuildRender()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50;
        camera.Background = new PColor(0.16f, 0.2f, 0.3f);
        cam.Transform.Position = new Vector3(0, 2.6f, -7.5f);
        cam.Transform.LookAt(new Vector3(0, 0.7f, 0));
        // Starts switched off; the "One tone" button looks for it on the main camera's object, so
        // it must stay on this one.
        cam.AddComponent<ShowcaseMonotone>().Enabled = false;

        var sun = new GameObject("Sun");
        var sunLight = sun.AddComponent<Light>();
        sunLight.Color = new PColor(1f, 0.95f, 0.85f);
        sunLight.Intensity = 0.9f;
        sun.Transform.Rotation = MathUtil.Euler(50, 30, 0);
        sun.AddComponent<ShowcasePulse>().Light = sunLight;
        PointLight(new Vector3(-1.8f, 1.2f, -0.8f), new PColor(1f, 0.3f, 0.25f));
        PointLight(new Vector3(1.8f, 1.2f, -0.8f), new PColor(0.3f, 0.5f, 1f));

        var volume = new GameObject("Post").AddComponent<PostProcessVolume>();
        // Close to the camera's distance from the point it looks at: the square root of 1.9² +
        // 7.5² is about 7.7. The row of shapes at z 0 is therefore near the focus, while the
        // spheres from z 5 on lie well beyond it. Moving the camera calls for a new value here.
        volume.Profile.DepthOfField.FocusDistance = 7.8f;
        volume.Profile.DepthOfField.Aperture = 2.8f;
        volume.Profile.DepthOfField.FocalLength = 60f;

        // Centred at -0.1 and 0.2 thick, so its upper face lies at y 0, the level the other shapes
        // are stood on.
        Shape("Floor", Platform.Shape.Box, new Vector3(0, -0.1f, 1), new Vector3(7, 0.2f, 9), new PColor(0.45f, 0.48f, 0.55f));
        var shapes = new[] { Platform.Shape.Box, Platform.Shape.Sphere, Platform.Shape.Capsule, Platform.Shape.Cylinder, Platform.Shape.Cone };
        var colors = new[] { new PColor(0.9f, 0.75f, 0.2f), new PColor(0.85f, 0.85f, 0.9f), new PColor(0.3f, 0.8f, 0.4f), new PColor(0.8f, 0.4f, 0.9f), new PColor(0.95f, 0.55f, 0.2f) };
        for (int i = 0; i < shapes.Length; i++)
        {
            var size = shapes[i] == Platform.Shape.Capsule ? new Vector3(0.4f, 1.1f, 0.4f) : new Vector3(0.6f);
            // Half the height as y rests each shape on the floor: 0.55 for the capsule, 0.3 for
            // the others. The x positions run from -1.7 to 1.7, and the 0.85 spacing leaves gaps
            // between shapes 0.6 wide.
            var go = Shape(shapes[i].ToString(), shapes[i], new Vector3(-1.7f + 0.85f * i, size.Y / 2, 0), size, colors[i]);
            go.AddComponent<ShowcaseSpin>().Speed = 25 + 10 * i;
        }
        // A marker on the camera's right: it must be drawn on the right of the screen.
        var right = Shape("RightMarker", Platform.Shape.Sphere, new Vector3(1.5f, 1.9f, 1f), new Vector3(0.4f), new PColor(0.95f, 0.1f, 0.1f));
        Shape("Glass", Platform.Shape.Sphere, new Vector3(-1.2f, 1.5f, -0.6f), new Vector3(0.5f), new PColor(0.6f, 0.9f, 1f, 0.45f));
        Shape("Unlit", Platform.Shape.Box, new Vector3(1.2f, 1.5f, -0.6f), new Vector3(0.3f), new PColor(1f, 0.9f, 0.3f)).GetComponent<MeshRenderer>()!.Lit = false;
        // Dividing by 5, one less than the count, lets the colour blend reach both ends: 0 for the
        // first sphere and 1 for the sixth.
        for (int i = 0; i < 6; i++)
            Shape("Far" + i, Platform.Shape.Sphere, new Vector3(-2.5f + i, 0.5f, 5 + i * 0.6f), new Vector3(0.7f), PColor.Lerp(new PColor(0.2f, 0.7f, 0.9f), new PColor(0.9f, 0.3f, 0.5f), i / 5f));

        var fountain = new GameObject("Fountain");
        fountain.Transform.Position = new Vector3(0, 0.1f, -1.2f);
        fountain.Transform.Rotation = MathUtil.Euler(-90, 0, 0); // particles spray along the forward, here straight up
        ShowcaseFountain.Build(fountain);

        BuildCanvas(right.Transform, sunLight);
    }

    private static void BuildCanvas(Transform follow, Light sun)
    {
        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<RectTransform>().Stretch();
        // Layout numbers are written for a screen 1080 wide and scaled by u, so at 540 wide every
        // size and offset halves. The width is read once, here; sizes already set don't follow a
        // later change.
        float w = Screen.Width, h = Screen.Height, u = w / 1080f;

        var title = Ui(canvasObj, "Title", new Vector2(0.5f, 1), new Vector2(0, -110 * u), new Vector2(1000 * u, 120 * u));
        var t = title.AddComponent<Text>();
        t.Content = "Renderer sandbox";
        t.FontSize = 84 * u;
        var sub = Ui(canvasObj, "Sub", new Vector2(0.5f, 1), new Vector2(0, -230 * u), new Vector2(900 * u, 160 * u));
        var st = sub.AddComponent<Text>();
        st.Content = "Shapes, lights, depth of field and particles.\nThe red ball is on the camera's right.";
        st.FontSize = 40 * u;
        st.Color = new PColor(0.85f, 0.95f, 1f);

        var bar = Ui(canvasObj, "Health", new Vector2(0, 1), new Vector2(290 * u, -340 * u), new Vector2(500 * u, 44 * u));
        var slider = bar.AddComponent<Slider>();
        slider.MaxValue = 100;
        slider.Value = 70;
        bar.AddComponent<ShowcaseBar>();
        // Same centre and width as the health bar, so both left edges fall at 290 - 250 = 40 units
        // and the text's alignment can be checked against the bar.
        var left = Ui(canvasObj, "LeftText", new Vector2(0, 1), new Vector2(290 * u, -400 * u), new Vector2(500 * u, 60 * u));
        var lt = left.AddComponent<Text>();
        lt.Content = "Left aligned";
        lt.Align = TextAlign.Left;
        lt.FontSize = 38 * u;
        lt.Outline = false;

        var ring = Ui(canvasObj, "Ring", new Vector2(0, 0), Vector2.Zero, new Vector2(150 * u, 150 * u));
        ring.AddComponent<Image>().Sprite = new Sprite("ring", SpriteShape.Ring, new PColor(1, 1, 1, 0.9f));
        ring.AddComponent<ShowcaseFollow>().Target = follow;

        Sprite[] sprites =
        {
            new("Rect", SpriteShape.Rect, PColor.White), new("RoundedRect", SpriteShape.RoundedRect, PColor.White),
            new("Circle", SpriteShape.Circle, PColor.White), new("Ring", SpriteShape.Ring, PColor.White),
            new("Hand", HandIcons.Hand, PColor.White), new("Finger", HandIcons.Finger, PColor.White),
        };
        // Centres run from 110 to 970 in steps of 172, which leaves 42 units between icons 130
        // wide and keeps the last one's edge at 1035, inside the 1080.
        for (int i = 0; i < sprites.Length; i++)
        {
            var s = Ui(canvasObj, "Sprite" + sprites[i].Name, new Vector2(0, 0), new Vector2((110 + 172 * i) * u, 560 * u), new Vector2(130 * u, 130 * u));
            // The copy replaces the white tint with one that shifts by index, green falling from
            // 0.85 to 0.35 and blue rising from 0.3 to 0.8, while the array's sprites stay white.
            s.AddComponent<Image>().Sprite = sprites[i] with { Tint = new PColor(1f, 0.85f - 0.1f * i, 0.3f + 0.1f * i) };
        }

        var mono = Button(canvasObj, "btnMono", new Vector2(0.27f, 0.22f), "One tone", new PColor(1f, 0.8f, 0.2f), u);
        // The effect is looked up at each press, not captured at build time; without a main camera
        // or the component the press does nothing.
        mono.GetComponent<Button>()!.Bind(() =>
        {
            var effect = Camera.Main?.GameObject.GetComponent<ShowcaseMonotone>();
            if (effect != null) effect.Enabled = !effect.Enabled;
        });
        var open = Button(canvasObj, "btnPopup", new Vector2(0.73f, 0.22f), "Popup", new PColor(0.4f, 0.7f, 1f), u);
        var dim = Button(canvasObj, "btnLight", new Vector2(0.5f, 0.1f), "Dim the sun", new PColor(0.95f, 0.45f, 0.35f), u);
        // Anything above 0.5 counts as bright and drops to 0.15; otherwise the light returns to
        // 0.9. That repeats the starting intensity set in BuildRender, so change the two together.
        dim.GetComponent<Button>()!.Bind(() => sun.Intensity = sun.Intensity > 0.5f ? 0.15f : 0.9f);

        // The popup comes last, so it is drawn over everything else and dims it.
        var popup = new GameObject("Popup");
        popup.Transform.SetParent(canvasObj.Transform, false);
        popup.AddComponent<RectTransform>().Stretch();
        popup.AddComponent<Popup>();
        var panel = Ui(popup, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800 * u, 500 * u));
        var pimg = panel.AddComponent<Image>();
        pimg.Sprite = new Sprite("panel", SpriteShape.RoundedRect, PColor.White);
        pimg.Color = new PColor(0.12f, 0.14f, 0.22f, 0.97f);
        var ptext = Ui(panel, "Text", new Vector2(0.5f, 0.5f), new Vector2(0, 90 * u), new Vector2(700 * u, 200 * u));
        var ptt = ptext.AddComponent<Text>();
        ptt.Content = "A popup dims the screen behind it and takes every press until it closes.";
        ptt.FontSize = 44 * u;
        var close = Button(panel, "btnClose", new Vector2(0.5f, 0.2f), "Close", new PColor(0.35f, 0.85f, 0.4f), u);
        close.GetComponent<Button>()!.Bind(() => popup.SetActive(false));
        // Hidden only once its contents are built. The handlers on both buttons capture this one
        // object and switch it on and off, so it is never rebuilt.
        popup.SetActive(false);
        // Bound down here because the handler needs the popup variable, while the button itself
        // had to be created before the popup to lie beneath it.
        open.GetComponent<Button>()!.Bind(() => popup.SetActive(true));

    }

    /// <summary>
    /// The anchor is a fraction of the parent, which is the whole canvas for the scene's buttons
    /// but the panel for "Close". The button comes back without an action; the caller binds one.
    /// </summary>
    private static GameObject Button(GameObject parent, string name, Vector2 anchor, string label, PColor color, float u)
    {
        var b = Ui(parent, name, anchor, Vector2.Zero, new Vector2(420 * u, 130 * u));
        var button = b.AddComponent<Button>();
        button.Color = color;
        var text = Ui(b, "Text", new Vector2(0.5f, 0.5f), new Vector2(0, 6 * u), new Vector2(400 * u, 110 * u));
        var tx = text.AddComponent<Text>();
        tx.Content = label;
        tx.FontSize = 56 * u;
        tx.Color = new PColor(0.1f, 0.08f, 0.05f);
        tx.Outline = false;
        return b;
    }

    /// <summary>
    /// Position is an offset from the anchor to the element's centre, and like size it must already
    /// be multiplied by u.
    /// </summary>
    private static GameObject Ui(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<RectTransform>().Set(anchor, new Vector2(0.5f, 0.5f), position, size);
        return go;
    }

    /// <summary>
    /// This method's name hides the Shape type in expressions, which is why the class writes
    /// Platform.Shape.Box in full; as a parameter type, plain Shape still works.
    /// </summary>
    private static GameObject Shape(string name, Shape shape, Vector3 position, Vector3 size, PColor color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape; r.Size = size; r.Color = color;
        return go;
    }

    /// <summary>
    /// With a range of 4 the lights at z -0.8 reach the row of shapes but not the far spheres, the
    /// nearest of which is more than 5 away.
    /// </summary>
    private static void PointLight(Vector3 position, PColor color)
    {
        var go = new GameObject("Point");
        go.Transform.Position = position;
        var l = go.AddComponent<Light>();
        l.Kind = LightKind.Point; l.Color = color; l.Intensity = 1.4f; l.Range = 4f;
    }
}
