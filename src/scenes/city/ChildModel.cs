using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Route;

namespace SchoolBus.Scenes.City;

/// <summary>
/// Builds school children: a body with head, hair and backpack, and four limbs hung from hips and
/// shoulders so the pose driver can swing them. Meshes are shared between children of the same colours.
/// </summary>
public sealed class ChildModel
{
    private static readonly Color[] Shirts =
    {
        Color.Rgb(220, 60, 60), Color.Rgb(50, 120, 220), Color.Rgb(60, 170, 90), Color.Rgb(240, 190, 40),
        Color.Rgb(160, 80, 200), Color.Rgb(250, 130, 40), Color.Rgb(240, 240, 240),
    };

    private static readonly Color[] Skins = { Color.Rgb(250, 214, 180), Color.Rgb(210, 160, 120), Color.Rgb(140, 96, 64), Color.Rgb(236, 190, 150) };
    private static readonly Color[] Hair = { Color.Rgb(40, 30, 24), Color.Rgb(120, 70, 30), Color.Rgb(220, 180, 90), Color.Rgb(20, 20, 20) };
    private static readonly Color Trousers = Color.Rgb(40, 50, 90);

    /// <summary>Height of the hips above the feet, where the legs swing from.</summary>
    public const float HipHeight = 0.72f;

    private readonly Dictionary<string, Mesh> meshes = new();
    private int made;

    /// <summary>
    /// A child node under <paramref name="parent"/>, at <paramref name="local"/> facing <paramref name="yaw"/>,
    /// with an <see cref="Animator"/> and its <see cref="ChildPose"/>.
    /// </summary>
    public Node Build(Node parent, string name, Vector3 local, float yaw, WalkWay way = WalkWay.InPlace)
    {
        int look = made++;
        var shirt = Shirts[look % Shirts.Length];
        var skin = Skins[look * 3 % Skins.Length];
        var hair = Hair[look * 5 % Hair.Length];
        var bag = Shirts[(look + 3) % Shirts.Length].Scaled(0.8f);

        var child = parent.AddChild(name);
        child.LocalPosition = local;
        child.LocalRotation = Euler.Yaw(yaw);
        child.Add(new Animator());
        child.Add(new ShadowCaster { Footprint = new Vector2(0.75f, 0.6f), Strength = 0.5f });

        var body = child.AddChild("Body");
        body.Add(new MeshView
        {
            Mesh = Shared($"body {shirt} {skin} {hair} {bag}", m => m
            .Box(new Vector3(0, 0.98f, 0), new Vector3(0.42f, 0.5f, 0.24f), shirt)
            .Box(new Vector3(0, 1.42f, 0), new Vector3(0.3f, 0.32f, 0.3f), skin)
            .Box(new Vector3(0, 1.6f, -0.02f), new Vector3(0.32f, 0.1f, 0.32f), hair)
            .Box(new Vector3(0, 1.5f, -0.14f), new Vector3(0.32f, 0.25f, 0.06f), hair)
            .Box(new Vector3(0, 1.0f, -0.2f), new Vector3(0.34f, 0.4f, 0.16f), bag))
        });

        var pose = new ChildPose
        {
            Body = body,
            LeftLeg = Limb(child, "LeftLeg", new Vector3(-0.11f, HipHeight, 0), 0.14f, HipHeight, Trousers),
            RightLeg = Limb(child, "RightLeg", new Vector3(0.11f, HipHeight, 0), 0.14f, HipHeight, Trousers),
            LeftArm = Limb(child, "LeftArm", new Vector3(-0.27f, 1.2f, 0), 0.1f, 0.55f, shirt),
            RightArm = Limb(child, "RightArm", new Vector3(0.27f, 1.2f, 0), 0.1f, 0.55f, shirt),
            Way = way,
        };
        child.Add(pose);
        return child;
    }

    /// <summary>A group of three children side by side, as the boarding and alighting sequences use.</summary>
    public Node Group(Node parent, string name, Vector3 local, float yaw, WalkWay way, Node? door, bool seated = false)
    {
        var group = parent.AddChild(name);
        group.LocalPosition = local;
        group.LocalRotation = Euler.Yaw(yaw);
        for (int i = 0; i < 3; i++)
        {
            var child = Build(group, $"Child{i + 1}", new Vector3((i - 1) * 1.3f, 0, (i % 2) * -0.5f), 0, way);
            var pose = child.Require<ChildPose>();
            pose.Door = door;
            pose.Seated = seated;
            // one after another, so the walk in or out lasts about as long as the stop
            pose.StartDelay = way == WalkWay.IntoBus ? 1f + i * 4f : 0.5f + i * 2.5f;
            pose.Spread = (i - 1) * 2.2f;
            pose.Distance = 7f + i * 1.5f;
        }
        return group;
    }

    private Node Limb(Node child, string name, Vector3 pivot, float thickness, float length, Color color)
    {
        var limb = child.AddChild(name);
        limb.LocalPosition = pivot;
        limb.Add(new MeshView
        {
            Mesh = Shared($"limb {thickness} {length} {color}", m => m
            .Box(new Vector3(0, -length / 2, 0), new Vector3(thickness, length, thickness), color))
        });
        return limb;
    }

    private Mesh Shared(string key, Action<MeshBuilder> build)
    {
        if (meshes.TryGetValue(key, out var mesh)) return mesh;
        var builder = new MeshBuilder(key);
        build(builder);
        return meshes[key] = builder.Mesh;
    }
}
