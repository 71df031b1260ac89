using SchoolBus.Platform;
using SchoolBus.Platform.Audio;

namespace SchoolBus.Tests.Platform.Audio;

public class AnimationCueTests
{
    [Fact]
    public void The_sound_plays_once_each_time_the_animation_starts_and_not_for_others()
    {
        var whirr = new AudioClip("whirr", new float[10]);
        AnimationPlayer? player = null;
        var world = new TestWorld(s =>
        {
            var gate = s.AddRoot("Gate");
            var lift = new AnimationClip("Lift");
            lift.Add(TrackTarget.Rotation).At(0, 0).At(0.5f, 0, 0, 90);
            var wave = new AnimationClip("Wave");
            wave.Add(TrackTarget.Rotation).At(0, 0).At(0.5f, 10);
            player = gate.Add(new AnimationPlayer().Add(lift).Add(wave));
            gate.Add(new AudioEmitter());
            gate.Add(new AnimationCue { Animation = "Lift", Sound = whirr });
        });
        world.Frames(1);
        player!.Play("Wave");
        world.Seconds(1);
        Assert.Equal(0, world.Audio.CountOf(whirr));

        player.Play("Lift");
        world.Seconds(1);
        Assert.Equal(1, world.Audio.CountOf(whirr));
        player.Play("Lift");
        world.Frames(1);
        Assert.Equal(2, world.Audio.CountOf(whirr));
    }
}
