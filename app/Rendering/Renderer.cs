using Korvel.App.Window;
using Korvel.Platform;
using Raylib_cs;

namespace Korvel.App.Rendering;

/// <summary>
/// Draws one frame of the running scene. The 3D view and the depth of field's passes go to pictures the size of the phone
/// screen; the last pass (the picture's effects and the canvases over it) is drawn straight into the window, scaled to fit,
/// which saves a full-screen copy. A screenshot frame draws that last pass into a phone-sized picture instead.
/// </summary>
public sealed class Renderer : IDisposable
{
    private static readonly Raylib_cs.Color Empty = new(12, 14, 20, 255);

    private readonly RenderTarget scenePicture;
    private readonly SceneRenderer scene3D;
    private readonly PostProcessor post;
    private readonly TextPainter text;
    private readonly CanvasRenderer canvas;
    private RenderTarget? phonePicture;
    private Scene? scene;
    private bool hasView;
    private PostProcessor.Plan plan;

    public int Width { get; }
    public int Height { get; }

    /// <summary>The picture's jolt on clean hits; drawing only.</summary>
    public CameraShake Shake { get; } = new();

    /// <summary>A renderer for a phone screen of the given size; <paramref name="atlas"/> is the font atlas started early, if any.</summary>
    public Renderer(int width, int height, Quality quality, Task<TextPainter.PreparedAtlas?>? atlas = null)
    {
        Width = width; Height = height;
        // The depth of field reads each pixel's blur from the picture's alpha, so the depth needs no texture of its own.
        scenePicture = new RenderTarget(width, height, depthTexture: false);
        scene3D = new SceneRenderer(pixelMainLight: quality == Quality.High) { ParticleShare = quality == Quality.Low ? 0.5f : 1f };
        post = new PostProcessor(quality);
        text = new TextPainter(atlas);
        canvas = new CanvasRenderer(text);
        marks = new HostMarks(text);
        coachPainter = new CoachPainter(text);
        MatchEvents.CleanHit += OnCleanHit;
    }

    /// <summary>Whether the last frame had a popup over the picture (dimming it).</summary>
    public bool PopupShown { get; private set; }

    private readonly HostMarks marks;
    private readonly CoachPainter coachPainter;

    /// <summary>The first bouts' cues, drawn over the game's canvases (in the window and in a screenshot), or null.</summary>
    public Coach? Coach { get; set; }

    /// <summary>The picture's extras; changing it takes effect from the next frame.</summary>
    public Quality Quality
    {
        get => post.Quality;
        set
        {
            post.Quality = value;
            scene3D.PixelMainLight = value == Quality.High;
            scene3D.ParticleShare = value == Quality.Low ? 0.5f : 1f;
        }
    }

    /// <summary>The window's own marks over the picture: the "Paused" panel and the muted-sound sign.</summary>
    public void DrawMarks(Letterbox box, bool paused, bool muted)
    {
        if (!paused && !muted) return;
        var (x, y, w, h) = box.Area;
        Rlgl.PushMatrix();
        Rlgl.Translatef(x, y, 0);
        Rlgl.Scalef(box.Scale, box.Scale, 1);
        marks.Draw(Width, Height, paused, muted);
        Rlgl.PopMatrix();
    }

    private void OnCleanHit(string on, string grade) => Shake.Hit(on, grade, Time.UnscaledNow);

    /// <summary>Triangles of the last frame's 3D view.</summary>
    public int LastTriangles => scene3D.LastTriangles;

    /// <summary>The off-screen part of a frame: the 3D view through the main camera and the depth of field's passes.</summary>
    public void DrawScene(Scene? running)
    {
        scene = running;
        var camera = running == null ? null : Camera.Main;
        hasView = running != null && camera != null && camera.GameObject.ActiveInHierarchy;
        if (!hasView) return;

        float tanHalf = MathF.Tan(camera!.FieldOfView * 0.5f * MathF.PI / 180f);
        var view = ViewSetup.From(camera, Width, Height, Shake.Turn(Time.UnscaledNow, Height, tanHalf));
        plan = post.Prepare(running!, camera!, Height);
        PhaseTimer.Start();
        Raylib.BeginTextureMode(scenePicture.Texture);
        // Where nothing is drawn the picture lies as far away as can be, and its alpha says so to the depth of field.
        float far = plan.Dof ? PostProcessor.BackgroundShare(plan.Lens) : 1f;
        Raylib.ClearBackground(CanvasRenderer.ToRl(camera!.Background with { A = far }));
        PhaseTimer.Mark("clear");
        scene3D.Draw(running!, view, plan);
        Raylib.EndTextureMode();
        PhaseTimer.Mark("3d");
        post.RunOffscreen(plan, scenePicture);
    }

    /// <summary>The last part of a frame, into the bound frame buffer (the window) at the letterbox's place.</summary>
    public void DrawToScreen(Letterbox box)
    {
        var (x, y, w, h) = box.Area;
        Compose(new Rectangle(x, y, w, h), box.Scale);
    }

    private void Compose(Rectangle area, float scale)
    {
        // Pixel for pixel, the nearest sample is the same picture as a filtered one and much cheaper for a software renderer.
        bool exact = MathF.Abs(scale - 1f) < 1e-4f && area.X == MathF.Floor(area.X) && area.Y == MathF.Floor(area.Y);
        scenePicture.Filter = exact ? TextureFilter.Point : TextureFilter.Bilinear;
        float tone = scene != null ? canvas.Prepare(scene) : 1f;
        PopupShown = tone < 0.999f;
        if (hasView) post.Composite(plan, scenePicture, area, tone);
        else Raylib.DrawRectangleRec(area, CanvasRenderer.ToRl(new Platform.Color(Empty.R / 255f * tone, Empty.G / 255f * tone, Empty.B / 255f * tone, 1)));
        PhaseTimer.Mark("picture");
        if (scene == null) return;
        // The canvases are laid out in phone pixels; the matrix puts them over the picture wherever it sits, and the scissor
        // keeps a popup's dimming off the bars beside it.
        Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)MathF.Ceiling(area.Width), (int)MathF.Ceiling(area.Height));
        Rlgl.PushMatrix();
        Rlgl.Translatef(area.X, area.Y, 0);
        Rlgl.Scalef(scale, scale, 1);
        canvas.Draw(Width, Height);
        if (Coach is { } coach)
        {
            var (cue, alpha) = coach.Picture;
            coachPainter.Draw(Width, Height, cue, alpha);
        }
        PhaseTimer.MarkGiven("ui-given");
        Rlgl.PopMatrix();
        Raylib.EndScissorMode();
        PhaseTimer.Mark("ui");
    }

    /// <summary>Draws the last part of the frame into a phone-sized picture and returns it as an image, top row first.</summary>
    public Raylib_cs.Image Capture()
    {
        phonePicture ??= new RenderTarget(Width, Height, depthTexture: false);
        Raylib.BeginTextureMode(phonePicture.Texture);
        Raylib.ClearBackground(Empty);
        Compose(new Rectangle(0, 0, Width, Height), 1f);
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(phonePicture.Texture.Texture);
        Raylib.ImageFlipVertical(ref img);
        return img;
    }

    public void Dispose()
    {
        MatchEvents.CleanHit -= OnCleanHit;
        PhaseTimer.Report();
        text.Dispose();
        post.Dispose();
        scene3D.Dispose();
        phonePicture?.Dispose();
        scenePicture.Dispose();
    }
}
