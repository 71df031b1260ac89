using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.City;

/// <summary>
/// What the city's builders draw into: one merged mesh per 100 m square of ground (a new one once a mesh
/// grows past what 16-bit indices reach), and solid boxes for what the bus must not drive through.
/// </summary>
public sealed class CityKit
{
    public const float ChunkSize = 100f;

    /// <summary>Kept under 65,536 so every mesh can be drawn with 16-bit indices.</summary>
    public const int MaxVerticesPerMesh = 60000;

    private readonly Dictionary<(int, int), List<MeshBuilder>> chunks = new();
    private readonly Node solids;

    public CityKit(Node root, int seed = 1)
    {
        Root = root;
        solids = root.AddChild("Solids");
        Random = new GameRandom(seed);
    }

    public Node Root { get; }

    /// <summary>Seeded, so the city is the same on every run.</summary>
    public GameRandom Random { get; }

    public int SolidCount { get; private set; }

    /// <summary>The mesh for the chunk holding <paramref name="at"/>, with room for a few thousand more vertices.</summary>
    public MeshBuilder At(Vector3 at)
    {
        var key = ((int)MathF.Floor(at.X / ChunkSize), (int)MathF.Floor(at.Z / ChunkSize));
        if (!chunks.TryGetValue(key, out var list)) chunks[key] = list = new List<MeshBuilder>();
        if (list.Count == 0 || list[^1].Mesh.VertexCount > MaxVerticesPerMesh - 4000)
            list.Add(new MeshBuilder($"city {key.Item1},{key.Item2} #{list.Count}"));
        return list[^1];
    }

    /// <summary>A box the bus stops at: <paramref name="center"/> is its middle, turned about the vertical.</summary>
    public void Solid(Vector3 center, Vector3 size, float yawDegrees = 0, string name = "Wall")
    {
        var node = solids.AddChild(name);
        node.LocalPosition = center;
        node.LocalRotation = Euler.Yaw(yawDegrees);
        node.Add(new BoxShape { Size = size });
        SolidCount++;
    }

    /// <summary>A coloured box drawn and made solid in one go; the box stands on <paramref name="baseCenter"/>.</summary>
    public void SolidBox(Vector3 baseCenter, Vector3 size, Color color, float yawDegrees = 0, Color? top = null, string name = "Wall")
    {
        var center = baseCenter + new Vector3(0, size.Y / 2, 0);
        At(baseCenter).Box(center, size, color, yawDegrees, top);
        Solid(center, size, yawDegrees, name);
    }

    /// <summary>Puts the merged meshes into the scene, one node each.</summary>
    public IReadOnlyList<Node> Finish()
    {
        var scenery = Root.AddChild("Scenery");
        var nodes = new List<Node>();
        foreach (var ((x, z), list) in chunks.OrderBy(c => c.Key))
            for (int i = 0; i < list.Count; i++)
                if (list[i].Mesh.VertexCount > 0) nodes.Add(list[i].Attach(scenery, $"Chunk {x},{z} #{i}"));
        return nodes;
    }

    public IEnumerable<Mesh> Meshes => chunks.Values.SelectMany(l => l).Select(b => b.Mesh);
}
