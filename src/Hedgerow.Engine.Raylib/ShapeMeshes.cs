using System.Numerics;
using System.Runtime.InteropServices;
using Hedgerow.Engine.Rendering;
using Raylib_cs;

namespace Hedgerow.Engine.Raylib;

/// <summary>
/// One indexed vertex array per unit shape (a capsule is one mesh), drawn instanced from a buffer of model matrices
/// and colours. Software renderers shade vertices on the calling thread, so shared vertices and few of them matter.
/// </summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int InstanceFloats = 20;
    private const int InstancesPerDraw = 1024;

    private sealed class ShapeMesh
    {
        public uint Vao;
        public uint VertexBuffer;
        public uint IndexBuffer;
        public uint InstanceBuffer;
        public int IndexCount;
    }

    private readonly ShapeMesh[] _meshes = new ShapeMesh[5];
    private readonly float[] _instances = new float[InstancesPerDraw * InstanceFloats];

    /// <summary>Round shapes with <paramref name="rings"/> bands from pole to pole and <paramref name="slices"/> around.</summary>
    public ShapeMeshes(int rings, int slices)
    {
        var b = new MeshBuilder();
        Upload(Shape.Box, b.Box());
        Upload(Shape.Sphere, b.Sphere(rings, slices));
        Upload(Shape.Capsule, b.Capsule(rings, slices));
        Upload(Shape.Cylinder, b.Cylinder(slices));
        Upload(Shape.Plane, b.Plane());
    }

    private void Upload(Shape shape, MeshBuilder b)
    {
        var vertices = CollectionsMarshal.AsSpan(b.Vertices);
        var indices = CollectionsMarshal.AsSpan(b.Indices);
        var m = new ShapeMesh { IndexCount = indices.Length };
        m.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(m.Vao);
        fixed (float* p = vertices) m.VertexBuffer = Rlgl.LoadVertexBuffer(p, vertices.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 6 * sizeof(float), 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 3, GlFloat, false, 6 * sizeof(float), 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(1);
        fixed (ushort* p = indices) m.IndexBuffer = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        m.InstanceBuffer = Rlgl.LoadVertexBuffer(null, _instances.Length * sizeof(float), true);
        for (uint k = 0; k < 5; k++)
        {
            // Four matrix rows, then the colour.
            Rlgl.SetVertexAttribute(2 + k, 4, GlFloat, false, InstanceFloats * sizeof(float), (int)(k * 4 * sizeof(float)));
            Rlgl.EnableVertexAttribute(2 + k);
            Rlgl.SetVertexAttributeDivisor(2 + k, 1);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        _meshes[(int)shape] = m;
    }

    /// <summary>Triangles of one instance of the shape.</summary>
    public int TrianglesOf(Shape shape) => _meshes[(int)shape].IndexCount / 3;

    /// <summary>Draws a batch with the shader that is enabled; returns the draw calls it took.</summary>
    public int Draw(ShapeBatch batch)
    {
        var mesh = _meshes[(int)batch.Shape];
        var matrices = batch.Matrices;
        var colors = batch.Colors;
        int calls = 0;
        for (int start = 0; start < matrices.Length; start += InstancesPerDraw)
        {
            int n = Math.Min(InstancesPerDraw, matrices.Length - start);
            for (int i = 0; i < n; i++)
            {
                ref readonly var w = ref matrices[start + i];
                var c = colors[start + i];
                int o = i * InstanceFloats;
                // Our frame flipped into raylib's (Z negated on both sides), as four rows of a row-vector matrix.
                _instances[o] = w.M11; _instances[o + 1] = w.M12; _instances[o + 2] = -w.M13; _instances[o + 3] = w.M14;
                _instances[o + 4] = w.M21; _instances[o + 5] = w.M22; _instances[o + 6] = -w.M23; _instances[o + 7] = w.M24;
                _instances[o + 8] = -w.M31; _instances[o + 9] = -w.M32; _instances[o + 10] = w.M33; _instances[o + 11] = -w.M34;
                _instances[o + 12] = w.M41; _instances[o + 13] = w.M42; _instances[o + 14] = -w.M43; _instances[o + 15] = w.M44;
                _instances[o + 16] = Math.Clamp(c.r, 0f, 1f); _instances[o + 17] = Math.Clamp(c.g, 0f, 1f);
                _instances[o + 18] = Math.Clamp(c.b, 0f, 1f); _instances[o + 19] = Math.Clamp(c.a, 0f, 1f);
            }
            fixed (float* p = _instances) Rlgl.UpdateVertexBuffer(mesh.InstanceBuffer, p, n * InstanceFloats * sizeof(float), 0);
            Rlgl.EnableVertexArray(mesh.Vao);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, n);
            Rlgl.DisableVertexArray();
            calls++;
        }
        return calls;
    }

    public void Dispose()
    {
        foreach (var m in _meshes)
        {
            if (m == null) continue;
            Rlgl.UnloadVertexArray(m.Vao);
            Rlgl.UnloadVertexBuffer(m.VertexBuffer);
            Rlgl.UnloadVertexBuffer(m.IndexBuffer);
            Rlgl.UnloadVertexBuffer(m.InstanceBuffer);
        }
    }
}
