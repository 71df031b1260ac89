using System.Numerics;
using Raylib_cs;
using SchoolBus.Platform;
using PMesh = SchoolBus.Platform.Parts.Mesh;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// Draws the 3D part of a scene through its live camera with the highest depth: every mesh view and
/// sprite view at its node's world transform, lit by one sun, fogged towards the sky colour. What a
/// moving body carries is drawn where the body is shown this frame, between its last two physics steps.
/// </summary>
/// <remarks>
/// The game's world has +X to the right of +Z (forward) with +Y up; OpenGL has it the other way round,
/// so everything is drawn mirrored in X, which also turns front faces clockwise.
/// </remarks>
public sealed unsafe class WorldRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    internal static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);

    private readonly GpuMeshes meshes = new();
    private readonly GpuTextures textures;
    private readonly SceneShaders shaders;
    private readonly Dictionary<Sprite, PMesh> spriteQuads = new();
    private Material material;
    private string currentShader = "";

    private int cachedVersion = -1;
    private Scene? cachedScene;
    private readonly List<MeshView> meshViews = new();
    private readonly List<SpriteView> spriteViews = new();
    private readonly List<ViewCamera> cameras = new();
    private readonly Dictionary<Node, Body?> carriers = new();
    private readonly Dictionary<Body, Matrix4x4> shifts = new();
    private PhysicsWorld? physics;
    private readonly List<Node> nodes = new();

    public WorldRenderer(GpuTextures textures, ILog log)
    {
        this.textures = textures;
        shaders = new SceneShaders(log);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shaders.Shader;
    }

    /// <summary>Clears to the sky and draws the world; with no live camera only clears.</summary>
    public void Draw(Scene? scene)
    {
        if (scene == null)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        Refresh(scene);
        var camera = ViewCamera.Live(cameras);
        if (camera == null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(20, 26, 38, 255));
            return;
        }
        physics = scene.Engine.Physics;
        var (position, rotation) = physics.ShownPose(camera.Node);
        float aspect = Rlgl.GetFramebufferWidth() / (float)Math.Max(Rlgl.GetFramebufferHeight(), 1);
        DrawView(new WorldView(position, rotation, VerticalFov(camera.FieldOfView, aspect), camera.Near, camera.Far, camera.Background), aspect);
    }

    /// <summary>Draws the world into the current target as seen from an inset's eye (a minimap, a mirror).</summary>
    public void DrawInset(Scene scene, WorldInset inset, float aspect)
    {
        Refresh(scene);
        physics = scene.Engine.Physics;
        var (position, rotation) = physics.ShownPose(inset.Eye!);
        DrawView(new WorldView(position, rotation, inset.FieldOfView, inset.Near, inset.Far, inset.Background, inset.Orthographic ? inset.Span : 0), aspect);
    }

    private void DrawView(WorldView v, float aspect)
    {
        Raylib.ClearBackground(v.Background.ToRaylib());
        shifts.Clear();
        var position = v.Position;
        var rotation = v.Rotation;
        var eye = Flip(position);
        float fov = v.FieldOfView;
        bool flat = v.Span > 0;
        var view = new Camera3D(eye, eye + Flip(Vector3.Transform(Vector3.UnitZ, rotation)), Flip(Vector3.Transform(Vector3.UnitY, rotation)),
            flat ? v.Span : fov, flat ? CameraProjection.Orthographic : CameraProjection.Perspective);
        Rlgl.SetClipPlanes(v.Near, v.Far);
        Raylib.BeginMode3D(view);
        Rlgl.SetCullFace(CullFront);
        // a map from above has no haze: every street on it is as near as the next
        float fogFrom = flat ? v.Far * 100 : v.Far * 0.45f;
        shaders.BeginFrame(Flip(Sun), eye, v.Background, fogFrom, flat ? fogFrom * 2 : v.Far);
        currentShader = "";

        // a view from above culls as a cone from the eye that takes in its picture at the ground, with room for what stands on it
        if (flat) fov = 2 * MathF.Atan(v.Span * 0.6f / MathF.Max(position.Y, 1)) * 180 / MathF.PI;
        var frustum = new ViewFrustum(position, rotation, fov, aspect, v.Near, v.Far);
        foreach (var mv in meshViews)
        {
            if (!mv.Enabled || mv.Mesh == null || !mv.Node.ActiveInTree) continue;
            var world = Shown(mv.Node);
            if (!frustum.Sees(mv.Mesh.Bounds, world))
            {
                // out of sight for now, not gone: uploading it again when it comes back would stall a frame
                meshes.Keep(mv.Mesh);
                textures.Keep(mv.Texture);
                continue;
            }
            DrawMesh(mv.Mesh, mv.Texture, mv.Tint, mv.Shader, world);
        }

        Rlgl.DisableBackfaceCulling();
        foreach (var sv in spriteViews)
        {
            if (!sv.Enabled || sv.Sprite == null || !sv.Node.ActiveInTree) continue;
            var quad = QuadOf(sv.Sprite);
            var world = Shown(sv.Node);
            if (!frustum.Sees(quad.Bounds, world))
            {
                meshes.Keep(quad);
                textures.Keep(sv.Sprite.Texture);
                continue;
            }
            DrawMesh(quad, sv.Sprite.Texture, Platform.Parts.Color.White, sv.Shader, world);
        }
        Rlgl.EnableBackfaceCulling();

        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
    }

    /// <summary>Where a view is seen from and how: a span above 0 is a view without perspective, that many metres high.</summary>
    private readonly record struct WorldView(Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far, Platform.Parts.Color Background, float Span = 0);

    /// <summary>
    /// The camera's vertical field of view for a view of this shape: a view narrower than 16:9 keeps the
    /// width a 16:9 view would see, and sees more above and below instead of losing the road's sides.
    /// </summary>
    private static float VerticalFov(float degrees, float aspect)
    {
        if (aspect >= UiScreen.ReferenceAspect) return degrees;
        float half = MathF.Tan(degrees * MathF.PI / 360) * UiScreen.ReferenceAspect / aspect;
        return MathF.Atan(half) * 360 / MathF.PI;
    }

    /// <summary>The node's world matrix, moved with the body that carries it to where that body is shown.</summary>
    private Matrix4x4 Shown(Node node)
    {
        if (!carriers.TryGetValue(node, out var body)) carriers[node] = body = PhysicsWorld.CarrierOf(node);
        if (body == null) return node.WorldMatrix;
        if (!shifts.TryGetValue(body, out var shift)) shifts[body] = shift = physics!.ShownShift(body).Matrix;
        return node.WorldMatrix * shift;
    }

    private void DrawMesh(PMesh mesh, Platform.Parts.Texture? texture, Platform.Parts.Color tint, string shader, Matrix4x4 world)
    {
        if (shader != currentShader)
        {
            shaders.Use(shader);
            currentShader = shader;
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(texture) ?? GpuTextures.White;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = tint.ToRaylib();
        // Raylib's matrices are column-vector, System.Numerics' row-vector: hence the transpose
        var transform = Matrix4x4.Transpose(world * Mirror);
        foreach (var piece in meshes.Get(mesh)) Raylib.DrawMesh(piece, material, transform);
    }

    /// <summary>An upright quad the sprite's size in world units, its pivot at the node.</summary>
    private PMesh QuadOf(Sprite sprite)
    {
        if (spriteQuads.TryGetValue(sprite, out var quad)) return quad;
        float w = sprite.Width / sprite.PixelsPerUnit, h = sprite.Height / sprite.PixelsPerUnit;
        float left = -sprite.Pivot.X * w, bottom = -sprite.Pivot.Y * h;
        float tw = Math.Max(sprite.Texture.Width, 1), th = Math.Max(sprite.Texture.Height, 1);
        float u0 = sprite.X / tw, u1 = (sprite.X + sprite.Width) / tw, v0 = sprite.Y / th, v1 = (sprite.Y + sprite.Height) / th;
        quad = new PMesh { Name = "sprite" };
        var n = -Vector3.UnitZ;
        int a = quad.AddVertex(new Vector3(left, bottom, 0), n, Platform.Parts.Color.White, new Vector2(u0, v1));
        int b = quad.AddVertex(new Vector3(left + w, bottom, 0), n, Platform.Parts.Color.White, new Vector2(u1, v1));
        int c = quad.AddVertex(new Vector3(left + w, bottom + h, 0), n, Platform.Parts.Color.White, new Vector2(u1, v0));
        int d = quad.AddVertex(new Vector3(left, bottom + h, 0), n, Platform.Parts.Color.White, new Vector2(u0, v0));
        quad.AddTriangle(a, b, c);
        quad.AddTriangle(a, c, d);
        spriteQuads[sprite] = quad;
        return quad;
    }

    /// <summary>Re-lists the scene's views and cameras when its parts change or something is shown or hidden.</summary>
    private void Refresh(Scene scene)
    {
        if (scene == cachedScene && scene.Version == cachedVersion) return;
        cachedScene = scene;
        cachedVersion = scene.Version;
        meshViews.Clear();
        spriteViews.Clear();
        cameras.Clear();
        carriers.Clear();
        scene.CollectNodes(nodes);
        foreach (var node in nodes)
        {
            var parts = node.Parts;
            for (int i = 0; i < parts.Count; i++)
            {
                if (parts[i] is MeshView mesh) meshViews.Add(mesh);
                else if (parts[i] is SpriteView sprite) spriteViews.Add(sprite);
                else if (parts[i] is ViewCamera camera) cameras.Add(camera);
            }
        }
        // whatever is live is uploaded now, while the scene changes anyway, not in the frame it first comes into sight
        foreach (var mv in meshViews)
            if (mv.Enabled && mv.Mesh != null && mv.Node.ActiveInTree)
            {
                meshes.Get(mv.Mesh);
                textures.Get(mv.Texture);
            }
    }

    /// <summary>A new scene: drop what belonged to the old one.</summary>
    public void SceneChanged()
    {
        spriteQuads.Clear();
        cachedScene = null;
    }

    public void EndFrame() => meshes.EndFrame();

    private static Vector3 Flip(Vector3 v) => new(-v.X, v.Y, v.Z);

    public void Dispose()
    {
        meshes.Dispose();
        shaders.Dispose();
        // the material's shader and textures belong to others: free only its own map list
        Raylib.MemFree(material.Maps);
    }
}
