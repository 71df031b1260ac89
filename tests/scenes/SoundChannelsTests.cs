using SchoolBus.Platform;
using SchoolBus.Scenes;
using SchoolBus.Tests.Scenes.City;

namespace SchoolBus.Tests.Scenes;

/// <summary>The music follows the music level and every other sound the effects level, in the real scenes.</summary>
public class SoundChannelsTests
{
    private static void Levels(TestWorld world, float master, float music, float effects)
    {
        world.Engine.Settings.MasterVolume = master;
        world.Engine.Settings.MusicVolume = music;
        world.Engine.Settings.EffectsVolume = effects;
    }

    [Fact]
    public void The_menu_music_follows_the_music_level_and_its_clicks_the_effects_level()
    {
        var world = new TestWorld();
        GameScenes.RegisterAll(world.Engine.Scenes);
        world.Load(GameScenes.MainMenu);
        Levels(world, 0.5f, 0.4f, 0.9f);
        world.Frames(1);

        var music = world.Current.FindActive("MainCam")!.Require<AudioEmitter>();
        Assert.Equal(0.5f * 0.4f * music.Volume * music.LoopVolume, world.Audio.LoopVolumeOf(music)!.Value, 4);

        world.Current.FindActive("Play")!.Require<TapButton>().Press();
        Assert.Equal(0.5f * 0.9f, Assert.Single(world.Audio.Played).Volume, 4);
    }

    [Fact]
    public void The_city_tune_follows_the_music_level_and_the_engine_hum_the_effects_level()
    {
        var city = CityWorld.Open(1);
        Levels(city.World, 0.8f, 0.5f, 0.25f);
        city.World.Frames(2);

        var tune = city.CameraSound;
        Assert.Equal(0.8f * 0.5f * 0.25f, city.World.Audio.LoopVolumeOf(tune)!.Value, 4);
        var hums = city.Scene.AllParts<AudioEmitter>().Where(e => e.Loop == SoundBank.Engine).ToList();
        var hum = hums.Single(e => e.Node.Path.StartsWith(city.Bus.Path + "/", StringComparison.Ordinal));
        Assert.Equal(0.8f * 0.25f * hum.Volume * hum.LoopVolume, city.World.Audio.LoopVolumeOf(hum)!.Value, 4);
        // the traffic's engines are effects too
        Assert.All(hums, e => Assert.Equal(AudioChannel.Effects, e.Channel));
    }
}
