using System.Numerics;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;
using PColor = SchoolBus.Platform.Parts.Color;
using PMesh = SchoolBus.Platform.Parts.Mesh;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// One GPU piece of a mesh and a sphere round its vertices, in the mesh's own space. A piece whose
/// faces all look one way along an axis says which (<see cref="Facing"/>, else zero) and how far
/// along it the nearest of their planes lies, so a view behind all of them can skip it whole.
/// </summary>
public struct MeshPiece
{
    public Mesh Gpu;
    public Vector3 Center;
    public float Radius;
    public Vector3 Facing;
    public float Plane;
}

/// <summary>
/// Puts a game mesh on the GPU. Indices are 16-bit, so a mesh with more vertices is split into pieces
/// of at most 65,535 vertices; triangles naming a vertex the mesh lacks are left out. A mesh spread
/// over more ground than a street block (the city's merged chunks) is also cut into square cells,
/// each cell into its faces turned each way along the axes and the rest, each a piece with its own
/// bounds, so a view draws only the pieces it can see the front of. Packing the buffers
/// (<see cref="Pack"/>) needs no window and may run on a worker; only the upload needs the window's
/// thread. Once uploaded, a piece keeps no copy of its vertices on the CPU.
/// </summary>
public sealed unsafe class MeshUploader(bool cells = true)
{
    private const int MaxVertices = ushort.MaxValue;

    /// <summary>
    /// A mesh reaching further than this from its centre is cut into cells this wide (metres): the
    /// city's chunks, lined up with them, so a chunk's mesh is not cut into four by the cells' edges.
    /// </summary>
    public const float CellRadius = 30f, CellSize = 100f;

    // kept between uploads: a mesh shown mid-drive is uploaded in the frame, and must not make garbage
    private readonly List<MeshPiece> built = new();
    private readonly Dictionary<int, int> remap = new();
    private readonly List<int> vertices = new();
    private readonly List<int> triangles = new();
    private readonly List<(long Cell, int Facing, int First)> order = new();

    public MeshPiece[] Upload(PMesh mesh)
    {
        var pieces = Pack(mesh);
        for (int i = 0; i < pieces.Length; i++) UploadPacked(ref pieces[i].Gpu);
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
        Raylib.MemFree(piece.TexCoords2);
        piece.Vertices = null;
        piece.Normals = null;
        piece.TexCoords = null;
        piece.Colors = null;
        piece.TexCoords2 = null;
    }

    /// <summary>Frees pieces packed but never uploaded.</summary>
    public static void FreePacked(MeshPiece[] pieces)
    {
        foreach (var p in pieces)
        {
            var piece = p.Gpu;
            Raylib.MemFree(piece.Vertices);
            Raylib.MemFree(piece.Normals);
            Raylib.MemFree(piece.TexCoords);
            Raylib.MemFree(piece.Colors);
            Raylib.MemFree(piece.TexCoords2);
            Raylib.MemFree(piece.Indices);
        }
    }

    /// <summary>The mesh's pieces with their buffers filled, not yet on the GPU.</summary>
    public MeshPiece[] Pack(PMesh mesh)
    {
        built.Clear();
        order.Clear();
        var indices = mesh.Indices.Count > 0 ? mesh.Indices : Enumerable.Range(0, mesh.VertexCount - mesh.VertexCount % 3).ToList();
        bool cut = cells && mesh.Bounds.Radius > CellRadius;
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (!Valid(mesh, a) || !Valid(mesh, b) || !Valid(mesh, c)) continue;
            var pa = mesh.Positions[a];
            var pb = mesh.Positions[b];
            var pc = mesh.Positions[c];
            order.Add(cut ? (CellOf((pa + pb + pc) / 3), FaceTurn.Of(pa, pb, pc), t) : (0, 0, t));
        }
        // a stable order of cells, each cell's triangles as the mesh lists them
        if (cut) order.Sort();
        for (int start = 0; start < order.Count;)
        {
            int end = start;
            while (end < order.Count && order[end].Cell == order[start].Cell && order[end].Facing == order[start].Facing) end++;
            int first = built.Count;
            PackRun(mesh, indices, start, end);
            var facing = FaceTurn.Axes[order[start].Facing];
            if (facing != Vector3.Zero)
            {
                float plane = float.MaxValue;
                for (int k = start; k < end; k++)
                    for (int j = 0; j < 3; j++) plane = MathF.Min(plane, Vector3.Dot(facing, mesh.Positions[indices[order[k].First + j]]));
                for (int i = first; i < built.Count; i++) built[i] = built[i] with { Facing = facing, Plane = plane };
            }
            start = end;
        }
        return built.ToArray();
    }

    private static long CellOf(Vector3 p) =>
        ((long)(int)MathF.Floor(p.X / CellSize) << 32) | (uint)(int)MathF.Floor(p.Z / CellSize);

    /// <summary>Packs the triangles order[start..end) into pieces of at most 65,535 vertices.</summary>
    private void PackRun(PMesh mesh, List<int> indices, int start, int end)
    {
        remap.Clear();
        vertices.Clear();
        triangles.Clear();
        for (int k = start; k < end; k++)
        {
            int t = order[k].First;
            if (vertices.Count + 3 > MaxVertices)
            {
                built.Add(Build(mesh, vertices, triangles));
                remap.Clear();
                vertices.Clear();
                triangles.Clear();
            }
            foreach (int i in (ReadOnlySpan<int>)[indices[t], indices[t + 1], indices[t + 2]])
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
    }

    private static bool Valid(PMesh mesh, int index) => index >= 0 && index < mesh.VertexCount;

    private static MeshPiece Build(PMesh source, List<int> vertices, List<int> triangles)
    {
        int n = vertices.Count;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int v = 0; v < n; v++)
        {
            min = Vector3.Min(min, source.Positions[vertices[v]]);
            max = Vector3.Max(max, source.Positions[vertices[v]]);
        }
        var center = (min + max) / 2;
        float radius = 0;
        for (int v = 0; v < n; v++) radius = MathF.Max(radius, Vector3.DistanceSquared(source.Positions[vertices[v]], center));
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
        return new MeshPiece { Gpu = gpu, Center = center, Radius = MathF.Sqrt(radius) };
    }
}
