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

    public FrameRenderer(ILog log)
    {
        fonts = new FontSet(log);
        world = new WorldRenderer(textures, log);
        ui = new UiRenderer(textures, fonts, insets);
    }

    /// <summary>Off draws the world alone, as the benchmark does to compare the renderer with bare Raylib.</summary>
    public bool DrawUi { get; set; } = true;

    /// <summary>Where the last frame was drawn; the next frame's pointer is read against it.</summary>
    public ScreenFit Fit { get; private set; } = ScreenFit.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void SceneChanged(Scene scene) => world.SceneChanged();

    /// <summary>How many world insets (minimap, mirrors) the last frame drew.</summary>
    public int InsetsDrawn => insets.DrawnLastFrame;

    public void Draw(Scene? scene)
    {
        int windowWidth = Raylib.GetScreenWidth(), windowHeight = Raylib.GetScreenHeight();
        Fit = ScreenFit.For(windowWidth, windowHeight);
        // the minimap and mirrors first: each is a pass of its own into its own texture
        if (DrawUi) insets.Render(scene, world);
        if (Fit.FillsWindow(windowWidth, windowHeight))
        {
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
        fonts.EndFrame();
    }

    private void DrawScene(Scene? scene)
    {
        world.Draw(scene);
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
