using SchoolBus.Platform;
using SchoolBus.Platform.Text;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// What the first screens need made before they can be drawn, made on workers while the window opens:
/// the font files read and measured (from the worker's start), then its text's font atlases, and its meshes'
/// buffers, which only the second frame draws and which may still be packing while the first is. The
/// window only uploads them.
/// </summary>
public sealed class FirstFrameBakes : IDisposable
{
    private readonly ILog log;
    private Task<FontFaces>? faces;
    private FontBakes? fonts;

    public FirstFrameBakes(ILog log) => this.log = log;

    /// <summary>Starts reading and measuring the font files; call on a worker, as early as may be.</summary>
    public void ReadFaces() => faces ??= Task.Run(() => FontFaces.Load(log));

    public FontBakes? Fonts => fonts;
    /// <summary>Made on the worker, whose compiling its collections then costs, not the window's thread.</summary>
    public MeshPacks? Meshes { get; private set; }

    /// <summary>Call on the worker, once the first scene is loaded.</summary>
    public void Bake(Scene scene)
    {
        Meshes = new MeshPacks();
        Meshes.PackSoon(scene);
        ReadFaces();
        fonts = new FontBakes(faces!.GetAwaiter().GetResult());
        // the window opens at the reference size, where a label's pixels are its font size; each size
        // once, as its rasterised size, face and letters in one number (plain numbers need no
        // code compiled for them on the way to the first frame)
        var sizes = new List<int>();
        // in another language than English most screens have an accented letter somewhere
        bool english = scene.Engine.Settings.Language == Language.EnglishCode;
        foreach (var label in scene.AllParts<Label>())
        {
            if (!label.Enabled || !label.Node.ActiveInTree || label.Text.Length == 0) continue;
            bool accents = !english || FontSet.NeedsAccents(label.Text);
            int key = (FontSet.SizeFor(label.FontSize) * 2 + (label.Bold ? 1 : 0)) * 2 + (accents ? 1 : 0);
            if (!sizes.Contains(key)) sizes.Add(key);
        }
        // one after another on this thread: they are done long before the window has opened, while a
        // core each beside the opening slowed it by more than they saved
        foreach (int key in sizes) fonts.Bake((key & 2) != 0, key / 4, (key & 1) != 0);
    }

    public void Dispose()
    {
        fonts?.Dispose();
        Meshes?.Dispose();
    }
}
