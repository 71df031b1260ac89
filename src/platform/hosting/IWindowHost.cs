namespace SchoolBus.Platform.Hosting;

/// <summary>A host with a window and sound; the desktop project supplies it.</summary>
public interface IWindowHost : IDisposable
{
    /// <summary>The sound output, silent when the machine has no sound device.</summary>
    IAudioOut Audio { get; }

    /// <summary>Draws and runs frames until the session stops or the window is closed.</summary>
    void Run(HostSession session);

    /// <summary>Shows a message alone in the window until the player closes it, presses a key or clicks, or a minute passes.</summary>
    void ShowMessage(string text);
}
