using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Platform;

/// <summary>Sounds in the world, heard from the live camera; variety on repeats; loops that pause with their source or the game.</summary>
public class SoundPlacementTests
{
    private static readonly AudioClip Beep = new("beep", new float[10]);
    private static readonly AudioClip Tick = new("tick", new float[10]) { Variation = new SoundVariation(0.05f, 2f) };

    private sealed record Stage(TestWorld World, AudioEmitter Source, Node Camera);

    /// <summary>A camera at the origin looking down +Z, and a source in the world at <paramref name="at"/>.</summary>
    private static Stage Fixture(Vector3 at, int seed = 1)
    {
        AudioEmitter? source = null;
        Node? camera = null;
        var services = new EngineServices
        {
            Log = new MemoryLog(),
            Audio = new SilentAudio(),
            Analytics = new MemoryAnalytics(),
            Links = new RecordingLinkOpener(),
            Random = new SeededRandom(seed),
        };
        var world = new TestWorld(s =>
        {
            camera = s.AddRoot("Camera");
            camera.Add(new ViewCamera());
            var node = s.AddRoot("Thing");
            node.LocalPosition = at;
            source = node.Add(new AudioEmitter { InWorld = true });
        }, services: services);
        world.Frames(1);
        return new Stage(world, source!, camera!);
    }

    [Theory]
    [InlineData(5f, 0f, 1f, 0.1f, 0.3f)]
    [InlineData(-5f, 0f, 1f, -0.3f, -0.1f)]
    [InlineData(0f, 8f, 1f, -0.01f, 0.01f)]
    [InlineData(40f, 0f, 0.5f, 0.75f, 0.8f)]
    [InlineData(0f, 200f, 0f, -0.01f, 0.01f)]
    public void A_sound_in_the_world_is_heard_from_the_side_it_lies_on_and_fainter_far_off(float x, float z, float volume, float panFrom, float panTo)
    {
        var stage = Fixture(new Vector3(x, 0, z));
        stage.Source.PlayOnce(Beep);
        var played = Assert.Single(stage.World.Audio.Played);
        Assert.Equal(volume, played.Volume, 2);
        Assert.InRange(played.Pan, panFrom, panTo);
    }

    [Fact]
    public void Turning_the_camera_moves_the_sound_to_the_other_ear()
    {
        var stage = Fixture(new Vector3(30, 0, 0));
        stage.Camera.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        stage.Source.PlayOnce(Beep);
        Assert.True(Assert.Single(stage.World.Audio.Played).Pan < -0.7f);
    }

    [Fact]
    public void Repeats_stray_a_little_and_the_same_seed_strays_the_same_way()
    {
        float[] Pitches(int seed)
        {
            var stage = Fixture(Vector3.Zero, seed);
            for (int i = 0; i < 12; i++) stage.Source.PlayOnce(Tick);
            Assert.All(stage.World.Audio.Played, p => Assert.InRange(p.Volume, 0.79f, 1.26f));
            return stage.World.Audio.Played.Select(p => p.Pitch).ToArray();
        }
        var first = Pitches(5);
        Assert.All(first, p => Assert.InRange(p, 0.95f, 1.05f));
        Assert.True(first.Distinct().Count() > 6, "the repeats hardly vary");
        Assert.Equal(first, Pitches(5));
        Assert.NotEqual(first, Pitches(6));
    }

    [Fact]
    public void A_loop_falls_silent_while_the_game_is_paused_hidden_or_switched_off_and_can_keep_a_share_while_hidden()
    {
        var stage = Fixture(new Vector3(0, 0, 3));
        var hum = stage.Source;
        hum.Loop = Beep;
        hum.PausesWithGame = true;
        var world = stage.World;
        world.Frames(1);
        Assert.NotNull(world.Audio.LoopShapeOf(hum));

        world.Engine.Time.Scale = 0;
        Assert.False(SoundingAfterAFrame(world, hum));
        world.Engine.Time.Scale = 1;
        Assert.True(SoundingAfterAFrame(world, hum));

        hum.Enabled = false;
        Assert.False(SoundingAfterAFrame(world, hum));
        hum.Enabled = true;
        hum.Node.Hide();
        Assert.False(SoundingAfterAFrame(world, hum));
        hum.LoopShareWhileHidden = 0.4f;
        Assert.True(SoundingAfterAFrame(world, hum));
        Assert.Equal(0.4f, world.Audio.LoopVolumeOf(hum)!.Value, 3);
    }

    private static bool SoundingAfterAFrame(TestWorld world, AudioEmitter source)
    {
        world.Frames(1);
        return world.Audio.LoopSoundingOf(source) ?? throw new InvalidOperationException("the loop was never asked for");
    }
}
