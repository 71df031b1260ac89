using Raylib_cs;
using SchoolBus.Platform;
using PMesh = SchoolBus.Platform.Parts.Mesh;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// Mesh buffers packed ahead of the first frame, on the worker that prepares the game, so that the
/// window's thread has only the uploads left.
/// </summary>
public sealed class MeshPacks : IDisposable
{
    private readonly Dictionary<PMesh, (int Version, MeshPiece[] Pieces)> ready = new(ReferenceEqualityComparer.Instance);
    private readonly MeshUploader packer = new();
    private readonly object gate = new();

    public int Count
    {
        get
        {
            lock (gate) return ready.Count;
        }
    }

    /// <summary>Packs every mesh the scene shows as it stands.</summary>
    public void Pack(Scene scene)
    {
        foreach (var view in scene.AllParts<MeshView>())
        {
            if (!view.Enabled || view.Mesh is not { } mesh || !view.Node.ActiveInTree) continue;
            lock (gate)
                if (ready.ContainsKey(mesh)) continue;
            var pieces = packer.Pack(mesh);
            lock (gate) ready[mesh] = (mesh.Version, pieces);
        }
    }

    /// <summary>The mesh's packed pieces, if they were packed at its present version; they are the caller's now.</summary>
    public MeshPiece[]? Take(PMesh mesh)
    {
        lock (gate)
        {
            if (!ready.Remove(mesh, out var entry)) return null;
            if (entry.Version == mesh.Version) return entry.Pieces;
            MeshUploader.FreePacked(entry.Pieces);
            return null;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var entry in ready.Values) MeshUploader.FreePacked(entry.Pieces);
            ready.Clear();
        }
    }
}
