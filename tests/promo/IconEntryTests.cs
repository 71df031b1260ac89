using SchoolBus.Promo;

namespace SchoolBus.Tests.Promo;

public class IconEntryTests
{
    [Theory]
    [InlineData("files/icons/alpha.beta.png", "alpha.beta")]
    [InlineData("files/alpha.beta", "alpha")]
    [InlineData("alpha.beta", "alpha.beta")]
    [InlineData("", "")]
    [InlineData("https://cdn.example/icons/com.studio.game.png", "com.studio.game")]
    [InlineData("files/icons/alpha", "files/icons/alpha")]             // no dot: the entry itself
    [InlineData("https://cdn.example/icons/alpha", "alpha")]           // a dot only in the host
    [InlineData("https://cdn.example/icons/", "")]                     // trailing "/"
    [InlineData("https://cdn.example/icons/com.a.png?v=2.5", "com.a")] // a query is no part of the path
    [InlineData("https://cdn.example/icons/com.a.png#x.y", "com.a")]
    [InlineData("https://cdn.example/icons/../com.a.png", "com.a")]
    [InlineData("https://cdn.example/icons/..", ".")]
    [InlineData(@"https://cdn.example/icons\..\evil.png", @"icons\..\evil")]
    public void The_package_id_is_the_last_path_segment_without_its_extension(string entry, string id) =>
        Assert.Equal(id, MiniADdIcon_script.GetProductName(entry));

    [Theory]
    [InlineData("alpha.beta", true)]
    [InlineData("com.studio.game_2", true)]
    [InlineData("Game", true)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("a..b", false)]
    [InlineData(".hidden", false)]
    [InlineData("trailing.", false)]
    [InlineData(@"icons\..\evil", false)]
    [InlineData("a/b", false)]
    [InlineData("c:game", false)]
    [InlineData("two words", false)]
    [InlineData("jeu.été", false)]
    public void Only_plain_ids_name_a_cache_file(string id, bool cached) =>
        Assert.Equal(cached, IconCache.CanCache(id));

    [Theory]
    [InlineData("alpha.beta", "https://play.google.com/store/apps/details?id=alpha.beta")]
    [InlineData("a b&hl=x#y", "https://play.google.com/store/apps/details?id=a%20b%26hl%3Dx%23y")]
    [InlineData("", "")]
    public void The_store_link_carries_the_id_encoded(string id, string link) =>
        Assert.Equal(link, MiniADdIcon_script.StoreLink(id));
}
