using System.Numerics;

namespace Hedgerow.Engine.Raylib;

/// <summary>Builds the unit shapes as shared vertices (position, normal) and triangles facing outwards, in raylib's frame.</summary>
internal sealed class MeshBuilder
{
    public List<float> Vertices { get; } = new();
    public List<ushort> Indices { get; } = new();

    private int VertexCount => Vertices.Count / 6;

    private void Reset()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    private int Vertex(Vector3 p, Vector3 n)
    {
        Vertices.Add(p.X); Vertices.Add(p.Y); Vertices.Add(p.Z);
        Vertices.Add(n.X); Vertices.Add(n.Y); Vertices.Add(n.Z);
        return VertexCount - 1;
    }

    private Vector3 Position(int i) => new(Vertices[i * 6], Vertices[i * 6 + 1], Vertices[i * 6 + 2]);
    private Vector3 Normal(int i) => new(Vertices[i * 6 + 3], Vertices[i * 6 + 4], Vertices[i * 6 + 5]);

    // Counter-clockwise seen from the side the normals point to, which GL takes as the front.
    private void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(Position(b) - Position(a), Position(c) - Position(a));
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, Normal(a) + Normal(b) + Normal(c)) < 0f) (b, c) = (c, b);
        Indices.Add((ushort)a); Indices.Add((ushort)b); Indices.Add((ushort)c);
    }

    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A 1 m cube centred on the origin, flat faces.</summary>
    public MeshBuilder Box()
    {
        Reset();
        for (int axis = 0; axis < 3; axis++)
            for (int side = -1; side <= 1; side += 2)
            {
                var n = Axis(axis) * side;
                var u = Axis((axis + 1) % 3) * 0.5f;
                var v = Axis((axis + 2) % 3) * 0.5f;
                var c = n * 0.5f;
                Quad(Vertex(c - u - v, n), Vertex(c + u - v, n), Vertex(c + u + v, n), Vertex(c - u + v, n));
            }
        return this;
    }

    /// <summary>A 1 m sphere centred on the origin.</summary>
    public MeshBuilder Sphere(int rings, int slices)
    {
        Reset();
        Rows(rings, slices, _ => 0f);
        return this;
    }

    /// <summary>Two half spheres of radius 0.5 at y = ±0.5 joined by a tube: 2 m high.</summary>
    public MeshBuilder Capsule(int rings, int slices)
    {
        Reset();
        rings += rings & 1;
        // The top half rides up half a metre, the bottom half down; the band between the two equators is the tube.
        Rows(rings + 1, slices, row => row <= rings / 2 ? 0.5f : -0.5f, equatorTwice: rings / 2);
        return this;
    }

    // Latitude rows from the top pole down; offset(row) lifts a row; the given row's latitude is used twice.
    private void Rows(int rows, int slices, Func<int, float> offset, int equatorTwice = -1)
    {
        int bands = equatorTwice >= 0 ? rows - 1 : rows;
        int start = VertexCount;
        for (int row = 0; row <= rows; row++)
        {
            int latRow = equatorTwice >= 0 && row > equatorTwice ? row - 1 : row;
            float theta = MathF.PI * latRow / bands;
            float y = MathF.Cos(theta), r = MathF.Sin(theta);
            for (int s = 0; s <= slices; s++)
            {
                float phi = MathF.Tau * s / slices;
                var n = new Vector3(r * MathF.Cos(phi), y, r * MathF.Sin(phi));
                Vertex(n * 0.5f + new Vector3(0f, offset(row), 0f), n);
            }
        }
        int stride = slices + 1;
        for (int row = 0; row < rows; row++)
            for (int s = 0; s < slices; s++)
            {
                int a = start + row * stride + s, b = a + 1, c = a + stride + 1, d = a + stride;
                Quad(a, b, c, d);
            }
    }

    /// <summary>A cylinder of radius 0.5 from y = −1 to 1, with flat caps.</summary>
    public MeshBuilder Cylinder(int slices)
    {
        Reset();
        int side = VertexCount;
        for (int s = 0; s <= slices; s++)
        {
            float phi = MathF.Tau * s / slices;
            var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            Vertex(n * 0.5f + Vector3.UnitY, n);
            Vertex(n * 0.5f - Vector3.UnitY, n);
        }
        for (int s = 0; s < slices; s++) Quad(side + s * 2, side + s * 2 + 2, side + s * 2 + 3, side + s * 2 + 1);
        for (int cap = -1; cap <= 1; cap += 2)
        {
            var n = Vector3.UnitY * cap;
            int centre = Vertex(n, n);
            int first = VertexCount;
            for (int s = 0; s < slices; s++)
            {
                float phi = MathF.Tau * s / slices;
                Vertex(new Vector3(MathF.Cos(phi) * 0.5f, cap, MathF.Sin(phi) * 0.5f), n);
            }
            for (int s = 0; s < slices; s++) Triangle(centre, first + s, first + (s + 1) % slices);
        }
        return this;
    }

    /// <summary>A 1 m square on y = 0 facing up.</summary>
    public MeshBuilder Plane()
    {
        Reset();
        var n = Vector3.UnitY;
        Quad(Vertex(new(-0.5f, 0f, -0.5f), n), Vertex(new(0.5f, 0f, -0.5f), n), Vertex(new(0.5f, 0f, 0.5f), n), Vertex(new(-0.5f, 0f, 0.5f), n));
        return this;
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
}
