using SchoolBus.Menus;
using SchoolBus.Platform;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Menus;

public class StoreNoticeTests
{
    /// <summary>A desktop with no browser: every link fails to open.</summary>
    private sealed class NoBrowser : ILinkOpener
    {
        public bool Open(string url) => false;
    }

    private static TestWorld On(string scene, bool browser)
    {
        var world = browser ? new TestWorld() : new TestWorld(services: new EngineServices
        {
            Log = new MemoryLog(),
            Audio = new SilentAudio(),
            Analytics = new MemoryAnalytics(),
            Links = new NoBrowser(),
        });
        GameScenes.RegisterAll(world.Engine.Scenes);
        world.Load(scene);
        world.Frames(1);
        return world;
    }

    [Theory]
    [InlineData(GameScenes.MainMenu, "Rate")]
    [InlineData(GameScenes.MainMenu, "More")]
    [InlineData("MainMenu", "MoreApps")]
    [InlineData("MainMenu", "RateUs")]
    public void A_store_page_that_cannot_be_opened_says_so_on_the_screen_for_a_few_seconds(string scene, string button)
    {
        var world = On(scene, browser: false);
        var notice = world.Current.FindScript<StoreNotice>()!.Panel!;
        world.Current.FindActive(button)!.Require<TapButton>().Press();
        world.Frames(1);
        Assert.True(notice.ActiveInTree);
        Assert.Equal(StoreNotice.Message, notice.Child(0).Require<Label>().Text);

        world.Seconds(3.2);
        Assert.False(notice.ActiveInTree);
    }

    [Fact]
    public void A_store_page_that_opens_shows_no_notice()
    {
        var world = On(GameScenes.MainMenu, browser: true);
        world.Current.FindActive("Rate")!.Require<TapButton>().Press();
        world.Frames(1);
        Assert.Single(world.Links.Opened);
        Assert.False(world.Current.FindScript<StoreNotice>()!.Panel!.ActiveInTree);
    }
}
