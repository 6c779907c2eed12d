using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>What the front-end plays sound with; headless runs have none and only record.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice; returns a handle, or -1 when it cannot play.</summary>
    int Start(AudioClip clip, float volume, float pan, float pitch, bool loop);

    /// <summary>Changes a playing voice's volume and pan (-1 left to 1 right).</summary>
    void Update(int handle, float volume, float pan);

    /// <summary>Changes a playing voice's volume, pan and playback speed; a backend that cannot change speed keeps the first.</summary>
    void Update(int handle, float volume, float pan, float pitch) => Update(handle, volume, pan);

    /// <summary>Stops a voice.</summary>
    void Stop(int handle);

    /// <summary>Pauses or resumes every voice.</summary>
    void SetPaused(bool paused);
}

/// <summary>What a sound is, so each kind has a volume of its own.</summary>
public enum SoundCategory
{
    /// <summary>Everything that is not music or speech.</summary>
    Effects,

    /// <summary>Music.</summary>
    Music,

    /// <summary>Speech: voice-over and characters' calls.</summary>
    Voice,
}

/// <summary>
/// Puts every audio source on its object and below it in one sound category, so a source
/// added later (whatever plays the music) is heard at that category's volume.
/// </summary>
public sealed class AudioGroup : Component
{
    /// <summary>The category of the sources below.</summary>
    public SoundCategory Category { get; set; }
}

/// <summary>How a source is heard: volume (0 to 1), pan (-1 left to 1 right) and the low-pass cutoff in Hz.</summary>
public readonly record struct SpatialMix(float Gain, float Pan, float LowPassHz);

/// <summary>One play that happened, for tests and scripts.</summary>
public readonly record struct PlayRecord(string Clip, string Source, float Volume, bool OneShot, double Time);

/// <summary>
/// Plays clips for audio sources heard from the listener (on the main camera): linear
/// roll-off to each source's maximum distance, pan from the listener's right axis, a
/// global pause. Every play is recorded, with or without a backend.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    /// <summary>How many plays the record keeps (oldest dropped first).</summary>
    public const int RecordCapacity = 512;

    private const int MaxVoices = 48;

    private readonly World world;
    private readonly PlayRecord[] records = new PlayRecord[RecordCapacity];
    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly float[] categoryVolumes = [1f, 1f, 1f];
    private IAudioBackend? backend;
    private bool paused;
    private double clock;

    internal AudioSystem(World world) => this.world = world;

    /// <summary>The backend that makes the sound; null plays nothing.</summary>
    public IAudioBackend? Backend
    {
        get => backend;
        set
        {
            backend = value;
            backend?.SetPaused(paused);
        }
    }

    /// <summary>Global pause: every voice holds where it is, new plays wait silent.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            backend?.SetPaused(value);
        }
    }

    /// <summary>Overall volume, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>The volume of a sound category, 0 to 1 (each starts at 1).</summary>
    public float CategoryVolume(SoundCategory category) => categoryVolumes[(int)category];

    /// <summary>Sets a category's volume, 0 to 1; voices already playing follow in the next frame.</summary>
    public void SetCategoryVolume(SoundCategory category, float volume) =>
        categoryVolumes[(int)category] = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;

    /// <summary>Plays since the world started (the record keeps the last <see cref="RecordCapacity"/>).</summary>
    public int PlayCount { get; private set; }

    /// <summary>Play <paramref name="i"/> of the kept record, oldest first.</summary>
    public PlayRecord Record(int i) => records[(Math.Max(0, PlayCount - RecordCapacity) + i) % RecordCapacity];

    /// <summary>How many plays the record keeps now.</summary>
    public int RecordCount => Math.Min(PlayCount, RecordCapacity);

    /// <summary>How many kept plays were of the clip named <paramref name="clip"/>.</summary>
    public int CountPlays(string clip)
    {
        var n = 0;
        for (var i = 0; i < RecordCount; i++)
            if (Record(i).Clip == clip) n++;
        return n;
    }

    /// <summary>Forgets the record.</summary>
    public void ClearRecord() => PlayCount = 0;

    /// <summary>The listener: on the main camera if there is one.</summary>
    public AudioListener? Listener
    {
        get
        {
            var cam = world.Graphics.MainCamera;
            return cam?.Get<AudioListener>() ?? world.FindObjectOfType<AudioListener>();
        }
    }

    internal int Play(AudioSource source, AudioClip clip, float volume, bool oneShot, bool loop)
    {
        records[PlayCount % RecordCapacity] = new PlayRecord(clip.Name, source.Object.Name, volume, oneShot, world.Time.Now);
        source.ResolveCategory();
        PlayCount++;
        var slot = FreeSlot();
        ref var v = ref voices[slot];
        if (v.Source != null) StopVoice(slot);
        v = new Voice { Source = source, Clip = clip, Volume = volume, Loop = loop, OneShot = oneShot, Ends = clock + clip.Length / MathF.Max(0.05f, source.Pitch), Handle = -1 };
        var mix = Hear(source, volume);
        // The filter is chosen when the sound starts; a moving source keeps it to its end.
        if (backend != null) v.Handle = backend.Start(clip.LowPassed(mix.LowPassHz), mix.Gain, mix.Pan, source.Pitch, loop);
        return slot;
    }

    internal void StopSource(AudioSource source, bool oneShotsToo)
    {
        for (var i = 0; i < MaxVoices; i++)
            if (voices[i].Source == source && (oneShotsToo || !voices[i].OneShot)) StopVoice(i);
    }

    internal bool IsPlaying(AudioSource source)
    {
        for (var i = 0; i < MaxVoices; i++)
            if (voices[i].Source == source && !voices[i].OneShot) return true;
        return false;
    }

    void IEngineSystem.Frame(float frameTime)
    {
        if (paused) return;
        clock += world.Time.UnscaledFrameTime;
        for (var i = 0; i < MaxVoices; i++)
        {
            ref var v = ref voices[i];
            if (v.Source == null) continue;
            if (!v.Source.IsLive || (!v.Loop && clock >= v.Ends))
            {
                StopVoice(i);
                continue;
            }
            if (backend != null && v.Handle >= 0)
            {
                Gain(v.Source, v.Volume, out var gain, out var pan);
                // A looping bed follows its source's pitch (an engine's revs); a one-off keeps the pitch it started at.
                if (v.Loop) backend.Update(v.Handle, gain, pan, v.Source.Pitch);
                else backend.Update(v.Handle, gain, pan);
            }
        }
    }

    /// <summary>Share of a source's reach beyond which it starts to sound muffled.</summary>
    public const float LowPassFromShare = 0.35f;

    /// <summary>Cutoff (Hz) of a source at the very end of its reach.</summary>
    public const float FarCutoffHz = 1800f;

    /// <summary>Cutoff (Hz) of a source straight behind the listener, heard round the head.</summary>
    public const float BehindCutoffHz = 7000f;

    /// <summary>Share of the volume a source straight behind the listener keeps.</summary>
    public const float BehindGain = 0.85f;

    /// <summary>No filter: a cutoff at or above this is heard as recorded.</summary>
    public const float OpenCutoffHz = 20000f;

    /// <summary>The volume and pan a source is heard with from the listener.</summary>
    public void Gain(AudioSource source, float volume, out float gain, out float pan)
    {
        var mix = Hear(source, volume);
        gain = mix.Gain;
        pan = mix.Pan;
    }

    /// <summary>
    /// How a source is heard from the listener: the volume falls linearly from its near
    /// distance to the end of its reach (<see cref="AudioSource.MaxDistance"/>), a little more
    /// behind the listener; the pan is the direction on the ground from the listener's right
    /// axis (a sound overhead is centred); and the far part of the reach, and the space behind,
    /// lose their highs.
    /// </summary>
    public SpatialMix Hear(AudioSource source, float volume)
    {
        var gain = volume * source.Volume * MasterVolume * categoryVolumes[(int)source.HeardAs];
        var listener = Listener;
        var blend = Math.Clamp(source.SpatialBlend, 0f, 1f);
        if (listener == null || blend <= 0f) return new SpatialMix(gain, 0f, OpenCutoffHz);
        var offset = source.Placement.Position - listener.Placement.Position;
        var distance = offset.Length();
        var reach = MathF.Max(source.MinDistance + 0.001f, source.MaxDistance);
        var rolloff = Math.Clamp(1f - (distance - source.MinDistance) / (reach - source.MinDistance), 0f, 1f);

        // Direction on the ground, so the camera's pitch does not swing the pan.
        var right = Flat(listener.Placement.Right);
        var forward = Flat(listener.Placement.Forward);
        var flat = new Vector3(offset.X, 0f, offset.Z);
        var flatDistance = flat.Length();
        float pan = 0f, behind = 0f;
        if (flatDistance > 0.001f)
        {
            var dir = flat / flatDistance;
            // Within a step or so the sound is all round the head: the pan eases in.
            var near = Math.Clamp(flatDistance / 1.5f, 0f, 1f);
            pan = Math.Clamp(Vector3.Dot(dir, right), -1f, 1f) * near * blend;
            behind = MathF.Max(0f, -Vector3.Dot(dir, forward)) * near;
        }
        gain *= 1f + (rolloff - 1f) * blend;
        gain *= 1f - (1f - BehindGain) * behind * blend;

        var cutoff = OpenCutoffHz;
        var farFrom = reach * LowPassFromShare;
        if (distance > farFrom)
        {
            var t = Math.Clamp((distance - farFrom) / (reach - farFrom), 0f, 1f);
            // Even steps in octaves: the muffling grows evenly to the ear.
            cutoff = OpenCutoffHz * MathF.Pow(FarCutoffHz / OpenCutoffHz, t);
        }
        if (behind > 0f) cutoff = MathF.Min(cutoff, OpenCutoffHz * MathF.Pow(BehindCutoffHz / OpenCutoffHz, behind));
        cutoff = OpenCutoffHz + (cutoff - OpenCutoffHz) * blend;
        return new SpatialMix(gain, pan, cutoff);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        var l = v.Length();
        return l > 1e-5f ? v / l : Vector3.Zero;
    }

    private int FreeSlot()
    {
        var oldest = 0;
        for (var i = 0; i < MaxVoices; i++)
        {
            if (voices[i].Source == null) return i;
            if (voices[i].Ends < voices[oldest].Ends) oldest = i;
        }
        return oldest;
    }

    private void StopVoice(int i)
    {
        ref var v = ref voices[i];
        if (backend != null && v.Handle >= 0) backend.Stop(v.Handle);
        v = default;
    }

    private struct Voice
    {
        public AudioSource? Source;
        public AudioClip Clip;
        public float Volume;
        public bool Loop;
        public bool OneShot;
        public double Ends;
        public int Handle;
    }
}

/// <summary>Where sound is heard from; put one on the main camera.</summary>
public sealed class AudioListener : Component
{
}

/// <summary>Plays clips from its object: volume, pitch, a 2D-to-3D blend and linear roll-off out to a maximum distance.</summary>
public sealed class AudioSource : Component
{
    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Volume, 0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Playback speed; 1 is as recorded.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>0 is heard the same everywhere (menus), 1 fades with distance and pans (the world).</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Distance within which the source is heard at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Distance at which the source falls silent.</summary>
    public float MaxDistance { get; set; } = 50f;

    /// <summary>The source's sound category; null takes it from the nearest <see cref="AudioGroup"/> above, else effects.</summary>
    public SoundCategory? Category { get; set; }

    /// <summary>The category the source is heard in, settled when it last started a clip.</summary>
    public SoundCategory HeardAs { get; private set; }

    internal void ResolveCategory()
    {
        if (Category is { } own)
        {
            HeardAs = own;
            return;
        }
        for (var o = Object; o != null; o = o.Parent)
            if (o.Get<AudioGroup>() is { } group)
            {
                HeardAs = group.Category;
                return;
            }
        HeardAs = SoundCategory.Effects;
    }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> once as soon as the source first becomes active.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Whether the clip started by <see cref="Play"/> is still playing.</summary>
    public bool IsPlaying => IsLive && World.Audio.IsPlaying(this);

    /// <summary>Plays <see cref="Clip"/>, replacing what <see cref="Play"/> started before.</summary>
    public void Play()
    {
        if (Clip == null || !IsLive) return;
        World.Audio.StopSource(this, oneShotsToo: false);
        World.Audio.Play(this, Clip, 1f, oneShot: false, Loop);
    }

    /// <summary>Plays a clip once over whatever else plays, at a share of the volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!IsLive) return;
        World.Audio.Play(this, clip, volumeScale, oneShot: true, loop: false);
    }

    /// <summary>Stops what <see cref="Play"/> started (one-shots run out on their own).</summary>
    public void Stop() => World.Audio.StopSource(this, oneShotsToo: false);

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    /// <inheritdoc />
    protected override void OnDisabled() => World.Audio.StopSource(this, oneShotsToo: true);
}
