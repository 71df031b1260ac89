namespace SchoolBus.Platform;

public static class ExternalLinks
{
    /// <summary>
    /// Opens a web link through the engine's opener. Anything that is not an http: or https: link is
    /// logged under <paramref name="what"/> and left unopened, so a bad setting cannot launch a program.
    /// </summary>
    public static bool OpenWebLink(this Engine engine, string? url, string what)
    {
        if (!SafeLink.IsWebLink(url))
        {
            engine.Log.Warn($"{what} '{url}' is not an http or https link; not opened");
            return false;
        }
        return engine.Services.Links.Open(url!);
    }
}
