using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>What the front-end plays sound with; headless runs have none and only record.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice; returns a handle, or -1 when it cannot play.</summary>
    int Start(AudioClip clip, float volume, float pan, float pitch, bool loop);

    /// <summary>Changes a playing voice's volume and pan (-1 left to 1 right).</summary>
    void Update(int handle, float volume, float pan);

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
        Gain(source, volume, out var gain, out var pan);
        if (backend != null) v.Handle = backend.Start(clip, gain, pan, source.Pitch, loop);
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
                backend.Update(v.Handle, gain, pan);
            }
        }
    }

    /// <summary>The volume and pan a source is heard with from the listener.</summary>
    public void Gain(AudioSource source, float volume, out float gain, out float pan)
    {
        gain = volume * source.Volume * MasterVolume * categoryVolumes[(int)source.HeardAs];
        pan = 0f;
        var listener = Listener;
        if (listener == null || source.SpatialBlend <= 0f) return;
        var offset = source.Placement.Position - listener.Placement.Position;
        var distance = offset.Length();
        var span = MathF.Max(0.001f, source.MaxDistance - source.MinDistance);
        var rolloff = Math.Clamp(1f - (distance - source.MinDistance) / span, 0f, 1f);
        gain *= 1f + (rolloff - 1f) * source.SpatialBlend;
        if (distance > 0.001f) pan = Vector3.Dot(offset / distance, listener.Placement.Right) * source.SpatialBlend;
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
