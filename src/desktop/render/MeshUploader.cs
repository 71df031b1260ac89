using System.Numerics;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;
using PColor = SchoolBus.Platform.Parts.Color;
using PMesh = SchoolBus.Platform.Parts.Mesh;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// Puts a game mesh on the GPU. Indices are 16-bit, so a mesh with more vertices is split into pieces
/// of at most 65,535 vertices; triangles naming a vertex the mesh lacks are left out. Packing the
/// buffers (<see cref="Pack"/>) needs no window and may run on a worker; only the upload needs the
/// window's thread. Once uploaded, a piece keeps no copy of its vertices on the CPU.
/// </summary>
public sealed unsafe class MeshUploader
{
    private const int MaxVertices = ushort.MaxValue;

    // kept between uploads: a mesh shown mid-drive is uploaded in the frame, and must not make garbage
    private readonly List<Mesh> built = new();
    private readonly Dictionary<int, int> remap = new();
    private readonly List<int> vertices = new();
    private readonly List<int> triangles = new();

    public Mesh[] Upload(PMesh mesh)
    {
        var pieces = Pack(mesh);
        for (int i = 0; i < pieces.Length; i++) UploadPacked(ref pieces[i]);
        return pieces;
    }

    /// <summary>Sends packed pieces to the GPU and frees their vertex arrays.</summary>
    public static void UploadPacked(ref Mesh piece)
    {
        Raylib.UploadMesh(ref piece, false);
        // drawing reads the GPU buffers; only the index array is looked at (to tell an indexed mesh)
        Raylib.MemFree(piece.Vertices);
        Raylib.MemFree(piece.Normals);
        Raylib.MemFree(piece.TexCoords);
        Raylib.MemFree(piece.Colors);
        piece.Vertices = null;
        piece.Normals = null;
        piece.TexCoords = null;
        piece.Colors = null;
    }

    /// <summary>Frees pieces packed but never uploaded.</summary>
    public static void FreePacked(Mesh[] pieces)
    {
        foreach (var piece in pieces)
        {
            Raylib.MemFree(piece.Vertices);
            Raylib.MemFree(piece.Normals);
            Raylib.MemFree(piece.TexCoords);
            Raylib.MemFree(piece.Colors);
            Raylib.MemFree(piece.Indices);
        }
    }

    /// <summary>The mesh's pieces with their buffers filled, not yet on the GPU.</summary>
    public Mesh[] Pack(PMesh mesh)
    {
        built.Clear();
        remap.Clear();
        vertices.Clear();
        triangles.Clear();
        var indices = mesh.Indices.Count > 0 ? mesh.Indices : Enumerable.Range(0, mesh.VertexCount - mesh.VertexCount % 3).ToList();
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (!Valid(mesh, a) || !Valid(mesh, b) || !Valid(mesh, c)) continue;
            if (vertices.Count + 3 > MaxVertices)
            {
                built.Add(Build(mesh, vertices, triangles));
                remap.Clear();
                vertices.Clear();
                triangles.Clear();
            }
            foreach (int i in (ReadOnlySpan<int>)[a, b, c])
            {
                if (!remap.TryGetValue(i, out int local))
                {
                    local = vertices.Count;
                    remap[i] = local;
                    vertices.Add(i);
                }
                triangles.Add(local);
            }
        }
        if (triangles.Count > 0) built.Add(Build(mesh, vertices, triangles));
        return built.ToArray();
    }

    private static bool Valid(PMesh mesh, int index) => index >= 0 && index < mesh.VertexCount;

    private static Mesh Build(PMesh source, List<int> vertices, List<int> triangles)
    {
        int n = vertices.Count;
        var gpu = new Mesh { VertexCount = n, TriangleCount = triangles.Count / 3 };
        gpu.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        // what each vertex is made of rides in the second texture coordinates; every mesh has them, so every program can read them
        gpu.TexCoords2 = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        gpu.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        gpu.Indices = (ushort*)Raylib.MemAlloc((uint)(triangles.Count * sizeof(ushort)));
        for (int v = 0; v < n; v++)
        {
            int i = vertices[v];
            var p = source.Positions[i];
            var normal = i < source.Normals.Count ? source.Normals[i] : Vector3.UnitY;
            var uv = i < source.Uvs.Count ? source.Uvs[i] : Vector2.Zero;
            var color = i < source.Colors.Count ? source.Colors[i] : PColor.White;
            var surface = i < source.Surfaces.Count ? source.Surfaces[i] : Vector2.Zero;
            gpu.Vertices[v * 3] = p.X;
            gpu.Vertices[v * 3 + 1] = p.Y;
            gpu.Vertices[v * 3 + 2] = p.Z;
            gpu.Normals[v * 3] = normal.X;
            gpu.Normals[v * 3 + 1] = normal.Y;
            gpu.Normals[v * 3 + 2] = normal.Z;
            gpu.TexCoords[v * 2] = uv.X;
            gpu.TexCoords[v * 2 + 1] = uv.Y;
            gpu.TexCoords2[v * 2] = surface.X;
            gpu.TexCoords2[v * 2 + 1] = surface.Y;
            gpu.Colors[v * 4] = ColorBytes.Channel(color.R);
            gpu.Colors[v * 4 + 1] = ColorBytes.Channel(color.G);
            gpu.Colors[v * 4 + 2] = ColorBytes.Channel(color.B);
            gpu.Colors[v * 4 + 3] = ColorBytes.Channel(color.A);
        }
        for (int t = 0; t < triangles.Count; t++) gpu.Indices[t] = (ushort)triangles[t];
        return gpu;
    }
}
