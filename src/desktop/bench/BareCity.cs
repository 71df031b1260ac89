using System.Numerics;
using Raylib_cs;
using SchoolBus.Desktop.Render;
using SchoolBus.Platform;
using PMesh = SchoolBus.Platform.Mesh;
using PTexture = SchoolBus.Platform.Texture;

namespace SchoolBus.Desktop.Bench;

/// <summary>
/// The yardstick for the renderer: the meshes and textures a scene shows at one moment, uploaded once
/// and drawn straight through Raylib with the same shader and camera, with no scene, script or cache
/// in between.
/// </summary>
public sealed unsafe class BareCity : IDisposable
{
    private const int MaxVertices = ushort.MaxValue;

    private readonly List<(Raylib_cs.Mesh Piece, Texture2D Texture, Raylib_cs.Color Tint, float Lit, Matrix4x4 Transform)> draws = new();
    private readonly List<Raylib_cs.Mesh> uploaded = new();
    private readonly List<Texture2D> textures = new();
    private readonly Shader shader;
    private readonly int sunLoc, viewLoc, fogColorLoc, fogRangeLoc, litLoc;
    private Material material;

    /// <summary>Takes every live mesh view of <paramref name="scene"/> as it stands.</summary>
    public BareCity(Scene scene)
    {
        shader = Raylib.LoadShaderFromMemory(SceneShaders.Vertex, SceneShaders.Fragment);
        sunLoc = Raylib.GetShaderLocation(shader, "sunDirection");
        viewLoc = Raylib.GetShaderLocation(shader, "viewPosition");
        fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        fogRangeLoc = Raylib.GetShaderLocation(shader, "fogRange");
        litLoc = Raylib.GetShaderLocation(shader, "lit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;

        var meshes = new Dictionary<PMesh, Raylib_cs.Mesh[]>(ReferenceEqualityComparer.Instance);
        var gpuTextures = new Dictionary<PTexture, Texture2D>(ReferenceEqualityComparer.Instance);
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var mirror = Matrix4x4.CreateScale(-1, 1, 1);
        foreach (var view in scene.AllParts<MeshView>())
        {
            if (!view.Enabled || view.Mesh == null || !view.Node.ActiveInTree) continue;
            if (!meshes.TryGetValue(view.Mesh, out var pieces)) meshes[view.Mesh] = pieces = Upload(view.Mesh);
            var texture = white;
            if (view.Texture is { } t && !gpuTextures.TryGetValue(t, out texture)) gpuTextures[t] = texture = Upload(t);
            var tint = view.Tint.ToRaylib();
            var transform = Matrix4x4.Transpose(view.Node.WorldMatrix * mirror);
            foreach (var piece in pieces) draws.Add((piece, texture, tint, view.Shader == "Unlit" ? 0f : 1f, transform));
        }
    }

    public int DrawCalls => draws.Count;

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
        Set(sunLoc, Vector3.Normalize(Flip(WorldRenderer.Sun)), ShaderUniformDataType.Vec3);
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

    /// <summary>Triangles in runs of at most 65,535 vertices, as 16-bit indices allow.</summary>
    private Raylib_cs.Mesh[] Upload(PMesh mesh)
    {
        var pieces = new List<Raylib_cs.Mesh>();
        var indices = mesh.Indices.Count > 0 ? mesh.Indices : Enumerable.Range(0, mesh.VertexCount - mesh.VertexCount % 3).ToList();
        var local = new Dictionary<int, int>();
        var vertices = new List<int>();
        var triangles = new List<ushort>();
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            if (vertices.Count + 3 > MaxVertices)
            {
                pieces.Add(Build(mesh, vertices, triangles));
                local.Clear();
                vertices.Clear();
                triangles.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int i = indices[t + k];
                if (!local.TryGetValue(i, out int at))
                {
                    local[i] = at = vertices.Count;
                    vertices.Add(i);
                }
                triangles.Add((ushort)at);
            }
        }
        if (triangles.Count > 0) pieces.Add(Build(mesh, vertices, triangles));
        uploaded.AddRange(pieces);
        return pieces.ToArray();
    }

    private static Raylib_cs.Mesh Build(PMesh source, List<int> vertices, List<ushort> triangles)
    {
        int n = vertices.Count;
        var gpu = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = triangles.Count / 3 };
        gpu.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        gpu.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        gpu.Indices = (ushort*)Raylib.MemAlloc((uint)(triangles.Count * sizeof(ushort)));
        for (int v = 0; v < n; v++)
        {
            int i = vertices[v];
            var (p, normal, uv, color) = (source.Positions[i], source.Normals[i], source.Uvs[i], source.Colors[i]);
            gpu.Vertices[v * 3] = p.X;
            gpu.Vertices[v * 3 + 1] = p.Y;
            gpu.Vertices[v * 3 + 2] = p.Z;
            gpu.Normals[v * 3] = normal.X;
            gpu.Normals[v * 3 + 1] = normal.Y;
            gpu.Normals[v * 3 + 2] = normal.Z;
            gpu.TexCoords[v * 2] = uv.X;
            gpu.TexCoords[v * 2 + 1] = uv.Y;
            gpu.Colors[v * 4] = ColorBytes.Channel(color.R);
            gpu.Colors[v * 4 + 1] = ColorBytes.Channel(color.G);
            gpu.Colors[v * 4 + 2] = ColorBytes.Channel(color.B);
            gpu.Colors[v * 4 + 3] = ColorBytes.Channel(color.A);
        }
        for (int t = 0; t < triangles.Count; t++) gpu.Indices[t] = triangles[t];
        Raylib.UploadMesh(ref gpu, false);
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
