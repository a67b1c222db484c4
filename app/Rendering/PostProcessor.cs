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

    private readonly Shader blur, composite;
    private readonly int bTexel, bNear, bFar, bFocus, bCocScale, bMaxCoc, bTaps, bDisc, bDepth;
    private readonly int cDepth, cBlur, cUseDof, cNear, cFar, cFocus, cCocScale, cMaxCoc, cMonoTint, cMonoAmount;
    private readonly Vector2[] disc = new Vector2[Shaders.MaxDofTaps];
    private readonly ImagePass pass = new();
    private readonly HashSet<string> warned = new();
    private RenderTarget? half;
    private int taps;

    public PostProcessor(Quality quality)
    {
        blur = Load(Shaders.DofBlurFragment);
        composite = Load(Shaders.CompositeFragment);
        bTexel = Raylib.GetShaderLocation(blur, "texel");
        bNear = Raylib.GetShaderLocation(blur, "nearPlane");
        bFar = Raylib.GetShaderLocation(blur, "farPlane");
        bFocus = Raylib.GetShaderLocation(blur, "focus");
        bCocScale = Raylib.GetShaderLocation(blur, "cocScale");
        bMaxCoc = Raylib.GetShaderLocation(blur, "maxCoc");
        bTaps = Raylib.GetShaderLocation(blur, "taps");
        bDisc = Raylib.GetShaderLocation(blur, "disc");
        bDepth = Raylib.GetShaderLocation(blur, "depthTexture");
        cDepth = Raylib.GetShaderLocation(composite, "depthTexture");
        cBlur = Raylib.GetShaderLocation(composite, "blurTexture");
        cUseDof = Raylib.GetShaderLocation(composite, "useDof");
        cNear = Raylib.GetShaderLocation(composite, "nearPlane");
        cFar = Raylib.GetShaderLocation(composite, "farPlane");
        cFocus = Raylib.GetShaderLocation(composite, "focus");
        cCocScale = Raylib.GetShaderLocation(composite, "cocScale");
        cMaxCoc = Raylib.GetShaderLocation(composite, "maxCoc");
        cMonoTint = Raylib.GetShaderLocation(composite, "monoTint");
        cMonoAmount = Raylib.GetShaderLocation(composite, "monoAmount");
        Quality = quality;
    }

    /// <summary>Low switches the depth of field off; medium blurs with 10 taps, high with 24.</summary>
    public Quality Quality
    {
        get => taps == 0 ? Quality.Low : taps < Shaders.MaxDofTaps ? Quality.Medium : Quality.High;
        set
        {
            taps = value switch { Quality.Low => 0, Quality.Medium => 10, _ => Shaders.MaxDofTaps };
            // Taps on a golden-angle spiral cover the disc evenly for any count.
            for (int i = 0; i < taps; i++)
            {
                float r = MathF.Sqrt((i + 0.5f) / taps);
                float a = i * 2.39996323f;
                disc[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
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

    /// <summary>Draws the scene picture through the planned passes into the output.</summary>
    public void Run(in Plan plan, RenderTarget scene, RenderTarget output, in ViewSetup view)
    {
        int w = scene.Width, h = scene.Height;
        float cocScale = plan.CocPerUnit * h;
        float maxCoc = h * 0.014f;
        if (plan.Dof)
        {
            if (half == null || half.Width != Math.Max(1, w / 2) || half.Height != Math.Max(1, h / 2))
            {
                half?.Dispose();
                half = new RenderTarget(Math.Max(1, w / 2), Math.Max(1, h / 2), false);
            }
            Raylib.BeginTextureMode(half.Texture);
            Raylib.BeginShaderMode(blur);
            var texel = new Vector2(1f / w, 1f / h);
            Raylib.SetShaderValue(blur, bTexel, texel, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(blur, bNear, view.Near, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(blur, bFar, view.Far, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(blur, bFocus, plan.Focus, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(blur, bCocScale, cocScale, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(blur, bMaxCoc, maxCoc, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(blur, bTaps, taps, ShaderUniformDataType.Int);
            fixed (Vector2* d = disc) Raylib.SetShaderValueV(blur, bDisc, d, ShaderUniformDataType.Vec2, Shaders.MaxDofTaps);
            Raylib.SetShaderValueTexture(blur, bDepth, scene.Texture.Depth);
            Raylib.DrawTexturePro(scene.Texture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, half.Width, half.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
        }

        Raylib.BeginTextureMode(output.Texture);
        Raylib.BeginShaderMode(composite);
        int useDof = plan.Dof ? 1 : 0;
        Raylib.SetShaderValue(composite, cUseDof, useDof, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(composite, cNear, view.Near, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(composite, cFar, view.Far, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(composite, cFocus, plan.Focus, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(composite, cCocScale, cocScale, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(composite, cMaxCoc, maxCoc, ShaderUniformDataType.Float);
        var tint = new Vector4(plan.MonoTint.R, plan.MonoTint.G, plan.MonoTint.B, 1);
        Raylib.SetShaderValue(composite, cMonoTint, tint, ShaderUniformDataType.Vec4);
        float amount = plan.Mono ? plan.MonoAmount : 0f;
        Raylib.SetShaderValue(composite, cMonoAmount, amount, ShaderUniformDataType.Float);
        if (scene.HasDepthTexture) Raylib.SetShaderValueTexture(composite, cDepth, scene.Texture.Depth);
        if (plan.Dof && half != null) Raylib.SetShaderValueTexture(composite, cBlur, half.Texture.Texture);
        Raylib.DrawTextureRec(scene.Texture.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        half?.Dispose();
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
