namespace Ridgeline.Game.Settings;

/// <summary>
/// What the settings page's Music switch calls. The menu and the match each own the settings
/// page they show and the music they play, so each answers it for its own music.
/// </summary>
internal interface IMusicSwitch
{
    /// <summary>Music on, and kept on.</summary>
    void SoundOn();

    /// <summary>Music off, and kept off.</summary>
    void SoundOff();
}
