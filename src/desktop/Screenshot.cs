using Raylib_cs;
using SchoolBus.Platform;

namespace SchoolBus.Desktop;

/// <summary>Saves the frame last presented as a PNG at exactly the path asked for.</summary>
public static class Screenshot
{
    public static void Save(string path, ILog log)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // the exporter picks the format from the name, so a name without .png goes through a temporary one
        bool png = full.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
        string target = png ? full : full + ".tmp.png";
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, target))
            {
                log.Error("could not save the screenshot to " + full);
                return;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        if (!png) File.Move(target, full, overwrite: true);
        log.Info("screenshot saved to " + full);
    }
}
