using System.Numerics;
using Raylib_cs;
using SchoolBus.Desktop.Render;
using SchoolBus.Platform;
using PMesh = SchoolBus.Platform.Parts.Mesh;
using PTexture = SchoolBus.Platform.Parts.Texture;

namespace SchoolBus.Desktop.Bench;

/// <summary>
/// The yardstick for the renderer: the meshes and textures a scene shows at one moment, uploaded once
/// and drawn straight through Raylib with a plain shader (one sun, fog) and the same camera, with no scene, script or cache
/// in between.
/// </summary>
public sealed unsafe class BareCity : IDisposable
{
    private readonly List<(Raylib_cs.Mesh Piece, Texture2D Texture, Raylib_cs.Color Tint, float Lit, Matrix4x4 Transform)> draws = new();
    private readonly List<MeshView> moving = new();
    private readonly Dictionary<PMesh, Raylib_cs.Mesh[]> meshes = new(ReferenceEqualityComparer.Instance);
    private Texture2D white;
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);
    // drawn whole, as a plain program would draw them
    private readonly MeshUploader uploader = new(cells: false);
    private readonly List<Raylib_cs.Mesh> uploaded = new();
    private readonly List<Texture2D> textures = new();
    private readonly Shader shader;
    private readonly int sunLoc, viewLoc, fogColorLoc, fogRangeLoc, litLoc;
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
    private Material material;

    /// <summary>
    /// Takes every live mesh view of <paramref name="scene"/> as it stands, except those <paramref name="moves"/>
    /// picks (the traffic), which are drawn each frame where they are then, when shown, with the mesh they show.
    /// </summary>
    public BareCity(Scene scene, Func<MeshView, bool>? moves = null)
    {
        shader = Raylib.LoadShaderFromMemory(PlainShader.Vertex, PlainShader.Fragment);
        sunLoc = Raylib.GetShaderLocation(shader, "sunDirection");
        viewLoc = Raylib.GetShaderLocation(shader, "viewPosition");
        fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        fogRangeLoc = Raylib.GetShaderLocation(shader, "fogRange");
        litLoc = Raylib.GetShaderLocation(shader, "lit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;

        var gpuTextures = new Dictionary<PTexture, Texture2D>(ReferenceEqualityComparer.Instance);
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var mirror = Mirror;
        foreach (var view in scene.AllParts<MeshView>())
        {
            if (moves != null && moves(view))
            {
                moving.Add(view);
                continue;
            }
            if (!view.Enabled || view.Mesh == null || !view.Node.ActiveInTree) continue;
            // drawn only into the shadow map or only at dusk: not part of a plain frame
            if (view.Shader is "ShadowOnly" or "Glow") continue;
            if (!meshes.TryGetValue(view.Mesh, out var pieces)) meshes[view.Mesh] = pieces = Upload(view.Mesh);
            // held as the game holds it, though the yardstick draws every mesh in full
            if (view.Far is { } far && !meshes.ContainsKey(far)) meshes[far] = Upload(far);
            var texture = white;
            if (view.Texture is { } t && !gpuTextures.TryGetValue(t, out texture)) gpuTextures[t] = texture = Upload(t);
            var tint = view.Tint.ToRaylib();
            var transform = Matrix4x4.Transpose(view.Node.WorldMatrix * mirror);
            foreach (var piece in pieces) draws.Add((piece, texture, tint, view.Shader == "Unlit" ? 0f : 1f, transform));
        }
    }

    public int DrawCalls => draws.Count + moving.Count;

    /// <summary>One frame from the camera pose, presented.</summary>
    public void DrawFrame(Vector3 eye, Quaternion rotation, ViewCamera lens)
    {
        static Vector3 Flip(Vector3 v) => new(-v.X, v.Y, v.Z);
        var sky = lens.Background;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(sky.ToRaylib());
        var at = Flip(eye);
        var camera = new Camera3D(at, at + Flip(Vector3.Transform(Vector3.UnitZ, rotation)), Flip(Vector3.Transform(Vector3.UnitY, rotation)), lens.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(lens.Near, lens.Far);
        Raylib.BeginMode3D(camera);
        Rlgl.SetCullFace(0);
        Set(sunLoc, Vector3.Normalize(Flip(Sun)), ShaderUniformDataType.Vec3);
        Set(viewLoc, at, ShaderUniformDataType.Vec3);
        Set(fogColorLoc, new Vector4(sky.R, sky.G, sky.B, 1), ShaderUniformDataType.Vec4);
        Set(fogRangeLoc, new Vector2(lens.Far * 0.45f, lens.Far), ShaderUniformDataType.Vec2);
        float lit = -1;
        foreach (var (piece, texture, tint, pieceLit, transform) in draws)
        {
            if (pieceLit != lit) Set(litLoc, lit = pieceLit, ShaderUniformDataType.Float);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
            Raylib.DrawMesh(piece, material, transform);
        }
        for (int i = 0; i < moving.Count; i++)
        {
            var view = moving[i];
            if (!view.Enabled || view.Mesh == null || !view.Node.ActiveInTree) continue;
            if (!meshes.TryGetValue(view.Mesh, out var pieces)) meshes[view.Mesh] = pieces = Upload(view.Mesh);
            float pieceLit = view.Shader == "Unlit" ? 0f : 1f;
            if (pieceLit != lit) Set(litLoc, lit = pieceLit, ShaderUniformDataType.Float);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = view.Tint.ToRaylib();
            var transform = Matrix4x4.Transpose(view.Node.WorldMatrix * Mirror);
            foreach (var piece in pieces) Raylib.DrawMesh(piece, material, transform);
        }
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        Raylib.EndDrawing();
    }

    private void Set<T>(int location, T value, ShaderUniformDataType type) where T : unmanaged
    {
        if (location >= 0) Raylib.SetShaderValue(shader, location, &value, type);
    }

    private Texture2D Upload(PTexture texture)
    {
        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        textures.Add(gpu);
        return gpu;
    }

    private Raylib_cs.Mesh[] Upload(PMesh mesh)
    {
        var pieces = uploader.Upload(mesh);
        var gpu = new Raylib_cs.Mesh[pieces.Length];
        for (int i = 0; i < pieces.Length; i++) gpu[i] = pieces[i].Gpu;
        uploaded.AddRange(gpu);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var piece in uploaded) Raylib.UnloadMesh(piece);
        foreach (var texture in textures) Raylib.UnloadTexture(texture);
        Raylib.UnloadShader(shader);
        Raylib.MemFree(material.Maps);
    }
}
