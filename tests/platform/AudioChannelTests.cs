using SchoolBus.Platform;

namespace SchoolBus.Tests.Platform;

public class AudioChannelTests
{
    private static readonly AudioClip Beep = new("beep", new float[10]);
    private static readonly AudioClip Hum = new("hum", new float[10]);

    private static (TestWorld World, AudioEmitter Source) Fixture(AudioChannel channel, float volume = 1f)
    {
        AudioEmitter? source = null;
        var world = new TestWorld(s => source = s.AddRoot("Speaker").Add(new AudioEmitter { Channel = channel, Volume = volume }));
        world.Frames(1);
        return (world, source!);
    }

    [Theory]
    [InlineData(1f, 0.7f, 1f, AudioChannel.Effects, 1f, 1f, 1f)]
    [InlineData(1f, 0.7f, 1f, AudioChannel.Music, 1f, 1f, 0.7f)]
    [InlineData(0.5f, 0.4f, 0.8f, AudioChannel.Effects, 0.5f, 0.7f, 0.14f)]
    [InlineData(0.5f, 0.4f, 0.8f, AudioChannel.Music, 0.5f, 0.7f, 0.07f)]
    [InlineData(0f, 1f, 1f, AudioChannel.Effects, 1f, 1f, 0f)]
    [InlineData(1f, 1f, 0f, AudioChannel.Effects, 1f, 1f, 0f)]
    [InlineData(1f, 0f, 1f, AudioChannel.Effects, 1f, 1f, 1f)]
    public void A_sound_is_heard_at_master_times_its_channel_times_its_own_volume(
        float master, float music, float effects, AudioChannel channel, float own, float scale, float heard)
    {
        var (world, source) = Fixture(channel, own);
        world.Engine.Settings.MasterVolume = master;
        world.Engine.Settings.MusicVolume = music;
        world.Engine.Settings.EffectsVolume = effects;

        source.PlayOnce(Beep, scale);

        Assert.Equal(heard, Assert.Single(world.Audio.Played).Volume, 4);
    }

    [Fact]
    public void A_loop_already_sounding_follows_a_change_of_level_in_the_next_frame()
    {
        var (world, source) = Fixture(AudioChannel.Music, 0.8f);
        source.Loop = Hum;
        source.LoopVolume = 0.5f;
        world.Frames(1);
        Assert.Equal(0.7f * 0.8f * 0.5f, world.Audio.LoopVolumeOf(source)!.Value, 4);

        world.Engine.Settings.MusicVolume = 0.2f;
        world.Frames(1);
        Assert.Equal(0.2f * 0.8f * 0.5f, world.Audio.LoopVolumeOf(source)!.Value, 4);

        world.Engine.Settings.MasterVolume = 0.5f;
        world.Engine.Settings.EffectsVolume = 0f;
        world.Frames(1);
        Assert.Equal(0.5f * 0.2f * 0.8f * 0.5f, world.Audio.LoopVolumeOf(source)!.Value, 4);
    }
}
