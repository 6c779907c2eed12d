using Ridgeline.Engine;

namespace Ridgeline.Game.Profile;

/// <summary>
/// The player profile: eight integer keys as properties. It is not a cache: every use
/// of <see cref="Instance"/> loads a fresh profile from the key store, and every setter
/// writes all eight back and flushes, so a coin balance changed elsewhere is never
/// overwritten by an older one.
/// </summary>
public sealed class Preferences
{
    private static Preferences? _instance;

    private int _level = 1;
    private int _levelUnlock = 1;
    private int _score;
    private int _rateUs = 1;
    private int _SwordSelected = 1;
    private int _Sword1Unlock;
    private int _Sword2Unlock;
    private int _control = 1;
    private readonly KeyStore store;

    private Preferences(KeyStore store) => this.store = store;

    /// <summary>A profile loaded from the key store just now.</summary>
    public static Preferences Instance
    {
        get
        {
            var store = World.Current?.Store ?? throw new InvalidOperationException("No world is running.");
            _instance = new Preferences(store);
            _instance.Load();
            return _instance;
        }
    }

    /// <summary>The level being played or about to be played.</summary>
    public int Level { get => _level; set { _level = value; Save(); } }

    /// <summary>The highest level opened.</summary>
    public int LevelUnlock { get => _levelUnlock; set { _levelUnlock = value; Save(); } }

    /// <summary>
    /// The highest level opened as the unlock rules read <paramref name="levelUnlock"/>: a stored
    /// value below 1 (a damaged store) still opens level 1, so the first mode can be played and won.
    /// </summary>
    public static int OpenedUpTo(int levelUnlock) => Math.Max(levelUnlock, 1);

    /// <summary>The coins as loaded.</summary>
    public int Score { get => _score; set { _score = value; Save(); } }

    /// <summary>Count of main-menu starts.</summary>
    public int RateUs { get => _rateUs; set { _rateUs = value; Save(); } }

    /// <summary>Carried, not used.</summary>
    public int SwordSelected { get => _SwordSelected; set { _SwordSelected = value; Save(); } }

    /// <summary>Carried, not used.</summary>
    public int Sword1Unlock { get => _Sword1Unlock; set { _Sword1Unlock = value; Save(); } }

    /// <summary>Carried, not used.</summary>
    public int Sword2Unlock { get => _Sword2Unlock; set { _Sword2Unlock = value; Save(); } }

    /// <summary>Carried, not used.</summary>
    public int Control { get => _control; set { _control = value; Save(); } }

    /// <summary>Deletes every key of the store, flushes, and loads the defaults.</summary>
    public void Reset()
    {
        store.DeleteAll();
        store.Flush();
        Load();
    }

    private void Load()
    {
        _level = store.GetInt(GameKeys.Level, 1);
        _levelUnlock = store.GetInt(GameKeys.LevelUnlock, 1);
        _score = store.GetInt(GameKeys.Score, 0);
        _rateUs = store.GetInt(GameKeys.RateUs, 1);
        _control = store.GetInt(GameKeys.Control, 1);
        _SwordSelected = store.GetInt(GameKeys.SwordSelected, 1);
        _Sword1Unlock = store.GetInt(GameKeys.Sword1Unlock, 0);
        _Sword2Unlock = store.GetInt(GameKeys.Sword2Unlock, 0);
    }

    private void Save()
    {
        store.SetInt(GameKeys.Level, _level);
        store.SetInt(GameKeys.LevelUnlock, _levelUnlock);
        store.SetInt(GameKeys.Score, _score);
        store.SetInt(GameKeys.RateUs, _rateUs);
        store.SetInt(GameKeys.Control, _control);
        store.SetInt(GameKeys.SwordSelected, _SwordSelected);
        store.SetInt(GameKeys.Sword1Unlock, _Sword1Unlock);
        store.SetInt(GameKeys.Sword2Unlock, _Sword2Unlock);
        store.Flush();
    }
}
