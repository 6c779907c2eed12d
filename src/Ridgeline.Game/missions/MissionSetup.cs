using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Levels;
using Ridgeline.Kit.Media;
using Ridgeline.Kit.Minimap;
using Ridgeline.Kit.Npc;
using Ridgeline.Kit.SecondKit;

namespace Ridgeline.Game.Missions;

/// <summary>
/// Puts a built level's mission together: the <see cref="MissionAI"/> of its kind on the level
/// root with the HUD wired in, the objective volumes and death events that call
/// <see cref="MissionAI.MissionDone"/>, the bomb's armed copy, blast and loose pieces, the
/// radio voice-over with captions, and on level 1 the tutorial.
/// </summary>
internal static class MissionSetup
{
    /// <summary>Sets up <paramref name="level"/>'s mission; call it from the populator's mission-objects step.</summary>
    public static MissionAI Setup(BuiltLevel level, MissionHudRefs hud, SceneObject? btnWeapon = null, SceneObject? moveJoystick = null)
    {
        var world = level.Root.World;
        MissionAI ai = null!;
        world.Build(() => ai = SetupAll(world, level, hud, btnWeapon, moveJoystick));
        return ai;
    }

    private static MissionAI SetupAll(World world, BuiltLevel level, MissionHudRefs hud, SceneObject? btnWeapon, SceneObject? moveJoystick)
    {
        var root = level.Root;
        var kind = MissionKinds.FromNumber(level.Definition.MissionKind);
        var ai = root.Add(new MissionAI
        {
            mission = kind, btnWeapon = btnWeapon, moveJoystick = moveJoystick,
            txtTimer = hud.txtTimer, pnBlood = hud.pnBlood,
        });
        root.Add(new MissionStatus { Objective = ai, KillBox = hud.KillBox, KillText = hud.KillText, BombBox = hud.BombBox, BombText = hud.BombText });

        var index = level.Number - 1;
        if (index >= 0 && index < hud.Briefing.missions.Length)
            hud.Briefing.missions[index] = level.Definition.Title + "\n\n" + level.Definition.Briefing;

        switch (kind)
        {
            case Mission.Mission2:
                ai.carSpecialCollider = level.Car?.Body;
                if (level.CarDestination != null)
                {
                    level.CarDestination.Object.Add(new MissionTrigger { Mission = ai, Tag = "", Watched = level.Car?.Object, Box = level.CarDestination });
                    MarkOnRadar(level.CarDestination.Object);
                }
                break;
            case Mission.Mission3:
            case Mission.Mission6:
                foreach (var soldier in level.Soldiers)
                {
                    if (soldier.Tag != MissionAI.SoldierTag) continue;
                    if (soldier.Get<NpcDamage>() is { } damage) damage.Died += ai.MissionDone;
                    else if (soldier.Get<Brute>() is { } brute) brute.Died += ai.MissionDone;
                }
                break;
            case Mission.Mission5:
                if (level.BombSite != null) level.BombSite.Object.Add(new MissionTrigger { Mission = ai, Box = level.BombSite });
                if (level.BombSpot != null)
                {
                    BombProps(world, root, ai, level.BombSpot.Placement.Position);
                    MarkOnRadar(level.BombSpot);
                }
                break;
            default:
                if (level.Objective != null)
                {
                    level.Objective.Object.Add(new MissionTrigger { Mission = ai, Box = level.Objective });
                    MarkOnRadar(level.Objective.Object);
                }
                break;
        }

        var briefingEnds = Radio(root, hud, BriefingLines(level, kind), level.Number);
        Callouts(level, hud, ai, briefingEnds);
        if (level.Number == 1)
        {
            var tutorial = root.Add(new Tutorial { tutorials = [.. hud.Prompts], Briefing = hud.Briefing.panelMission });
            root.Add(new TutorialControls { Tutorial = tutorial, Briefing = hud.Briefing.panelMission });
        }
        return ai;
    }

    // Where the mission sends the player shows on the radar, held on its rim while out of range.
    private static void MarkOnRadar(SceneObject goal) => goal.Add(new RadarItem { Icon = RadarIcon.Objective });

    // The bomb templates wait under a switched-off holder; the mission places live copies.
    private static void BombProps(World world, SceneObject root, MissionAI ai, Vector3 spot)
    {
        var holder = new SceneObject(world, "Mission Props", root);
        holder.SetActive(false);

        var armed = new SceneObject(world, "Armed Bomb", holder);
        armed.Add(new MeshView { Shape = MeshShape.Box, Size = new Vector3(0.7f, 0.45f, 0.45f), Offset = new Vector3(0f, 0.25f, 0f), Color = new Rgba(170, 40, 30), Pattern = SurfacePattern.Stripes, PatternScale = 4f });
        var light = new SceneObject(world, "Fuse Light", armed);
        light.Placement.LocalPosition = new Vector3(0f, 0.52f, 0f);
        light.Add(new MeshView { Shape = MeshShape.Sphere, Size = new Vector3(0.14f), Color = new Rgba(255, 60, 40) });
        armed.Add(new BombFuse { Light = light });
        armed.Add(new AudioSource { SpatialBlend = 1f, MaxDistance = 40f });
        ai.timeBomb = armed;

        var blast = new SceneObject(world, "Explosion", holder);
        blast.Add(new AudioSource { SpatialBlend = 1f, MinDistance = 8f, MaxDistance = Sounds.Reach(GameSound.Explosion) });
        blast.Add<BombBlast>();
        ai.explosion = blast;

        // Crates stacked beside the spot: the blast throws them about.
        var pieces = new SceneObject(world, "Blast Pieces", root);
        pieces.Placement.Position = spot + new Vector3(2.2f, 0.4f, 0f);
        Crate(pieces, Vector3.Zero);
        Crate(pieces, new Vector3(0f, 0.8f, 0f));
        Crate(pieces, new Vector3(-0.4f, 0f, 1.1f));
        Crate(pieces, new Vector3(-4.4f, 0f, -0.6f));
        Crate(pieces, new Vector3(-4.2f, 0.8f, -0.4f));
        ai.explosionObjects = pieces;
    }

    private static void Crate(SceneObject pieces, Vector3 offset)
    {
        // The root is a crate too: every piece of the hierarchy gets a body.
        var crate = offset == Vector3.Zero ? pieces : new SceneObject(pieces.World, "Crate", pieces);
        if (crate != pieces) crate.Placement.LocalPosition = offset;
        crate.Add<BoxCollider>().Size = new Vector3(0.8f);
        crate.Add(new MeshView { Shape = MeshShape.Box, Size = new Vector3(0.8f), Color = new Rgba(150, 112, 66), Pattern = SurfacePattern.Noise, PatternScale = 2f });
    }

    // What the radio says at the start of each kind of mission, with the seconds after the previous line.
    private static readonly (string Speaker, string Line, float After)[][] Lines =
    [
        [("HQ", "Ridgeline, you're on the ground. Reach the objective marker.", 1.5f), ("HQ", "Open your briefing if you need the details.", 4.5f)],
        [("HQ", "The car is yours. Drive it to the green pad - thirty seconds!", 1.0f), ("Scout", "Move, move, the clock is running!", 4.5f)],
        [("HQ", "Sniper post. Hold still and take down every hostile.", 1.5f), ("Scout", "Targets on the ridge. Make every shot count.", 4.5f)],
        [("HQ", "Reach the objective in two minutes. Expect resistance.", 1.5f), ("Scout", "Watch the flanks on the way in.", 5.0f)],
        [("HQ", "Carry the charge to the yellow spot and plant it.", 1.5f), ("HQ", "Once it's armed you have fifteen seconds. Get eight metres clear.", 4.5f)],
        [("HQ", "Free hunt. Clear every hostile from the area.", 1.5f), ("Scout", "They know you're here. Keep moving.", 4.5f)],
    ];

    // A plain or timed mission without a marker is won by clearing the area: the radio says so.
    private static readonly (string Speaker, string Line, float After)[] ClearLines =
        [("HQ", "Ridgeline, you're on the ground. Clear every hostile from the area.", 1.5f), ("Scout", "Check the radar: red dots are enemies.", 4.5f)];

    /// <summary>What the radio says on a level of this kind, with or without an objective marker.</summary>
    public static IReadOnlyList<(string Speaker, string Line, float After)> RadioLines(Mission kind, bool hasObjective) =>
        kind is Mission.Mission1 or Mission.Mission4 && !hasObjective ? ClearLines : Lines[(int)kind];

    /// <summary>Seconds a caption stays after its line ends.</summary>
    public const float CaptionLinger = 0.6f;

    /// <summary>Seconds between one caption going and the next line's starting.</summary>
    public const float CaptionGap = 0.1f;

    /// <summary>Seconds from the level's start to its first radio line.</summary>
    public const float FirstLineDelay = 1.5f;

    // The level file's own lines, each with its clip; a file without a radio block hears its kind's.
    private static List<(string? Id, string Speaker, string Line)> BriefingLines(BuiltLevel level, Mission kind)
    {
        var lines = new List<(string? Id, string Speaker, string Line)>();
        var own = level.Definition.Radio;
        for (var i = 0; i < own.Count; i++) lines.Add((RadioVoices.LevelLineId(level.Number, i), own[i].Speaker, own[i].Text));
        if (lines.Count == 0)
            foreach (var (speaker, line, _) in RadioLines(kind, level.Objective != null)) lines.Add((null, speaker, line));
        return lines;
    }

    // Each line starts when the one before has been said and its caption has gone; returns
    // the game second at which the last caption goes.
    private static float Radio(SceneObject root, MissionHudRefs hud, List<(string? Id, string Speaker, string Line)> lines, int number)
    {
        var world = root.World;
        var voices = VoiceLibrary.Shared;
        var radio = new SceneObject(world, "Radio", root);
        radio.Add(new AudioGroup { Category = SoundCategory.Voice });
        var voice = radio.Add<PlayVoice>();
        var wait = FirstLineDelay;
        var at = 0f;
        for (var i = 0; i < lines.Count && i < LevelParser.MaxRadioLines; i++)
        {
            var (id, speaker, line) = lines[i];
            var clip = id == null ? VoiceClips.Chatter(1.2f + line.Length * 0.045f, number * 10 + i) : voices.Clip(id, world.Log);
            var seconds = id == null ? clip!.Length : voices.Seconds(id, clip, line);
            var caption = MissionHud.AddCaption(hud, speaker, line, seconds + CaptionLinger);
            var sound = new SceneObject(world, "Voice " + (i + 1), radio);
            sound.Add(new AudioSource { Clip = clip, PlayOnStart = true, Volume = 0.8f });
            sound.Add(new CaptionCue { Caption = caption, Said = $"[briefing] {speaker}: {line}" });
            sound.SetActive(false);
            SetLine(voice, i, sound, wait);
            at += wait;
            wait = seconds + CaptionLinger + CaptionGap;
        }
        return at + wait;
    }

    private static void Callouts(BuiltLevel level, MissionHudRefs hud, MissionAI ai, float quietUntil)
    {
        var world = level.Root.World;
        var caption = MissionHud.AddCaption(hud, "", "", 1f);
        caption.Name = "Callout Caption";
        var speaker = new SceneObject(world, "Radio Callouts", level.Root);
        speaker.Add(new AudioGroup { Category = SoundCategory.Voice });
        var callouts = speaker.Add(new RadioCallouts
        {
            Objective = ai, Caption = caption, QuietUntil = quietUntil,
            Speaker = speaker.Add(new AudioSource { Volume = 0.8f }),
        });
        foreach (var soldier in level.Soldiers)
            if (soldier.Get<Npc.AI>() is { factionNum: 1 } && soldier.Get<NpcDamage>() is { } damage)
                damage.Died += callouts.FriendDown;
    }

    private static void SetLine(PlayVoice voice, int i, SceneObject sound, float wait)
    {
        switch (i)
        {
            case 0: voice.Sound1 = sound; voice.waitForSound1 = wait; break;
            case 1: voice.Sound2 = sound; voice.waitForSound2 = wait; break;
            case 2: voice.Sound3 = sound; voice.waitForSound3 = wait; break;
            case 3: voice.Sound4 = sound; voice.waitForSound4 = wait; break;
            case 4: voice.Sound5 = sound; voice.waitForSound5 = wait; break;
            case 5: voice.Sound6 = sound; voice.waitForSound6 = wait; break;
            default: voice.Sound7 = sound; voice.waitForSound7 = wait; break;
        }
    }
}

/// <summary>Shows a voice line's caption box (and its text) when the line starts.</summary>
internal sealed class CaptionCue : Component
{
    /// <summary>The caption box; its first child holds the text.</summary>
    public SceneObject? Caption;

    /// <summary>What the line says, for the log of what the radio said when.</summary>
    public string Said = "";

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (Said.Length > 0) RadioCallouts.LogSaid(World, Said);
        if (Caption == null) return;
        for (var i = 0; i < Caption.Children.Count; i++) Caption.Children[i].SetActive(true);
        Caption.SetActive(true);
    }
}

/// <summary>The planted bomb's fuse: its light blinks and it beeps, faster as it runs down.</summary>
internal sealed class BombFuse : Component
{
    /// <summary>The light that blinks.</summary>
    public SceneObject? Light;

    private double startedAt;
    private double nextBeep;

    /// <inheritdoc />
    protected override void OnStart()
    {
        startedAt = Time.Now;
        nextBeep = Time.Now;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (Time.Now - startedAt >= MissionAI.FuseSeconds)
        {
            // The blast takes the bomb with it.
            Object.SetActive(false);
            return;
        }
        if (Time.Now < nextBeep) return;
        var left = MathF.Max(0.5f, MissionAI.FuseSeconds - (float)(Time.Now - startedAt));
        nextBeep = Time.Now + MathF.Max(0.15f, left / 15f);
        if (Light != null) Light.SetActive(!Light.SwitchedOn);
        if (Light is { SwitchedOn: true }) Get<AudioSource>()?.PlayOneShot(Sounds.Clip(GameSound.Click), 0.8f);
    }
}
