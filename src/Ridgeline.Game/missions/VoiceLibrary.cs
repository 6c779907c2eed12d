using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Game.Levels;

namespace Ridgeline.Game.Missions;

/// <summary>Who speaks on the radio and what the radio's lines are called in the voice folder.</summary>
public static class RadioVoices
{
    /// <summary>The radio's speakers, as a level's 'radio:' block names them.</summary>
    public static readonly string[] Speakers = ["HQ", "Scout"];

    /// <summary>The voice line of a level's radio line <paramref name="index"/> (from 0): "level03.radio.1".</summary>
    public static string LevelLineId(int level, int index) => $"level{level:00}.radio.{index + 1}";
}

/// <summary>One spoken line of the voice folder's manifest.</summary>
public sealed record VoiceLine(string Id, string Speaker, float Seconds, string File, string Text);

/// <summary>
/// The spoken lines: content/voice/manifest.tsv (id, speaker, length, file, text) and the wave
/// files beside it, made by tools/voice/render. A clip is read the first time it is asked
/// for; one that is missing or damaged is said once in the log and left silent, so its
/// caption still shows.
/// </summary>
public sealed class VoiceLibrary
{
    /// <summary>The manifest's file name.</summary>
    public const string ManifestName = "manifest.tsv";

    private static VoiceLibrary? shared;

    private readonly Dictionary<string, VoiceLine> lines = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>Reads the manifest in <paramref name="directory"/>; a missing one leaves the library empty and <see cref="Problem"/> says why.</summary>
    public VoiceLibrary(string? directory)
    {
        Directory = directory;
        var path = directory == null ? null : Path.Combine(directory, ManifestName);
        if (path == null || !File.Exists(path))
        {
            Problem = $"no voice manifest at {path ?? "content/voice"}: the radio is captions only";
            return;
        }
        var n = 0;
        foreach (var raw in File.ReadLines(path))
        {
            n++;
            if (raw.Length == 0 || raw[0] == '#') continue;
            var cells = raw.Split('\t', 5);
            if (cells.Length < 5 || !float.TryParse(cells[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
            {
                Problem ??= $"{ManifestName} line {n} is not 'id, speaker, seconds, file, text'";
                continue;
            }
            lines[cells[0]] = new VoiceLine(cells[0], cells[1], seconds, cells[3], cells[4]);
        }
    }

    /// <summary>The content folder's voice library, read once.</summary>
    public static VoiceLibrary Shared
    {
        get
        {
            if (shared != null) return shared;
            var levels = LevelContent.FindLevelsDirectory();
            return shared = new VoiceLibrary(levels == null ? null : Path.Combine(Path.GetDirectoryName(levels)!, "voice"));
        }
    }

    /// <summary>The folder the lines are read from.</summary>
    public string? Directory { get; }

    /// <summary>What was wrong with the manifest, or null.</summary>
    public string? Problem { get; }

    /// <summary>Every line of the manifest.</summary>
    public IReadOnlyCollection<VoiceLine> Lines => lines.Values;

    /// <summary>The line called <paramref name="id"/>, or null.</summary>
    public VoiceLine? Line(string id) => lines.GetValueOrDefault(id);

    /// <summary>
    /// The clip of line <paramref name="id"/>, or null when it is missing or damaged: the first
    /// time, one line of <paramref name="log"/> says which and why.
    /// </summary>
    public AudioClip? Clip(string id, PlatformLog? log)
    {
        lock (clips) return ClipOnce(id, log);
    }

    private AudioClip? ClipOnce(string id, PlatformLog? log)
    {
        if (clips.TryGetValue(id, out var known)) return known;
        AudioClip? clip = null;
        string? problem;
        if (!lines.TryGetValue(id, out var line)) problem = Problem ?? $"is not in {ManifestName}";
        else
        {
            try
            {
                clip = WaveFile.Load(Path.Combine(Directory!, line.File), id);
                problem = null;
            }
            catch (InvalidDataException e)
            {
                problem = File.Exists(Path.Combine(Directory!, line.File)) ? $"{line.File} {e.Message}" : $"{line.File} is missing";
            }
        }
        clips[id] = clip;
        if (problem != null && reported.Add(id)) log?.Write($"Voice line {id}: {problem}; it is shown without its sound");
        return clip;
    }

    /// <summary>
    /// Seconds line <paramref name="id"/> takes to say: its clip's length, else the manifest's,
    /// else a reading pace for <paramref name="text"/>, so a caption without sound still shows long enough.
    /// </summary>
    public float Seconds(string id, AudioClip? clip, string text) =>
        clip?.Length ?? (lines.TryGetValue(id, out var line) && line.Seconds > 0f ? line.Seconds : ReadingSeconds(text));

    /// <summary>Seconds to read a caption at a calm pace: about two and a half words a second.</summary>
    public static float ReadingSeconds(string text)
    {
        var words = 1;
        foreach (var c in text) if (c == ' ') words++;
        return 0.8f + words / 2.5f;
    }
}
