using SchoolBus.Level;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Level;

public class SoundManagerTests
{
    private sealed record Rig(TestWorld World, SoundManager Sound, AudioEmitter Camera, AudioEmitter Horn, playhorn Button);

    private static readonly AudioClip HornClip = new("horn", new float[10]);

    private static Rig Build(bool hornOnCamera = false)
    {
        SoundManager? sound = null;
        AudioEmitter? camera = null, horn = null;
        playhorn? button = null;
        var world = new TestWorld(s =>
        {
            var cam = s.AddRoot("RCCCamera");
            camera = cam.Add(new AudioEmitter());
            var hornNode = cam;
            if (!hornOnCamera)
            {
                hornNode = s.AddRoot("Horn");
                horn = hornNode.Add(new AudioEmitter());
            }
            else horn = camera;
            sound = s.AddRoot("SoundManager").Add(new SoundManager { Horn = hornNode, hornsound = HornClip, RccCam = cam });
            var hornButton = s.AddRoot("HornButton");
            button = hornButton.Add(new playhorn { impact = HornClip, audio = hornButton.Add(new AudioEmitter()) });
        });
        world.Frames(1);
        return new Rig(world, sound!, camera!, horn!, button!);
    }

    [Theory]
    [InlineData("off", false)]
    [InlineData("off,on", true)]
    [InlineData("off,off,on", true)]
    [InlineData("off,on,off", false)]
    [InlineData("on,off", false)]
    [InlineData("on,on", true)]
    public void The_switch_keeps_only_its_last_setting(string calls, bool onAfterwards)
    {
        var rig = Build();
        foreach (var call in calls.Split(','))
            if (call == "off") rig.Sound.soundoff(); else rig.Sound.soundon();
        Assert.Equal(onAfterwards, rig.Camera.Enabled);
        Assert.True(rig.Camera.Node.Active);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_horn_sounds_through_its_own_source_unless_that_is_the_switched_one(bool hornOnCamera, int heard)
    {
        var rig = Build(hornOnCamera);
        rig.Sound.soundoff();
        rig.Sound.hornsounds();
        Assert.Equal(heard, rig.World.Audio.CountOf(HornClip));
    }

    [Fact]
    public void The_second_horn_plays_a_little_quieter()
    {
        var rig = Build();
        rig.Button.playhorn1();
        var played = Assert.Single(rig.World.Audio.Played);
        Assert.Equal(0.7f, played.Volume, 3);
        Assert.Same(rig.Button.audio, played.Source);
    }

    [Fact]
    public void An_empty_horn_reference_ends_the_call()
    {
        var rig = Build();
        rig.Sound.Horn = null;
        Assert.Throws<SceneReferenceException>(rig.Sound.hornsounds);
    }
}
