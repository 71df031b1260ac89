using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using PMesh = SchoolBus.Platform.Parts.Mesh;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// Draws the 3D part of a scene through its live camera with the highest depth: the sky, every mesh
/// view and sprite view at its node's world transform, lit by the scene's <see cref="Atmosphere"/>
/// and fogged towards its horizon, then what is laid on the ground (the darkening at walls' feet and
/// the shadows). What a moving body carries is drawn where the body is shown this frame, between its
/// last two physics steps. The preset decides the shadows (a sun shadow map at High, soft blobs
/// below it) and whether surfaces get their generated detail (not at Low).
/// </summary>
/// <remarks>
/// The game's world has +X to the right of +Z (forward) with +Y up; OpenGL has it the other way round,
/// so everything is drawn mirrored in X, which also turns front faces clockwise.
/// </remarks>
public sealed unsafe class WorldRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    /// <summary>Where the fog starts and where it hides everything, as shares of the camera's far distance.</summary>
    private const float FogStart = 0.35f, FogEnd = 0.8f;

    /// <summary>
    /// At Medium the surface detail reaches this far, metres, fading over its last quarter: sampling it
    /// on every far wall cost the software renderer a sixth of the world's frame at 1920×1080.
    /// </summary>
    public const float MediumDetailReach = 60;

    /// <summary>At High a mesh's plainer stand-in is drawn only this many times farther off than it asks.</summary>
    private const float HighFarScale = 2.5f;

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);

    private readonly GpuMeshes meshes;
    private readonly GpuTextures textures;
    private readonly SceneShaders shaders = new();
    private readonly LookTextures looks = new();
    private readonly SkyDome sky = new();
    private readonly ShadowMap shadowMap = new();
    private readonly Atmosphere plainAir = new();
    private readonly Dictionary<Sprite, PMesh> spriteQuads = new();
    private readonly PMesh blobQuad = UnitGroundQuad();
    private Material material, depthMaterial;
    private ShaderProgram? current;

    private int cachedVersion = -1;
    private Scene? cachedScene;
    private readonly List<MeshView> meshViews = new();
    // kept between frames, and made big enough at once: growing them in a frame would make garbage
    private const int SolidsExpected = 2048;
    private readonly List<SolidDraw> solids = new(SolidsExpected);
    private readonly List<DrawOrder> nearestFirst = new(SolidsExpected);
    private readonly List<MeshView> overlays = new();
    private readonly List<MeshView> glows = new();
    private readonly List<MeshView> casterViews = new();
    private readonly List<SpriteView> spriteViews = new();
    private readonly List<ViewCamera> cameras = new();
    private readonly List<MeshView> seeThrough = new();
    private readonly List<ShadowCaster> casters = new();
    private readonly Dictionary<Node, Body?> carriers = new();
    private readonly Dictionary<Body, Matrix4x4> shifts = new();
    private PhysicsWorld? physics;
    private Atmosphere? air;
    private readonly List<Node> nodes = new();
    private bool shadowsDrawn, shadowReady, shadowSkip, drawnBefore;
    // the window's blending, on unless a pass of opaque meshes turned it off
    private bool blending = true;
    private Sight sight;
    private Vector3 shadowCenter;
    private Matrix4x4 lightTransform;
    private readonly ILog log;
    private readonly HashSet<string> unknown = new(StringComparer.Ordinal);

    public WorldRenderer(GpuTextures textures, ILog log, MeshPacks? packed = null)
    {
        this.textures = textures;
        meshes = new GpuMeshes(packed);
        material = Raylib.LoadMaterialDefault();
        depthMaterial = Raylib.LoadMaterialDefault();
        this.log = log;
    }

    /// <summary>
    /// What has to be drawn before the frame's own picture is begun: at High, the sun's shadow map.
    /// Call before <see cref="Draw"/>, outside any other drawing.
    /// </summary>
    public void Prepare(Scene? scene, GraphicsPreset preset)
    {
        shadowsDrawn = false;
        if (scene == null) return;
        Refresh(scene);
        var camera = ViewCamera.Live(cameras);
        if (camera == null || preset != GraphicsPreset.High)
        {
            shadowReady = false;
            return;
        }
        physics = scene.Engine.Physics;
        shifts.Clear();
        var (position, rotation) = physics.ShownPose(camera.Node);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // most of the map ahead of the camera, where the eye looks
        var center = position + new Vector3(forward.X, 0, forward.Z) * (ShadowMap.Span * 0.3f);
        center.Y = 0;
        // the map is drawn every other frame: what stands still is shadowed exactly from the last one,
        // and what moves is at most a frame behind; a camera that jumps gets a map at once
        if (shadowReady && shadowSkip && Vector3.DistanceSquared(center, shadowCenter) < ShadowMap.Drift * ShadowMap.Drift)
        {
            shadowSkip = false;
            shadowsDrawn = true;
            return;
        }
        shadowSkip = true;
        shadowCenter = center;
        var airNow = air ?? plainAir;
        depthMaterial.Shader = shaders.Depth;
        lightTransform = shadowMap.Begin(Flip(center), Flip(airNow.SunDirection));
        float reach = ShadowMap.Span * 0.72f;
        foreach (var mv in casterViews)
        {
            if (!mv.Enabled || mv.Mesh == null || !mv.Node.ActiveInTree) continue;
            var world = Shown(mv.Node);
            var (c, r) = mv.Mesh.Bounds;
            var at = Vector3.Transform(c, world) - center;
            float scale = MathF.Sqrt(MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13, 1e-6f));
            if (MathF.Abs(at.X) > reach + r * scale || MathF.Abs(at.Z) > reach + r * scale) continue;
            var transform = Matrix4x4.Transpose(world * Mirror);
            var pieces = meshes.Get(mv.Mesh);
            for (int i = 0; i < pieces.Length; i++)
            {
                if (pieces.Length > 1)
                {
                    var p = Vector3.Transform(pieces[i].Center, world) - center;
                    float pr = pieces[i].Radius * scale;
                    if (MathF.Abs(p.X) > reach + pr || MathF.Abs(p.Z) > reach + pr) continue;
                    // the map keeps only faces turned from the sun
                    if (FaceTurn.AllTurnedAway(pieces[i].Facing, pieces[i].Plane, world, default, along: -airNow.SunDirection)) continue;
                }
                Raylib.DrawMesh(pieces[i].Gpu, depthMaterial, transform);
            }
        }
        shadowMap.End();
        shadowsDrawn = shadowReady = true;
    }

    public (Vector3 Position, Quaternion Rotation)? ViewOverride { get; set; }

    /// <summary>
    /// Clears to the sky and draws the world into a picture <paramref name="width"/> by <paramref name="height"/>
    /// pixels; with no live camera, or with <paramref name="skyOnly"/>, only clears.
    /// </summary>
    public void Draw(Scene? scene, GraphicsPreset preset, int width, int height, bool skyOnly = false)
    {
        if (scene == null)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        Refresh(scene, upload: !skyOnly);
        var camera = ViewCamera.Live(cameras);
        if (camera == null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(20, 26, 38, 255));
            return;
        }
        if (skyOnly)
        {
            // the next frame lists the scene again, and uploads and draws it
            Raylib.ClearBackground(camera.Background.ToRaylib());
            cachedScene = null;
            return;
        }
        physics = scene.Engine.Physics;
        var (position, rotation) = ViewOverride ?? physics.ShownPose(camera.Node);
        var size = new Vector2(Math.Max(width, 1), Math.Max(height, 1));
        float aspect = size.X / size.Y;
        // the very first frame shows the meshes in their plain colours, without the sky dome and what
        // lies on the ground: the lit shaders are compiled a frame later, so the window shows its first
        // picture sooner
        bool extras = drawnBefore;
        drawnBefore = true;
        DrawView(new WorldView(position, rotation, VerticalFov(camera.FieldOfView, aspect), camera.Near, camera.Far, camera.Background), size, preset, extras, inset: false);
    }

    /// <summary>
    /// Draws the world into the current target as seen from an inset's eye (a minimap, a mirror): in
    /// the plain light of Low whatever the preset, with no sky dome and nothing laid on the ground, since
    /// it is drawn small and in a frame that also draws the whole view.
    /// </summary>
    public void DrawInset(Scene scene, WorldInset inset, int width, int height)
    {
        Refresh(scene);
        physics = scene.Engine.Physics;
        var (position, rotation) = physics.ShownPose(inset.Eye!);
        DrawView(new WorldView(position, rotation, inset.FieldOfView, inset.Near, inset.Far, inset.Background, inset.Orthographic ? inset.Span : 0),
            new Vector2(Math.Max(width, 1), Math.Max(height, 1)), GraphicsPreset.Low, extras: drawnBefore, inset: true);
    }

    /// <summary>The eye's height over a plan: above the tallest roof, so that every roof is drawn.</summary>
    private const float SheetEyeHeight = 200;

    /// <summary>What a plan being drawn shows: only what is under it; null for every other view.</summary>
    private Node? only;

    /// <summary>
    /// Draws what is under <paramref name="still"/> into the current target as the plan
    /// <paramref name="sheet"/> says, seen from straight above in the plain light of Low.
    /// </summary>
    public void DrawSheet(Scene scene, Node still, MapSheet sheet, Platform.Parts.Color background)
    {
        Refresh(scene);
        physics = scene.Engine.Physics;
        only = still;
        try
        {
            var eye = new Vector3(sheet.Center.X, SheetEyeHeight, sheet.Center.Y);
            DrawView(new WorldView(eye, MapSheet.LookingDown(Vector3.UnitZ), 40, 1, SheetEyeHeight + 20, background, sheet.Span),
                new Vector2(sheet.Width, sheet.Height), GraphicsPreset.Low, extras: true, inset: true);
        }
        finally
        {
            only = null;
        }
    }

    /// <summary>Where a view is seen from and how: a span above 0 is a view without perspective, that many metres high.</summary>
    private readonly record struct WorldView(Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far, Platform.Parts.Color Background, float Span = 0);

    /// <param name="size">The picture drawn into, in pixels.</param>
    private void DrawView(WorldView v, Vector2 size, GraphicsPreset preset, bool extras, bool inset)
    {
        float aspect = size.X / size.Y;
        bool flat = v.Span > 0;
        var look = air ?? PlainAir(v.Background);
        // a map from above shows its own ground colour round the streets, not the sky
        Raylib.ClearBackground((flat ? v.Background : look.Horizon).ToRaylib());
        shifts.Clear();
        var position = v.Position;
        var rotation = v.Rotation;
        var eye = Flip(position);
        float fov = v.FieldOfView;
        var view = new Camera3D(eye, eye + Flip(Vector3.Transform(Vector3.UnitZ, rotation)), Flip(Vector3.Transform(Vector3.UnitY, rotation)),
            flat ? v.Span : fov, flat ? CameraProjection.Orthographic : CameraProjection.Perspective);
        Rlgl.SetClipPlanes(v.Near, v.Far);
        Raylib.BeginMode3D(view);
        // a map from above has no haze: every street on it is as near as the next
        float fogFrom = flat ? v.Far * 100 : v.Far * FogStart, fogTo = flat ? fogFrom * 2 : v.Far * FogEnd;
        bool mapped = shadowsDrawn && !inset;
        shaders.BeginFrame(new FrameLook
        {
            SunDirection = Vector3.Normalize(Flip(look.SunDirection)),
            SunColor = Rgb(look.SunColor) * look.SunStrength,
            SkyLight = Rgb(look.SkyLight),
            GroundLight = Rgb(look.GroundLight),
            Zenith = Rgb(look.Zenith),
            Horizon = Rgb(look.Horizon),
            ViewPosition = eye,
            FogRange = new Vector2(fogFrom * fogFrom, fogTo * fogTo),
            FogLens = FogLens(fov, size),
            Dusk = look.Dusk,
            LightTransform = lightTransform,
            DetailReach = preset == GraphicsPreset.High ? float.MaxValue : MediumDetailReach,
        });
        current = null;
        var detail = looks.Detail;
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = detail ?? default;
        material.Maps[(int)MaterialMapIndex.Normal].Texture = mapped ? shadowMap.Depth : default;
        var solid = preset switch
        {
            GraphicsPreset.Low => Program.Opaque,
            _ when detail == null => Program.Opaque,
            _ when mapped => Program.Shadowed,
            _ => Program.Detailed,
        };

        if (extras && !flat && !inset) DrawSky(look, position);
        Rlgl.SetCullFace(CullFront);

        // a view from above culls as a cone from the eye that takes in its picture at the ground, with room for what stands on it
        if (flat) fov = 2 * MathF.Atan(v.Span * 0.6f / MathF.Max(position.Y, 1)) * 180 / MathF.PI;
        var frustum = new ViewFrustum(position, rotation, fov, aspect, v.Near, v.Far);
        sight = new Sight(frustum, position, flat ? float.PositiveInfinity : fogTo, flat ? Vector3.Transform(Vector3.UnitZ, rotation) : Vector3.Zero);
        solids.Clear();
        nearestFirst.Clear();
        foreach (var mv in meshViews)
        {
            if (!mv.Enabled || mv.Mesh == null || !mv.Node.ActiveInTree) continue;
            if (only != null && !mv.Node.IsWithin(only)) continue;
            if (mv.Tint.A < 1f)
            {
                seeThrough.Add(mv);
                continue;
            }
            var world = Shown(mv.Node);
            if (!sight.Sees(mv.Mesh.Bounds, world))
            {
                // out of sight for now, not gone: uploading it again when it comes back would stall a frame
                meshes.Keep(mv.Mesh);
                if (mv.Far != null) meshes.Keep(mv.Far);
                textures.Keep(mv.Texture);
                continue;
            }
            var mesh = mv.Mesh;
            if (mv.Far is { } far)
            {
                // a plan from above is drawn once and kept: it gets the full shapes
                mesh = flat ? mv.Mesh : mv.MeshAt(sight.Nearest(mv.Mesh.Bounds, world), preset == GraphicsPreset.High ? HighFarScale : 1)!;
                meshes.Keep(mesh == far ? mv.Mesh : far);
            }
            var gpu = textures.Get(mv.Texture);
            bool lit = IsLit(mv.Shader);
            var program = !extras ? Program.Sky : gpu == null ? solid : Program.Textured;
            // Medium's surface detail on the pieces within its reach only, the rest drawn without it:
            // much cheaper for the software renderer at every pixel and every corner
            bool nearDetail = extras && gpu == null && solid == Program.Detailed;
            var transform = Matrix4x4.Transpose(world * Mirror);
            var pieces = meshes.Get(mesh);
            for (int i = 0; i < pieces.Length; i++)
            {
                if (pieces.Length > 1 && !sight.Sees(pieces[i], world, faces: true)) continue;
                float near = sight.Nearest((pieces[i].Center, pieces[i].Radius), world);
                var drawn = nearDetail ? near < MediumDetailReach ? Program.Detailed : Program.Opaque : program;
                nearestFirst.Add(new DrawOrder(near, pieces[i].Radius, solids.Count));
                solids.Add(new SolidDraw(pieces[i].Gpu, transform, gpu ?? GpuTextures.White, mv.Tint.ToRaylib(), drawn, lit, Blended: gpu != null));
            }
        }
        // nearest first: what the near walls hide then fails the depth test before the software
        // renderer shades it, and looking down a street most of the far city is hidden
        CollectionsMarshal.AsSpan(nearestFirst).Sort(DrawOrder.Compare);
        var drawList = CollectionsMarshal.AsSpan(solids);
        foreach (var order in CollectionsMarshal.AsSpan(nearestFirst))
        {
            ref readonly var d = ref drawList[order.Index];
            Use(d.Program, d.Lit);
            // a texture's edges may be see-through; an untextured solid covers what is behind it, and
            // the software renderer blends every pixel it is told to, reading the picture back to do it
            Blend(d.Blended);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Tint;
            Raylib.DrawMesh(d.Piece, material, d.Transform);
        }
        Blend(true);

        // see-through meshes (the ghost bus) after everything solid, without writing depth, so what
        // lies behind them still shows and they never hide one another's far side
        if (seeThrough.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < seeThrough.Count; i++)
            {
                var mv = seeThrough[i];
                var world = Shown(mv.Node);
                if (!frustum.Sees(mv.Mesh!.Bounds, world))
                {
                    meshes.Keep(mv.Mesh);
                    continue;
                }
                var gpu = textures.Get(mv.Texture);
                Use(!extras ? Program.Sky : gpu == null ? solid : Program.Textured, IsLit(mv.Shader));
                DrawMesh(mv.Mesh, gpu ?? GpuTextures.White, mv.Tint, world);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            seeThrough.Clear();
        }

        Rlgl.DisableBackfaceCulling();
        foreach (var sv in spriteViews)
        {
            if (only != null) break;
            if (!sv.Enabled || sv.Sprite == null || !sv.Node.ActiveInTree) continue;
            var quad = QuadOf(sv.Sprite);
            var world = Shown(sv.Node);
            if (!frustum.Sees(quad.Bounds, world))
            {
                meshes.Keep(quad);
                textures.Keep(sv.Sprite.Texture);
                continue;
            }
            Use(Program.Textured, IsLit(sv.Shader));
            DrawMesh(quad, textures.Get(sv.Sprite.Texture) ?? GpuTextures.White, Platform.Parts.Color.White, world);
        }

        if (extras && !inset) DrawOverlays(frustum, blobs: !mapped);
        if (extras && look.Dusk > 0) DrawGlows(frustum, look.Dusk);
        Rlgl.EnableBackfaceCulling();

        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
    }

    /// <summary>
    /// What a view may see: inside its frustum and nearer than where the fog hides everything; for a
    /// piece of faces all turned one way, only if the eye is in front of one of them (a view without
    /// perspective looks along <paramref name="Along"/>, and sees no face turned from it or edge on).
    /// </summary>
    private readonly record struct Sight(ViewFrustum Frustum, Vector3 Eye, float FogEnd, Vector3 Along)
    {
        public bool Sees((Vector3 Center, float Radius) bounds, Matrix4x4 world) => Frustum.Sees(bounds, world) && Nearest(bounds, world) <= FogEnd;

        /// <summary>How near the eye any of the bounds comes, metres (nought inside them).</summary>
        public float Nearest((Vector3 Center, float Radius) bounds, Matrix4x4 world)
        {
            var center = Vector3.Transform(bounds.Center, world);
            float scale = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13);
            return MathF.Max(Vector3.Distance(center, Eye) - bounds.Radius * scale, 0);
        }

        /// <param name="faces">Whether faces turned away are culled in this pass, so a piece of only those can be left out.</param>
        public bool Sees(in MeshPiece piece, Matrix4x4 world, bool faces) =>
            !(faces && FaceTurn.AllTurnedAway(piece.Facing, piece.Plane, world, Eye, Along)) && Sees((piece.Center, piece.Radius), world);
    }

    /// <summary>One solid piece as a view draws it.</summary>
    private readonly record struct SolidDraw(Raylib_cs.Mesh Piece, Matrix4x4 Transform, Texture2D Texture, Raylib_cs.Color Tint, Program Program, bool Lit, bool Blended);

    /// <summary>
    /// Where a piece comes in the drawing: nearest first; of those the eye is inside, the smallest (the
    /// bus before the street it stands on). Compared as itself, so sorting allocates nothing.
    /// </summary>
    private readonly record struct DrawOrder(float Nearest, float Radius, int Index) : IComparable<DrawOrder>
    {
        // made once: sorting without a comparison makes one at every sort in the native build
        public static readonly Comparison<DrawOrder> Compare = static (a, b) => a.CompareTo(b);

        public int CompareTo(DrawOrder other)
        {
            int by = Nearest.CompareTo(other.Nearest);
            if (by == 0) by = Radius.CompareTo(other.Radius);
            return by != 0 ? by : Index.CompareTo(other.Index);
        }
    }

    /// <summary>What the shaders need to tell a pixel's distance from its depth and its place in the picture.</summary>
    private static Vector4 FogLens(float fovYDegrees, Vector2 size)
    {
        float tanY = MathF.Tan(fovYDegrees * MathF.PI / 360);
        return new Vector4(2f / size.X, 2f / size.Y, tanY * size.X / size.Y, tanY);
    }

    /// <summary>The darkening at walls' feet, then the shadows as blobs where no shadow map was drawn.</summary>
    private void DrawOverlays(ViewFrustum frustum, bool blobs)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Use(Program.Decal, true);
        foreach (var mv in overlays)
        {
            if (!mv.Enabled || mv.Mesh == null || !mv.Node.ActiveInTree) continue;
            if (!blobs && mv.Shader == "BlobShadow") continue;
            var world = Shown(mv.Node);
            if (!frustum.Sees(mv.Mesh.Bounds, world))
            {
                meshes.Keep(mv.Mesh);
                continue;
            }
            DrawMesh(mv.Mesh, GpuTextures.White, mv.Tint, world, culled: true);
        }
        if (blobs && looks.Blob is { } blob)
        {
            foreach (var caster in casters)
            {
                if (caster.Footprint.X <= 0 || caster.Footprint.Y <= 0 || !caster.Node.ActiveInTree) continue;
                var world = Blob(caster);
                if (!frustum.Sees(blobQuad.Bounds, world)) continue;
                DrawMesh(blobQuad, blob, new Platform.Parts.Color(1, 1, 1, caster.Strength), world);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Lamplight on the ground, added over what is drawn.</summary>
    private void DrawGlows(ViewFrustum frustum, float dusk)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Use(Program.Sky, false);
        var tint = Platform.Parts.Color.White.WithAlpha(dusk);
        foreach (var mv in glows)
        {
            if (!mv.Enabled || mv.Mesh == null || !mv.Node.ActiveInTree) continue;
            if (only != null && !mv.Node.IsWithin(only)) continue;
            var world = Shown(mv.Node);
            if (!frustum.Sees(mv.Mesh.Bounds, world))
            {
                meshes.Keep(mv.Mesh);
                continue;
            }
            DrawMesh(mv.Mesh, GpuTextures.White, tint, world, culled: true);
        }
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The blob's place: flat on the ground under the caster, turned with it, its footprint's size.</summary>
    private Matrix4x4 Blob(ShadowCaster caster)
    {
        var shown = Shown(caster.Node);
        var forward = new Vector3(shown.M31, 0, shown.M33);
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0, -forward.X);
        var at = shown.Translation + right * caster.Offset.X + forward * caster.Offset.Z + new Vector3(0, caster.Offset.Y + 0.06f, 0);
        return new Matrix4x4(
            right.X * caster.Footprint.X, 0, right.Z * caster.Footprint.X, 0,
            0, 1, 0, 0,
            forward.X * caster.Footprint.Y, 0, forward.Z * caster.Footprint.Y, 0,
            at.X, at.Y, at.Z, 1);
    }

    private void DrawSky(Atmosphere look, Vector3 position)
    {
        sky.Follow(look);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Use(Program.Sky, false);
        var at = Matrix4x4.CreateTranslation(position);
        // the dome fills the picture and hides nothing: blending it would only cost
        Blend(false);
        DrawMesh(sky.Dome, GpuTextures.White, Platform.Parts.Color.White, at);
        Blend(true);
        if (looks.Sun is { } sun) DrawMesh(sky.Sun, sun, Platform.Parts.Color.White.WithAlpha(1 - look.Dusk * 0.3f), at);
        if (looks.Cloud is { } cloud) DrawMesh(sky.Clouds, cloud, Platform.Parts.Color.White, at);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    /// <summary>The look of a scene that says none: the plain day, its horizon the camera's background.</summary>
    private Atmosphere PlainAir(Platform.Parts.Color background)
    {
        plainAir.Horizon = background;
        plainAir.Zenith = new Platform.Parts.Color(background.R * 0.62f, background.G * 0.78f, MathF.Min(1, background.B * 0.95f));
        return plainAir;
    }

    private bool IsLit(string shader)
    {
        bool isLit = !(shader == "Unlit" || shader.StartsWith("Sprites/", StringComparison.Ordinal));
        if (isLit && shader != "Lit" && unknown.Add(shader)) log.Warn($"no shader named '{shader}'; drawing it lit");
        return isLit;
    }

    /// <summary>Blending on or off for the meshes drawn next; left on between passes, as the rest of the frame expects.</summary>
    private void Blend(bool on)
    {
        if (on == blending) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        blending = on;
    }

    private void Use(Program program, bool isLit)
    {
        var p = shaders.Get(program);
        if (p != current)
        {
            current = p;
            material.Shader = p.Shader;
            if (program == Program.Shadowed) p.SetShadowTexel(shadowMap.Texel);
        }
        p.SetLit(isLit);
    }

    private static Vector3 Rgb(Platform.Parts.Color c) => new(c.R, c.G, c.B);

    private static PMesh UnitGroundQuad()
    {
        var quad = new PMesh { Name = "blob" };
        var up = Vector3.UnitY;
        int a = quad.AddVertex(new Vector3(-0.5f, 0, -0.5f), up, Platform.Parts.Color.White, new Vector2(0, 0));
        int b = quad.AddVertex(new Vector3(0.5f, 0, -0.5f), up, Platform.Parts.Color.White, new Vector2(1, 0));
        int c = quad.AddVertex(new Vector3(0.5f, 0, 0.5f), up, Platform.Parts.Color.White, new Vector2(1, 1));
        int d = quad.AddVertex(new Vector3(-0.5f, 0, 0.5f), up, Platform.Parts.Color.White, new Vector2(0, 1));
        quad.AddTriangle(a, b, c);
        quad.AddTriangle(a, c, d);
        return quad;
    }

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

    /// <param name="culled">A mesh in pieces is drawn only as far as the view's <see cref="sight"/> takes in each.</param>
    private void DrawMesh(PMesh mesh, Texture2D texture, Platform.Parts.Color tint, Matrix4x4 world, bool culled = false)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = tint.ToRaylib();
        // Raylib's matrices are column-vector, System.Numerics' row-vector: hence the transpose
        var transform = Matrix4x4.Transpose(world * Mirror);
        var pieces = meshes.Get(mesh);
        for (int i = 0; i < pieces.Length; i++)
        {
            if (culled && pieces.Length > 1 && !sight.Sees(pieces[i], world, faces: false)) continue;
            Raylib.DrawMesh(pieces[i].Gpu, material, transform);
        }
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
    private void Refresh(Scene scene, bool upload = true)
    {
        if (scene == cachedScene && scene.Version == cachedVersion) return;
        cachedScene = scene;
        cachedVersion = scene.Version;
        meshViews.Clear();
        overlays.Clear();
        glows.Clear();
        casterViews.Clear();
        casters.Clear();
        spriteViews.Clear();
        cameras.Clear();
        carriers.Clear();
        air = null;
        scene.CollectNodes(nodes);
        foreach (var node in nodes)
        {
            var parts = node.Parts;
            for (int i = 0; i < parts.Count; i++)
            {
                if (parts[i] is MeshView mesh)
                {
                    if (mesh.Shader is "Decal" or "BlobShadow") overlays.Add(mesh);
                    else if (mesh.Shader == "Glow") glows.Add(mesh);
                    else if (mesh.Shader == "ShadowOnly") casterViews.Add(mesh);
                    else
                    {
                        meshViews.Add(mesh);
                        if (CastsShadow(node)) casterViews.Add(mesh);
                    }
                }
                else if (parts[i] is SpriteView sprite) spriteViews.Add(sprite);
                else if (parts[i] is ViewCamera camera) cameras.Add(camera);
                else if (parts[i] is ShadowCaster caster) casters.Add(caster);
                else if (parts[i] is Atmosphere atmosphere && atmosphere.Node.ActiveInTree) air ??= atmosphere;
            }
        }
        // whatever is live is uploaded now, while the scene changes anyway, not in the frame it first comes into sight
        if (!upload) return;
        foreach (var mv in meshViews)
            if (mv.Enabled && mv.Mesh != null && mv.Node.ActiveInTree)
            {
                meshes.Get(mv.Mesh);
                if (mv.Far != null) meshes.Get(mv.Far);
                textures.Get(mv.Texture);
            }
    }

    private static bool CastsShadow(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.Get<ShadowCaster>() != null) return true;
        return false;
    }

    /// <summary>A new scene: drop what belonged to the old one, its GPU copies too, before the new one's go up.</summary>
    public void SceneChanged()
    {
        spriteQuads.Clear();
        cachedScene = null;
        meshes.ReleaseAll();
        textures.ReleaseAll();
        shadowReady = false;
    }

    public void EndFrame() => meshes.EndFrame();

    private static Vector3 Flip(Vector3 v) => new(-v.X, v.Y, v.Z);

    public void Dispose()
    {
        meshes.Dispose();
        shaders.Dispose();
        looks.Dispose();
        shadowMap.Dispose();
        // the materials' shaders and textures belong to others: free only their own map lists
        Raylib.MemFree(material.Maps);
        Raylib.MemFree(depthMaterial.Maps);
    }
}
