using SchoolBus.Platform;

namespace SchoolBus.Tests.Platform;

public class SafeLinkTests
{
    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=bus", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("https://example.com/X", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("FILE:///home/player/.bashrc", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=bus", false)]
    [InlineData("http:///no-host", false)]
    [InlineData("", false)]
    [InlineData("example.com", false)]
    [InlineData("https://x/\u0000--help", false)]
    [InlineData("https://x/a\nb", false)]
    [InlineData("https://x/\u001b[2J", false)]
    public void Only_web_links_with_a_host_are_handed_on(string url, bool opened)
    {
        var opener = new RecordingLinkOpener();
        Assert.Equal(opened, opener.Open(url));
        Assert.Equal(opened ? new[] { url } : [], opener.Opened);
    }

    [Theory]
    [InlineData("HTTPS://EXAMPLE.COM/X", "https://example.com/X")]
    [InlineData("https://example.com/a b?q=1 2", "https://example.com/a%20b?q=1%202")]
    public void The_link_handed_on_is_the_parsed_one(string url, string handed)
    {
        var opener = new RecordingLinkOpener();
        Assert.True(opener.Open(url));
        Assert.Equal([handed], opener.Opened);
    }
}
