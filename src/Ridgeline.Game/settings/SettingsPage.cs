using Ridgeline.Engine;
using Ridgeline.Game.Music;
using Ridgeline.Game.Ui;
using static Ridgeline.Game.Ui.UiStyle;
using static Ridgeline.Game.Ui.Widgets;

namespace Ridgeline.Game.Settings;

/// <summary>
/// The one Settings page of the main menu and of the pause menu: the volumes, music on or
/// off, captions and the field of view on the left; the mouse, the on-screen controls and the
/// display on the right; the key page (and in play the layout editor) below. Every row shows
/// its state and changes it at once. Buttons are bound by operation name (for example
/// "Settings.MusicVolume.Up" or "Settings.VSync.Off"), so scripts can press them.
/// </summary>
internal static class SettingsPage
{
    private const float LeftColumn = 140f;
    private const float RightColumn = 660f;
    private const float FirstRow = 184f;
    private const float RowStep = 48f;

    private static readonly RangeSetting[] Sound = [RangeSetting.MasterVolume, RangeSetting.MusicVolume, RangeSetting.EffectsVolume, RangeSetting.VoiceVolume];

    /// <summary>
    /// Builds the page on <paramref name="panel"/> (a modal panel, switched off).
    /// <paramref name="owner"/> answers the Music switch and serves the operations of Back;
    /// <paramref name="back"/> names those operations; <paramref name="openKeys"/> opens the
    /// key page; <paramref name="layoutEditor"/> names the owner's operation that opens the
    /// layout editor, or null where there is none.
    /// </summary>
    public static SettingsPageView Build<TOwner>(SceneObject panel, TOwner owner, string[] back, Action openKeys, string? layoutEditor)
        where TOwner : Component, IMusicSwitch
    {
        var world = panel.World;
        SettingsPageView view = null!;
        world.Build(() =>
        {
            view = panel.Add<SettingsPageView>();
            // Below the main menu's top bar, which stays in sight over the dim.
            Framed(panel, "Settings Card", 640, 398, 1080, 624, MenuCard);
            Label(panel, 640, 118, 600, 44, "SETTINGS", 36f, TextAlign.Center, Gold);
            Label(panel, LeftColumn + 240, 152, 480, 24, "SOUND AND VIEW", 16f, TextAlign.Center, Muted);
            Label(panel, RightColumn + 240, 152, 480, 24, "CONTROLS AND DISPLAY", 16f, TextAlign.Center, Muted);

            var row = 0;
            foreach (var s in Sound) RangeRow(view, panel, LeftColumn, row++, s);
            var musicRow = Row(panel, LeftColumn, row++, "Music");
            var (on, off) = Pair(panel, LeftColumn, musicRow);
            on.Bind(owner, nameof(IMusicSwitch.SoundOn));
            off.Bind(owner, nameof(IMusicSwitch.SoundOff));
            view.MusicSwitch = new SettingsPageView.SwitchView(null, on, off);
            SwitchRow(view, panel, LeftColumn, row++, SwitchSetting.Captions);
            RangeRow(view, panel, LeftColumn, row, RangeSetting.FieldOfView);

            row = 0;
            RangeRow(view, panel, RightColumn, row++, RangeSetting.MouseSensitivity);
            SwitchRow(view, panel, RightColumn, row++, SwitchSetting.InvertY);
            SwitchRow(view, panel, RightColumn, row++, SwitchSetting.MouseSmoothing);
            SwitchRow(view, panel, RightColumn, row++, SwitchSetting.OnScreenControls);
            SwitchRow(view, panel, RightColumn, row++, SwitchSetting.Fullscreen);
            SwitchRow(view, panel, RightColumn, row++, SwitchSetting.VSync);
            RangeRow(view, panel, RightColumn, row, RangeSetting.FrameCap);

            var keys = Btn(panel, "Keys", layoutEditor == null ? 640 : 500, 560, 260, 52, ButtonStyle.Neutral, "Keys Button");
            keys.Bind("OpenKeys", openKeys);
            if (layoutEditor != null) Btn(panel, "Customize Controls", 780, 560, 260, 52, ButtonStyle.Neutral).Bind(owner, layoutEditor);
            var backButton = Cancel(Btn(panel, "Back", 640, 640, 300, 54, ButtonStyle.Quiet));
            foreach (var op in back) backButton.Bind(owner, op);
        });
        return view;
    }

    private static float Row(SceneObject panel, float column, int row, string label)
    {
        var y = FirstRow + row * RowStep;
        Box(panel, "Row", column + 240, y, 480, 44, MenuTile);
        Label(panel, column + 130, y, 240, 36, label, 20f, TextAlign.Start, Light);
        return y;
    }

    private static void RangeRow(SettingsPageView view, SceneObject panel, float column, int row, RangeSetting s)
    {
        var y = Row(panel, column, row, SettingsCatalog.Label(s));
        var name = SettingsCatalog.Key(s);
        var world = panel.World;
        Btn(panel, "-", column + 300, y, 48, 36, ButtonStyle.Quiet, "Down Button").Bind(name + ".Down", () => GameSettings.For(world).Step(s, -1));
        var value = Label(panel, column + 375, y, 100, 36, "", 20f, TextAlign.Center, Gold);
        Btn(panel, "+", column + 450, y, 48, 36, ButtonStyle.Quiet, "Up Button").Bind(name + ".Up", () => GameSettings.For(world).Step(s, 1));
        view.Ranges.Add(new SettingsPageView.RangeView(s, value));
    }

    private static void SwitchRow(SettingsPageView view, SceneObject panel, float column, int row, SwitchSetting s)
    {
        var y = Row(panel, column, row, SettingsCatalog.Label(s));
        var (on, off) = Pair(panel, column, y);
        var name = SettingsCatalog.Key(s);
        var world = panel.World;
        on.Bind(name + ".On", () => GameSettings.For(world).Set(s, true));
        off.Bind(name + ".Off", () => GameSettings.For(world).Set(s, false));
        view.Switches.Add(new SettingsPageView.SwitchView(s, on, off));
    }

    private static (Button On, Button Off) Pair(SceneObject panel, float column, float y) =>
        (Btn(panel, "On", column + 330, y, 84, 36, ButtonStyle.Quiet, "On Button"), Btn(panel, "Off", column + 425, y, 84, 36, ButtonStyle.Quiet, "Off Button"));
}

/// <summary>Keeps the Settings page showing the values in use: each number, and which of On and Off is chosen.</summary>
internal sealed class SettingsPageView : Component
{
    internal readonly List<RangeView> Ranges = new();
    internal readonly List<SwitchView> Switches = new();
    internal SwitchView? MusicSwitch;

    /// <inheritdoc />
    protected override void OnEnabled() => Show();

    /// <inheritdoc />
    protected override void OnFrame() => Show();

    private void Show()
    {
        var settings = GameSettings.For(World);
        foreach (var r in Ranges)
        {
            var v = settings.Get(r.Setting);
            if (v == r.Shown) continue;
            r.Shown = v;
            r.Value.Value = SettingsCatalog.Show(r.Setting, v);
        }
        foreach (var sw in Switches) sw.Mark(settings.Get(sw.Setting!.Value));
        // The stored choice, which every scene's music follows: a scene's music object may not be
        // handed over yet when the page first shows.
        MusicSwitch?.Mark(MusicPlayer.IsOn(World.Store));
    }

    internal sealed class RangeView(RangeSetting setting, Text value)
    {
        public RangeSetting Setting { get; } = setting;

        public Text Value { get; } = value;

        public float Shown = float.NaN;
    }

    internal sealed class SwitchView(SwitchSetting? setting, Button on, Button off)
    {
        private bool? shown;

        // Null for the music row, whose state is the music's own stored switch.
        public SwitchSetting? Setting { get; } = setting;

        public Button On = on;

        public Button Off = off;

        // The chosen one lights up, so the state reads at a glance.
        public void Mark(bool isOn)
        {
            if (shown == isOn) return;
            shown = isOn;
            UiStyle.Paint(On, isOn ? ButtonStyle.Primary : ButtonStyle.Quiet);
            UiStyle.Paint(Off, isOn ? ButtonStyle.Quiet : ButtonStyle.Primary);
        }
    }
}
