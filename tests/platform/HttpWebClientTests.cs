using SchoolBus.Platform;
using SchoolBus.Tests.Promo;

namespace SchoolBus.Tests.Platform;

public class HttpWebClientTests
{
    private static WebRequest Fetch(HttpWebClient client, string url, int maxBytes = 1 << 20)
    {
        var request = client.Get(url, maxBytes);
        var giveUp = DateTime.UtcNow.AddSeconds(15);
        while (!request.IsDone && DateTime.UtcNow < giveUp) Thread.Sleep(2);
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public void Returns_the_body_of_a_success()
    {
        using var server = new LoopbackServer().Serve("/a", [1, 2, 3]);
        using var client = new HttpWebClient(TimeSpan.FromSeconds(5));
        var request = Fetch(client, server.Url("/a"));
        Assert.Null(request.Error);
        Assert.Equal([1, 2, 3], request.Bytes);
        Assert.Equal(200, request.StatusCode);
    }

    [Theory]
    [InlineData("/missing", 0.0, "HTTP 404")]
    [InlineData("/slow", 2.0, "timed out")]
    [InlineData("/big", 0.0, "too large")]
    public void Fails_on_an_error_status_a_timeout_or_an_oversized_body(string path, double delay, string error)
    {
        using var server = new LoopbackServer().Serve("/slow", [1], delaySeconds: delay).Serve("/big", new byte[5000]);
        // Only the slow answer should meet the time limit; under a loaded test run the others need room.
        using var client = new HttpWebClient(TimeSpan.FromSeconds(delay > 0 ? 0.5 : 10));
        var request = Fetch(client, server.Url(path), maxBytes: 4096);
        Assert.Contains(error, request.Error);
        Assert.Null(request.Bytes);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://files.example/icon.png")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void Refuses_anything_but_web_addresses_without_a_request(string url)
    {
        using var client = new HttpWebClient(TimeSpan.FromSeconds(5));
        var request = client.Get(url, 1 << 20);
        Assert.True(request.IsDone);
        Assert.NotNull(request.Error);
    }
}
