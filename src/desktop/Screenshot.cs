using Raylib_cs;
using SchoolBus.Platform;

namespace SchoolBus.Desktop;

/// <summary>Saves the frame last presented as a PNG at exactly the path asked for.</summary>
public static class Screenshot
{
    public static void Save(string path, ILog log)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // the exporter picks the format from the name, so the temporary name ends in .png whatever the path is
            OutputFile.Write(path, temp =>
            {
                if (!Raylib.ExportImage(image, temp + ".png")) throw new IOException("the picture could not be encoded");
                File.Move(temp + ".png", temp);
            });
            log.Info("screenshot saved to " + Path.GetFullPath(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not save the screenshot to {path}: {ex.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
