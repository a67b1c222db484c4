using System.Numerics;
using Korvel.Platform;
using Raylib_cs;

namespace Korvel.App.Rendering;

/// <summary>
/// The camera's finished picture: the depth of field (a quarter-size blur of the picture, whose alpha the mesh pass has
/// filled with each pixel's blur radius, mixed back by that radius) and the image effects' materials, in one final pass.
/// With neither, the final pass is a plain copy.
/// </summary>
public sealed unsafe class PostProcessor : IDisposable
{
    // The lens: the circle of confusion is measured against a 24 mm tall frame, as for a 35 mm camera.
    private const float SensorHeight = 0.024f;

    // The near field blurs this much less than the far one at the same relative distance from focus: the boxer in front
    // of the camera stays readable, and the soft part of the picture is the crowd behind the opponent.
    public const float NearShare = 0.2f;
    // The far field blurs more than the lens alone would give, so that the crowd, a few units behind the focus, reads as
    // background; the largest radius still caps it.
    public const float FarBoost = 3f;

    private readonly Shader blur, composite;
    private readonly int bTexel, bMaxCoc, bTaps, bDisc, bDiscLength;
    private readonly int cBlur, cUseDof, cMaxCoc, cMonoTint, cMonoAmount;
    private readonly Vector2[] disc = new Vector2[Shaders.MaxDofTaps];
    private readonly float[] discLength = new float[Shaders.MaxDofTaps];
    private readonly ImagePass pass = new();
    private readonly HashSet<string> warned = new();
    private RenderTarget? blurred;
    private int taps;
    // The blur runs at a quarter of the picture's width and height: it is blurred anyway, and every pixel costs here.
    private const int divisor = 4;

    public PostProcessor(Quality quality)
    {
        blur = Load(Shaders.DofBlurFragment);
        composite = Load(Shaders.CompositeFragment);
        bTexel = Raylib.GetShaderLocation(blur, "texel");
        bMaxCoc = Raylib.GetShaderLocation(blur, "maxCoc");
        bTaps = Raylib.GetShaderLocation(blur, "taps");
        bDisc = Raylib.GetShaderLocation(blur, "disc");
        bDiscLength = Raylib.GetShaderLocation(blur, "discLength");
        cBlur = Raylib.GetShaderLocation(composite, "blurTexture");
        cUseDof = Raylib.GetShaderLocation(composite, "useDof");
        cMaxCoc = Raylib.GetShaderLocation(composite, "maxCoc");
        cMonoTint = Raylib.GetShaderLocation(composite, "monoTint");
        cMonoAmount = Raylib.GetShaderLocation(composite, "monoAmount");
        Quality = quality;
    }

    /// <summary>Low switches the depth of field off; medium blurs with 6 taps, high with 12.</summary>
    public Quality Quality
    {
        get => taps == 0 ? Quality.Low : taps < 12 ? Quality.Medium : Quality.High;
        set
        {
            taps = value switch { Quality.Low => 0, Quality.Medium => 6, _ => 12 };
            // Taps on a golden-angle spiral cover the disc evenly for any count.
            for (int i = 0; i < taps; i++)
            {
                float r = MathF.Sqrt((i + 0.5f) / taps);
                float a = i * 2.39996323f;
                disc[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
                discLength[i] = r;
            }
        }
    }

    private static Shader Load(string fragment)
    {
        var s = Raylib.LoadShaderFromMemory(null, fragment);
        if (!Raylib.IsShaderValid(s)) throw new InvalidOperationException("A picture shader did not compile.");
        return s;
    }

    /// <summary>
    /// What the post pass has to do this frame, for a picture of the given height; asks the camera's image effects for
    /// their materials. Known before the mesh pass, which writes the blur radius.
    /// </summary>
    public Plan Prepare(Scene scene, Camera camera, int height)
    {
        var plan = new Plan();
        var dof = FindDepthOfField(scene);
        if (dof != null && taps > 0)
        {
            plan.Dof = true;
            plan.Focus = MathF.Max(dof.FocusDistance, 0.01f);
            plan.Lens = Lens(dof, height);
        }

        pass.Clear();
        var effects = camera.GameObject.Components;
        for (int i = 0; i < effects.Count; i++)
            if (effects[i] is ImageEffect e && e.Enabled && !e.IsDestroyed) e.OnRenderImage(pass);
        var mats = pass.Materials;
        for (int i = 0; i < mats.Count; i++)
        {
            var m = mats[i];
            if (m == null) continue;
            if (m.Effect == PictureEffect.Monotone)
            {
                plan.Mono = true;
                plan.MonoTint = m.Tint;
                plan.MonoAmount = Math.Clamp(m.Amount, 0f, 1f);
            }
            else if (warned.Add(m.Shader)) Log.Warn($"No picture shader named '{m.Shader}'; the material is skipped.");
        }
        return plan;
    }

    private static DepthOfField? FindDepthOfField(Scene scene)
    {
        var volumes = scene.All<PostProcessVolume>();
        for (int i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            if (!v.Enabled || v.IsDestroyed || !v.GameObject.ActiveInHierarchy) continue;
            var d = v.Profile?.DepthOfField;
            if (d != null && d.Active) return d;
        }
        return null;
    }

    /// <summary>
    /// The blur per unit of relative distance from focus, far and near, as shares of the largest radius: the lens's circle
    /// of confusion, measured against a 24 mm tall frame as for a 35 mm camera, then the far boost and the near share.
    /// </summary>
    public static Vector2 Lens(DepthOfField dof, int height)
    {
        float focus = MathF.Max(dof.FocusDistance, 0.01f);
        float f = Math.Clamp(dof.FocalLength, 1f, 300f) / 1000f;
        float n = MathF.Max(dof.Aperture, 0.1f);
        float pixelsPerUnit = f * f / (n * MathF.Max(focus - f, 0.01f)) / SensorHeight * height;
        float share = pixelsPerUnit / MaxCoc(height);
        return new Vector2(share * FarBoost, share * FarBoost * NearShare);
    }

    /// <summary>
    /// A pixel's blur radius as a share of the largest, at a distance from the camera; the mesh pass works out the same in
    /// its pixel stage (<see cref="Shaders.MeshFragment"/>).
    /// </summary>
    public static float BlurShare(float depth, float focus, Vector2 lens)
    {
        float rel = (depth - focus) / MathF.Max(depth, 1e-3f);
        return MathF.Min(MathF.Max(rel * lens.X, -rel * lens.Y), 1f);
    }

    /// <summary>The blur share of the background, where nothing is drawn: as far as can be.</summary>
    public static float BackgroundShare(Vector2 lens) => MathF.Min(lens.X, 1f);

    /// <summary>The off-screen pass of the depth of field: the quarter-size blur, read straight from the picture.</summary>
    public void RunOffscreen(in Plan plan, RenderTarget scene)
    {
        if (!plan.Dof) return;
        int w = scene.Width, h = scene.Height;
        int bw = Math.Max(1, w / divisor), bh = Math.Max(1, h / divisor);
        if (blurred == null || blurred.Width != bw || blurred.Height != bh)
        {
            blurred?.Dispose();
            blurred = new RenderTarget(bw, bh, false);
        }
        var area = new Rectangle(0, 0, bw, bh);
        // The blur's taps take single pixels, whatever the final pass needs to fit the window: the blurred picture is then
        // the same in a window of any size, and a filtered tap costs the software renderer nearly twice as much, which at
        // 1080 x 1920 was half of this pass's time.
        scene.Filter = TextureFilter.Point;
        Raylib.BeginTextureMode(blurred.Texture);
        Raylib.BeginShaderMode(blur);
        var texel = new Vector2(1f / w, 1f / h);
        Raylib.SetShaderValue(blur, bTexel, texel, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(blur, bMaxCoc, MaxCoc(h), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(blur, bTaps, taps, ShaderUniformDataType.Int);
        fixed (Vector2* d = disc) Raylib.SetShaderValueV(blur, bDisc, d, ShaderUniformDataType.Vec2, Shaders.MaxDofTaps);
        fixed (float* d = discLength) Raylib.SetShaderValueV(blur, bDiscLength, d, ShaderUniformDataType.Float, Shaders.MaxDofTaps);
        // The alpha channel carries data here, so it is written as it is rather than blended.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(scene.Texture.Texture, new Rectangle(0, 0, w, -h), area, Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Rlgl.EnableColorBlend();
        PhaseTimer.Mark("dof-blur");
    }

    /// <summary>
    /// Draws the scene picture into the bound target at the given rectangle: sharp and blurred mixed by distance from focus,
    /// then the one-tone pass, all darkened by the tone (1 leaves it as it is; a popup's dimming comes in here rather than
    /// as a pass of its own). Without the blur or the one tone it is a plain copy, written opaque.
    /// </summary>
    public void Composite(in Plan plan, RenderTarget scene, Rectangle destination, float tone)
    {
        int w = scene.Width, h = scene.Height;
        var source = new Rectangle(0, 0, w, -h);
        byte t = (byte)Math.Clamp(MathF.Round(tone * 255f), 0f, 255f);
        var shade = new Raylib_cs.Color(t, t, t, (byte)255);
        // Even a plain copy goes through the final program: the picture's alpha holds the mesh pass's data, and the window
        // is to be written opaque.
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(composite);
        int useDof = plan.Dof && blurred != null ? 1 : 0;
        Raylib.SetShaderValue(composite, cUseDof, useDof, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(composite, cMaxCoc, MaxCoc(h), ShaderUniformDataType.Float);
        var tint = new Vector4(plan.MonoTint.R, plan.MonoTint.G, plan.MonoTint.B, 1);
        Raylib.SetShaderValue(composite, cMonoTint, tint, ShaderUniformDataType.Vec4);
        float amount = plan.Mono ? plan.MonoAmount : 0f;
        Raylib.SetShaderValue(composite, cMonoAmount, amount, ShaderUniformDataType.Float);
        if (useDof == 1) Raylib.SetShaderValueTexture(composite, cBlur, blurred!.Texture.Texture);
        Raylib.DrawTexturePro(scene.Texture.Texture, source, destination, Vector2.Zero, 0, shade);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The largest blur radius in pixels of the full picture.</summary>
    public static float MaxCoc(int height) => height * 0.014f;

    public void Dispose()
    {
        blurred?.Dispose();
        Raylib.UnloadShader(blur);
        Raylib.UnloadShader(composite);
    }

    /// <summary>This frame's post passes.</summary>
    public struct Plan
    {
        public bool Dof;
        public float Focus;
        /// <summary>Blur per unit of relative distance from focus, far (x) and near (y), as shares of the largest radius.</summary>
        public Vector2 Lens;
        public bool Mono;
        public Platform.Color MonoTint;
        public float MonoAmount;
    }
}
