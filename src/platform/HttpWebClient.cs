namespace SchoolBus.Platform;

/// <summary>
/// Web requests over HTTP. Each request has a time limit and a size limit; running out of either is a
/// failed request. Only http: and https: addresses are fetched, redirects included; anything else fails,
/// and every request ends, as a success or a failure.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    private const int MaxRedirects = 5;

    // made at the first request, on a pool thread: opening the web stack takes milliseconds that the
    // start-up and the frames need not wait for; redirects are followed here, so that each address is
    // checked before it is fetched
    private readonly Lazy<HttpClient> http = new(() => new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan });
    private readonly TimeSpan timeout;

    public HttpWebClient(TimeSpan? timeout = null) => this.timeout = timeout ?? TimeSpan.FromSeconds(15);

    public WebRequest Get(string url, int maxBytes)
    {
        var request = new WebRequest(url);
        if (!SafeLink.IsWebLink(url))
        {
            request.Fail("refused: not an http or https address");
            return request;
        }
        _ = Task.Run(() => Fetch(request, maxBytes));
        return request;
    }

    private async Task Fetch(WebRequest request, int maxBytes)
    {
        using var limit = new CancellationTokenSource(timeout);
        try
        {
            var address = new Uri(SafeLink.Normalised(request.Url)!);
            for (int hop = 0; ; hop++)
            {
                using var response = await http.Value.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, limit.Token);
                int status = (int)response.StatusCode;
                if (status is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    var next = location.IsAbsoluteUri ? location : new Uri(address, location);
                    if (hop >= MaxRedirects) request.Fail("too many redirects", status);
                    else if (SafeLink.Normalised(next.OriginalString) is not { } web) request.Fail("refused: redirected to " + next.Scheme + ": address", status);
                    else
                    {
                        address = new Uri(web);
                        continue;
                    }
                    return;
                }
                if (!response.IsSuccessStatusCode)
                {
                    request.Fail("HTTP " + status.ToString(System.Globalization.CultureInfo.InvariantCulture), status);
                    return;
                }
                var bytes = await ReadLimited(response.Content, maxBytes, limit.Token);
                if (bytes == null) request.Fail("response too large", status);
                else request.Succeed(bytes, status);
                return;
            }
        }
        catch (OperationCanceledException)
        {
            request.Fail("timed out");
        }
        catch (Exception ex)
        {
            // whatever went wrong, the request ends: a script waits on it
            request.Fail(ex.Message);
        }
    }

    private static async Task<byte[]?> ReadLimited(HttpContent content, int maxBytes, CancellationToken token)
    {
        if (content.Headers.ContentLength > maxBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(token);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token)) > 0)
        {
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    public void Dispose()
    {
        if (http.IsValueCreated) http.Value.Dispose();
    }
}
