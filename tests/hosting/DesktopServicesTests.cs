using System.Diagnostics;
using System.Text.Json;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Hosting;

public class DesktopServicesTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=a.b")]
    [InlineData("https://")]
    [InlineData("/home/user/page.html")]
    [InlineData("")]
    [InlineData("https://x/\u0000--help")]
    public void The_link_opener_refuses_anything_but_web_links(string url)
    {
        var started = new List<ProcessStartInfo>();
        var log = new MemoryLog();
        Assert.False(new DesktopLinkOpener(log, started.Add).Open(url));
        Assert.Empty(started);
        Assert.Contains(log.Lines, l => l.StartsWith("warning: refused to open link"));
    }

    [Fact]
    public void A_web_link_goes_to_the_opener_as_one_argument_without_a_shell()
    {
        var started = new List<ProcessStartInfo>();
        const string url = "https://example.com/app?id=a.b&x=\"1; rm -rf ~\"";
        Assert.True(new DesktopLinkOpener(new MemoryLog(), started.Add).Open(url));
        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal(["https://example.com/app?id=a.b&x=%221;%20rm%20-rf%20~%22"], info.ArgumentList);
    }

    [Fact]
    public void Analytics_writes_one_json_object_a_line()
    {
        string root = Path.Combine(Path.GetTempPath(), "analytics-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(root, JsonLinesAnalytics.FileName);
        try
        {
            var at = new DateTimeOffset(2024, 5, 6, 7, 8, 9, TimeSpan.Zero);
            var analytics = new JsonLinesAnalytics(new DiskDataFolder(root), new MemoryLog(), () => at);
            analytics.LevelEvent("Level_Started", "2");
            analytics.LevelEvent("MM_Play", "");
            var lines = File.ReadAllLines(file);
            Assert.Equal(2, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            Assert.Equal("2024-05-06T07:08:09.000Z", first.RootElement.GetProperty("time").GetString());
            Assert.Equal("Level_Started", first.RootElement.GetProperty("name").GetString());
            Assert.Equal("2", first.RootElement.GetProperty("value").GetString());
            Assert.Equal("level_started_Level_Started_2", first.RootElement.GetProperty("event").GetString());
            using var second = JsonDocument.Parse(lines[1]);
            Assert.Equal("level_started_MM_Play_", second.RootElement.GetProperty("event").GetString());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_data_folder_keeps_files_inside_itself()
    {
        string root = Path.Combine(Path.GetTempPath(), "data-" + Guid.NewGuid().ToString("N"));
        try
        {
            var folder = new DiskDataFolder(root);
            folder.Write(folder.Root + "/a.b.png", [1, 2, 3], 10);
            Assert.Equal([1, 2, 3], folder.Read("a.b.png", 10).Bytes);
            Assert.Throws<UnauthorizedAccessException>(() => folder.Write(folder.Root + "/../escape.png", [1], 10));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
