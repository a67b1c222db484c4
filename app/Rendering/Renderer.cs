using Korvel.Platform;
using Raylib_cs;

namespace Korvel.App.Rendering;

/// <summary>
/// Draws one frame of the running scene into a picture the size of the phone screen: the 3D view, its post passes, the
/// canvases over it. The window then shows that picture scaled to fit, and screenshots save it as it is.
/// </summary>
public sealed class Renderer : IDisposable
{
    private readonly RenderTarget scenePicture, finalPicture;
    private readonly SceneRenderer scene3D;
    private readonly PostProcessor post;
    private readonly TextPainter text;
    private readonly CanvasRenderer canvas;

    public int Width { get; }
    public int Height { get; }

    /// <summary>The picture drawn last; valid until the next frame.</summary>
    public RenderTarget Picture { get; private set; }

    public Renderer(int width, int height, Quality quality)
    {
        Width = width; Height = height;
        scenePicture = new RenderTarget(width, height, depthTexture: true);
        finalPicture = new RenderTarget(width, height, depthTexture: false);
        scene3D = new SceneRenderer { ParticleShare = quality == Quality.Low ? 0.5f : 1f };
        post = new PostProcessor(quality);
        text = new TextPainter();
        canvas = new CanvasRenderer(text);
        Picture = finalPicture;
    }

    /// <summary>Triangles of the last frame's 3D view.</summary>
    public int LastTriangles => scene3D.LastTriangles;

    /// <summary>Draws the running scene; returns the finished picture.</summary>
    public RenderTarget Draw(Scene? scene)
    {
        var camera = scene == null ? null : Camera.Main;
        if (scene == null || camera == null || !camera.GameObject.ActiveInHierarchy)
        {
            Raylib.BeginTextureMode(finalPicture.Texture);
            Raylib.ClearBackground(new Raylib_cs.Color(12, 14, 20, 255));
            if (scene != null) canvas.Draw(scene, Width, Height);
            Raylib.EndTextureMode();
            return Picture = finalPicture;
        }

        var view = ViewSetup.From(camera, Width, Height);
        Raylib.BeginTextureMode(scenePicture.Texture);
        var bg = camera.Background;
        Raylib.ClearBackground(CanvasRenderer.ToRl(bg with { A = 1 }));
        scene3D.Draw(scene, view);

        var plan = post.Prepare(scene, camera);
        RenderTarget target;
        if (plan.Any)
        {
            Raylib.EndTextureMode();
            post.Run(plan, scenePicture, finalPicture, view);
            target = finalPicture;
            Raylib.BeginTextureMode(target.Texture);
        }
        // Without post passes the canvases go straight onto the scene picture, which saves a full-screen copy.
        else target = scenePicture;
        canvas.Draw(scene, Width, Height);
        Raylib.EndTextureMode();
        return Picture = target;
    }

    /// <summary>The last picture as an image, top row first.</summary>
    public Raylib_cs.Image Capture()
    {
        var img = Raylib.LoadImageFromTexture(Picture.Texture.Texture);
        Raylib.ImageFlipVertical(ref img);
        return img;
    }

    public void Dispose()
    {
        text.Dispose();
        post.Dispose();
        scene3D.Dispose();
        finalPicture.Dispose();
        scenePicture.Dispose();
    }
}
