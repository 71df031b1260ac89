using SchoolBus.Platform;

namespace SchoolBus.Promo;

/// <summary>
/// One load of a game's icon picture: from the cache when a good copy is there, otherwise from the web.
/// Pictures are decoded off the frame and scaled down to <see cref="IconCache.MaxSide"/>, once a run for the
/// same bytes; only a PNG or JPEG download that decodes is shown and cached.
/// </summary>
public sealed class IconLoad
{
    private readonly IconCache cache;
    private readonly IWebClient web;
    private readonly IWorkQueue work;
    private readonly string entry;
    private readonly string id;
    private Task<DecodedPicture?>? decoding;
    private bool decodingCache;
    private byte[]? decodingBytes;
    private bool settled;
    private Texture? texture;

    /// <summary>Reads the cache at once; on a miss starts the request, if the entry is a web address at all.</summary>
    public IconLoad(IconCache cache, IWebClient web, IWorkQueue work, string entry, string id)
    {
        this.cache = cache;
        this.web = web;
        this.work = work;
        this.entry = entry;
        this.id = id;
        if (cache.TryRead(id) is { } cached)
        {
            decodingCache = true;
            decodingBytes = cached;
            decoding = cache.Decoded(id, cached) is { } known ? Task.FromResult<DecodedPicture?>(known) : Decode(cached);
        }
        else Download();
        Poll();
    }

    /// <summary>The download under way; null when the picture came from the cache or nothing could be requested.</summary>
    public WebRequest? Request { get; private set; }

    /// <summary>Moves the load on; true once it has settled and <see cref="Finish"/> can be called.</summary>
    public bool Poll()
    {
        while (!settled)
        {
            if (decoding != null)
            {
                if (!decoding.IsCompleted) return false;
                var picture = decoding.IsCompletedSuccessfully ? decoding.Result : null;
                bool fromCache = decodingCache;
                decoding = null;
                if (picture != null)
                {
                    texture = new Texture(picture.Width, picture.Height, picture.Rgba);
                    if (!fromCache) cache.TryWrite(id, decodingBytes!);
                    cache.Remember(id, decodingBytes!, picture);
                    settled = true;
                }
                else if (fromCache)
                {
                    cache.Forget(id);
                    decodingCache = false;
                    Download();
                }
                else settled = true;
            }
            else if (Request is { } request)
            {
                if (!request.IsDone) return false;
                if (request is { Error: null, Bytes: { } bytes, StatusCode: >= 200 and < 300 })
                {
                    decodingBytes = bytes;
                    decoding = Decode(bytes);
                }
                else settled = true;
            }
            else settled = true;
        }
        return true;
    }

    /// <summary>The picture, or null when it could not be had. Call once <see cref="Poll"/> says the load has settled.</summary>
    public Texture? Finish() => settled ? texture : throw new InvalidOperationException("the icon is still loading");

    private void Download()
    {
        if (SafeLink.IsWebLink(entry)) Request = web.Get(entry, IconCache.MaxBytes);
    }

    private Task<DecodedPicture?> Decode(byte[] bytes) => work.Run(() => ImageDecoder.TryDecodeWithin(bytes, IconCache.MaxSide));
}
