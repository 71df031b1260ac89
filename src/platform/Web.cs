namespace SchoolBus.Platform;

/// <summary>A web request under way. Completes on a worker thread; scripts read it on the main thread once done.</summary>
public sealed class WebRequest
{
    private volatile bool done;

    public WebRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone => done;

    /// <summary>The response body; null when the request failed.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>Why the request failed; null on success.</summary>
    public string? Error { get; private set; }
    public int StatusCode { get; private set; }

    public void Succeed(byte[] bytes, int status = 200)
    {
        Bytes = bytes;
        StatusCode = status;
        done = true;
    }

    public void Fail(string error, int status = 0)
    {
        Error = error;
        StatusCode = status;
        done = true;
    }
}

/// <summary>Fetches web addresses. Implementations enforce a time limit and refuse non-web links.</summary>
public interface IWebClient
{
    /// <summary>Starts a request; a body over <paramref name="maxBytes"/> fails it.</summary>
    WebRequest Get(string url, int maxBytes);
}

/// <summary>No network: every request fails at once.</summary>
public sealed class OfflineWebClient : IWebClient
{
    public WebRequest Get(string url, int maxBytes)
    {
        var request = new WebRequest(url);
        request.Fail("offline");
        return request;
    }
}
