using Ridgeline.Engine;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Music;

/// <summary>
/// On a level's music object: looks at the soldiers a few times a second and changes the loop
/// to the fight's mood, fading the old one out and the new one in.
/// </summary>
internal sealed class FightMusic : Component
{
    /// <summary>Seconds between looks at the soldiers.</summary>
    public const float CheckSeconds = 0.5f;

    /// <summary>Seconds of each half of the change: the old loop out, the new one in.</summary>
    public const float FadeSeconds = 0.8f;

    /// <summary>The player the soldiers are watched against.</summary>
    public PlayerController? Player;

    /// <summary>The fight's mood, fed by the soldiers.</summary>
    public FightIntensity Intensity = new(MusicStyle.Calm);

    private readonly List<AI> soldiers = new(64);
    private AudioSource? source;
    private float nextCheckAt;
    private float lastCheckAt;
    private float fade = 1f;
    private float fullVolume;
    private MusicStyle playing;

    /// <summary>The loop playing now (it changes once the fade out is done).</summary>
    public MusicStyle Playing => playing;

    /// <inheritdoc />
    protected override void OnStart()
    {
        source = Get<AudioSource>();
        playing = Intensity.Floor;
        lastCheckAt = Time.NowF;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (source == null) return;
        var now = Time.NowF;
        if (now >= nextCheckAt)
        {
            nextCheckAt = now + CheckSeconds;
            Look(now);
        }
        var wanted = Intensity.Now;
        if (wanted == playing && fade >= 1f) return;
        // The volume the player set is taken as the fade starts and given back at its end.
        if (fade >= 1f) fullVolume = source.Volume;
        var step = Time.FrameTime / FadeSeconds;
        if (wanted != playing)
        {
            fade = MathF.Max(0f, fade - step);
            if (fade <= 0f)
            {
                playing = wanted;
                source.Clip = MusicLoops.Clip(playing);
                source.Play();
            }
        }
        else fade = MathF.Min(1f, fade + step);
        source.Volume = fullVolume * fade;
    }

    /// <summary>The player set the music's volume: a fade under way ends at the new one.</summary>
    public void VolumeSet(float volume)
    {
        fullVolume = volume;
        if (source != null) source.Volume = volume * fade;
    }

    // Seen: a soldier holds the player as its target in an engagement. Fired on: such a soldier
    // fired since the last look, or the player was hurt.
    private void Look(float now)
    {
        bool seen = false, firedOn = Player != null && Player.LastDamageTime > lastCheckAt;
        World.FindObjectsOfType(soldiers);
        foreach (var ai in soldiers)
        {
            if (!ai.IsLive || !(ai.TargetIsPlayer || ai.TargetIsLean) || ai.Now >= ai.timeout) continue;
            seen = true;
            if (ai.attack is { } gun && gun.LastShotTime > lastCheckAt) firedOn = true;
        }
        soldiers.Clear();
        lastCheckAt = now;
        Intensity.Update(now, seen, firedOn);
    }
}
