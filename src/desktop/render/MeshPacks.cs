using Raylib_cs;
using SchoolBus.Platform;
using PMesh = SchoolBus.Platform.Parts.Mesh;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// Mesh buffers packed on a worker, so that the window's thread has only the uploads left. The first
/// frame draws no meshes, so the packing may go on while it is drawn; the first upload waits for it.
/// </summary>
public sealed class MeshPacks : IDisposable
{
    private readonly Dictionary<PMesh, (int Version, MeshPiece[] Pieces)> ready = new(ReferenceEqualityComparer.Instance);
    private readonly MeshUploader packer = new();
    private readonly object gate = new();
    private Task? packing;

    /// <summary>
    /// Vertices packed ahead at most: a menu's street and more, but not a whole level's city, whose packed
    /// buffers all held at once with its GPU copies would be the highest the memory ever goes; what is
    /// left is packed as it is uploaded, one mesh at a time.
    /// </summary>
    public const int AheadVertices = 120_000;

    public int Count
    {
        get
        {
            Finish();
            lock (gate) return ready.Count;
        }
    }

    /// <summary>
    /// Lists the meshes the scene shows now, on the caller's thread, and packs them on another. A mesh
    /// changed meanwhile is packed again when it is uploaded.
    /// </summary>
    public void PackSoon(Scene scene)
    {
        var meshes = Shown(scene);
        packing = Task.Run(() => PackAll(meshes));
    }

    private static List<(PMesh Mesh, int Version)> Shown(Scene scene)
    {
        var meshes = new List<(PMesh, int)>();
        foreach (var view in scene.AllParts<MeshView>())
            if (view.Enabled && view.Mesh is { } mesh && view.Node.ActiveInTree)
            {
                meshes.Add((mesh, mesh.Version));
                if (view.Far is { } far) meshes.Add((far, far.Version));
            }
        return meshes;
    }

    private void PackAll(List<(PMesh Mesh, int Version)> meshes)
    {
        int packed = 0;
        foreach (var (mesh, version) in meshes)
        {
            lock (gate)
                if (ready.ContainsKey(mesh)) continue;
            packed += mesh.VertexCount;
            if (packed > AheadVertices) return;
            MeshPiece[] pieces;
            try
            {
                pieces = packer.Pack(mesh);
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
            {
                // changed under the packer by the first frame: the upload packs it itself
                continue;
            }
            lock (gate) ready[mesh] = (version, pieces);
        }
    }

    /// <summary>The mesh's packed pieces, if they were packed at its present version; they are the caller's now.</summary>
    public MeshPiece[]? Take(PMesh mesh)
    {
        Finish();
        lock (gate)
        {
            if (!ready.Remove(mesh, out var entry)) return null;
            if (entry.Version == mesh.Version) return entry.Pieces;
            MeshUploader.FreePacked(entry.Pieces);
            return null;
        }
    }

    private void Finish()
    {
        if (packing is not { } task) return;
        task.GetAwaiter().GetResult();
        packing = null;
    }

    public void Dispose()
    {
        Finish();
        lock (gate)
        {
            foreach (var entry in ready.Values) MeshUploader.FreePacked(entry.Pieces);
            ready.Clear();
        }
    }
}
