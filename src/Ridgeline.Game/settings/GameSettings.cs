using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Settings;

/// <summary>
/// The player's settings, read from the store and put to work: the volumes on the audio
/// system's categories, the mouse's turn on the look axes, the field of view on the view in
/// play, full screen, vsync and the frame cap on the window, and the keys on the play
/// controls. It reads again whenever the store changes or a scene loads (a scene's kit puts
/// its default keys back), so a change takes effect at once. A stored value the game cannot
/// use is said once in the log and stands in for nothing: the default is used and the stored
/// value stays until the player picks another. F11 and Alt+Enter switch full screen.
/// </summary>
internal sealed class GameSettings : IEngineSystem
{
    private static readonly RangeSetting[] RangeSettings = Enum.GetValues<RangeSetting>();
    private static readonly SwitchSetting[] SwitchSettings = Enum.GetValues<SwitchSetting>();

    private readonly World world;
    private readonly float[] ranges = new float[RangeSettings.Length];
    private readonly bool[] switches = new bool[SwitchSettings.Length];
    private readonly Key[][] keys = new Key[BindableAction.All.Length][];
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private KeyStore? readFrom;
    private int readVersion = -1;
    private int readLoads = -1;

    private GameSettings(World world)
    {
        this.world = world;
        var input = world.Input;
        KitControls.Bind(input);
        input.RegisterButton(BindableAction.Briefing);
        Refresh();
    }

    /// <summary>The world's settings, made (and applied) on first use.</summary>
    public static GameSettings For(World world) => world.GetSystem<GameSettings>() ?? world.AddSystem(new GameSettings(world));

    /// <summary>The value in use of a range setting.</summary>
    public float Get(RangeSetting setting)
    {
        Refresh();
        return ranges[(int)setting];
    }

    /// <summary>Whether a switch is on now.</summary>
    public bool Get(SwitchSetting setting)
    {
        Refresh();
        return switches[(int)setting];
    }

    /// <summary>The keys of an action now.</summary>
    public IReadOnlyList<Key> KeysOf(BindableAction action)
    {
        Refresh();
        return keys[Array.IndexOf(BindableAction.All, action)];
    }

    /// <summary>Stores a range setting (kept in range) and applies it.</summary>
    public void Set(RangeSetting setting, float value)
    {
        value = Math.Clamp(value, SettingsCatalog.Min(setting), SettingsCatalog.Max(setting));
        if (setting == RangeSetting.FrameCap) world.Store.SetInt(SettingsCatalog.Key(setting), (int)value);
        else world.Store.SetFloat(SettingsCatalog.Key(setting), value);
        Refresh();
    }

    /// <summary>Moves a range setting one step up (1) or down (-1).</summary>
    public void Step(RangeSetting setting, int direction) => Set(setting, SettingsCatalog.Step(setting, Get(setting), direction));

    /// <summary>Stores a switch and applies it.</summary>
    public void Set(SwitchSetting setting, bool on)
    {
        // The player's own choice of full screen ends a command line's choice for the run.
        if (setting == SwitchSetting.Fullscreen) world.Platform.Display.FullscreenForRun = null;
        world.Store.SetInt(SettingsCatalog.Key(setting), on ? 1 : 0);
        Refresh();
    }

    /// <summary>The actions other than <paramref name="action"/> that <paramref name="key"/> works now.</summary>
    public List<BindableAction> HoldersOf(Key key, BindableAction action)
    {
        Refresh();
        var holders = new List<BindableAction>();
        for (var i = 0; i < keys.Length; i++)
            if (BindableAction.All[i] != action && Array.IndexOf(keys[i], key) >= 0) holders.Add(BindableAction.All[i]);
        return holders;
    }

    /// <summary>The key in one of an action's places (0 the first, 1 the second), or null where it has none.</summary>
    public Key? KeyAt(BindableAction action, int place)
    {
        var held = KeysOf(action);
        return place < held.Count ? held[place] : null;
    }

    /// <summary>
    /// Whether <paramref name="key"/> can go to <paramref name="action"/>'s place through a swap:
    /// not when an action that holds it would be left with no key (the place gives none back).
    /// </summary>
    public bool CanSwap(BindableAction action, int place, Key key)
    {
        if (KeyAt(action, place) != null) return true;
        foreach (var holder in HoldersOf(key, action))
            if (KeysOf(holder).Count == 1) return false;
        return true;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in one of an action's places (0 the first, 1 the second; past
    /// its keys it is added), keeping its other key. An action that had the key takes, in its
    /// place, the key this place held, so no key does two things; the caller asks the player first.
    /// </summary>
    public void PutKey(BindableAction action, int place, Key key)
    {
        Refresh();
        var index = Array.IndexOf(BindableAction.All, action);
        var mine = keys[index].ToList();
        Key? old = place < mine.Count ? mine[place] : null;
        if (old == key) return;
        for (var i = 0; i < keys.Length; i++)
        {
            if (i == index) continue;
            var theirs = keys[i].ToList();
            var at = theirs.IndexOf(key);
            if (at < 0) continue;
            if (old is { } given && !theirs.Contains(given)) theirs[at] = given;
            else theirs.RemoveAt(at);
            Store(BindableAction.All[i], theirs);
        }
        // The key moving between this action's own places changes places with the one there.
        var own = mine.IndexOf(key);
        if (own >= 0)
        {
            if (old is { } o) mine[own] = o;
            else mine.RemoveAt(own);
        }
        if (place < mine.Count) mine[place] = key;
        else mine.Add(key);
        Store(action, mine);
        Refresh();
    }

    /// <summary>Puts every action back on its default keys.</summary>
    public void ResetKeys()
    {
        foreach (var action in BindableAction.All) world.Store.DeleteKey(SettingsCatalog.Key(action));
        Refresh();
    }

    /// <summary>The keys of an action as the page shows them.</summary>
    public static string Show(IReadOnlyList<Key> keys) => keys.Count == 0 ? "-" : string.Join(" / ", keys.Select(KeyName));

    /// <summary>A key's name on the page.</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        _ => key.ToString(),
    };

    /// <inheritdoc />
    void IEngineSystem.BeginFrame() => Refresh();

    /// <inheritdoc />
    void IEngineSystem.Frame(float frameTime)
    {
        var input = world.Input;
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter)))
            Set(SwitchSetting.Fullscreen, !world.Platform.Display.WantsFullscreen);
    }

    // A scene that loaded at the end of this frame has put its kit's default keys back.
    /// <inheritdoc />
    void IEngineSystem.EndFrame() => Refresh();

    private void Store(BindableAction action, IReadOnlyList<Key> chosen) =>
        world.Store.SetString(SettingsCatalog.Key(action), string.Join(" ", chosen));

    private void Refresh()
    {
        var store = world.Store;
        if (store == readFrom && store.Version == readVersion && world.Scenes.LoadCount == readLoads) return;
        readFrom = store;
        readVersion = store.Version;
        readLoads = world.Scenes.LoadCount;
        Read(store);
        Apply();
    }

    private void Read(KeyStore store)
    {
        foreach (var s in RangeSettings) ranges[(int)s] = ReadRange(store, s);
        foreach (var s in SwitchSettings) switches[(int)s] = ReadSwitch(store, s);
        for (var i = 0; i < keys.Length; i++) keys[i] = ReadKeys(store, BindableAction.All[i]);
    }

    private float ReadRange(KeyStore store, RangeSetting s)
    {
        var key = SettingsCatalog.Key(s);
        var fallback = SettingsCatalog.Default(s);
        if (!store.HasKey(key)) return SettingsCatalog.Former(s) is { } former && store.HasKey(former.Key) ? CarryOver(store, s, former) : fallback;
        var value = StoredNumber(store, key);
        if (SettingsCatalog.IsValid(s, value)) return value;
        Warn(key, $"Settings: the stored {SettingsCatalog.Label(s).ToLowerInvariant()} ({Stored(store, key)}) is not one the game takes " +
                  $"({SettingsCatalog.Show(s, SettingsCatalog.Min(s))} to {SettingsCatalog.Show(s, SettingsCatalog.Max(s))}); " +
                  $"using {SettingsCatalog.Show(s, fallback)} until it is set again on the Settings page.");
        return fallback;
    }

    // A value stored under the setting's former key, on its former scale, becomes the same on
    // this one (kept in range) and is stored under the new key; the former key stays as it was.
    private float CarryOver(KeyStore store, RangeSetting s, (string Key, float Min, float Max, float Factor) former)
    {
        var old = StoredNumber(store, former.Key);
        var fallback = SettingsCatalog.Default(s);
        if (!(old >= former.Min && old <= former.Max))
        {
            Warn(former.Key, $"Settings: the stored {SettingsCatalog.Label(s).ToLowerInvariant()} ({Stored(store, former.Key)}) is not one the game took " +
                             $"({former.Min.ToString("0.0", CultureInfo.InvariantCulture)} to {former.Max.ToString("0.0", CultureInfo.InvariantCulture)}); using {SettingsCatalog.Show(s, fallback)} until it is set again on the Settings page.");
            return fallback;
        }
        var value = Math.Clamp(MathF.Round(old * former.Factor * 10f) / 10f, SettingsCatalog.Min(s), SettingsCatalog.Max(s));
        var key = SettingsCatalog.Key(s);
        Warn(former.Key, $"Settings: the stored {SettingsCatalog.Label(s).ToLowerInvariant()} {old.ToString("0.0#", CultureInfo.InvariantCulture)}x " +
                         $"of the former, faster standard turn is {SettingsCatalog.Show(s, value)} of the new one, the same turn as far as " +
                         $"{SettingsCatalog.Show(s, SettingsCatalog.Max(s))} reaches; it is kept as {key}.");
        store.SetFloat(key, value);
        return value;
    }

    private static float StoredNumber(KeyStore store, string key)
    {
        var value = store.GetFloat(key, float.NaN);
        if (float.IsNaN(value) && store.GetInt(key, int.MinValue) is var whole and not int.MinValue) value = whole;
        return value;
    }

    private bool ReadSwitch(KeyStore store, SwitchSetting s)
    {
        var key = SettingsCatalog.Key(s);
        var fallback = SettingsCatalog.Default(s);
        if (!store.HasKey(key)) return fallback;
        var value = store.GetInt(key, int.MinValue);
        if (value is 0 or 1) return value == 1;
        Warn(key, $"Settings: the stored {SettingsCatalog.Label(s)} switch ({Stored(store, key)}) is neither 0 (off) nor 1 (on); " +
                  $"it stays {(fallback ? "on" : "off")} until it is set again on the Settings page.");
        return fallback;
    }

    private Key[] ReadKeys(KeyStore store, BindableAction action)
    {
        var key = SettingsCatalog.Key(action);
        if (!store.HasKey(key)) return action.Defaults;
        var text = store.GetString(key, "\u0000");
        var chosen = new List<Key>();
        var bad = text == "\u0000";
        if (!bad)
            foreach (var name in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (Enum.TryParse<Key>(name, ignoreCase: false, out var k) && Enum.IsDefined(k) && k != Key.None) chosen.Add(k);
                else bad = true;
            }
        if (!bad) return chosen.ToArray();
        Warn(key, $"Settings: the stored key for \"{action.Label}\" ({Stored(store, key)}) is not a key the game knows; " +
                  $"using {Show(action.Defaults)} until it is set again on the key page.");
        return action.Defaults;
    }

    private static string Stored(KeyStore store, string key)
    {
        foreach (var (k, _, v) in store.Dump())
            if (k == key) return v;
        return "";
    }

    private void Warn(string key, string line)
    {
        if (warned.Add(key + "\n" + line)) world.Log.Write(line);
    }

    private void Apply()
    {
        var audio = world.Audio;
        audio.MasterVolume = ranges[(int)RangeSetting.MasterVolume];
        audio.SetCategoryVolume(SoundCategory.Music, ranges[(int)RangeSetting.MusicVolume]);
        audio.SetCategoryVolume(SoundCategory.Effects, ranges[(int)RangeSetting.EffectsVolume]);
        audio.SetCategoryVolume(SoundCategory.Voice, ranges[(int)RangeSetting.VoiceVolume]);

        var input = world.Input;
        var turn = KitControls.MousePointerScale * ranges[(int)RangeSetting.MouseSensitivity];
        input.RegisterAxis(KitControls.LookX).PointerScale = turn;
        input.RegisterAxis(KitControls.LookY).PointerScale = switches[(int)SwitchSetting.InvertY] ? -turn : turn;

        var display = world.Platform.Display;
        display.Fullscreen = switches[(int)SwitchSetting.Fullscreen];
        display.VSync = switches[(int)SwitchSetting.VSync];
        display.FrameCap = (int)ranges[(int)RangeSetting.FrameCap];

        if (world.FindObjectOfType<SightsAndBob>() is { } sights) sights.BaseFieldOfView = ranges[(int)RangeSetting.FieldOfView];
        if (world.FindObjectOfType<MouseLook>() is { } look)
            look.SmoothingSeconds = switches[(int)SwitchSetting.MouseSmoothing] ? MouseLook.SmoothedSeconds : 0f;

        for (var i = 0; i < keys.Length; i++)
        {
            var action = BindableAction.All[i];
            if (action.AxisSide == 0)
            {
                var b = input.RegisterButton(action.Control);
                b.Keys.Clear();
                b.Keys.AddRange(keys[i]);
                continue;
            }
            var axis = input.RegisterAxis(action.Control);
            var side = action.AxisSide > 0 ? axis.PositiveKeys : axis.NegativeKeys;
            side.Clear();
            side.AddRange(keys[i]);
        }
    }
}
