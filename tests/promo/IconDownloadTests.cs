using SchoolBus.Platform;
using SchoolBus.Promo;

namespace SchoolBus.Tests.Promo;

/// <summary>Real downloads from a loopback server: what is cached, what is shown, what is refused.</summary>
public class IconDownloadTests
{
    private const string BusIcon = "/icons/com.studio.bus.png";
    private const string CacheFile = "com.studio.bus.png";
    private static readonly byte[] Orange = TestPictures.Png(3, 2, 250, 140, 20);

    // only the slow answer's case should meet the time limit; under a loaded test run the others need room
    private static (IconRig Rig, KeepingWebClient Web) Run(string entry, MemoryDataFolder files, double timeoutSeconds = 15, IWorkQueue? work = null)
    {
        var web = new KeepingWebClient(new HttpWebClient(TimeSpan.FromSeconds(timeoutSeconds)));
        var rig = IconRig.Build(web, [entry], files: files, work: work);
        rig.World.Frames(2); // the first pass chooses, the next takes the entry up and starts the load
        web.WaitForAll();
        rig.World.Frames(1);
        return (rig, web);
    }

    [Fact]
    public void A_miss_caches_the_exact_bytes_and_a_later_run_sends_no_request()
    {
        using var server = new LoopbackServer().Serve(BusIcon, Orange);
        var files = new MemoryDataFolder();

        var (first, _) = Run(server.Url(BusIcon), files);
        Assert.Equal(((byte)250, (byte)140, (byte)20), first.Shown);
        Assert.Equal(Orange, files.Files[CacheFile]);
        Assert.Single(files.Files);

        var (second, web) = Run(server.Url(BusIcon), files);
        Assert.Equal(((byte)250, (byte)140, (byte)20), second.Shown);
        Assert.Empty(web.Requests);
        Assert.Equal(1, server.Hits(BusIcon));
        Assert.Equal("https://play.google.com/store/apps/details?id=com.studio.bus", second.Tap());
    }

    [Theory]
    [InlineData(500, false, 0.0, 15.0)] // server error
    [InlineData(404, false, 0.0, 15.0)] // gone
    [InlineData(200, true, 0.0, 15.0)]  // an answer that is no picture
    [InlineData(200, false, 3.0, 0.5)] // slower than the time limit
    public void A_failed_first_download_logs_this_run_hides_the_icon_and_writes_nothing(int status, bool junk, double delay, double timeout)
    {
        using var server = new LoopbackServer().Serve(BusIcon, junk ? TestPictures.NotAPicture : Orange, status, delay);
        var files = new MemoryDataFolder();

        var (rig, web) = Run(server.Url(BusIcon), files, timeout);

        Assert.Single(web.Requests);
        Assert.Equal(["this run"], rig.World.Log.Infos);
        Assert.False(rig.Icon.ActiveInTree);
        Assert.Empty(files.Files);
    }

    [Fact]
    public void A_cache_file_that_no_longer_decodes_is_downloaded_again_and_replaced()
    {
        using var server = new LoopbackServer().Serve(BusIcon, Orange);
        var files = new MemoryDataFolder();
        files.Files[CacheFile] = [1, 2, 3, 4, 5, 6, 7, 8, 9];

        var (rig, _) = Run(server.Url(BusIcon), files);

        Assert.Equal(1, server.Hits(BusIcon));
        Assert.Equal(Orange, files.Files[CacheFile]);
        Assert.NotNull(rig.Shown);
    }

    [Theory]
    [InlineData("/icons/com..bus.png", "com..bus")]
    [InlineData("/icons/com.bus%2F..%2Fprefs.png", "com.bus%2F..%2Fprefs")]
    public void An_entry_whose_id_is_no_plain_file_name_is_shown_but_never_cached(string path, string id)
    {
        using var server = new LoopbackServer().Serve(path, Orange);
        var files = new MemoryDataFolder();

        var (rig, _) = Run(server.Url(path), files);

        Assert.NotNull(rig.Shown);
        Assert.Empty(files.Files);
        Assert.Equal("https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(id), rig.Tap());
    }

    [Fact]
    public void An_entry_that_is_no_web_address_is_never_requested()
    {
        var files = new MemoryDataFolder();
        var (rig, web) = Run("file:///etc/icons/com.studio.bus.png", files);

        Assert.Empty(web.Requests);
        Assert.Equal(["this run"], rig.World.Log.Infos);
        Assert.False(rig.Icon.ActiveInTree);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://files.example/icon.png")]
    public void A_redirect_off_the_web_ends_as_a_failed_download(string location)
    {
        using var server = new LoopbackServer().Redirect(BusIcon, location);
        var files = new MemoryDataFolder();

        var (rig, web) = Run(server.Url(BusIcon), files);

        Assert.NotNull(Assert.Single(web.Requests).Error);
        Assert.Equal(["this run"], rig.World.Log.Infos);
        Assert.False(rig.Icon.ActiveInTree);
        Assert.Empty(files.Files);
    }

    [Fact]
    public void A_redirect_to_another_web_address_is_followed()
    {
        using var server = new LoopbackServer().Serve("/moved/bus.png", Orange);
        server.Redirect(BusIcon, server.Url("/moved/bus.png"));
        var files = new MemoryDataFolder();

        var (rig, _) = Run(server.Url(BusIcon), files);

        Assert.Equal(((byte)250, (byte)140, (byte)20), rig.Shown);
        Assert.Equal(Orange, files.Files[CacheFile]);
    }

    [Fact]
    public void A_picture_larger_than_the_cache_keeps_is_not_downloaded_at_all()
    {
        using var server = new LoopbackServer().Serve(BusIcon, [.. Orange, .. new byte[4_700_000]]);
        var files = new MemoryDataFolder();

        var (rig, web) = Run(server.Url(BusIcon), files);
        rig.StepTo(30);

        Assert.Contains("too large", Assert.Single(web.Requests).Error);
        Assert.Equal(1, server.Hits(BusIcon));
        Assert.False(rig.Icon.ActiveInTree);
        Assert.Empty(files.Files);
    }

    [Fact]
    public void A_huge_picture_is_shown_scaled_down_and_cached_as_sent()
    {
        var huge = TestPictures.Png(4096, 4096, 30, 90, 200);
        using var server = new LoopbackServer().Serve(BusIcon, huge);
        var files = new MemoryDataFolder();

        var (rig, _) = Run(server.Url(BusIcon), files);

        var texture = rig.IconPicture.Sprite!.Texture;
        Assert.Equal((IconCache.MaxSide, IconCache.MaxSide), (texture.Width, texture.Height));
        Assert.Equal(((byte)30, (byte)90, (byte)200), rig.Shown);
        Assert.Equal(huge, files.Files[CacheFile]);
    }

    [Fact]
    public void A_picture_that_is_neither_png_nor_jpeg_is_not_kept()
    {
        var gif = Convert.FromBase64String("R0lGODlhAQABAIAAAP///wAAACH5BAEAAAAALAAAAAABAAEAAAICRAEAOw==");
        using var server = new LoopbackServer().Serve(BusIcon, gif);
        var files = new MemoryDataFolder();

        var (rig, _) = Run(server.Url(BusIcon), files);

        Assert.False(rig.Icon.ActiveInTree);
        Assert.Empty(files.Files);
    }

    [Fact]
    public void The_picture_is_decoded_off_the_frame_and_shown_once_it_is_ready()
    {
        using var server = new LoopbackServer().Serve(BusIcon, Orange);
        var work = new HeldWork();

        var (rig, _) = Run(server.Url(BusIcon), new MemoryDataFolder(), work: work);
        rig.World.Frames(5);
        Assert.Equal(1, work.Waiting);
        Assert.Null(rig.Shown);
        Assert.False(rig.Cross.ActiveInTree);

        work.RunAll();
        rig.World.Frames(1);
        Assert.Equal(((byte)250, (byte)140, (byte)20), rig.Shown);
        Assert.True(rig.Cross.ActiveInTree);
    }
}
