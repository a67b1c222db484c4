using System.Numerics;
using Korvel.Platform;
using Raylib_cs;

namespace Korvel.App.Rendering;

/// <summary>
/// The camera's finished picture: the depth of field (a half-size blur from the depth texture, mixed back by how far each
/// pixel is from focus) and the image effects' materials, in one final pass. With neither, nothing runs at all.
/// </summary>
public sealed unsafe class PostProcessor : IDisposable
{
    // The lens: the circle of confusion is measured against a 24 mm tall frame, as for a 35 mm camera.
    private const float SensorHeight = 0.024f;

    private readonly Shader prepare, blur, composite;
    private readonly int pDepth, pTexel, pNear, pFar, pFocus, pCocScale, pMaxCoc;
    private readonly int bTexel, bMaxCoc, bTaps, bDisc, bDiscLength;
    private readonly int cBlur, cUseDof, cMaxCoc, cMonoTint, cMonoAmount;
    private readonly Vector2[] disc = new Vector2[Shaders.MaxDofTaps];
    private readonly float[] discLength = new float[Shaders.MaxDofTaps];
    private readonly ImagePass pass = new();
    private readonly HashSet<string> warned = new();
    private RenderTarget? prepared, blurred;
    private int taps;
    // The blur runs at a quarter of the picture's width and height: it is blurred anyway, and every pixel costs here.
    private const int divisor = 4;

    public PostProcessor(Quality quality)
    {
        prepare = Load(Shaders.DofPrepareFragment);
        blur = Load(Shaders.DofBlurFragment);
        composite = Load(Shaders.CompositeFragment);
        pDepth = Raylib.GetShaderLocation(prepare, "depthTexture");
        pTexel = Raylib.GetShaderLocation(prepare, "texel");
        pNear = Raylib.GetShaderLocation(prepare, "nearPlane");
        pFar = Raylib.GetShaderLocation(prepare, "farPlane");
        pFocus = Raylib.GetShaderLocation(prepare, "focus");
        pCocScale = Raylib.GetShaderLocation(prepare, "cocScale");
        pMaxCoc = Raylib.GetShaderLocation(prepare, "maxCoc");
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

    /// <summary>What the post pass has to do this frame; asks the camera's image effects for their materials.</summary>
    public Plan Prepare(Scene scene, Camera camera)
    {
        var plan = new Plan();
        var dof = FindDepthOfField(scene);
        if (dof != null && taps > 0)
        {
            plan.Dof = true;
            plan.Focus = MathF.Max(dof.FocusDistance, 0.01f);
            float f = Math.Clamp(dof.FocalLength, 1f, 300f) / 1000f;
            float n = MathF.Max(dof.Aperture, 0.1f);
            plan.CocPerUnit = f * f / (n * MathF.Max(plan.Focus - f, 0.01f)) / SensorHeight;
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
            if (m.Shader == "Monotone")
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

    /// <summary>The off-screen passes of the depth of field: a smaller copy with each pixel's blur radius, then the blur.</summary>
    public void RunOffscreen(in Plan plan, RenderTarget scene, in ViewSetup view)
    {
        if (!plan.Dof) return;
        int w = scene.Width, h = scene.Height;
        int bw = Math.Max(1, w / divisor), bh = Math.Max(1, h / divisor);
        if (prepared == null || prepared.Width != bw || prepared.Height != bh)
        {
            prepared?.Dispose(); blurred?.Dispose();
            prepared = new RenderTarget(bw, bh, false);
            blurred = new RenderTarget(bw, bh, false);
        }
        var area = new Rectangle(0, 0, bw, bh);
        float maxCoc = MaxCoc(h);

        Raylib.BeginTextureMode(prepared.Texture);
        Raylib.BeginShaderMode(prepare);
        var fullTexel = new Vector2(1f / w, 1f / h);
        Raylib.SetShaderValue(prepare, pTexel, fullTexel, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(prepare, pNear, view.Near, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(prepare, pFar, view.Far, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(prepare, pFocus, plan.Focus, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(prepare, pCocScale, plan.CocPerUnit * h, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(prepare, pMaxCoc, maxCoc, ShaderUniformDataType.Float);
        Raylib.SetShaderValueTexture(prepare, pDepth, scene.Texture.Depth);
        // The alpha channel carries data here, so it is written as it is rather than blended.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(scene.Texture.Texture, new Rectangle(0, 0, w, -h), area, Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        PhaseTimer.Mark("dof-prep");

        Raylib.BeginTextureMode(blurred!.Texture);
        Raylib.BeginShaderMode(blur);
        var texel = new Vector2(1f / w, 1f / h);
        Raylib.SetShaderValue(blur, bTexel, texel, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(blur, bMaxCoc, maxCoc, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(blur, bTaps, taps, ShaderUniformDataType.Int);
        fixed (Vector2* d = disc) Raylib.SetShaderValueV(blur, bDisc, d, ShaderUniformDataType.Vec2, Shaders.MaxDofTaps);
        fixed (float* d = discLength) Raylib.SetShaderValueV(blur, bDiscLength, d, ShaderUniformDataType.Float, Shaders.MaxDofTaps);
        Raylib.DrawTexturePro(prepared.Texture.Texture, new Rectangle(0, 0, bw, -bh), area, Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Rlgl.EnableColorBlend();
        PhaseTimer.Mark("dof-blur");
    }

    /// <summary>
    /// Draws the scene picture into the bound target at the given rectangle: sharp and blurred mixed by distance from focus,
    /// then the one-tone pass. Without either it is a plain copy.
    /// </summary>
    public void Composite(in Plan plan, RenderTarget scene, Rectangle destination)
    {
        int w = scene.Width, h = scene.Height;
        var source = new Rectangle(0, 0, w, -h);
        Rlgl.DisableColorBlend();
        if (!plan.Any)
        {
            Raylib.DrawTexturePro(scene.Texture.Texture, source, destination, Vector2.Zero, 0, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            return;
        }
        Raylib.BeginShaderMode(composite);
        int useDof = plan.Dof && blurred != null ? 1 : 0;
        Raylib.SetShaderValue(composite, cUseDof, useDof, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(composite, cMaxCoc, MaxCoc(h), ShaderUniformDataType.Float);
        var tint = new Vector4(plan.MonoTint.R, plan.MonoTint.G, plan.MonoTint.B, 1);
        Raylib.SetShaderValue(composite, cMonoTint, tint, ShaderUniformDataType.Vec4);
        float amount = plan.Mono ? plan.MonoAmount : 0f;
        Raylib.SetShaderValue(composite, cMonoAmount, amount, ShaderUniformDataType.Float);
        if (useDof == 1) Raylib.SetShaderValueTexture(composite, cBlur, blurred!.Texture.Texture);
        Raylib.DrawTexturePro(scene.Texture.Texture, source, destination, Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The largest blur radius in pixels of the full picture.</summary>
    private static float MaxCoc(int height) => height * 0.014f;

    public void Dispose()
    {
        prepared?.Dispose();
        blurred?.Dispose();
        Raylib.UnloadShader(prepare);
        Raylib.UnloadShader(blur);
        Raylib.UnloadShader(composite);
    }

    /// <summary>This frame's post passes.</summary>
    public struct Plan
    {
        public bool Dof;
        public float Focus;
        /// <summary>Circle of confusion, as a share of the picture's height, per unit of relative distance from focus.</summary>
        public float CocPerUnit;
        public bool Mono;
        public Platform.Color MonoTint;
        public float MonoAmount;

        public readonly bool Any => Dof || Mono;
    }
}
