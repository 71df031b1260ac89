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

    /// <summary>How dark the ground is right at a building's foot, and how far out the darkening reaches at most.</summary>
    public const float ContactShade = 0.34f, ContactReach = 1.6f;

    /// <summary>How far off a chunk's props are drawn from their plainer stand-ins, metres from the nearest of them.</summary>
    public const float PropsFarFrom = 40f;

    private readonly Dictionary<(int, int), List<MeshBuilder>> chunks = new();
    private readonly Dictionary<(int, int), List<(MeshBuilder Near, MeshBuilder Far)>> props = new();
    private readonly Dictionary<(int, int), MeshBuilder> decals = new(), blobs = new(), casters = new(), glows = new();
    private readonly Node solids;
    private readonly BakedOcclusion occlusion = new();
    private Surface surface;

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
        var key = KeyOf(at);
        if (!chunks.TryGetValue(key, out var list)) chunks[key] = list = new List<MeshBuilder>();
        if (list.Count == 0 || list[^1].Mesh.VertexCount > MaxVerticesPerMesh - 4000)
            list.Add(new MeshBuilder($"city {key.Item1},{key.Item2} #{list.Count}") { OnGround = true });
        var builder = list[^1];
        builder.Surface = surface;
        return builder;
    }

    /// <summary>
    /// Draws a prop (a tree, a lamp post, a parked car) at <paramref name="at"/> twice: into its chunk's
    /// props, and plainer into their stand-in for far views. <paramref name="shape"/> only draws: what
    /// it picks at random, and what is solid or casts a shadow, is done once, outside it.
    /// </summary>
    public void Prop(Vector3 at, Action<MeshBuilder> shape)
    {
        var key = KeyOf(at);
        if (!props.TryGetValue(key, out var list)) props[key] = list = new();
        if (list.Count == 0 || list[^1].Near.Mesh.VertexCount > MaxVerticesPerMesh - 4000)
            list.Add((new MeshBuilder($"city {key.Item1},{key.Item2} props #{list.Count}") { OnGround = true },
                new MeshBuilder($"city {key.Item1},{key.Item2} far props #{list.Count}") { OnGround = true, Coarse = true }));
        var (near, far) = list[^1];
        near.Surface = far.Surface = surface;
        shape(near);
        shape(far);
    }

    /// <summary>Makes what <see cref="At"/> hands out until the scope ends of <paramref name="made"/>.</summary>
    public KitSurfaceScope MadeOf(Surface made)
    {
        var scope = new KitSurfaceScope(this, surface);
        surface = made;
        return scope;
    }

    internal void RestoreSurface(Surface previous) => surface = previous;

    /// <summary>The chunk's darkening laid on the ground (where walls meet it), drawn over what is there.</summary>
    public MeshBuilder DecalsAt(Vector3 at) => ChunkOf(decals, at, "decals");

    /// <summary>The chunk's soft shadows under trees and lamp posts, left out where the window draws real shadows.</summary>
    public MeshBuilder BlobsAt(Vector3 at) => ChunkOf(blobs, at, "blobs");

    private static MeshBuilder ChunkOf(Dictionary<(int, int), MeshBuilder> of, Vector3 at, string what)
    {
        var key = KeyOf(at);
        if (!of.TryGetValue(key, out var builder)) of[key] = builder = new MeshBuilder($"city {key.Item1},{key.Item2} {what}");
        return builder;
    }

    /// <summary>
    /// The chunk's shapes drawn only into the sun's shadow map: buildings, trees and posts as plain
    /// boxes, far fewer vertices than the scenery with its windows and trim.
    /// </summary>
    public MeshBuilder CastersAt(Vector3 at) => ChunkOf(casters, at, "casters");

    /// <summary>A box that casts a shadow where the window draws real ones; <paramref name="center"/> is its middle.</summary>
    public void CastBox(Vector3 center, Vector3 size, float yawDegrees = 0) => CastersAt(center).Box(center, size, Color.White, yawDegrees);

    /// <summary>A warm pool of lamplight on the ground at <paramref name="at"/>, shown only at dusk.</summary>
    public void Glow(Vector3 at, float radius) =>
        ChunkOf(glows, at, "glows").Disc(at + new Vector3(0, 0.06f, 0), radius, radius, new Color(1f, 0.78f, 0.45f, 0.6f), new Color(1f, 0.7f, 0.4f, 0), 14);

    /// <summary>A soft round shadow on the ground at <paramref name="foot"/>.</summary>
    public void Blob(Vector3 foot, float radius, float strength = 0.42f) =>
        BlobsAt(foot).Disc(foot + new Vector3(0, 0.05f, 0), radius, radius, new Color(0, 0, 0, strength), new Color(0, 0, 0, 0));

    /// <summary>Darkens the ground along the foot of a box standing on it, fading out away from the walls.</summary>
    private void ShadeFoot(Vector3 baseCenter, Vector3 size, float yawDegrees)
    {
        var rot = Euler.Yaw(yawDegrees);
        float reach = MathF.Min(ContactReach, size.Y * 0.4f);
        var dark = new Color(0, 0, 0, ContactShade);
        var clear = new Color(0, 0, 0, 0);
        var decal = DecalsAt(baseCenter);
        var y = new Vector3(0, 0.05f, 0);
        for (int side = 0; side < 4; side++)
        {
            var outward = side switch { 0 => Vector3.UnitZ, 1 => -Vector3.UnitZ, 2 => Vector3.UnitX, _ => -Vector3.UnitX };
            var along = side < 2 ? Vector3.UnitX : Vector3.UnitZ;
            float half = (side < 2 ? size.Z : size.X) / 2, length = (side < 2 ? size.X : size.Z) + reach;
            var o = Vector3.Transform(outward, rot);
            var center = baseCenter + y + o * (half + reach / 2);
            decal.Shaded(center, Vector3.Transform(along * (length / 2), rot), o * (reach / 2), Vector3.UnitY, dark, clear);
        }
    }

    /// <summary>A box the bus stops at: <paramref name="center"/> is its middle, turned about the vertical.</summary>
    public void Solid(Vector3 center, Vector3 size, float yawDegrees = 0, string name = "Wall")
    {
        var node = solids.AddChild(name);
        node.LocalPosition = center;
        node.LocalRotation = Euler.Yaw(yawDegrees);
        node.Add(new BoxShape { Size = size });
        SolidCount++;
        occlusion.Add(center, size, yawDegrees);
    }

    /// <summary>A box that is not solid but still hides the sky from what is under or beside it (a canopy, a shelter's roof).</summary>
    public void Overhang(Vector3 center, Vector3 size, float yawDegrees = 0) => occlusion.Add(center, size, yawDegrees);

    /// <summary>A coloured box drawn and made solid in one go; the box stands on <paramref name="baseCenter"/>.</summary>
    public void SolidBox(Vector3 baseCenter, Vector3 size, Color color, float yawDegrees = 0, Color? top = null, string name = "Wall")
    {
        var center = baseCenter + new Vector3(0, size.Y / 2, 0);
        At(baseCenter).Box(center, size, color, yawDegrees, top);
        Solid(center, size, yawDegrees, name);
        if (size.Y >= 1f) CastBox(center, size, yawDegrees);
        if (baseCenter.Y < MeshBuilder.GroundLevel && size.Y >= 2f) ShadeFoot(baseCenter, size, yawDegrees);
    }

    /// <summary>The chunk holding <paramref name="at"/>.</summary>
    private static (int, int) KeyOf(Vector3 at) => ((int)MathF.Floor(at.X / ChunkSize), (int)MathF.Floor(at.Z / ChunkSize));

    /// <summary>Puts the merged meshes into the scene, one node each.</summary>
    public IReadOnlyList<Node> Finish()
    {
        var scenery = Root.AddChild("Scenery");
        var nodes = new List<Node>();
        // each mesh is darkened apart from the others, so they can be worked on side by side
        var all = Meshes.ToList();
        Parallel.For(0, all.Count, i => occlusion.Apply(all[i]));
        foreach (var ((x, z), list) in chunks.OrderBy(c => c.Key))
            for (int i = 0; i < list.Count; i++)
                if (list[i].Mesh.VertexCount > 0) nodes.Add(list[i].Attach(scenery, $"Chunk {x},{z} #{i}"));
        foreach (var ((x, z), list) in props.OrderBy(c => c.Key))
            for (int i = 0; i < list.Count; i++)
            {
                var node = list[i].Near.Attach(scenery, $"Props {x},{z} #{i}");
                var view = node.Get<MeshView>()!;
                view.Far = list[i].Far.Mesh;
                view.FarFrom = PropsFarFrom;
                nodes.Add(node);
            }
        Overlays(scenery, decals, "Decals", "Decal");
        Overlays(scenery, blobs, "Blobs", "BlobShadow");
        Overlays(scenery, casters, "Casters", "ShadowOnly");
        Overlays(scenery, glows, "Glows", "Glow");
        return nodes;
    }

    private static void Overlays(Node scenery, Dictionary<(int, int), MeshBuilder> of, string name, string shader)
    {
        foreach (var ((x, z), builder) in of.OrderBy(c => c.Key))
            if (builder.Mesh.VertexCount > 0) builder.Attach(scenery, $"{name} {x},{z}").Get<MeshView>()!.Shader = shader;
    }

    public IEnumerable<Mesh> Meshes => chunks.Values.SelectMany(l => l).Select(b => b.Mesh)
        .Concat(props.Values.SelectMany(l => l).SelectMany(p => new[] { p.Near.Mesh, p.Far.Mesh }));
}

/// <summary>Puts the kit's surface back as it was when the scope ends.</summary>
public readonly struct KitSurfaceScope(CityKit kit, Surface previous) : IDisposable
{
    public void Dispose() => kit.RestoreSurface(previous);
}
