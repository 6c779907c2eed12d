using Ridgeline.Engine;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Unplaced;

/// <summary>A named clip for <see cref="LegacyAnimation"/>: a model pose held for a length of time.</summary>
internal sealed class LegacyClip
{
    /// <summary>Makes a clip showing <paramref name="animState"/> (0 idle, 1 walk, 2 run, 3 shoot) for <paramref name="length"/> seconds.</summary>
    public LegacyClip(string name, int animState, float length)
    {
        Name = name;
        AnimState = animState;
        Length = length;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>The pose the clip shows.</summary>
    public int AnimState { get; }

    /// <summary>Seconds one play lasts.</summary>
    public float Length { get; }
}

/// <summary>
/// Plays one clip at a time on the character model of its object, looping or once; a clip
/// played once returns the model to idle when it ends. Stays: the clip player that
/// <see cref="PlayerFollower"/> plays its idle and walk clips on.
/// </summary>
internal sealed class LegacyAnimation : Component
{
    private float startedAt;
    private bool playing;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public LegacyClip? Clip;

    /// <summary>Repeat the clip until another plays.</summary>
    public bool Loop;

    /// <summary>Times <see cref="Play"/> started a clip.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The clip playing now, or null.</summary>
    public LegacyClip? Playing => playing ? Clip : null;

    /// <summary>Starts <see cref="Clip"/> from its beginning.</summary>
    public void Play()
    {
        if (Clip == null) return;
        playing = true;
        startedAt = Time.NowF;
        PlayCount++;
        var model = GetInChildren<CharacterModel>(includeSwitchedOff: true);
        if (model != null) model.AnimState = Clip.AnimState;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!playing || Loop || Clip == null || Time.NowF < startedAt + Clip.Length) return;
        playing = false;
        var model = GetInChildren<CharacterModel>(includeSwitchedOff: true);
        if (model != null) model.AnimState = 0;
    }
}
