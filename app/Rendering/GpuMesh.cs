using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korvel.App.Rendering;

/// <summary>What one drawn copy of a mesh carries: its model matrix, the columns of its normal matrix and its colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    /// <summary>Unit shape to world, in System.Numerics' row-vector layout (read by the shader as its column-major transpose).</summary>
    public Matrix4x4 Model;
    /// <summary>Normal matrix columns; N0.w is 1 for lit shapes, N1.w the capsule stretch, N2.w 1 for a soft rim.</summary>
    public Vector4 N0, N1, N2;
    public Vector4 Color;

    public const int Floats = 32;
}

/// <summary>
/// One shared mesh on the GPU with a per-copy buffer: every copy drawn in a frame goes into the buffer and one instanced
/// call draws them all.
/// </summary>
public sealed unsafe class GpuMesh : IDisposable
{
    private readonly uint vao, vbo, ebo;
    private uint instanceVbo;
    private int capacity;

    public int IndexCount { get; }
    public int TriangleCount => IndexCount / 3;

    public GpuMesh(MeshData data, int initialCapacity = 64)
    {
        var verts = data.Interleaved();
        var indices = data.Indices.ToArray();
        IndexCount = indices.Length;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (float* v = verts) vbo = Rlgl.LoadVertexBuffer(v, verts.Length * sizeof(float), false);
        const int stride = 7 * sizeof(float);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 3, Rlgl.FLOAT, false, stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 1, Rlgl.FLOAT, false, stride, 6 * sizeof(float));
        Rlgl.EnableVertexAttribute(2);
        fixed (ushort* ix = indices) ebo = Rlgl.LoadVertexBufferElement(ix, indices.Length * sizeof(ushort), false);
        CreateInstanceBuffer(initialCapacity);
        Rlgl.DisableVertexArray();
    }

    private void CreateInstanceBuffer(int count)
    {
        capacity = count;
        instanceVbo = Rlgl.LoadVertexBuffer(null, count * InstanceData.Floats * sizeof(float), true);
        const int stride = InstanceData.Floats * sizeof(float);
        // Locations 3..6 model columns, 7..9 normal columns, 10 colour.
        for (uint i = 0; i < 8; i++)
        {
            uint loc = 3 + i;
            Rlgl.SetVertexAttribute(loc, 4, Rlgl.FLOAT, false, stride, (int)(i * 4 * sizeof(float)));
            Rlgl.SetVertexAttributeDivisor(loc, 1);
            Rlgl.EnableVertexAttribute(loc);
        }
    }

    /// <summary>Uploads the copies and draws them with the bound shader.</summary>
    public void Draw(InstanceData[] instances, int count)
    {
        if (count == 0) return;
        Rlgl.EnableVertexArray(vao);
        if (count > capacity)
        {
            Rlgl.UnloadVertexBuffer(instanceVbo);
            int next = capacity;
            while (next < count) next *= 2;
            CreateInstanceBuffer(next);
        }
        fixed (InstanceData* p = instances) Rlgl.UpdateVertexBuffer(instanceVbo, p, count * sizeof(InstanceData), 0);
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, count);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(instanceVbo);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexArray(vao);
    }
}
