using System.Numerics;
using Raylib_cs;

namespace Korvel.App.Rendering;

/// <summary>The frame's lights as the shape shaders take them: ambient, directional and point lights, and the eye.</summary>
public sealed class LightSet
{
    public Vector3 Sky, Ground, Eye;
    public int Directional, Points;
    public readonly Vector3[] Direction = new Vector3[Shaders.MaxDirectional], DirectionalColor = new Vector3[Shaders.MaxDirectional];
    public readonly Vector3[] Position = new Vector3[Shaders.MaxPoint], PointColor = new Vector3[Shaders.MaxPoint];
    public readonly float[] Range = new float[Shaders.MaxPoint];
}

/// <summary>One compiled variant of the shape shader with its uniform locations.</summary>
public sealed unsafe class LitProgram : IDisposable
{
    private readonly Shader shader;
    private readonly int viewProj, eye, sky, ground, dirCount, dirDir, dirColor, pointCount, pointPos, pointColor, pointRange, mainDir, coc;

    public LitProgram(bool pixelMainLight)
    {
        shader = Raylib.LoadShaderFromMemory(Shaders.Variant(Shaders.MeshVertex, pixelMainLight), Shaders.Variant(Shaders.MeshFragment, pixelMainLight));
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The lighting shader did not compile.");
        viewProj = Raylib.GetShaderLocation(shader, "viewProj");
        eye = Raylib.GetShaderLocation(shader, "eye");
        sky = Raylib.GetShaderLocation(shader, "ambientSky");
        ground = Raylib.GetShaderLocation(shader, "ambientGround");
        dirCount = Raylib.GetShaderLocation(shader, "dirCount");
        dirDir = Raylib.GetShaderLocation(shader, "dirDirection");
        dirColor = Raylib.GetShaderLocation(shader, "dirColor");
        pointCount = Raylib.GetShaderLocation(shader, "pointCount");
        pointPos = Raylib.GetShaderLocation(shader, "pointPosition");
        pointColor = Raylib.GetShaderLocation(shader, "pointColor");
        pointRange = Raylib.GetShaderLocation(shader, "pointRange");
        mainDir = Raylib.GetShaderLocation(shader, "mainDirection");
        coc = Raylib.GetShaderLocation(shader, "coc");
    }

    /// <summary>
    /// Binds the program and gives it this frame's view and lights, and what goes into alpha: focus distance, far and near
    /// blur per unit of relative distance from it, and 1 to write the blur share (0 to write the colour's coverage).
    /// </summary>
    public void Use(in Matrix4x4 viewProjection, LightSet l, Vector4 blur)
    {
        Rlgl.EnableShader(shader.Id);
        // The library sends matrices transposed (its own layout is row-major), so ours goes in transposed once more.
        var vp = Matrix4x4.Transpose(viewProjection);
        Rlgl.SetUniformMatrices(viewProj, &vp, 1);
        var s = l.Sky; var g = l.Ground; var e = l.Eye;
        int dirs = l.Directional, points = l.Points;
        Rlgl.SetUniform(sky, &s, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(ground, &g, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(eye, &e, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(dirCount, &dirs, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(pointCount, &points, (int)ShaderUniformDataType.Int, 1);
        var main = dirs > 0 ? l.Direction[0] : Vector3.UnitY;
        if (mainDir >= 0) Rlgl.SetUniform(mainDir, &main, (int)ShaderUniformDataType.Vec3, 1);
        fixed (Vector3* d = l.Direction) Rlgl.SetUniform(dirDir, d, (int)ShaderUniformDataType.Vec3, Shaders.MaxDirectional);
        fixed (Vector3* d = l.DirectionalColor) Rlgl.SetUniform(dirColor, d, (int)ShaderUniformDataType.Vec3, Shaders.MaxDirectional);
        fixed (Vector3* p = l.Position) Rlgl.SetUniform(pointPos, p, (int)ShaderUniformDataType.Vec3, Shaders.MaxPoint);
        fixed (Vector3* p = l.PointColor) Rlgl.SetUniform(pointColor, p, (int)ShaderUniformDataType.Vec3, Shaders.MaxPoint);
        fixed (float* p = l.Range) Rlgl.SetUniform(pointRange, p, (int)ShaderUniformDataType.Float, Shaders.MaxPoint);
        Rlgl.SetUniform(coc, &blur, (int)ShaderUniformDataType.Vec4, 1);
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
