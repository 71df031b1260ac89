using System.Numerics;
using Raylib_cs;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// Draws one frame: the world, then the UI over it, filling the window; a window too narrow or too
/// wide for the canvas to follow gets bars, and is then drawn through a texture. Below full render
/// scale, or at High (whose edges are smoothed on the way), the world is drawn into a texture of its
/// own and scaled up; the UI is always drawn at the window's full size. The preset and scale are read
/// from the settings every frame, so a change shows at once.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly GpuTextures textures = new();
    private readonly FontSet fonts;
    private readonly WorldRenderer world;
    private readonly UiRenderer ui;
    private readonly InsetPass insets = new();
    // made when High first asks for it, so a start at another preset does not wait for its shader
    private Smoothing? smoothing;
    private RenderTexture2D? target, worldTarget;

    private const int SettledFrames = 60;

    private bool worldShown, sceneChanged, released, uploadedOnce;
    private int shownWidth, shownHeight, framesAtSize;

    /// <param name="bakes">What the first screen needs, made ahead on a worker; the renderer owns it now.</param>
    public FrameRenderer(ILog log, FirstFrameBakes? bakes = null)
    {
        fonts = new FontSet(log, bakes?.Fonts);
        world = new WorldRenderer(textures, log, bakes?.Meshes);
        ui = new UiRenderer(textures, fonts, insets);
    }

    /// <summary>The font sizes held, for the benchmark.</summary>
    public int FontSizes => fonts.Count;

    /// <summary>Off draws the world alone, as the benchmark does to compare the renderer with bare Raylib.</summary>
    public bool DrawUi { get; set; } = true;

    /// <summary>Where the last frame was drawn; the next frame's pointer is read against it.</summary>
    public ScreenFit Fit { get; private set; } = ScreenFit.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void SceneChanged(Scene scene)
    {
        world.SceneChanged();
        sceneChanged = true;
    }

    /// <summary>Draws the world from here instead of the scene's live camera (a replay's other views).</summary>
    public (Vector3 Position, Quaternion Rotation)? ViewOverride { get => world.ViewOverride; set => world.ViewOverride = value; }

    /// <summary>Drawn over the frame in window pixels, after the UI (a replay's controls).</summary>
    public Action? Overlay { get; set; }

    /// <summary>How many world insets (minimap, mirrors) the last frame drew.</summary>
    public int InsetsDrawn => insets.DrawnLastFrame;

    public void Draw(Scene? scene)
    {
        int windowWidth = Raylib.GetScreenWidth(), windowHeight = Raylib.GetScreenHeight();
        if (windowWidth != shownWidth || windowHeight != shownHeight)
        {
            (shownWidth, shownHeight) = (windowWidth, windowHeight);
            framesAtSize = 0;
        }
        // a second after a resize ends, the buffers of the sizes passed through are gone
        if (++framesAtSize == SettledFrames) released = true;
        Fit = ScreenFit.For(windowWidth, windowHeight);
        var graphics = scene?.Engine.Settings.Graphics;
        var preset = graphics?.ShownPreset ?? GraphicsPreset.Medium;
        int scale = graphics?.ShownScale ?? GraphicsSettings.MaxScale;
        bool smooth = preset == GraphicsPreset.High;

        // the very first frame is the sky and the UI: the player sees the menu a frame sooner, the street one frame later
        bool skyOnly = !worldShown;
        if (!skyOnly) world.Prepare(scene, preset);
        // the minimap and mirrors next: each is a pass of its own into its own texture
        if (DrawUi && !skyOnly) insets.Render(scene, world);
        RenderTexture2D? drawnWorld = null;
        if (scale < GraphicsSettings.MaxScale || smooth)
        {
            var texture = WorldTarget(Math.Max(1, Fit.Width * scale / 100), Math.Max(1, Fit.Height * scale / 100));
            Raylib.BeginTextureMode(texture);
            world.Draw(scene, preset, texture.Texture.Width, texture.Texture.Height, skyOnly);
            Raylib.EndTextureMode();
            drawnWorld = texture;
        }

        if (Fit.FillsWindow(windowWidth, windowHeight))
        {
            // a window back in shape needs no picture drawn aside: tens of megabytes at a large size
            if (target is { } unused)
            {
                Raylib.UnloadRenderTexture(unused);
                target = null;
                released = true;
            }
            Raylib.BeginDrawing();
            DrawScene(scene, preset, drawnWorld, smooth, skyOnly);
            Overlay?.Invoke();
            Raylib.EndDrawing();
        }
        else
        {
            var texture = Target(ref target, Fit.Width, Fit.Height);
            Raylib.BeginTextureMode(texture);
            DrawScene(scene, preset, drawnWorld, smooth, skyOnly);
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Blit(texture, new Rectangle(Fit.X, Fit.Y, Fit.Width, Fit.Height));
            Overlay?.Invoke();
            Raylib.EndDrawing();
        }
        // the first world frame uploads the scene and frees its packed buffers
        if (!skyOnly && !uploadedOnce) released = uploadedOnce = true;
        worldShown = true;
        world.EndFrame();
        textures.EndFrame();
        // freed atlases, an old scene's copies, a resized window's buffers: the C heap keeps freed pages
        // unless told, and a window dragged through many sizes would hold on to a hundred megabytes
        released |= fonts.EndFrame();
        if (sceneChanged)
        {
            sceneChanged = false;
            released = true;
        }
        if (released) NativeHeap.Trim();
        released = false;
    }

    private void DrawScene(Scene? scene, GraphicsPreset preset, RenderTexture2D? drawnWorld, bool smooth, bool skyOnly)
    {
        if (drawnWorld is { } w)
        {
            // the picture covers the whole drawing area, so there is nothing to blend with, and the
            // software renderer reads back every pixel it is told to blend; the clear stays all the
            // same: without it each tile starts from the last picture read back, and a window dragged
            // through many sizes kept some 20 MB more
            var whole = new Rectangle(0, 0, Fit.Width, Fit.Height);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            if (smooth) (smoothing ??= new Smoothing()).Draw(w.Texture, whole);
            else Blit(w, whole);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        else world.Draw(scene, preset, Fit.Width, Fit.Height, skyOnly);
        if (scene != null && DrawUi) ui.Draw(scene, Fit.Scale);
    }

    private static void Blit(RenderTexture2D texture, Rectangle dest)
    {
        // render textures are stored bottom row first
        var source = new Rectangle(0, 0, texture.Texture.Width, -texture.Texture.Height);
        Raylib.DrawTexturePro(texture.Texture, source, dest, Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    private RenderTexture2D WorldTarget(int width, int height) => Target(ref worldTarget, width, height);

    private static RenderTexture2D Target(ref RenderTexture2D? slot, int width, int height)
    {
        if (slot is { } t && t.Texture.Width == width && t.Texture.Height == height) return t;
        if (slot is { } old) Raylib.UnloadRenderTexture(old);
        var created = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(created.Texture, TextureFilter.Bilinear);
        slot = created;
        return created;
    }

    public void Dispose()
    {
        if (target is { } t) Raylib.UnloadRenderTexture(t);
        if (worldTarget is { } w) Raylib.UnloadRenderTexture(w);
        insets.Dispose();
        smoothing?.Dispose();
        world.Dispose();
        textures.Dispose();
        fonts.Dispose();
    }
}
