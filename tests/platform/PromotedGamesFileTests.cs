using System.Text;
using SchoolBus.Platform;
using SchoolBus.Platform.HouseAd;
using SchoolBus.Promo;

namespace SchoolBus.Tests.Platform;

public class PromotedGamesFileTests
{
    [Fact]
    public void The_shipped_list_holds_web_addresses_of_pictures_named_by_plain_package_ids()
    {
        Assert.NotEmpty(PromotedGamesFile.Default);
        foreach (var entry in PromotedGamesFile.Default)
        {
            Assert.True(SafeLink.IsWebLink(entry), entry);
            Assert.EndsWith(".png", entry);
            Assert.True(IconCache.CanCache(MiniADdIcon_script.GetProductName(entry)), entry);
        }
    }

    [Fact]
    public void A_file_in_the_data_folder_replaces_the_shipped_list()
    {
        var files = new MemoryDataFolder();
        files.Files["promoted-games.json"] = Encoding.UTF8.GetBytes("""{ "icons": ["https://a.example/x/com.one.png", "https://a.example/x/com.two.png"] }""");
        var log = new MemoryLog();
        Assert.Equal(["https://a.example/x/com.one.png", "https://a.example/x/com.two.png"], PromotedGamesFile.Load(files, log));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("""["https://a.example/x/com.one.png"]""")]
    [InlineData("""{ "games": [] }""")]
    [InlineData("""{ "icons": "https://a.example/x/com.one.png" }""")]
    [InlineData("""{ "icons": ["https://a.example/x/com.one.png", 7] }""")]
    public void An_unusable_file_is_logged_and_the_shipped_list_used(string content)
    {
        var files = new MemoryDataFolder();
        files.Files["promoted-games.json"] = Encoding.UTF8.GetBytes(content);
        var log = new MemoryLog();
        Assert.Equal(PromotedGamesFile.Default, PromotedGamesFile.Load(files, log));
        Assert.Contains(log.Lines, l => l.StartsWith("warning: promoted-games file /data/promoted-games.json", StringComparison.Ordinal));
    }
}
