using Raylib_cs;
using Ridgeline.Engine;

namespace Ridgeline.Desktop.Sound;

/// <summary>
/// Plays the engine's clips through raylib's audio device. Each clip is uploaded once; a
/// few aliases of it let the same sound overlap (a burst of shots).
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int AliasesPerClip = 8;

    private readonly Dictionary<AudioClip, Raylib_cs.Sound[]> clips = new();
    private readonly List<Voice> voices = new();

    private RaylibAudio()
    {
    }

    /// <summary>Opens the audio device; null (and one log line) when there is none.</summary>
    public static RaylibAudio? Open(Action<string> log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log("No audio device: the game runs without sound");
            return null;
        }
        return new RaylibAudio();
    }

    public int Start(AudioClip clip, float volume, float pan, float pitch, bool loop)
    {
        var set = Load(clip);
        var pick = set[0];
        foreach (var s in set)
        {
            if (Raylib.IsSoundPlaying(s)) continue;
            pick = s;
            break;
        }
        Raylib.SetSoundVolume(pick, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(pick, pitch);
        Raylib.SetSoundPan(pick, Pan(pan));
        Raylib.PlaySound(pick);
        for (var i = 0; i < voices.Count; i++)
        {
            if (voices[i].Live) continue;
            voices[i] = new Voice(pick, loop, true);
            return i;
        }
        voices.Add(new Voice(pick, loop, true));
        return voices.Count - 1;
    }

    public void Update(int handle, float volume, float pan)
    {
        var v = voices[handle];
        if (!v.Live) return;
        Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPan(v.Sound, Pan(pan));
        if (v.Loop && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
    }

    public void Update(int handle, float volume, float pan, float pitch)
    {
        Update(handle, volume, pan);
        if (voices[handle].Live) Raylib.SetSoundPitch(voices[handle].Sound, pitch);
    }

    public void Stop(int handle)
    {
        var v = voices[handle];
        if (!v.Live) return;
        if (v.Loop) Raylib.StopSound(v.Sound);
        voices[handle] = v with { Live = false };
    }

    public void SetPaused(bool paused)
    {
        foreach (var v in voices)
        {
            if (!v.Live) continue;
            if (paused) Raylib.PauseSound(v.Sound);
            else Raylib.ResumeSound(v.Sound);
        }
    }

    public void Dispose()
    {
        foreach (var set in clips.Values)
        {
            for (var i = 1; i < set.Length; i++) Raylib.UnloadSoundAlias(set[i]);
            Raylib.UnloadSound(set[0]);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    // The device pans 0.5 centre, 1 right; the engine says -1 left to 1 right.
    private static float Pan(float pan) => Math.Clamp(0.5f + pan * 0.5f, 0f, 1f);

    private Raylib_cs.Sound[] Load(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var set)) return set;
        var samples = clip.Samples;
        var pcm = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        set = new Raylib_cs.Sound[AliasesPerClip];
        set[0] = sound;
        for (var i = 1; i < set.Length; i++) set[i] = Raylib.LoadSoundAlias(sound);
        clips[clip] = set;
        return set;
    }

    private readonly record struct Voice(Raylib_cs.Sound Sound, bool Loop, bool Live);
}
