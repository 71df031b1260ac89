using System.Numerics;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;
using PColor = SchoolBus.Platform.Parts.Color;
using PMesh = SchoolBus.Platform.Parts.Mesh;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// GPU copies of the game's meshes, uploaded once per mesh and version. Copies nobody drew for a while
/// are freed, and all of them when the scene changes.
/// </summary>
public sealed unsafe class GpuMeshes(MeshPacks? packed = null) : IDisposable
{
    private const int IdleFrames = 180;

    private readonly Dictionary<PMesh, (int Version, MeshPiece[] Pieces, long Used)> cache = new(ReferenceEqualityComparer.Instance);
    private readonly MeshUploader uploader = new();
    // kept between sweeps
    private readonly List<PMesh> idle = new();
    private long frame;

    public MeshPiece[] Get(PMesh mesh)
    {
        if (cache.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            cache[mesh] = entry with { Used = frame };
            return entry.Pieces;
        }
        if (cache.Remove(mesh, out var stale)) Unload(stale.Pieces);
        var pieces = packed?.Take(mesh) is { } ready ? UploadPacked(ready) : uploader.Upload(mesh);
        cache[mesh] = (mesh.Version, pieces, frame);
        return pieces;
    }

    /// <summary>Keeps a mesh's copy, if it has one, for a view that is live but not drawn this frame (out of sight).</summary>
    public void Keep(PMesh mesh)
    {
        if (cache.TryGetValue(mesh, out var entry)) cache[mesh] = entry with { Used = frame };
    }

    public void EndFrame()
    {
        frame++;
        if (frame % IdleFrames != 0) return;
        IdleSweep.Run(cache, idle, frame, IdleFrames, static e => e.Used, static e => Unload(e.Pieces));
    }

    /// <summary>Frees every copy: a new scene brings its own meshes, and the old one's are not drawn again.</summary>
    public void ReleaseAll()
    {
        foreach (var entry in cache.Values) Unload(entry.Pieces);
        cache.Clear();
    }

    private static MeshPiece[] UploadPacked(MeshPiece[] pieces)
    {
        for (int i = 0; i < pieces.Length; i++) MeshUploader.UploadPacked(ref pieces[i].Gpu);
        return pieces;
    }

    public void Dispose()
    {
        ReleaseAll();
        packed?.Dispose();
    }

    private static void Unload(MeshPiece[] pieces)
    {
        foreach (var piece in pieces) Raylib.UnloadMesh(piece.Gpu);
    }
}
