using System.Numerics;
using Korvel.Platform;
using Raylib_cs;
using Transform = Korvel.Platform.Transform;

namespace Korvel.App.Rendering;

/// <summary>
/// Draws the scene's shapes and particles through the main camera: every active mesh renderer goes into its shape's list of
/// copies, outside the view is skipped, and each list is drawn with one instanced call. Opaque shapes first, then see-through
/// shapes and particles without writing depth.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int ShapeCount = 6;
    // Spheres and capsules small on the screen (the crowd's heads and limbs) are drawn from coarser meshes: their facets are
    // less than a pixel apart there, and every triangle costs the software renderer's one thread of vertex work.
    private const int SmallSphere = ShapeCount, SmallCapsule = ShapeCount + 1, ListCount = ShapeCount + 2;
    private const int QuadMesh = ListCount, DiscMesh = ListCount + 1, ShadowMesh = ListCount + 2;
    /// <summary>Below this diameter on the screen, in pixels, a sphere or capsule takes the coarser mesh.</summary>
    public const float SmallDiameter = 14f;

    // Figures are made of round shapes and the stage of boxes and planes: drawing the figures first lets the depth test skip
    // the stage's hidden pixels.
    private static readonly int[] OpaqueOrder =
    {
        (int)Shape.Sphere, (int)Shape.Capsule, SmallSphere, SmallCapsule, (int)Shape.Cylinder, (int)Shape.Cone, (int)Shape.Box, (int)Shape.Plane,
    };

    private readonly GpuMesh[] meshes;
    private readonly Batch[] opaque, mirrored, blended;
    private readonly Batch particlePieces = new(), particleDots = new(), particleGlow = new(), shadows = new();
    // Flat faces are lit exactly enough per vertex; round shapes may take the main light per pixel.
    private readonly LitProgram vertexLit;
    private LitProgram? pixelLit;
    private readonly LightSet lights = new();

    /// <summary>Triangles sent in the last frame (for the stats and the drawing budget).</summary>
    public int LastTriangles { get; private set; }
    /// <summary>Shapes drawn in the last frame.</summary>
    public int LastShapes { get; private set; }

    /// <summary>Particles drawn per particle present: 1, or 0.5 to draw every other one.</summary>
    public float ParticleShare = 1f;

    /// <summary>Shades the main light per pixel (rounder shapes, a little more work per pixel); otherwise per vertex.</summary>
    public bool PixelMainLight
    {
        get => pixelMainLight;
        set
        {
            pixelMainLight = value;
            if (value) pixelLit ??= new LitProgram(pixelMainLight: true);
        }
    }
    private bool pixelMainLight;

    private const int SmallSegments = 6;

    public SceneRenderer(bool pixelMainLight)
    {
        meshes = new[]
        {
            new GpuMesh(MeshData.Box()), new GpuMesh(MeshData.Sphere()), new GpuMesh(MeshData.Capsule()),
            new GpuMesh(MeshData.Cylinder()), new GpuMesh(MeshData.Cone()), new GpuMesh(MeshData.Plane()),
            new GpuMesh(MeshData.Sphere(SmallSegments, 4)), new GpuMesh(MeshData.Capsule(SmallSegments, 1)),
            new GpuMesh(MeshData.Quad()), new GpuMesh(MeshData.Disc()), new GpuMesh(MeshData.SoftDisc()),
        };
        opaque = NewBatches(); mirrored = NewBatches(); blended = NewBatches();
        vertexLit = new LitProgram(pixelMainLight: false);
        PixelMainLight = pixelMainLight;
    }

    private static Batch[] NewBatches()
    {
        var b = new Batch[ListCount];
        for (int i = 0; i < b.Length; i++) b[i] = new Batch();
        return b;
    }

    /// <summary>
    /// Draws the scene into the bound target, which has been cleared. With a depth of field, opaque shapes write their blur
    /// share (<see cref="PostProcessor.BlurShare"/>) into alpha; see-through shapes and particles leave alpha alone.
    /// </summary>
    public void Draw(Scene scene, in ViewSetup view, in PostProcessor.Plan plan)
    {
        Collect(scene, view);
        CollectShadows(scene, view);
        CollectParticles(scene, view);
        Rlgl.DrawRenderBatchActive();
        PhaseTimer.MarkGiven("3d-collect");
        SetLights(scene, view);
        var round = pixelMainLight ? pixelLit! : vertexLit;
        var coc = plan.Dof ? new Vector4(plan.Focus, plan.Lens.X, plan.Lens.Y, 1) : Vector4.Zero;

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        int tris = 0, shapes = 0;
        // The view's mirror turns outward faces clockwise, so the faces to drop are OpenGL's front ones.
        round.Use(view.ViewProjection, lights, coc);
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1) vertexLit.Use(view.ViewProjection, lights, coc);
            foreach (int i in OpaqueOrder)
            {
                if (IsRound(i) != (pass == 0)) continue;
                Rlgl.SetCullFace(0);
                tris += DrawBatch(meshes[i], opaque[i], ref shapes);
                Rlgl.SetCullFace(1);
                tris += DrawBatch(meshes[i], mirrored[i], ref shapes);
                // Most of the vertex work is the figures'; once they are given, the renderer's threads can start on them
                // while the stage's shapes are still being given.
                if (i == SmallCapsule) DriverFlush.Now();
            }
        }

        // From here on alpha only weighs the blend and is not written: the target's alpha keeps the blur share of what lies
        // behind (see-through things write no depth either).
        coc.W = 0;
        Rlgl.ColorMask(true, true, true, false);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        vertexLit.Use(view.ViewProjection, lights, coc);
        tris += DrawBatch(meshes[ShadowMesh], shadows, ref shapes);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        for (int i = 0; i < ListCount; i++) tris += DrawBatch(meshes[i], blended[i], ref shapes);
        Rlgl.DisableBackfaceCulling();
        tris += DrawBatch(meshes[QuadMesh], particlePieces, ref shapes);
        tris += DrawBatch(meshes[DiscMesh], particleDots, ref shapes);
        // Sparks and flashes add light to what is behind them.
        // Changing the blend mode flushes the library's own batch, which unbinds the program; it is bound again after.
        Rlgl.SetBlendMode(BlendMode.Additive);
        vertexLit.Use(view.ViewProjection, lights, coc);
        tris += DrawBatch(meshes[DiscMesh], particleGlow, ref shapes);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.ColorMask(true, true, true, true);

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.DisableShader();
        PhaseTimer.MarkGiven("3d-given");
        LastTriangles = tris;
        LastShapes = shapes;
    }

    private static bool IsRound(int list) => list is (int)Shape.Sphere or (int)Shape.Capsule or (int)Shape.Cylinder or (int)Shape.Cone or SmallSphere or SmallCapsule;

    private static int DrawBatch(GpuMesh mesh, Batch batch, ref int shapes)
    {
        if (batch.Count == 0) return 0;
        mesh.Draw(batch.Items, batch.Count);
        shapes += batch.Count;
        return batch.Count * mesh.TriangleCount;
    }

    private void Collect(Scene scene, in ViewSetup view)
    {
        CollectShapes(scene, view);
        for (int i = 0; i < ListCount; i++)
        {
            opaque[i].SortFrontToBack();
            mirrored[i].SortFrontToBack();
            blended[i].SortBackToFront();
        }
    }

    private void CollectShapes(Scene scene, in ViewSetup view)
    {
        for (int i = 0; i < ListCount; i++) { opaque[i].Count = 0; mirrored[i].Count = 0; blended[i].Count = 0; }
        var list = scene.All<MeshRenderer>();
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Enabled || r.IsDestroyed || r.Color.A <= 0.002f || !r.GameObject.ActiveInHierarchy) continue;
            int shape = (int)r.Shape;
            if ((uint)shape >= ShapeCount) continue;

            var size = r.Size;
            float stretch = 0;
            if (r.Shape == Shape.Capsule)
            {
                // The ends stay round: the shape is scaled by its diameter and its halves moved apart by the rest of the height.
                float d = MathF.Min(size.X, size.Z);
                float ry = MathF.Min(size.Y, d);
                if (ry > 1e-6f) stretch = (size.Y - ry) / (2 * ry);
                size = new Vector3(size.X, ry, size.Z);
            }
            var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(r.Tilt) * Matrix4x4.CreateTranslation(r.Offset)
                        * r.Transform.LocalToWorldMatrix;

            var center = model.Translation;
            float axis = MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
                         MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared()));
            float radius = MathF.Sqrt(axis) * (0.87f + stretch);
            if (!view.SphereVisible(center, radius)) continue;

            float depth = Vector3.DistanceSquared(center, view.Eye);
            if (r.Shape is Shape.Sphere or Shape.Capsule)
            {
                float thinnest = MathF.Min(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
                                 MathF.Min(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared()));
                if (view.PixelsAcross(MathF.Sqrt(thinnest), MathF.Sqrt(depth)) < SmallDiameter)
                    shape = r.Shape == Shape.Sphere ? SmallSphere : SmallCapsule;
            }
            float det = model.GetDeterminant();
            var target = r.Color.A < 0.999f ? blended[shape] : det < 0 ? mirrored[shape] : opaque[shape];
            ref var inst = ref target.Next(depth);
            inst.Model = model;
            SetNormalMatrix(ref inst, model);
            inst.N0.W = r.Lit ? 1 : 0;
            inst.N1.W = stretch;
            inst.Color = new Vector4(r.Color.R, r.Color.G, r.Color.B, r.Color.A);
        }
    }

    /// <summary>The normal matrix is the inverse of the model's turn and scale; its columns go to the shader.</summary>
    private static void SetNormalMatrix(ref InstanceData inst, in Matrix4x4 model)
    {
        if (!Matrix4x4.Invert(model, out var inv)) inv = model;
        inst.N0 = new Vector4(inv.M11, inv.M21, inv.M31, 0);
        inst.N1 = new Vector4(inv.M12, inv.M22, inv.M32, 0);
        inst.N2 = new Vector4(inv.M13, inv.M23, inv.M33, 0);
    }

    private void CollectParticles(Scene scene, in ViewSetup view)
    {
        particlePieces.Count = 0; particleDots.Count = 0; particleGlow.Count = 0;
        var systems = scene.All<ParticleSystem>();
        var camRot = Matrix4x4.CreateFromQuaternion(view.Rotation);
        var lying = Matrix4x4.CreateRotationX(MathF.PI / 2);
        int stride = ParticleShare >= 0.99f ? 1 : 2;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!ps.Enabled || ps.IsDestroyed || !ps.GameObject.ActiveInHierarchy) continue;
            int n = Math.Min(ps.Count, ps.Particles.Length);
            var batch = ps.Flat ? particlePieces : ps.Glow ? particleGlow : particleDots;
            for (int i = 0; i < n; i += stride)
            {
                ref readonly var p = ref ps.Particles[i];
                if (p.Size <= 0 || p.Color.A <= 0.002f || !view.SphereVisible(p.Position, p.Size)) continue;
                // Whatever has come to rest on the floor lies flat on it.
                bool resting = p.Velocity == Vector3.Zero && MathF.Abs(p.Position.Y - ps.FloorHeight) < 1e-3f;
                Matrix4x4 turn;
                float shade = 1f;
                var scale = Matrix4x4.CreateScale(p.Size, p.Size, 1);
                if (ps.Flat)
                {
                    // A paper piece turns about its own axis; it catches the light as it faces the camera and darkens edge-on.
                    scale = Matrix4x4.CreateScale(p.Size, p.Size * 0.62f, 1);
                    turn = resting ? Matrix4x4.CreateRotationZ(p.Spin) * lying : Matrix4x4.CreateFromAxisAngle(SafeAxis(p.Axis), p.Spin);
                    var normal = Vector3.TransformNormal(-Vector3.UnitZ, turn);
                    shade = 0.45f + 0.55f * MathF.Abs(Vector3.Dot(normal, Vector3.Normalize(view.Eye - p.Position)));
                }
                else turn = resting ? lying : camRot;
                ref var inst = ref batch.Next();
                inst.Model = scale * turn * Matrix4x4.CreateTranslation(p.Position);
                inst.N0 = new Vector4(1, 0, 0, 0);
                inst.N1 = new Vector4(0, 1, 0, 0);
                inst.N2 = new Vector4(0, 0, 1, 0);
                inst.Color = new Vector4(p.Color.R * shade, p.Color.G * shade, p.Color.B * shade, p.Color.A);
            }
        }
    }

    /// <summary>
    /// A soft dark patch on the floor under every figure that casts a shadow, so that figures stand on the ground rather than
    /// float over a bright canvas. It sits under the shadow's part (a hip) at the height of the figure's root (its feet), and
    /// fades as that part rises.
    /// </summary>
    private void CollectShadows(Scene scene, in ViewSetup view)
    {
        shadows.Count = 0;
        var casters = scene.All<DropShadow>();
        var lying = Matrix4x4.CreateRotationX(MathF.PI / 2);
        for (int i = 0; i < casters.Count; i++)
        {
            var a = casters[i];
            if (a.IsDestroyed || !a.Enabled || !a.GameObject.ActiveInHierarchy) continue;
            var root = a.Transform.Parent ?? a.Transform;
            var hip = a.Over;
            var over = hip != null && !hip.GameObject.IsDestroyed ? hip.Position : a.Transform.Position;
            float ground = root.Position.Y;
            float height = over.Y - ground;
            float scale = MathF.Abs(root.LossyScale.Y);
            float fade = Math.Clamp(1.4f - height / MathF.Max(scale, 1e-3f) * 0.6f, 0f, 1f);
            if (fade <= 0) continue;
            // Clear of flat decorations on the canvas (the ring's logo rises 6 mm), or the two would fight over the same depth.
            var at = new Vector3(over.X, ground + 0.014f, over.Z);
            float size = 0.62f * scale;
            if (!view.SphereVisible(at, size)) continue;
            // One disc, darkest under the hip and fading to nothing at its rim.
            ref var inst = ref shadows.Next();
            inst.Model = Matrix4x4.CreateScale(size, size * 0.8f, 1) * lying * Matrix4x4.CreateTranslation(at);
            inst.N0 = new Vector4(1, 0, 0, 0);
            inst.N1 = new Vector4(0, 1, 0, 0);
            inst.N2 = new Vector4(0, 0, 1, 1);
            inst.Color = new Vector4(0.02f, 0.02f, 0.05f, 0.5f * fade);
        }
    }

    private static Vector3 SafeAxis(Vector3 a) => a.LengthSquared() > 1e-8f ? Vector3.Normalize(a) : Vector3.UnitY;

    private void SetLights(Scene scene, in ViewSetup view)
    {
        var l = lights;
        l.Directional = 0; l.Points = 0;
        float main = -1;
        var all = scene.All<Light>();
        for (int i = 0; i < all.Count; i++)
        {
            var light = all[i];
            if (!light.Enabled || light.IsDestroyed || !light.GameObject.ActiveInHierarchy || light.Intensity <= 0) continue;
            var c = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            if (light.Kind == LightKind.Directional)
            {
                if (main < 0) main = light.Intensity;
                if (l.Directional == Shaders.MaxDirectional) continue;
                l.Direction[l.Directional] = Vector3.Normalize(light.Direction);
                l.DirectionalColor[l.Directional++] = c;
            }
            else
            {
                if (l.Points == Shaders.MaxPoint) continue;
                l.Position[l.Points] = light.Transform.Position;
                l.PointColor[l.Points] = c;
                l.Range[l.Points++] = MathF.Max(light.Range, 0.01f);
            }
        }
        // The ambient follows the main light a little, so dimming it darkens the whole stage and not just its lit sides.
        float k = main < 0 ? 0.6f : Math.Clamp(0.35f + 0.65f * main, 0.2f, 1.3f);
        l.Sky = new Vector3(0.36f, 0.38f, 0.45f) * k;
        l.Ground = new Vector3(0.2f, 0.18f, 0.17f) * k;
        l.Eye = view.Eye;
    }

    public void Dispose()
    {
        foreach (var m in meshes) m.Dispose();
        vertexLit.Dispose();
        pixelLit?.Dispose();
    }

    /// <summary>A growing list of copies of one mesh for this frame.</summary>
    private sealed class Batch
    {
        public InstanceData[] Items = new InstanceData[64];
        public float[] Depth = new float[64];
        public int Count;

        public ref InstanceData Next(float depth = 0)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
                Array.Resize(ref Depth, Items.Length);
            }
            Depth[Count] = depth;
            return ref Items[Count++];
        }

        /// <summary>Nearest first, so the depth test turns away the hidden pixels of what comes after before they are shaded.</summary>
        public void SortFrontToBack() { if (Count > 1) Array.Sort(Depth, Items, 0, Count); }

        /// <summary>Farthest first, so see-through things blend over what lies behind them.</summary>
        public void SortBackToFront()
        {
            if (Count < 2) return;
            for (int i = 0; i < Count; i++) Depth[i] = -Depth[i];
            Array.Sort(Depth, Items, 0, Count);
        }
    }
}
