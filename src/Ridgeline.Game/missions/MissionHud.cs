using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Controls;
using Ridgeline.Game.Play;
using Ridgeline.Game.Ui;
using Ridgeline.Kit.Minimap;
using static Ridgeline.Game.Ui.UiStyle;
using static Ridgeline.Game.Ui.Widgets;

namespace Ridgeline.Game.Missions;

/// <summary>
/// The mission's widgets on the gameplay canvas: the countdown box, the kill counter, the bomb
/// prompt, the briefing button and panel, the nine tutorial bubbles, the blood overlay and the
/// caption box. Everything but the briefing button starts switched off; the missions show what
/// their kind needs.
/// </summary>
internal static class MissionHud
{
    // The mission's panels keep the engine's rounder corners; the tutorial's bubbles are its own colours.
    private const float Corners = 0.15f;
    private static readonly Rgba Bubble = new(250, 236, 170, 235);
    private static readonly Rgba Ink = new(34, 30, 20);

    // What each prompt says, where its bubble stands and the spot it marks (canvas units), and
    // the number of the on-screen control it marks (0: none). A control's pin follows the
    // control and shows only while the on-screen controls do; the words teach the key alone.
    private static readonly (string Text, Vector2 At, Vector2 Mark, int Control)[] Prompts =
    [
        ("Move with W A S D (or the stick)", new(450, 250), new(150, 400), 7),
        ("Move the mouse to look around", new(640, 250), new(640, 360), 0),
        ("Press F to use: get into a car, or talk to a friend", new(640, 250), new(640, 360), 0),
        ("Hold the right mouse button to aim", new(930, 450), new(1030, 650), 2),
        ("Click to fire", new(960, 380), new(1150, 560), 1),
        ("Press H to use a health pack", new(330, 180), new(170, 96), 0),
        ("Open your briefing (M or the MISSION button)", new(330, 250), new(80, 170), 0),
        // Shown over the open briefing: under its card, marking its Close.
        ("Read your task, then close the briefing (M)", new(640, 602), new(640, 530), 0),
        ("Red dots on the radar are enemies: take out the yard's two sentries", new(450, 470), new(183, 537), 0),
    ];

    private const int RadarPrompt = 8;

    /// <summary>Builds the widgets under a new object "Mission Hud" below <paramref name="parent"/> (the gameplay HUD).</summary>
    /// <remarks>
    /// The tutorial's pins mark <paramref name="controls"/>' buttons and <paramref name="radar"/>'s
    /// rim when they are given.
    /// </remarks>
    public static MissionHudRefs Build(World world, SceneObject? parent, ControlButtonRefs? controls = null, Radar? radar = null)
    {
        MissionHudRefs refs = null!;
        world.Build(() => refs = BuildAll(world, parent, controls, radar));
        return refs;
    }

    private static MissionHudRefs BuildAll(World world, SceneObject? parent, ControlButtonRefs? controls, Radar? radar)
    {
        var root = new SceneObject(world, "Mission Hud", parent);
        var refs = new MissionHudRefs { Root = root };

        // Blood first, so every other widget draws over it.
        refs.pnBlood = Group(root, "pnBlood", on: false);
        FillWindow(Box(refs.pnBlood, "Blood", 640, 360, 1280, 720, new Rgba(150, 0, 0, 120), 0f).Object);
        // Above the failed panel's card, which comes up with it.
        Label(refs.pnBlood, 640, 38, 800, 56, "CAUGHT IN THE BLAST", 40f, color: new Rgba(255, 220, 220));

        // Countdown, top centre under the enemy counter.
        var timerBox = Box(root, "Countdown", 640, 102, 180, 52, Hud, Corners);
        Anchor(timerBox.Object, 0, -1);
        Label(timerBox.Object, 604, 102, 60, 30, "TIME", 16f, color: Muted);
        refs.txtTimer = Label(timerBox.Object, 672, 102, 76, 44, "0", 32f, color: Gold);
        refs.TimerBox = timerBox.Object;
        refs.TimerBox.Add<ScopeClearance>();
        refs.TimerBox.SetActive(false);

        // Kills still needed, for the sniper kinds.
        var kills = Box(root, "Kill Counter", 640, 160, 240, 44, Hud, Corners);
        Anchor(kills.Object, 0, -1);
        Label(kills.Object, 600, 160, 150, 30, "TARGETS LEFT", 16f, color: Muted);
        refs.KillText = Label(kills.Object, 710, 160, 60, 36, "0", 28f, color: Gold);
        refs.KillBox = kills.Object;
        refs.KillBox.Add<ScopeClearance>();
        refs.KillBox.SetActive(false);

        // The bomb's prompt and fuse.
        var bomb = Box(root, "Bomb Prompt", 640, 214, 460, 44, Hud, Corners);
        Anchor(bomb.Object, 0, -1);
        refs.BombText = Label(bomb.Object, 640, 214, 440, 36, "", 22f, color: Gold);
        refs.BombBox = bomb.Object;
        refs.BombBox.Add<ScopeClearance>();
        refs.BombBox.SetActive(false);

        // Captions sit low in the middle, clear of the weapon box, and under the briefing when it opens.
        refs.CaptionArea = new SceneObject(world, "Captions", root);
        root.Add(new CaptionsSwitch { CaptionArea = refs.CaptionArea });

        // The briefing: a button on the left, a card that covers the middle. Only the tutorial's
        // bubbles come after it, since one of them points into the open briefing.
        var ui = root.Add<MissionUI>();
        refs.Briefing = ui;
        refs.BriefingButton = Btn(root, "MISSION", 80, 170, 120, 44, text: ButtonText.Screen);
        Anchor(refs.BriefingButton.Object, -1, -1);
        refs.BriefingButton.Bind(ui, nameof(MissionUI.btnOpenBriefing));
        var panel = new SceneObject(world, "panelMission", root);
        panel.Add(new Panel { Size = new Vector2(1280, 720), Color = new Rgba(6, 10, 16, 170), Modal = true, Roundness = 0f }).Center = new Vector2(640, 360);
        FillWindow(panel);
        Framed(panel, "Card", 640, 340, 720, 420, Card, roundness: Corners);
        Label(panel, 640, 176, 640, 44, "MISSION BRIEFING", 32f, color: Gold);
        var text = Label(panel, 640, 330, 640, 220, "", 22f, color: Light);
        text.Wrap = true;
        Answer(Btn(panel, "Close", 640, 500, 260, 56, text: ButtonText.Screen)).Bind(ui, nameof(MissionUI.btnCloseBriefing));
        panel.SetActive(false);
        ui.txtMission = text;
        ui.panelMission = panel;
        ui.missions = new string[30];
        Array.Fill(ui.missions, "");

        // Tutorial bubbles, each with a line and a pin to the control it teaches.
        for (var i = 0; i < refs.Prompts.Length; i++)
        {
            var (say, at, mark, control) = Prompts[i];
            if (i == RadarPrompt && radar != null) mark = radar.Centre + new Vector2(1f, -1f) * (radar.Radius * 0.7f);
            var prompt = new SceneObject(world, "Tutorial " + (i + 1), root);
            // The radar's bubble keeps to the radar's corner with it.
            if (i == RadarPrompt && radar != null) Anchor(prompt, -1, 1);
            var dots = Line(prompt, at, mark);
            var pin = Img(prompt, mark.X, mark.Y, 22, 22, Sprite.Ring, Bubble, "Pin").Object;
            if (control > 0 && controls != null)
                prompt.Add(new PromptPin { Control = controls.Button(control), Switch = controls.Switch, Pin = pin, Dots = dots, From = at });
            Box(prompt, "Bubble", at.X, at.Y, 420, i == RadarPrompt ? 110 : 70, Bubble, 0.4f);
            var words = Label(prompt, at.X, at.Y - (i == RadarPrompt ? 20 : 0), 390, 56, say, 20f, color: Ink);
            words.Wrap = true;
            words.Shadow = false;
            if (i == RadarPrompt)
            {
                // Clicked with the pointer free, or Enter (the gamepad's bottom button) as it says.
                // It puts the bubble away for the fight; the step itself is the yard cleared.
                var b = Btn(prompt, "OK (Enter)", at.X, at.Y + 28, 140, 40, style: null, name: "OK Button");
                var bubble = prompt;
                b.Bind("Radar", () => bubble.SetActive(false));
                b.Shortcut = Input.SubmitButton;
            }
            prompt.SetActive(false);
            refs.Prompts[i] = prompt;
        }
        root.Add(new BriefingShortcut { Briefing = ui });

        return refs;
    }

    /// <summary>
    /// Adds a caption box under the caption area, switched off: a panel with the line's text and
    /// a <see cref="textscript"/> that hides it <paramref name="seconds"/> after it is shown.
    /// </summary>
    public static SceneObject AddCaption(MissionHudRefs refs, string speaker, string line, float seconds)
    {
        var world = refs.Root.World;
        SceneObject box = null!;
        world.Build(() =>
        {
            box = Anchor(Box(refs.CaptionArea, "Caption", 640, 575, 760, 62, new Rgba(0, 0, 0, 175), 0.3f).Object, 0, 1);
            var text = Label(box, 640, 575, 730, 54, speaker + ":  " + line, 21f, color: Light);
            text.Wrap = true;
            box.Add(new textscript { txtimage = text.Object, parent = box, timew8 = seconds });
            box.Add<ScopeClearance>();
            box.SetActive(false);
        });
        return box;
    }

    // A thin bar of dots from the bubble to the pin.
    private static SceneObject[] Line(SceneObject prompt, Vector2 from, Vector2 to)
    {
        var steps = Math.Max(1, (int)((to - from).Length() / 14f));
        var dots = new SceneObject[steps - 1];
        for (var i = 0; i < dots.Length; i++)
            dots[i] = Img(prompt, 0, 0, 6, 6, Sprite.Circle, Bubble, "Dot").Object;
        PromptPin.Spread(dots, from, to);
        return dots;
    }
}

/// <summary>The mission widgets, for the missions' set-up.</summary>
internal sealed class MissionHudRefs
{
    /// <summary>"Mission Hud", under the gameplay HUD.</summary>
    public required SceneObject Root { get; init; }
    public SceneObject TimerBox = null!;
    public Text txtTimer = null!;
    public SceneObject KillBox = null!;
    public Text KillText = null!;
    public SceneObject BombBox = null!;
    public Text BombText = null!;
    public MissionUI Briefing = null!;
    public Button BriefingButton = null!;
    public SceneObject pnBlood = null!;
    public readonly SceneObject[] Prompts = new SceneObject[Tutorial.StepCount];
    public SceneObject CaptionArea = null!;
}
