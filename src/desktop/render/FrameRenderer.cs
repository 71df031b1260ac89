using System.Numerics;
using Raylib_cs;
using SchoolBus.Platform;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// Draws one frame: the world, then the UI over it, inside the window's 16:9 letterbox. When the
/// letterbox is the whole window it draws straight to the screen, otherwise through a texture.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly GpuTextures textures = new();
    private readonly FontSet fonts;
    private readonly WorldRenderer world;
    private readonly UiRenderer ui;
    private RenderTexture2D? target;

    public FrameRenderer(ILog log)
    {
        fonts = new FontSet(log);
        world = new WorldRenderer(textures, log);
        ui = new UiRenderer(textures, fonts);
    }

    /// <summary>Off draws the world alone, as the benchmark does to compare the renderer with bare Raylib.</summary>
    public bool DrawUi { get; set; } = true;

    public Letterbox Letterbox { get; private set; } = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void SceneChanged(Scene scene) => world.SceneChanged();

    public void Draw(Scene? scene)
    {
        Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (Letterbox.FillsWindow)
        {
            Raylib.BeginDrawing();
            DrawScene(scene);
            Raylib.EndDrawing();
        }
        else
        {
            var texture = Target(Letterbox.Width, Letterbox.Height);
            Raylib.BeginTextureMode(texture);
            DrawScene(scene);
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // render textures are stored bottom row first
            var source = new Rectangle(0, 0, texture.Texture.Width, -texture.Texture.Height);
            var dest = new Rectangle(Letterbox.X, Letterbox.Y, Letterbox.Width, Letterbox.Height);
            Raylib.DrawTexturePro(texture.Texture, source, dest, Vector2.Zero, 0, Raylib_cs.Color.White);
            Raylib.EndDrawing();
        }
        world.EndFrame();
        textures.EndFrame();
    }

    private void DrawScene(Scene? scene)
    {
        world.Draw(scene);
        if (scene != null && DrawUi) ui.Draw(scene, Letterbox.Scale);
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
        world.Dispose();
        textures.Dispose();
        fonts.Dispose();
    }
}
