using System.Numerics;

namespace Korvel.Platform.Ads;

/// <summary>
/// The full-screen video of a rewarded ad, built from ordinary UI objects in the running scene so the host draws it like any
/// canvas and the finger presses its buttons like any others: a moving picture (a press on it is a click), a progress bar,
/// the "Ad" mark, a countdown to the reward, and a close button that appears after a few seconds.
/// </summary>
internal sealed class VideoOverlay
{
    /// <summary>Name of the overlay's root object in the scene.</summary>
    public const string RootName = "AdVideo";

    private static readonly Color SkyA = Color.Hex("#2a6fdb");
    private static readonly Color SkyB = Color.Hex("#7b3fd1");

    private readonly Action onClick;
    private readonly Action onClose;
    private GameObject? root;
    private Button? video;
    private Image? backdrop;
    private RectTransform? sun;
    private RectTransform? card;
    private Slider? progress;
    private Text? countdown;
    private GameObject? close;
    private int shownSeconds = -1;
    private bool shownGranted;

    public VideoOverlay(Action onClick, Action onClose)
    {
        this.onClick = onClick;
        this.onClose = onClose;
    }

    /// <summary>The overlay's root object while it is in a scene.</summary>
    public GameObject? Root => root is { IsDestroyed: false } ? root : null;

    /// <summary>The close button's object (inactive until closing is allowed).</summary>
    public GameObject? CloseButton => Root == null ? null : close;

    /// <summary>The moving picture; a press on it is a click on the ad.</summary>
    public Button? VideoButton => Root == null ? null : video;

    /// <summary>Shows the video's state at <paramref name="elapsed"/> seconds; builds the objects again if their scene ended.</summary>
    public void Update(float elapsed, float length, float closeAfter, bool granted)
    {
        if (Root == null)
        {
            if (World.Active == null) return;
            Build();
            shownSeconds = -1;
            shownGranted = false;
        }
        float t = elapsed;
        var (w, h) = (Screen.Width, Screen.Height);

        backdrop!.Color = Color.Lerp(SkyA, SkyB, 0.5f + 0.5f * MathF.Sin(t * 0.9f));
        sun!.AnchoredPosition = new Vector2(w * 0.3f * MathF.Sin(t * 1.3f), h * 0.16f + h * 0.04f * MathF.Cos(t * 2.1f));
        float pulse = 1f + 0.06f * MathF.Sin(t * 5f);
        card!.LocalScale = new Vector3(pulse, pulse, 1f);
        progress!.Value = length > 0 ? Math.Clamp(elapsed / length, 0f, 1f) : 1f;
        close!.SetActive(elapsed >= closeAfter);

        if (granted)
        {
            if (!shownGranted) { countdown!.Content = "Reward granted"; shownGranted = true; }
        }
        else
        {
            int left = (int)MathF.Ceiling(Math.Max(0f, length - elapsed));
            if (left != shownSeconds)
            {
                shownSeconds = left;
                countdown!.Content = "Reward in " + left;
            }
        }
    }

    /// <summary>Takes the overlay off the screen.</summary>
    public void Remove()
    {
        if (Root != null)
        {
            root!.SetActive(false);
            GameObject.Destroy(root);
        }
        root = null;
    }

    private static float Unit() => Math.Min(Screen.Width / 1080f, Screen.Height / 1920f);

    private void Build()
    {
        float u = Unit();
        root = new GameObject(RootName);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>().SortOrder = 10000;
        root.AddComponent<Popup>().Dim = 1f;

        // The picture first: buttons created later are found first, so the close button wins over the picture under it.
        var picture = root.CreateChild("Video");
        picture.AddComponent<RectTransform>().Stretch();
        // A flat picture that presses like a button: the image is what is drawn.
        backdrop = picture.AddComponent<Image>();
        backdrop.Sprite = new Sprite("ad-video", SpriteShape.Rect, Color.White);
        backdrop.Color = SkyA;
        video = picture.AddComponent<Button>();
        video.Bind(onClick);

        var sunObj = picture.CreateChild("Sun");
        sun = sunObj.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(260 * u, 260 * u));
        sunObj.AddComponent<Image>().Sprite = new Sprite("ad-sun", SpriteShape.Circle, Color.Hex("#ffd23f"));

        var cardObj = picture.CreateChild("Card");
        card = cardObj.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.4f), new Vector2(0.5f), Vector2.Zero, new Vector2(820 * u, 420 * u));
        cardObj.AddComponent<Image>().Sprite = new Sprite("ad-card", SpriteShape.RoundedRect, Color.Hex("#fff8e7"));
        Label(cardObj, "Title", "SKYLINE DASH", new Vector2(0.5f, 0.7f), new Vector2(780 * u, 120 * u), 96 * u, Color.Hex("#2a2a72"));
        Label(cardObj, "Tagline", "Jump the rooftops.\nPlay free today!", new Vector2(0.5f, 0.3f), new Vector2(780 * u, 160 * u), 56 * u, Color.Hex("#444444"));

        var bar = root.CreateChild("Progress");
        bar.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 40 * u), new Vector2(Screen.Width - 80 * u, 16 * u));
        progress = bar.AddComponent<Slider>();
        progress.MinValue = 0; progress.MaxValue = 1; progress.Value = 0;
        progress.Fill = Color.Hex("#ffd23f");

        var mark = root.CreateChild("AdMark");
        mark.AddComponent<RectTransform>().Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30 * u, -30 * u), new Vector2(110 * u, 70 * u));
        mark.AddComponent<Image>().Sprite = new Sprite("ad-mark", SpriteShape.RoundedRect, Color.Hex("#f2b01e"));
        Label(mark, "Text", "Ad", new Vector2(0.5f), new Vector2(110 * u, 70 * u), 48 * u, Color.Black).Outline = false;

        var count = root.CreateChild("Countdown");
        count.AddComponent<RectTransform>().Set(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-170 * u, -30 * u), new Vector2(520 * u, 110 * u));
        countdown = count.AddComponent<Text>();
        countdown.FontSize = 52 * u;
        countdown.Align = TextAlign.Right;
        countdown.Content = "";

        close = root.CreateChild("Close");
        close.AddComponent<RectTransform>().Set(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-30 * u, -30 * u), new Vector2(110 * u, 110 * u));
        var closeButton = close.AddComponent<Button>();
        closeButton.Color = new Color(0.1f, 0.1f, 0.1f, 0.85f);
        closeButton.TextColor = Color.White;
        closeButton.Bind(onClose);
        Label(close, "Text", "X", new Vector2(0.5f), new Vector2(110 * u, 110 * u), 64 * u, Color.White).Outline = false;
        close.SetActive(false);
    }

    private static Text Label(GameObject parent, string name, string content, Vector2 anchor, Vector2 size, float fontSize, Color color)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<RectTransform>().Set(anchor, new Vector2(0.5f), Vector2.Zero, size);
        var t = o.AddComponent<Text>();
        t.Content = content; t.FontSize = fontSize; t.Color = color;
        return t;
    }
}
