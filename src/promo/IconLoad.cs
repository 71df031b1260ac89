using SchoolBus.Platform;

namespace SchoolBus.Promo;

/// <summary>
/// One load of a game's icon picture: from the cache when a good copy is there, otherwise from the web.
/// Only a successful download that decodes as a picture is shown and cached.
/// </summary>
public sealed class IconLoad
{
    private readonly IconCache cache;
    private readonly string id;
    private readonly Texture texture = new(512, 512);
    private readonly bool fromCache;

    /// <summary>Reads the cache at once; on a miss starts the request, if the entry is a web address at all.</summary>
    public IconLoad(IconCache cache, IWebClient web, string entry, string id)
    {
        this.cache = cache;
        this.id = id;
        var cached = cache.TryRead(id);
        if (cached != null)
        {
            fromCache = texture.Decode(cached);
            if (!fromCache) cache.Forget(id);
        }
        if (!fromCache && SafeLink.IsWebLink(entry)) Request = web.Get(entry);
    }

    /// <summary>The download under way; null when the picture came from the cache or nothing could be requested.</summary>
    public WebRequest? Request { get; }

    /// <summary>The picture, or null when it could not be had. Call once the request is done.</summary>
    public Texture? Finish()
    {
        if (fromCache) return texture;
        if (Request is { IsDone: true, Error: null, Bytes: { } bytes }
            && Request.StatusCode is >= 200 and < 300
            && texture.Decode(bytes))
        {
            cache.TryWrite(id, bytes);
            return texture;
        }
        texture.Release();
        return null;
    }
}
