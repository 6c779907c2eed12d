/*
 * Checks the engine's audio by playing clips in a small world and reading back play records, gain,
 * pan, cutoff and voice volumes. AudioTests and SpatialSoundTests put an AudioListener on a camera
 * and an AudioSource on another object, then ask world.Audio what the listener hears. Clips from
 * Tone hold zero samples, so their length and name matter there and not their sound. Where a test
 * must see what reaches the device, it sets world.Audio.Backend to a small recording backend
 * before the first play. The handles those backends return count up from 0, so they match the
 * order of the plays.
 */
using System.Numerics;

namespace Ridgeline.Engine.Tests.Audio;

public sealed class AudioTests
{
    // A plain tone: the engine plays whatever samples it is given.
    internal static AudioClip Tone(string name, float seconds = 0.5f) =>
        new(name, new float[(int)(seconds * 22050)], 22050);

    /// <summary>
    /// The listener stays at the origin without rotation, so sourceAt is also the offset the
    /// listener hears. SpatialBlend 1 makes the source fully positional, and MinDistance 0 starts
    /// the fall in volume at the listener itself.
    /// </summary>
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
        source.Clip = Tone("Reload");
        source.Play();
        source.PlayOneShot(Tone("Click"), 0.5f);

        // The one-shot is recorded beside the source's own clip, so two plays give two records, in
        // play order.
        Assert.Equal(2, world.Audio.RecordCount);
        Assert.Equal(new PlayRecord("Reload", "Gun", 1f, false, 0), world.Audio.Record(0));
        Assert.Equal(1, world.Audio.CountPlays("Click"));
        Assert.True(source.IsPlaying);

        // Two seconds is four times the half-second clip, so it can still be playing afterwards
        // only if the pause stops its clock.
        world.Audio.Paused = true;
        world.Seconds(2);
        Assert.True(source.IsPlaying);
        world.Audio.Paused = false;
        // Length is in seconds: 0.5 + 0.1 gives 36 frames, a little more than the clip needs, so
        // rounding to whole frames cannot leave it unfinished.
        world.Seconds(Tone("Reload").Length + 0.1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Stop_ends_a_loop_and_a_switched_off_source_falls_silent()
    {
        var (world, source) = Setup(Vector3.Zero);
        source.Clip = Tone("Footstep");
        source.Loop = true;
        source.Play();
        // One second is twice the clip's length, so a source that did not loop would have ended by
        // now.
        world.Seconds(1);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);

        // No frame runs between switching off and on. The voice must therefore end in
        // SetActive(false) itself, and switching on again must not resume it.
        source.Play();
        source.Object.SetActive(false);
        source.Object.SetActive(true);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// With a reach of 40 the gain is 1 - distance / 40, so 10 gives 0.75. At 90 the formula would
    /// give -1.25, and the row expects it to be held at 0.
    /// </summary>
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
        // No frame has run since Setup, so Gain has to work from the placement as it stands at the
        // call.
        world.Audio.Gain(source, 1f, out _, out var pan);
        Assert.Equal(1f, pan, 3);
        // At 500 the source is far past its maximum distance of 40. A blend of 0 must ignore both
        // distance and direction, which leaves full gain and a centred pan.
        source.SpatialBlend = 0f;
        source.Placement.Position = new Vector3(500f, 0f, 0f);
        world.Audio.Gain(source, 1f, out var gain, out pan);
        Assert.Equal((1f, 0f), (gain, pan));
    }
}

/// <summary>
/// Checks the whole mix that Hear returns, where gain, pan and low-pass cutoff all follow from the
/// source's place relative to the listener.
/// </summary>
public sealed class SpatialSoundTests
{
    // The listener stands at the origin looking north (+Z), right is +X; the gun reaches 40 m.
    // Figures: volume falls linearly, 15 % off straight behind; highs go past 35 % of the reach.
    [Theory]
    [InlineData("left behind", -6f, -6f, 0.704f, -0.707f, 9520f)]
    [InlineData("right ahead", 6f, 6f, 0.788f, 0.707f, 20000f)]
    [InlineData("far ahead", 0f, 36f, 0.1f, 0f, 2608f)]
    [InlineData("past its reach", -30f, 40f, 0f, -0.6f, 1800f)]
    public void A_sound_is_heard_from_where_it_is(string placement, float x, float z, float gain, float pan, float cutoff)
    {
        var world = TestWorld.Create();
        var cam = new SceneObject(world, "Main Camera");
        cam.Add<Camera>();
        cam.Add<AudioListener>();
        var source = new SceneObject(world, "Gun").Add(new AudioSource { SpatialBlend = 1f, MinDistance = 0f, MaxDistance = 40f });
        // Both objects are raised to the same height of 1.5, so the offset stays level and x and z
        // alone decide the result.
        source.Placement.Position = new Vector3(x, 1.5f, z);
        cam.Placement.Position = new Vector3(0f, 1.5f, 0f);

        // For "left behind" the distance is 8.49, so the fall gives 1 - 8.49 / 40 = 0.788. The
        // direction is 45 degrees off straight behind, which takes 0.15 * 0.707 more and leaves
        // 0.704. The pan is the sideways share of the direction, -6 / 8.49 = -0.707.
        var mix = world.Audio.Hear(source, 1f);

        Assert.True(MathF.Abs(mix.Gain - gain) < 0.01f, $"{placement}: gain {mix.Gain}");
        Assert.True(MathF.Abs(mix.Pan - pan) < 0.01f, $"{placement}: pan {mix.Pan}");
        // The cutoff is compared by proportion, 1 % of the expected value, because the rows range
        // from 1800 to 20000 Hz and one fixed margin would not suit both ends.
        Assert.True(MathF.Abs(mix.LowPassHz - cutoff) < cutoff * 0.01f, $"{placement}: cutoff {mix.LowPassHz}");
    }

    [Fact]
    public void Turning_the_listener_moves_the_sound_to_the_other_side_and_pitch_does_not_swing_it()
    {
        var world = TestWorld.Create();
        var cam = new SceneObject(world, "Main Camera");
        cam.Add<Camera>();
        cam.Add<AudioListener>();
        var source = new SceneObject(world, "Gun").Add(new AudioSource { SpatialBlend = 1f, MaxDistance = 100f });
        source.Placement.Position = new Vector3(10f, 0f, 0f);

        // Turned round to face south, and looking well down: the gun on +X is now on the left.
        cam.Placement.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0.6f, 0f);
        // The yaw of half a turn makes the listener's right point to -X. Pitch turns about that
        // same axis and leaves it where it is, so the pan stays fully left.
        Assert.Equal(-1f, world.Audio.Hear(source, 1f).Pan, 2);
    }

    [Fact]
    public void A_far_sound_reaches_the_device_through_a_low_pass_and_a_near_one_as_recorded()
    {
        var world = TestWorld.Create();
        var speaker = new ClipSpeaker();
        // The backend is set before any play, so both one-shots arrive in Clips, the near one at
        // index 0 and the far one at index 1.
        world.Audio.Backend = speaker;
        var cam = new SceneObject(world, "Main Camera");
        cam.Add<Camera>();
        cam.Add<AudioListener>();
        var source = new SceneObject(world, "Gun").Add(new AudioSource { SpatialBlend = 1f, MaxDistance = 100f });
        // A full-scale tone at 6 kHz: what a low-pass takes away is easy to measure.
        var tone = new float[22050];
        for (var i = 0; i < tone.Length; i++) tone[i] = MathF.Sin(2f * MathF.PI * 6000f * i / 22050f);
        var clip = new AudioClip("Crack", tone, 22050);

        // The reach is 100, so 5 lies well inside the first 35 % where the highs are kept, and 90
        // lies far beyond it. Each play must use the position the source has at that moment, as no
        // frame runs in between.
        source.Placement.Position = new Vector3(0f, 0f, 5f);
        source.PlayOneShot(clip);
        source.Placement.Position = new Vector3(0f, 0f, 90f);
        source.PlayOneShot(clip);

        // Same instance, not just equal samples: a near sound is handed on without making a
        // filtered copy.
        Assert.Same(clip, speaker.Clips[0]);
        Assert.Equal("Crack", speaker.Clips[1].Name);
        Assert.True(Peak(speaker.Clips[1].Samples) < 0.5f, $"far copy peaks at {Peak(speaker.Clips[1].Samples)}");
        // Filtering must keep the number of samples, or the far sound would end at another time
        // than the near one.
        Assert.Equal(clip.Length, speaker.Clips[1].Length);
    }

    /// <summary>
    /// Looks at the second half alone, so that the filter's settling at the start of the clip does
    /// not count towards the peak.
    /// </summary>
    private static float Peak(float[] s)
    {
        var peak = 0f;
        for (var i = s.Length / 2; i < s.Length; i++) peak = MathF.Max(peak, MathF.Abs(s[i]));
        return peak;
    }

    /// <summary>
    /// Keeps the clips as the device would receive them. Volume and pan are ignored, so a low peak
    /// in the samples comes from filtering and not from distance.
    /// </summary>
    private sealed class ClipSpeaker : IAudioBackend
    {
        public readonly List<AudioClip> Clips = new();

        public int Start(AudioClip clip, float volume, float pan, float pitch, bool loop)
        {
            Clips.Add(clip);
            // The handle is the clip's index in the list.
            return Clips.Count - 1;
        }

        public void Update(int handle, float volume, float pan) { }

        public void Stop(int handle) { }

        public void SetPaused(bool paused) { }
    }
}

public sealed class SoundCategoryTests
{
    // A backend that keeps the last volume each voice was given.
    private sealed class Speaker : IAudioBackend
    {
        /// <summary>
        /// Keyed by voice handle. Start and Update both write here, so an entry holds the latest
        /// volume, and Stop removes it.
        /// </summary>
        public readonly Dictionary<int, float> Volumes = new();
        /// <summary>
        /// Goes up by one with each Start and is not reused after a Stop, so two voices never share
        /// an entry.
        /// </summary>
        private int next;

        public int Start(AudioClip clip, float volume, float pan, float pitch, bool loop)
        {
            Volumes[next] = volume;
            return next++;
        }

        public void Update(int handle, float volume, float pan) => Volumes[handle] = volume;

        public void Stop(int handle) => Volumes.Remove(handle);

        public void SetPaused(bool paused) { }
    }

    [Fact]
    public void Each_category_has_its_volume_and_a_source_added_later_under_a_group_is_heard_in_it()
    {
        var world = TestWorld.Create();
        var speaker = new Speaker();
        world.Audio.Backend = speaker;
        var music = new SceneObject(world, "Music");
        music.Add(new AudioGroup { Category = SoundCategory.Music });
        world.Audio.MasterVolume = 0.5f;
        world.Audio.SetCategoryVolume(SoundCategory.Music, 0.4f);
        world.Audio.SetCategoryVolume(SoundCategory.Voice, 0f);

        // Whatever plays the music, added after the volumes were set and one level down.
        var player = new SceneObject(world, "Track", music).Add(new AudioSource { Loop = true, Clip = AudioTests.Tone("Reload") });
        var shot = new SceneObject(world, "Gun").Add(new AudioSource { Clip = AudioTests.Tone("RifleShot") });
        var radio = new SceneObject(world, "Radio").Add(new AudioSource { Clip = AudioTests.Tone("Click"), Category = SoundCategory.Voice });
        // The order of these three calls fixes the handles: music 0, shot 1, radio 2.
        player.Play();
        shot.Play();
        radio.Play();

        // Master times category: 0.5 * 0.4 = 0.2 for music, 0.5 for the shot, whose category was
        // left alone, and 0 for voice. The silent radio must still start a voice, or looking up
        // handle 2 would throw.
        Assert.Equal([0.2f, 0.5f, 0f], [speaker.Volumes[0], speaker.Volumes[1], speaker.Volumes[2]]);
        // A change reaches a voice that is already playing.
        world.Audio.SetCategoryVolume(SoundCategory.Music, 1f);
        // The new volume gets to the backend through Update during a frame, so one must run before
        // the check.
        world.Frames(1);
        Assert.Equal(0.5f, speaker.Volumes[0], 3);
        // The track has no category of its own set; it takes Music from the AudioGroup on its
        // parent.
        Assert.Equal(SoundCategory.Music, player.HeardAs);
    }
}
