using Ridgeline.Engine;
using Ridgeline.Game.Play;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Missions;

/// <summary>
/// Ties the tutorial's steps to the controls they teach: while a step's prompt is up, the
/// first use of its control calls the step. Aiming counts only when the sights are up and
/// firing only when a round leaves the gun, so no prompt passes on a click that did nothing.
/// The radar step is the yard cleared: the radar shows the sentries, and training ends when
/// they are down, whether its bubble is still up or was put away with its button.
/// </summary>
internal sealed class TutorialControls : Component
{
    /// <summary>The tutorial driven.</summary>
    public Tutorial Tutorial = null!;

    /// <summary>The briefing panel: opening it is the mission-help step, closing it the mission-key step.</summary>
    public SceneObject? Briefing;

    // The step taught by closing the briefing.
    private const int MissionKeyStep = 7;

    // The step that ends training: the radar's enemies all down.
    private const int RadarStep = 8;

    // Shots fired by the player's guns when the fire prompt came up; -1 until it has.
    private int shotsAtFirePrompt = -1;

    // Look axis units in a frame that count as looking: about 2 counts of the mouse at the standard turn.
    private const float LookThreshold = 0.05f;

    private PlayerController? player;

    /// <inheritdoc />
    protected override void OnStart() => player = World.FindWithTag(MissionAI.PlayerTag)?.Get<PlayerController>();

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var step = Tutorial.StepsDone;
        if (step >= Tutorial.StepCount) return;
        var prompt = Tutorial.tutorials[step];
        // Closed before its prompt came up, the briefing has done what that prompt asks.
        if (step == MissionKeyStep && prompt is { Active: false } && Briefing is { Active: false })
        {
            Tutorial.MissionKey();
            return;
        }
        if (step == RadarStep)
        {
            if (EnemyLeft.instance is { myenemiesleft: <= 0 }) Tutorial.Radar();
            return;
        }
        if (prompt == null || !prompt.Active) return;
        var input = World.Input;
        switch (step)
        {
            case 0:
                if (MathF.Abs(input.GetAxis(KitControls.MoveX)) + MathF.Abs(input.GetAxis(KitControls.MoveY)) > 0.3f) Tutorial.CharacterMove();
                break;
            case 1:
                // Any push of the stick past its dead zone, or a few counts of a raw mouse, is a look.
                if (MathF.Abs(input.GetAxis(KitControls.LookX)) + MathF.Abs(input.GetAxis(KitControls.LookY)) > LookThreshold) Tutorial.CharacterRotate();
                break;
            case 2:
                if (input.GetButtonDown(KitControls.Use)) Tutorial.PickUpCar();
                break;
            case 3:
                if (player is { AimingDownSights: true }) Tutorial.GunAimSet();
                break;
            case 4:
                var shots = ShotsFired(player);
                if (shotsAtFirePrompt < 0) shotsAtFirePrompt = shots;
                else if (shots > shotsAtFirePrompt) Tutorial.ShootFire();
                break;
            case 5:
                if (input.GetButtonDown(KitControls.HealthPack)) Tutorial.PlayerHealth();
                break;
            case 6:
                if (Briefing is { Active: true }) Tutorial.MissionHelp();
                break;
            case MissionKeyStep:
                if (Briefing is { Active: false }) Tutorial.MissionKey();
                break;
        }
    }

    private static int ShotsFired(PlayerController? player)
    {
        var n = 0;
        if (player?.Weapons is { } set)
            foreach (var w in set.Weapons) n += w.ShotsFired;
        return n;
    }
}
