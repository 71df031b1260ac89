using SchoolBus.Platform;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// What the first screen needs made before it can be drawn, made on the worker that prepares the game
/// while the window opens: its text's font atlases and its meshes' buffers. The window only uploads them.
/// </summary>
public sealed class FirstFrameBakes(ILog log) : IDisposable
{
    private FontBakes? fonts;

    public FontBakes? Fonts => fonts;
    public MeshPacks Meshes { get; } = new();

    /// <summary>Call on the worker, once the first scene is loaded.</summary>
    public void Bake(Scene scene)
    {
        fonts = new FontBakes(FontFaces.Load(log));
        // the window opens at the reference size, where a label's pixels are its font size
        foreach (var label in scene.AllParts<Label>())
            if (label.Enabled && label.Node.ActiveInTree && label.Text.Length > 0) fonts.Bake(label.Bold, MathF.Round(label.FontSize));
        Meshes.Pack(scene);
    }

    public void Dispose()
    {
        fonts?.Dispose();
        Meshes.Dispose();
    }
}
