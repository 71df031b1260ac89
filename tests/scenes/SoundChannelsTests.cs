using System.Numerics;
using SchoolBus.Level;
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
        // a click strays up to 1.5 dB either way from its level
        Assert.InRange(Assert.Single(world.Audio.Played).Volume / (0.5f * 0.9f), 0.84f, 1.19f);
    }

    [Fact]
    public void The_city_tune_follows_the_music_level_and_the_engine_hum_the_effects_level()
    {
        var city = CityWorld.Open(1);
        Levels(city.World, 0.8f, 0.5f, 0.25f);
        city.World.Frames(2);

        var tune = city.CameraSound;
        Assert.Equal(0.8f * 0.5f * tune.LoopVolume, city.World.Audio.LoopVolumeOf(tune)!.Value, 4);
        var hums = city.Scene.AllParts<AudioEmitter>().Where(e => e.Loop != null && e.Node.Path.Contains("/Traffic/", StringComparison.Ordinal)).ToList();
        var hum = city.Scene.AllParts<AudioEmitter>().Single(e => e.Loop == SoundBank.Engine.Idle);
        Assert.Equal(0.8f * 0.25f * hum.Volume * hum.LoopVolume, city.World.Audio.LoopVolumeOf(hum)!.Value, 4);
        // the traffic's engines are effects too
        Assert.All(hums, e => Assert.Equal(AudioChannel.Effects, e.Channel));
    }

    [Fact]
    public void The_city_tune_ducks_under_the_stop_camera_and_the_sound_switch_still_silences_it()
    {
        var city = CityWorld.Open(2);
        city.World.Frames(1);
        var tune = city.CameraSound;
        float full = city.World.Audio.LoopVolumeOf(tune)!.Value;

        city.Manager.RCcCamera!.Hide();
        city.World.Frames(1);
        Assert.True(city.World.Audio.LoopSoundingOf(tune));
        Assert.Equal(full * SoundMix.DuckedShare, city.World.Audio.LoopVolumeOf(tune)!.Value, 4);

        city.Manager.RCcCamera!.Show();
        city.Scene.FindScript<SoundManager>()!.soundoff();
        city.World.Frames(1);
        Assert.False(city.World.Audio.LoopSoundingOf(tune));
    }

    [Fact]
    public void The_engine_falls_quiet_while_the_level_is_paused_and_comes_back_on_resume()
    {
        var city = CityWorld.Open(1);
        city.World.Frames(2);
        var engine = Enumerable.Range(0, 5).Select(i => SoundBank.Engine[i]).ToList();
        var all = city.Scene.AllParts<AudioEmitter>().Where(e => engine.Contains(e.Loop!)).ToList();
        var traffic = all.Where(e => e.Node.Path.Contains("/Traffic/", StringComparison.Ordinal)).ToList();
        var layers = all.Except(traffic).ToList();
        Assert.Equal(5, layers.Count);
        Assert.All(layers, l => Assert.True(city.World.Audio.LoopSoundingOf(l)));

        city.Manager.Pause();
        city.World.Seconds(1.5);
        Assert.All(layers, l => Assert.False(city.World.Audio.LoopSoundingOf(l)));
        Assert.All(traffic, l => Assert.False(city.World.Audio.LoopSoundingOf(l)));

        city.Manager.Resume();
        city.World.Frames(1);
        Assert.All(layers, l => Assert.True(city.World.Audio.LoopSoundingOf(l)));
    }

    [Fact]
    public void From_the_chase_camera_the_door_is_heard_on_its_own_side_and_the_tune_in_the_middle()
    {
        var city = CityWorld.Open(1);
        city.World.Seconds(1);
        var door = city.Bus.Child(0).Require<AudioEmitter>();
        door.PlayOnce(SoundBank.Door);
        var heard = city.World.Audio.Played[^1];
        float side = MathF.Sign(Vector3.Dot(door.Node.Position - city.Bus.Position, city.Bus.Right));
        Assert.True(heard.Pan * side > 0.05f, $"the door is heard at {heard.Pan:0.00}, not on its side");
        Assert.Equal(0f, city.World.Audio.LoopShapeOf(city.CameraSound)!.Value.Pan);
    }
}
