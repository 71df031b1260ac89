using System.Numerics;
using Raylib_cs;
using SchoolBus.Platform;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// Draws one frame: the world, then the UI over it, filling the window; a window too narrow or too
/// wide for the canvas to follow gets bars, and is then drawn through a texture.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly GpuTextures textures = new();
    private readonly FontSet fonts;
    private readonly WorldRenderer world;
    private readonly UiRenderer ui;
    private readonly InsetPass insets = new();
    private RenderTexture2D? target;
    private const int SettledFrames = 60;

    private bool worldShown, sceneChanged, released;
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
        // the minimap and mirrors first: each is a pass of its own into its own texture
        if (DrawUi) insets.Render(scene, world);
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
            DrawScene(scene);
            Raylib.EndDrawing();
        }
        else
        {
            var texture = Target(Fit.Width, Fit.Height);
            Raylib.BeginTextureMode(texture);
            DrawScene(scene);
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // render textures are stored bottom row first
            var source = new Rectangle(0, 0, texture.Texture.Width, -texture.Texture.Height);
            var dest = new Rectangle(Fit.X, Fit.Y, Fit.Width, Fit.Height);
            Raylib.DrawTexturePro(texture.Texture, source, dest, Vector2.Zero, 0, Raylib_cs.Color.White);
            Raylib.EndDrawing();
        }
        world.EndFrame();
        textures.EndFrame();
        // freed atlases, an old scene's copies, a resized window's buffers: the C heap keeps freed pages
        // unless told, and a window dragged through many sizes would hold on to a hundred megabytes
        released |= fonts.EndFrame();
        if (sceneChanged && worldShown)
        {
            sceneChanged = false;
            released = true;
        }
        if (released) NativeHeap.Trim();
        released = false;
    }

    private void DrawScene(Scene? scene)
    {
        // the very first frame is the sky and the UI: the player sees the menu a frame sooner, the street one frame later
        world.Draw(scene, skyOnly: !worldShown);
        worldShown = true;
        if (scene != null && DrawUi) ui.Draw(scene, Fit.Scale);
    }

    private RenderTexture2D Target(int width, int height)
    {
        if (target is { } t && t.Texture.Width == width && t.Texture.Height == height) return t;
        if (target is { } old) Raylib.UnloadRenderTexture(old);
        var created = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(created.Texture, TextureFilter.Bilinear);
        target = created;
        return created;
    }

    public void Dispose()
    {
        if (target is { } t) Raylib.UnloadRenderTexture(t);
        insets.Dispose();
        world.Dispose();
        textures.Dispose();
        fonts.Dispose();
    }
}
