namespace SchoolBus.Platform;

/// <summary>
/// Web requests over HTTP. Each request has a time limit and a size limit; running out of either is a
/// failed request. Only http: and https: addresses are fetched; anything else fails at once.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    private readonly HttpClient http;
    private readonly TimeSpan timeout;
    private readonly long maxBytes;

    public HttpWebClient(TimeSpan? timeout = null, long maxBytes = 8 << 20)
    {
        this.timeout = timeout ?? TimeSpan.FromSeconds(15);
        this.maxBytes = maxBytes;
        http = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
    }

    public WebRequest Get(string url)
    {
        var request = new WebRequest(url);
        if (!SafeLink.IsWebLink(url))
        {
            request.Fail("refused: not an http or https address");
            return request;
        }
        _ = Fetch(request);
        return request;
    }

    private async Task Fetch(WebRequest request)
    {
        using var limit = new CancellationTokenSource(timeout);
        try
        {
            using var response = await http.GetAsync(request.Url, HttpCompletionOption.ResponseHeadersRead, limit.Token);
            int status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                request.Fail("HTTP " + status.ToString(System.Globalization.CultureInfo.InvariantCulture), status);
                return;
            }
            var bytes = await ReadLimited(response.Content, limit.Token);
            if (bytes == null) request.Fail("response too large", status);
            else request.Succeed(bytes, status);
        }
        catch (OperationCanceledException)
        {
            request.Fail("timed out");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException)
        {
            request.Fail(ex.Message);
        }
    }

    private async Task<byte[]?> ReadLimited(HttpContent content, CancellationToken token)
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

    public void Dispose() => http.Dispose();
}
