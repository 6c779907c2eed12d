using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Music;

/// <summary>
/// The music of a scene, on the object the menu and the match call Music: it loops its
/// style's clip while the object is on. Sound On and Sound Off switch the object and keep the
/// choice in the store, so every later scene starts with the music as the player left it.
/// The volume is kept there too, for a settings page to set through <see cref="Volume"/>.
/// </summary>
internal sealed class MusicPlayer : Component
{
    /// <summary>The volume before the player has set one.</summary>
    public const float DefaultVolume = 0.5f;

    /// <summary>The loop it plays.</summary>
    public MusicStyle Style;

    private AudioSource? source;

    /// <summary>The music's volume, 0 to 1, as stored; setting it keeps it and applies it at once.</summary>
    public float Volume
    {
        get => StoredVolume(World);
        set
        {
            var v = float.IsNaN(value) ? DefaultVolume : Math.Clamp(value, 0f, 1f);
            World.Store.SetFloat(GameKeys.MusicVolume, v);
            World.Store.Flush();
            if (source != null) source.Volume = v;
            if (Get<FightMusic>() is { } fight) fight.VolumeSet(v);
        }
    }

    /// <summary>Makes a scene's music object for <paramref name="style"/>, switched on or off as the player last chose.</summary>
    public static SceneObject Create(World world, MusicStyle style)
    {
        var music = new SceneObject(world, "Music");
        // Heard at the music volume of the player's settings.
        music.Add(new AudioGroup { Category = SoundCategory.Music });
        music.Add(new AudioSource { Loop = true, Clip = MusicLoops.Clip(style) });
        music.Add(new MusicPlayer { Style = style });
        if (!IsOn(world.Store)) music.SetActive(false);
        return music;
    }

    /// <summary>Whether the player left the music on.</summary>
    public static bool IsOn(KeyStore store) => store.GetInt(GameKeys.MusicOn, 1) != 0;

    /// <summary>Sound On or Sound Off: switches <paramref name="music"/> and keeps the choice.</summary>
    public static void Switch(World world, SceneObject? music, bool on)
    {
        world.Store.SetInt(GameKeys.MusicOn, on ? 1 : 0);
        world.Store.Flush();
        if (music != null && music.SwitchedOn != on) music.SetActive(on);
    }

    /// <summary>The stored volume, 0 to 1; a value out of range is said in the log and kept, and the nearest one plays.</summary>
    public static float StoredVolume(World world)
    {
        var stored = world.Store.GetFloat(GameKeys.MusicVolume, DefaultVolume);
        if (stored is >= 0f and <= 1f) return stored;
        var used = float.IsNaN(stored) ? DefaultVolume : Math.Clamp(stored, 0f, 1f);
        world.Log.Write($"The stored music volume {stored.ToString(CultureInfo.InvariantCulture)} is outside 0 to 1; the music plays at {used.ToString(CultureInfo.InvariantCulture)}");
        return used;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        source ??= Get<AudioSource>();
        if (source == null) return;
        source.Volume = StoredVolume(World);
        source.Play();
    }
}
