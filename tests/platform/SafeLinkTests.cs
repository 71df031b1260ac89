using SchoolBus.Platform;

namespace SchoolBus.Tests.Platform;

public class SafeLinkTests
{
    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=bus", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/X", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("FILE:///home/player/.bashrc", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=bus", false)]
    [InlineData("http:///no-host", false)]
    [InlineData("", false)]
    [InlineData("example.com", false)]
    public void Only_web_links_with_a_host_are_handed_on(string url, bool opened)
    {
        var opener = new RecordingLinkOpener();
        Assert.Equal(opened, opener.Open(url));
        Assert.Equal(opened ? new[] { url } : [], opener.Opened);
    }
}
