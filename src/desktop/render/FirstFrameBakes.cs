using SchoolBus.Platform;
using SchoolBus.Platform.Text;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// What the first screen needs made before it can be drawn, made on workers while the window opens:
/// the font files read and measured (from the start), then its text's font atlases and its meshes'
/// buffers. The window only uploads them.
/// </summary>
public sealed class FirstFrameBakes : IDisposable
{
    private readonly Task<FontFaces> faces;
    private FontBakes? fonts;

    public FirstFrameBakes(ILog log) => faces = Task.Run(() => FontFaces.Load(log));

    public FontBakes? Fonts => fonts;
    public MeshPacks Meshes { get; } = new();

    /// <summary>Call on the worker, once the first scene is loaded.</summary>
    public void Bake(Scene scene)
    {
        var packing = Task.Run(() => Meshes.Pack(scene));
        fonts = new FontBakes(faces.GetAwaiter().GetResult());
        // the window opens at the reference size, where a label's pixels are its font size
        var sizes = new Dictionary<(bool Bold, float Size), bool>();
        // in another language than English most screens have an accented letter somewhere
        bool english = scene.Engine.Settings.Language == Language.EnglishCode;
        foreach (var label in scene.AllParts<Label>())
            if (label.Enabled && label.Node.ActiveInTree && label.Text.Length > 0)
            {
                var size = (label.Bold, MathF.Round(label.FontSize));
                sizes[size] = sizes.GetValueOrDefault(size) || !english || FontSet.NeedsAccents(label.Text);
            }
        // a large size takes as long as all the small ones together: each on a core of its own
        Parallel.ForEach(sizes, size => fonts.Bake(size.Key.Bold, size.Key.Size, size.Value));
        packing.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        fonts?.Dispose();
        Meshes.Dispose();
    }
}
