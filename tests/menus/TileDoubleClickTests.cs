using SchoolBus.Menus;
using SchoolBus.Platform;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Menus;

public class TileDoubleClickTests
{
    private static TestWorld Selection(int unlocked)
    {
        var world = new TestWorld();
        GameScenes.RegisterAll(world.Engine.Scenes);
        world.Prefs.SetInt(LevelSelection.UnlockLevelsKey, unlocked);
        world.Load(GameScenes.LevelSelection);
        world.Frames(1);
        return world;
    }

    private static Node Tile(TestWorld world, int no) => world.Current.FindPath("Canvas/Screen/Levels/Level" + no)!;

    [Theory]
    // tile, seconds between the two presses, whether play starts
    [InlineData(2, 0.2, true)]
    [InlineData(2, 1.0, false)]
    [InlineData(5, 0.2, false)]
    public void Two_quick_presses_on_a_playable_tile_pick_it_and_play(int no, double apart, bool plays)
    {
        var world = Selection(unlocked: 3);
        var loading = world.Current.FindScript<LevelSelection>()!.Loading!;
        Tile(world, no).Require<TapButton>().Press();
        world.Seconds(apart);
        Tile(world, no).Require<TapButton>().Press();
        world.Frames(1);

        Assert.Equal(plays, loading.ActiveInTree);
        Assert.Equal(plays ? no : 0, world.Prefs.GetInt(LevelSelection.LevelNoKey));
    }

    [Fact]
    public void A_locked_tile_labels_itself_in_light_ink_an_open_one_in_dark()
    {
        var world = Selection(unlocked: 3);
        var open = Tile(world, 3).Find("Word")!.Require<Label>().Color;
        var locked = Tile(world, 4).Find("Word")!.Require<Label>().Color;
        Assert.True(Brightness(locked) > 0.8f && Brightness(open) < 0.5f, $"locked {locked}, open {open}");
    }

    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3;
}
