using System.Numerics;
using Ridgeline.Engine;
using Xunit;

namespace Ridgeline.Engine.Tests.Audio;

public sealed class AudioTests
{
    private static (World, AudioSource) Setup(Vector3 sourceAt)
    {
        var world = TestWorld.Create();
        var cam = new SceneObject(world, "Main Camera");
        cam.Add<Camera>();
        cam.Add<AudioListener>();
        var o = new SceneObject(world, "Gun");
        o.Placement.Position = sourceAt;
        var source = o.Add(new AudioSource { SpatialBlend = 1f, MinDistance = 0f, MaxDistance = 40f });
        return (world, source);
    }

    [Fact]
    public void Plays_are_recorded_and_a_clip_plays_for_its_length_with_pause_holding_it()
    {
        var (world, source) = Setup(Vector3.Zero);
        source.Clip = Sounds.Clip(GameSound.Reload);
        source.Play();
        source.PlayOneShot(Sounds.Clip(GameSound.Click), 0.5f);

        Assert.Equal(2, world.Audio.RecordCount);
        Assert.Equal(new PlayRecord("Reload", "Gun", 1f, false, 0), world.Audio.Record(0));
        Assert.Equal(1, world.Audio.CountPlays("Click"));
        Assert.True(source.IsPlaying);

        world.Audio.Paused = true;
        world.Seconds(2);
        Assert.True(source.IsPlaying);
        world.Audio.Paused = false;
        world.Seconds(Sounds.Clip(GameSound.Reload).Length + 0.1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Stop_ends_a_loop_and_a_switched_off_source_falls_silent()
    {
        var (world, source) = Setup(Vector3.Zero);
        source.Clip = Sounds.Clip(GameSound.Footstep);
        source.Loop = true;
        source.Play();
        world.Seconds(1);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);

        source.Play();
        source.Object.SetActive(false);
        source.Object.SetActive(true);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(10f, 0.75f)]
    [InlineData(20f, 0.5f)]
    [InlineData(40f, 0f)]
    [InlineData(90f, 0f)]
    public void Volume_falls_linearly_to_the_maximum_distance(float distance, float expected)
    {
        var (world, source) = Setup(new Vector3(0f, 0f, distance));
        world.Frames(1);
        world.Audio.Gain(source, 1f, out var gain, out _);
        Assert.Equal(expected, gain, 3);
    }

    [Fact]
    public void A_source_on_the_right_pans_right_and_a_2d_source_is_heard_everywhere()
    {
        var (world, source) = Setup(new Vector3(10f, 0f, 0f));
        world.Audio.Gain(source, 1f, out _, out var pan);
        Assert.Equal(1f, pan, 3);
        source.SpatialBlend = 0f;
        source.Placement.Position = new Vector3(500f, 0f, 0f);
        world.Audio.Gain(source, 1f, out var gain, out pan);
        Assert.Equal((1f, 0f), (gain, pan));
    }

    [Fact]
    public void Every_generated_sound_is_short_loud_enough_and_within_range()
    {
        foreach (var s in Enum.GetValues<GameSound>())
        {
            var clip = Sounds.Clip(s);
            Assert.InRange(clip.Length, 0.03f, 2f);
            var peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.3f, 1f);
        }
    }
}
