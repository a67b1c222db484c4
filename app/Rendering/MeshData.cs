using System.Numerics;

namespace Korvel.App.Rendering;

/// <summary>
/// A low-poly unit shape on the CPU: per vertex position, normal and a third channel, the stretch sign (capsules grow along y by moving their
/// halves apart), and triangle indices whose front faces wind counter-clockwise seen from outside in right-handed terms.
/// </summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<float> Stretch = new();
    public readonly List<ushort> Indices = new();

    public int TriangleCount => Indices.Count / 3;

    private int Vertex(Vector3 p, Vector3 n, float stretch = 0)
    {
        Positions.Add(p); Normals.Add(Vector3.Normalize(n)); Stretch.Add(stretch);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle, turning it so that its face normal agrees with its vertices' normals.</summary>
    private void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        var reference = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(face, reference) < 0) (b, c) = (c, b);
        Indices.Add((ushort)a); Indices.Add((ushort)b); Indices.Add((ushort)c);
    }

    private void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

    /// <summary>A cube of side 1 with flat faces.</summary>
    public static MeshData Box()
    {
        var m = new MeshData();
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a = m.Vertex(c - u * 0.5f - v * 0.5f, n);
            int b = m.Vertex(c + u * 0.5f - v * 0.5f, n);
            int d = m.Vertex(c + u * 0.5f + v * 0.5f, n);
            int e = m.Vertex(c - u * 0.5f + v * 0.5f, n);
            m.Quad(a, b, d, e);
        }
        return m;
    }

    /// <summary>A sphere of diameter 1 with smooth normals.</summary>
    public static MeshData Sphere(int segments = 8, int rings = 5)
    {
        var m = new MeshData();
        m.SphereBand(0, MathF.PI, segments, rings, 0, 0);
        return m;
    }

    /// <summary>
    /// A capsule of diameter 1 and, unstretched, height 1: two hemispheres whose vertices carry the stretch sign (+1 top,
    /// -1 bottom) and a band joining their rims. The renderer moves each half by the stretch so the ends stay round.
    /// </summary>
    public static MeshData Capsule(int sides = 8, int capRings = 2)
    {
        var m = new MeshData();
        var top = m.SphereBand(0, MathF.PI / 2, sides, capRings, +1, 0);
        var bottom = m.SphereBand(MathF.PI / 2, MathF.PI, sides, capRings, -1, 0);
        // The rims: the last ring of the top cap and the first ring of the bottom cap.
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            m.Quad(top.lastRing + i, top.lastRing + j, bottom.firstRing + j, bottom.firstRing + i);
        }
        return m;
    }

    /// <summary>Adds the part of a sphere between two polar angles; returns where its first and last rings start.</summary>
    private (int firstRing, int lastRing) SphereBand(float theta0, float theta1, int segments, int rings, float stretch, int _)
    {
        bool northPole = theta0 <= 0f, southPole = theta1 >= MathF.PI - 1e-4f;
        int firstRing = -1, lastRing = -1, prevRing = -1, pole = -1;
        if (northPole) pole = Vertex(new Vector3(0, 0.5f, 0), Vector3.UnitY, stretch);
        int ringCount = rings + 1;
        for (int r = 0; r < ringCount; r++)
        {
            float theta = theta0 + (theta1 - theta0) * r / rings;
            if ((r == 0 && northPole) || (r == rings && southPole)) continue;
            int start = Positions.Count;
            for (int s = 0; s < segments; s++)
            {
                float phi = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                Vertex(n * 0.5f, n, stretch);
            }
            if (firstRing < 0) firstRing = start;
            if (prevRing >= 0)
                for (int s = 0; s < segments; s++)
                {
                    int t = (s + 1) % segments;
                    Quad(prevRing + s, prevRing + t, start + t, start + s);
                }
            else if (pole >= 0)
                for (int s = 0; s < segments; s++) Triangle(pole, start + s, start + (s + 1) % segments);
            prevRing = start;
            lastRing = start;
        }
        if (southPole)
        {
            int south = Vertex(new Vector3(0, -0.5f, 0), -Vector3.UnitY, stretch);
            for (int s = 0; s < segments; s++) Triangle(south, lastRing + (s + 1) % segments, lastRing + s);
        }
        return (firstRing, lastRing);
    }

    /// <summary>A cylinder of diameter 1 and height 1 along y, smooth sides and flat caps.</summary>
    public static MeshData Cylinder(int sides = 16)
    {
        var m = new MeshData();
        int side = m.Positions.Count;
        for (int i = 0; i < sides; i++)
        {
            float a = 2 * MathF.PI * i / sides;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            m.Vertex(n * 0.5f + new Vector3(0, 0.5f, 0), n);
            m.Vertex(n * 0.5f - new Vector3(0, 0.5f, 0), n);
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            m.Quad(side + 2 * i, side + 2 * j, side + 2 * j + 1, side + 2 * i + 1);
        }
        m.Cap(sides, 0.5f, Vector3.UnitY);
        m.Cap(sides, -0.5f, -Vector3.UnitY);
        return m;
    }

    private void Cap(int sides, float y, Vector3 n)
    {
        int start = Positions.Count;
        for (int i = 0; i < sides; i++)
        {
            float a = 2 * MathF.PI * i / sides;
            Vertex(new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f), n);
        }
        for (int i = 1; i < sides - 1; i++) Triangle(start, start + i, start + i + 1);
    }

    /// <summary>A cone of base diameter 1 at y = -0.5 and its tip at y = +0.5.</summary>
    public static MeshData Cone(int sides = 10)
    {
        var m = new MeshData();
        float slope = 0.5f; // radius over height
        for (int i = 0; i < sides; i++)
        {
            float a0 = 2 * MathF.PI * i / sides, a1 = 2 * MathF.PI * (i + 1) / sides, am = (a0 + a1) / 2;
            Vector3 N(float a) => new(MathF.Cos(a), slope, MathF.Sin(a));
            int b0 = m.Vertex(new Vector3(MathF.Cos(a0) * 0.5f, -0.5f, MathF.Sin(a0) * 0.5f), N(a0));
            int b1 = m.Vertex(new Vector3(MathF.Cos(a1) * 0.5f, -0.5f, MathF.Sin(a1) * 0.5f), N(a1));
            int tip = m.Vertex(new Vector3(0, 0.5f, 0), N(am));
            m.Triangle(b0, b1, tip);
        }
        m.Cap(sides, -0.5f, -Vector3.UnitY);
        return m;
    }

    /// <summary>A square of side 1 in the x-z plane facing up.</summary>
    public static MeshData Plane()
    {
        var m = new MeshData();
        int a = m.Vertex(new Vector3(-0.5f, 0, -0.5f), Vector3.UnitY);
        int b = m.Vertex(new Vector3(0.5f, 0, -0.5f), Vector3.UnitY);
        int c = m.Vertex(new Vector3(0.5f, 0, 0.5f), Vector3.UnitY);
        int d = m.Vertex(new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY);
        m.Quad(a, b, c, d);
        return m;
    }

    /// <summary>A square of side 1 in the x-y plane facing -z, for particles turned toward the camera.</summary>
    public static MeshData Quad()
    {
        var m = new MeshData();
        var n = -Vector3.UnitZ;
        int a = m.Vertex(new Vector3(-0.5f, -0.5f, 0), n);
        int b = m.Vertex(new Vector3(0.5f, -0.5f, 0), n);
        int c = m.Vertex(new Vector3(0.5f, 0.5f, 0), n);
        int d = m.Vertex(new Vector3(-0.5f, 0.5f, 0), n);
        m.Quad(a, b, c, d);
        return m;
    }

    /// <summary>A flat octagon of diameter 1 in the x-y plane facing -z, for round particles.</summary>
    public static MeshData Disc(int sides = 8)
    {
        var m = new MeshData();
        var n = -Vector3.UnitZ;
        int start = m.Positions.Count;
        for (int i = 0; i < sides; i++)
        {
            float a = 2 * MathF.PI * (i + 0.5f) / sides;
            m.Vertex(new Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, 0), n);
        }
        for (int i = 1; i < sides - 1; i++) m.Triangle(start, start + i, start + i + 1);
        return m;
    }

    /// <summary>
    /// A flat disc of diameter 1 in the x-y plane facing -z, fanned from its centre: the centre's third channel is 0 and the
    /// rim's 1, so a shape drawn with a soft edge fades from a full centre to nothing at the rim in one layer.
    /// </summary>
    public static MeshData SoftDisc(int sides = 12)
    {
        var m = new MeshData();
        var n = -Vector3.UnitZ;
        int centre = m.Vertex(Vector3.Zero, n, 0);
        for (int i = 0; i < sides; i++)
        {
            float a = 2 * MathF.PI * i / sides;
            m.Vertex(new Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, 0), n, 1);
        }
        for (int i = 0; i < sides; i++) m.Triangle(centre, centre + 1 + i, centre + 1 + (i + 1) % sides);
        return m;
    }

    /// <summary>Interleaved vertex floats: position (3), normal (3), stretch sign or rim weight (1).</summary>
    public float[] Interleaved()
    {
        var data = new float[Positions.Count * 7];
        for (int i = 0; i < Positions.Count; i++)
        {
            var p = Positions[i]; var n = Normals[i];
            int o = i * 7;
            data[o] = p.X; data[o + 1] = p.Y; data[o + 2] = p.Z;
            data[o + 3] = n.X; data[o + 4] = n.Y; data[o + 5] = n.Z;
            data[o + 6] = Stretch[i];
        }
        return data;
    }
}
