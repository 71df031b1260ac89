using System.ComponentModel;
using System.Diagnostics;

namespace SchoolBus.Platform.Hosting;

/// <summary>
/// Opens web links in the desktop's browser. The link is passed as a single argument to the desktop's
/// opener, never through a shell; anything but an http: or https: link is logged and refused, and what is passed is the link as parsed.
/// </summary>
public sealed class DesktopLinkOpener(ILog log, Action<ProcessStartInfo>? start = null) : ILinkOpener
{
    private readonly Action<ProcessStartInfo> start = start ?? (info => Process.Start(info)?.Dispose());

    public bool Open(string url)
    {
        if (SafeLink.Normalised(url) is not { } link)
        {
            log.Warn($"refused to open link '{url}': only http and https links are opened");
            return false;
        }
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(link);
        try
        {
            start(info);
            return true;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            log.Error($"could not open link {url}: {ex.Message}");
            return false;
        }
    }
}
