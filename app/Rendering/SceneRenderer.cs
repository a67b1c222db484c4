using System.Numerics;
using Korvel.Platform;
using Raylib_cs;

namespace Korvel.App.Rendering;

/// <summary>
/// Draws the scene's shapes and particles through the main camera: every active mesh renderer goes into its shape's list of
/// copies, outside the view is skipped, and each list is drawn with one instanced call. Opaque shapes first, then see-through
/// shapes and particles without writing depth.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int ShapeCount = 6;
    private const int QuadMesh = ShapeCount, DiscMesh = ShapeCount + 1;

    private readonly GpuMesh[] meshes;
    private readonly Batch[] opaque, mirrored, blended;
    private readonly Batch particleQuads = new(), particleDiscs = new();
    private readonly Shader shader;
    private readonly int locViewProj, locEye, locSky, locGround, locDirCount, locDirDir, locDirColor,
        locPointCount, locPointPos, locPointColor, locPointRange;
    private readonly Vector3[] dirDir = new Vector3[Shaders.MaxDirectional], dirColor = new Vector3[Shaders.MaxDirectional];
    private readonly Vector3[] pointPos = new Vector3[Shaders.MaxPoint], pointColor = new Vector3[Shaders.MaxPoint];
    private readonly float[] pointRange = new float[Shaders.MaxPoint];

    /// <summary>Triangles sent in the last frame (for the stats and the drawing budget).</summary>
    public int LastTriangles { get; private set; }
    /// <summary>Shapes drawn in the last frame.</summary>
    public int LastShapes { get; private set; }

    /// <summary>Particles drawn per particle present: 1, or 0.5 to draw every other one.</summary>
    public float ParticleShare = 1f;

    public SceneRenderer()
    {
        meshes = new[]
        {
            new GpuMesh(MeshData.Box()), new GpuMesh(MeshData.Sphere()), new GpuMesh(MeshData.Capsule()),
            new GpuMesh(MeshData.Cylinder()), new GpuMesh(MeshData.Cone()), new GpuMesh(MeshData.Plane()),
            new GpuMesh(MeshData.Quad()), new GpuMesh(MeshData.Disc()),
        };
        opaque = NewBatches(); mirrored = NewBatches(); blended = NewBatches();
        shader = Raylib.LoadShaderFromMemory(Shaders.MeshVertex, Shaders.MeshFragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The lighting shader did not compile.");
        locViewProj = Raylib.GetShaderLocation(shader, "viewProj");
        locEye = Raylib.GetShaderLocation(shader, "eye");
        locSky = Raylib.GetShaderLocation(shader, "ambientSky");
        locGround = Raylib.GetShaderLocation(shader, "ambientGround");
        locDirCount = Raylib.GetShaderLocation(shader, "dirCount");
        locDirDir = Raylib.GetShaderLocation(shader, "dirDirection");
        locDirColor = Raylib.GetShaderLocation(shader, "dirColor");
        locPointCount = Raylib.GetShaderLocation(shader, "pointCount");
        locPointPos = Raylib.GetShaderLocation(shader, "pointPosition");
        locPointColor = Raylib.GetShaderLocation(shader, "pointColor");
        locPointRange = Raylib.GetShaderLocation(shader, "pointRange");
    }

    private static Batch[] NewBatches()
    {
        var b = new Batch[ShapeCount];
        for (int i = 0; i < b.Length; i++) b[i] = new Batch();
        return b;
    }

    /// <summary>Draws the scene into the bound target, which has been cleared.</summary>
    public void Draw(Scene scene, in ViewSetup view)
    {
        Collect(scene, view);
        CollectParticles(scene, view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader.Id);
        SetLights(scene, view);
        // The library sends matrices transposed (its own layout is row-major), so ours goes in transposed once more.
        var vp = Matrix4x4.Transpose(view.ViewProjection);
        Rlgl.SetUniformMatrices(locViewProj, &vp, 1);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        int tris = 0, shapes = 0;
        // The view's mirror turns outward faces clockwise, so the faces to drop are OpenGL's front ones.
        Rlgl.SetCullFace(0);
        for (int i = 0; i < ShapeCount; i++) tris += DrawBatch(meshes[i], opaque[i], ref shapes);
        Rlgl.SetCullFace(1);
        for (int i = 0; i < ShapeCount; i++) tris += DrawBatch(meshes[i], mirrored[i], ref shapes);

        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        Rlgl.SetCullFace(0);
        for (int i = 0; i < ShapeCount; i++) tris += DrawBatch(meshes[i], blended[i], ref shapes);
        Rlgl.DisableBackfaceCulling();
        tris += DrawBatch(meshes[QuadMesh], particleQuads, ref shapes);
        tris += DrawBatch(meshes[DiscMesh], particleDiscs, ref shapes);

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.DisableShader();
        LastTriangles = tris;
        LastShapes = shapes;
    }

    private static int DrawBatch(GpuMesh mesh, Batch batch, ref int shapes)
    {
        if (batch.Count == 0) return 0;
        mesh.Draw(batch.Items, batch.Count);
        shapes += batch.Count;
        return batch.Count * mesh.TriangleCount;
    }

    private void Collect(Scene scene, in ViewSetup view)
    {
        for (int i = 0; i < ShapeCount; i++) { opaque[i].Count = 0; mirrored[i].Count = 0; blended[i].Count = 0; }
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

            float det = model.GetDeterminant();
            var target = r.Color.A < 0.999f ? blended[shape] : det < 0 ? mirrored[shape] : opaque[shape];
            ref var inst = ref target.Next();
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
        particleQuads.Count = 0; particleDiscs.Count = 0;
        var systems = scene.All<ParticleSystem>();
        var camRot = Matrix4x4.CreateFromQuaternion(view.Rotation);
        int stride = ParticleShare >= 0.99f ? 1 : 2;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!ps.Enabled || ps.IsDestroyed || !ps.GameObject.ActiveInHierarchy) continue;
            int n = Math.Min(ps.Count, ps.Particles.Length);
            for (int i = 0; i < n; i += stride)
            {
                ref readonly var p = ref ps.Particles[i];
                if (p.Size <= 0 || p.Color.A <= 0.002f || !view.SphereVisible(p.Position, p.Size)) continue;
                // Spinning particles are flat pieces (confetti) that tumble as they turn; the rest are round puffs and sparks.
                bool piece = p.Spin != 0;
                var scale = piece
                    ? Matrix4x4.CreateScale(p.Size, p.Size * (0.2f + 0.8f * MathF.Abs(MathF.Cos(p.Spin * 0.7f))), 1)
                      * Matrix4x4.CreateRotationZ(p.Spin)
                    : Matrix4x4.CreateScale(p.Size, p.Size, 1);
                var model = scale * camRot * Matrix4x4.CreateTranslation(p.Position);
                ref var inst = ref (piece ? particleQuads : particleDiscs).Next();
                inst.Model = model;
                inst.N0 = new Vector4(1, 0, 0, 0);
                inst.N1 = new Vector4(0, 1, 0, 0);
                inst.N2 = new Vector4(0, 0, 1, 0);
                inst.Color = new Vector4(p.Color.R, p.Color.G, p.Color.B, p.Color.A);
            }
        }
    }

    private void SetLights(Scene scene, in ViewSetup view)
    {
        int dirs = 0, points = 0;
        float main = -1;
        var lights = scene.All<Light>();
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.Enabled || l.IsDestroyed || !l.GameObject.ActiveInHierarchy || l.Intensity <= 0) continue;
            var c = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            if (l.Kind == LightKind.Directional)
            {
                if (main < 0) main = l.Intensity;
                if (dirs == Shaders.MaxDirectional) continue;
                dirDir[dirs] = Vector3.Normalize(l.Direction);
                dirColor[dirs++] = c;
            }
            else
            {
                if (points == Shaders.MaxPoint) continue;
                pointPos[points] = l.Transform.Position;
                pointColor[points] = c;
                pointRange[points++] = MathF.Max(l.Range, 0.01f);
            }
        }
        // The ambient follows the main light a little, so dimming it darkens the whole stage and not just its lit sides.
        float k = main < 0 ? 0.6f : Math.Clamp(0.35f + 0.65f * main, 0.2f, 1.3f);
        var sky = new Vector3(0.36f, 0.38f, 0.45f) * k;
        var ground = new Vector3(0.2f, 0.18f, 0.17f) * k;
        var eye = view.Eye;
        Rlgl.SetUniform(locSky, &sky, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(locGround, &ground, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(locEye, &eye, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(locDirCount, &dirs, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(locPointCount, &points, (int)ShaderUniformDataType.Int, 1);
        fixed (Vector3* d = dirDir) Rlgl.SetUniform(locDirDir, d, (int)ShaderUniformDataType.Vec3, Shaders.MaxDirectional);
        fixed (Vector3* d = dirColor) Rlgl.SetUniform(locDirColor, d, (int)ShaderUniformDataType.Vec3, Shaders.MaxDirectional);
        fixed (Vector3* p = pointPos) Rlgl.SetUniform(locPointPos, p, (int)ShaderUniformDataType.Vec3, Shaders.MaxPoint);
        fixed (Vector3* p = pointColor) Rlgl.SetUniform(locPointColor, p, (int)ShaderUniformDataType.Vec3, Shaders.MaxPoint);
        fixed (float* p = pointRange) Rlgl.SetUniform(locPointRange, p, (int)ShaderUniformDataType.Float, Shaders.MaxPoint);
    }

    public void Dispose()
    {
        foreach (var m in meshes) m.Dispose();
        Raylib.UnloadShader(shader);
    }

    /// <summary>A growing list of copies of one mesh for this frame.</summary>
    private sealed class Batch
    {
        public InstanceData[] Items = new InstanceData[64];
        public int Count;

        public ref InstanceData Next()
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            return ref Items[Count++];
        }
    }
}
