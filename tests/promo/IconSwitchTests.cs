using SchoolBus.Platform;

namespace SchoolBus.Tests.Promo;

/// <summary>Switching between games with answers given by hand; the engine's clocks are stepped at 100 frames a second.</summary>
public class IconSwitchTests
{
    private const double Frame = 0.01;
    private static readonly (byte, byte, byte) Red = (220, 40, 40), Green = (40, 200, 60), Blue = (40, 80, 230);
    private static readonly (byte R, byte G, byte B)[] Colours = [Red, Green, Blue];

    private static string Link(string id) => "https://play.google.com/store/apps/details?id=" + id;

    /// <summary>Three games (red, green, blue, in that order) that the package offers in turn.</summary>
    private static (IconRig Rig, ManualWebClient Web) Games(string[]? ids = null, float width = 100, float restX = 0, CyclingRandom? random = null, IWorkQueue? work = null)
    {
        ids ??= ["com.a", "com.b", "com.c"];
        var web = new ManualWebClient();
        for (int i = 0; i < ids.Length; i++)
        {
            var (r, g, b) = Colours[i % Colours.Length];
            web.Pictures[IconRig.Entry(ids[i])] = TestPictures.Png(2, 2, r, g, b);
        }
        var rig = IconRig.Build(web, ids.Select(IconRig.Entry).ToArray(), random ?? new CyclingRandom(0, 1, 2), iconWidth: width, restX: restX, work: work);
        return (rig, web);
    }

    [Theory]
    [InlineData(0f, 0.5, -50f)]   // travels its own width
    [InlineData(30f, 0.65, -20f)] // ends at -100 all the same: 130 units
    public void The_slide_runs_from_the_resting_place_to_minus_the_width_at_200_units_a_second(float restX, double duration, float xAfterQuarterSecond)
    {
        var (rig, _) = Games(restX: restX);
        rig.StepTo(3.9);
        Assert.Equal(Green, rig.Waiting);

        var (departures, _) = rig.Watch(4.05);
        double start = Assert.Single(departures) - Frame;
        Assert.InRange(start, 4.0, 4.02); // four real seconds after the first choice

        rig.StepTo(start + 0.25);
        Assert.Equal(xAfterQuarterSecond, rig.Icon.LocalPosition.X, 0.01f);
        Assert.Equal(Link("com.a"), rig.Tap()); // still the game sliding away

        rig.StepTo(start + duration - 0.02);
        Assert.True(rig.Icon.LocalPosition.X < -90);
        Assert.Equal(Red, rig.Shown);

        rig.StepTo(start + duration + 0.02);
        Assert.Equal(restX, rig.Icon.LocalPosition.X);
        Assert.Equal(Green, rig.Shown);
        Assert.Equal(Link("com.b"), rig.Tap());
    }

    [Fact]
    public void Each_picture_is_decoded_once_however_often_the_games_come_round()
    {
        var work = new CountingWork();
        var (rig, web) = Games(work: work);
        var shown = new HashSet<(byte, byte, byte)>();
        for (double t = 1; t <= 40; t++)
        {
            rig.StepTo(t);
            if (rig.Shown is { } colour) shown.Add(colour);
        }

        Assert.Equal([.. Colours], shown);
        Assert.True(web.Requests.Count == 3, $"{web.Requests.Count} downloads");
        Assert.Equal(3, work.Runs);
        Assert.Equal(3, rig.Files is MemoryDataFolder files ? files.Files.Count(f => f.Key.EndsWith(".png")) : -1);
    }

    [Fact]
    public void A_slide_of_length_zero_ends_at_once()
    {
        var (rig, _) = Games(restX: -100);
        rig.StepTo(4.03);
        Assert.Equal(Green, rig.Shown);
        Assert.Equal(-100, rig.Icon.LocalPosition.X);
        Assert.Equal(Link("com.b"), rig.Tap());
    }

    [Theory]
    [InlineData(true, 4.0)]  // next icon ready first: the switch timer starts the slide
    [InlineData(false, 5.0)] // switch due first: the end of the load starts it
    public void The_later_of_switch_due_and_next_icon_loaded_starts_exactly_one_slide(bool loadFirst, double expectedStart)
    {
        var (rig, web) = Games();
        web.Held.Add(IconRig.Entry("com.b"));
        web.Held.Add(IconRig.Entry("com.c")); // never answers, so nothing follows the first slide
        rig.StepTo(loadFirst ? 3.0 : 5.0);
        web.Release(IconRig.Entry("com.b"));

        var (departures, returns) = rig.Watch(12);

        Assert.InRange(Assert.Single(departures) - Frame, expectedStart, expectedStart + 0.03);
        Assert.Single(returns);
        Assert.Equal(Green, rig.Shown);
    }

    [Theory]
    [InlineData(new[] { "com.a", "com.b", "com.c" }, 2.0)]
    [InlineData(new[] { "com.game.pro", "com.game", "com.other" }, 4.0)] // the shown id sits in two entries
    public void The_next_switch_is_due_two_seconds_for_each_entry_holding_the_shown_id(string[] ids, double gap)
    {
        var (rig, _) = Games(ids);
        var (departures, returns) = rig.Watch(11);
        Assert.True(departures.Count >= 2);
        Assert.InRange(departures[1] - Frame - returns[0], gap - 0.015, gap + 0.015);
    }

    [Fact]
    public void A_one_game_list_picks_that_game_thirteen_times_then_takes_it_from_the_cache()
    {
        var random = new CyclingRandom(0);
        var (rig, web) = Games(["com.only"], random: random);
        rig.StepTo(1.9);
        int before = random.Calls;

        rig.StepTo(2.05);

        Assert.Equal(13, random.Calls - before);
        Assert.Single(web.Requests);
        Assert.Equal(Red, rig.Waiting);
        rig.StepTo(5);
        Assert.Equal(Red, rig.Shown);
        Assert.Equal(Link("com.only"), rig.Tap());
    }

    [Fact]
    public void A_failing_next_icon_is_retried_once_at_once_then_no_faster_than_every_two_seconds()
    {
        var (rig, web) = Games();
        web.Pictures.Remove(IconRig.Entry("com.b"));
        web.Pictures.Remove(IconRig.Entry("com.c"));

        var (departures, _) = rig.Watch(9);

        var tries = web.Requests.Skip(1).Select(r => r.Real).ToList();
        Assert.True(tries.Count >= 4);
        Assert.Equal(tries[0], tries[1]);
        for (int i = 2; i < tries.Count; i++) Assert.True(tries[i] - tries[i - 1] >= 2 - 1e-6, $"try {i} came {tries[i] - tries[i - 1]} s after the one before");
        Assert.Empty(departures);
        Assert.Equal(Red, rig.Shown);
        Assert.Equal(Link("com.a"), rig.Tap());
    }

    [Fact]
    public void A_first_picture_that_arrives_after_a_slide_is_not_shown_under_the_new_link()
    {
        var (rig, web) = Games();
        web.Held.Add(IconRig.Entry("com.a"));
        rig.StepTo(5);
        Assert.Equal(Green, rig.Shown);

        web.Release(IconRig.Entry("com.a"));
        rig.World.Frames(2);

        Assert.Equal(Green, rig.Shown);
        Assert.Equal(Link("com.b"), rig.Tap());
    }

    [Fact]
    public void A_picture_no_part_shows_any_more_is_released()
    {
        var (rig, _) = Games();
        rig.StepTo(3);
        var first = rig.IconPicture.Sprite!.Texture;
        var second = rig.NextPicture.Sprite!.Texture;

        rig.StepTo(5); // slid to the second game; the third now waits in the holder

        Assert.True(first.IsReleased);
        Assert.False(second.IsReleased);
        Assert.Same(second, rig.IconPicture.Sprite!.Texture);
        Assert.False(rig.NextPicture.Sprite!.Texture.IsReleased);
    }

    [Fact]
    public void The_cross_hides_the_icon_for_eleven_game_seconds_then_a_waiting_next_icon_slides_in_at_once()
    {
        var (rig, _) = Games();
        rig.StepTo(3);
        rig.PressCross();
        rig.Script.OnCrossbtn(); // hidden already: nothing more is scheduled
        Assert.False(rig.Icon.ActiveInTree);
        Assert.Single(rig.World.Engine.Delayed.Pending);

        rig.World.Engine.Time.Scale = 0;
        rig.StepTo(20);
        Assert.False(rig.Icon.ActiveInTree);
        rig.World.Engine.Time.Scale = 1;
        rig.StepTo(30.9);
        Assert.False(rig.Icon.ActiveInTree);

        var (departures, _) = rig.Watch(31.1);
        Assert.True(rig.Icon.ActiveInTree);
        Assert.InRange(Assert.Single(departures), 31.0, 31.03);
    }

    [Fact]
    public void Back_from_the_cross_with_nothing_waiting_the_icon_chooses_and_loads_afresh()
    {
        var (rig, web) = Games();
        web.Held.Add(IconRig.Entry("com.b"));
        rig.StepTo(3);
        rig.PressCross();
        rig.StepTo(14.05);

        Assert.True(rig.Icon.ActiveInTree);
        Assert.Equal(Blue, rig.Shown); // the package's next offer
        Assert.Equal(Link("com.c"), rig.Tap());
    }

    [Fact]
    public void On_android_each_first_choice_logs_the_list_count()
    {
        var (_, web) = Games();
        var rig = IconRig.Build(web, [IconRig.Entry("com.a"), IconRig.Entry("com.b"), IconRig.Entry("com.c")], android: true);
        rig.StepTo(1);
        Assert.Equal(Red, rig.Shown);
        rig.PressCross();
        rig.StepTo(12.1);
        Assert.Equal(["Count-3", "Count-3"], rig.World.Log.Infos);
    }

    [Fact]
    public void On_android_an_empty_list_keeps_the_icon_hidden()
    {
        var web = new ManualWebClient();
        var rig = IconRig.Build(web, [], android: true);
        rig.StepTo(1);
        Assert.False(rig.Icon.ActiveInTree);
        rig.Icon.Show();
        rig.StepTo(2);
        Assert.False(rig.Icon.ActiveInTree);
        Assert.Empty(web.Requests);
        Assert.Empty(rig.World.Log.Lines);
    }

    [Fact]
    public void While_the_package_offers_nothing_nothing_is_requested_and_no_timer_runs()
    {
        var (rig, web) = Games([]);
        rig.StepTo(6);
        Assert.Empty(web.Requests);
        Assert.Equal(0, rig.World.Engine.Routines.Count);
        Assert.Null(rig.Shown);
        Assert.Null(rig.Tap());
    }

    [Fact]
    public void An_entry_without_a_package_id_is_shown_but_its_empty_link_is_never_opened()
    {
        var (rig, _) = Games([""]);
        rig.World.Frames(3);
        Assert.Equal(Red, rig.Shown);
        Assert.Null(rig.Tap());
    }

    private sealed class BrokenFolder : IDataFolder
    {
        public string Root => "/broken";
        public StoredRead Read(string name, int maxBytes) => StoredRead.Failed(ReadOutcome.Unreadable, "disk unreadable");
        public void Write(string name, ReadOnlySpan<byte> bytes, int maxBytes) => throw new IOException("disk full");
        public void Append(string name, ReadOnlySpan<byte> bytes, int maxBytes) => throw new IOException("disk full");
        public string SetAside(string name) => throw new IOException("disk full");
        public void Delete(string path) => throw new IOException("disk unreadable");
        public IDisposable? TryLock(string name, TimeSpan wait) => null;
    }

    [Fact]
    public void An_unreadable_cache_is_a_miss_and_an_unwritable_one_still_shows_the_picture()
    {
        var web = new ManualWebClient();
        web.Pictures[IconRig.Entry("com.a")] = TestPictures.Png(2, 2, 220, 40, 40);
        var rig = IconRig.Build(web, [IconRig.Entry("com.a")], files: new BrokenFolder());
        rig.World.Frames(3);
        Assert.Single(web.Requests);
        Assert.Equal(Red, rig.Shown);
    }
}
