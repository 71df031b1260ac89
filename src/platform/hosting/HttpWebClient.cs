namespace SchoolBus.Platform;

/// <summary>
/// Web requests on a shared <see cref="HttpClient"/> with a time limit. Only http: and https: links are
/// fetched; a status other than success is an error. Requests complete on a worker thread.
/// </summary>
public sealed class HttpWebClient : IWebClient
{
    private const long MaxBytes = 16 << 20;

    private readonly HttpClient http;

    public HttpWebClient(TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        http = handler == null ? new HttpClient() : new HttpClient(handler);
        http.Timeout = timeout ?? TimeSpan.FromSeconds(15);
        http.MaxResponseContentBufferSize = MaxBytes;
    }

    public WebRequest Get(string url)
    {
        var request = new WebRequest(url);
        if (!SafeLink.IsWebLink(url))
        {
            request.Fail("only http and https links are fetched");
            return request;
        }
        _ = Fetch(request);
        return request;
    }

    private async Task Fetch(WebRequest request)
    {
        try
        {
            using var response = await http.GetAsync(request.Url).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                request.Fail($"HTTP {status} {response.ReasonPhrase}", status);
                return;
            }
            var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            request.Succeed(bytes, status);
        }
        catch (TaskCanceledException)
        {
            request.Fail($"timed out after {http.Timeout.TotalSeconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture)} s");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException)
        {
            request.Fail(ex.Message);
        }
    }
}
