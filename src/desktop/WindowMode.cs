using Raylib_cs;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Desktop;

/// <summary>
/// Keeps the window as the settings ask: fullscreen is a borderless window over the whole monitor,
/// which leaves the monitor's own mode alone, so switching is quick and other windows stay as they were.
/// </summary>
public sealed class WindowMode
{
    private bool fullscreen;

    public void Follow(GameSettings settings)
    {
        if (settings.Fullscreen == fullscreen) return;
        Raylib.ToggleBorderlessWindowed();
        fullscreen = settings.Fullscreen;
    }
}
