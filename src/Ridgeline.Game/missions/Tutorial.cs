using System.Collections;
using System.Globalization;
using Ridgeline.Engine;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Missions;

/// <summary>
/// The first level's chain of nine prompts: each stays up until its control is first used,
/// then the next shows a second later; the ninth reports the level's objective event.
/// </summary>
public sealed class Tutorial : Component
{
    /// <summary>Number of prompts.</summary>
    public const int StepCount = 9;

    /// <summary>Seconds between one prompt and the next.</summary>
    public const int NextMessageDelay = 1;

    // A wait counted frame by frame ends within this much of its length, as a timed wait does.
    private const double WaitSlack = 1e-4;

    public SceneObject?[] tutorials = new SceneObject?[StepCount];

    /// <summary>
    /// The briefing panel. Open, it holds play still, yet the prompt that follows opening it
    /// points into it: the wait for the next prompt runs on the real clock while it shows.
    /// </summary>
    public SceneObject? Briefing;
    private int count;

    /// <summary>Steps done, 0 to 9.</summary>
    public int StepsDone => count;

    /// <inheritdoc />
    protected override void OnStart()
    {
        count = 0;
        Prompt(0)?.SetActive(true);
    }

    /// <summary>Step 1: moving.</summary>
    public void CharacterMove()
    {
        Log("First Click" + Preferences.Instance.Level.ToString(CultureInfo.InvariantCulture));
        Step(0);
    }

    /// <summary>Step 2: turning the view.</summary>
    public void CharacterRotate() => Step(1);

    /// <summary>Step 3: getting into the car.</summary>
    public void PickUpCar() => Step(2);

    /// <summary>Step 4: aiming.</summary>
    public void GunAimSet() => Step(3);

    /// <summary>Step 5: firing.</summary>
    public void ShootFire() => Step(4);

    /// <summary>Step 6: using health.</summary>
    public void PlayerHealth() => Step(5);

    /// <summary>Step 7: the mission help.</summary>
    public void MissionHelp() => Step(6);

    /// <summary>Step 8: the mission key.</summary>
    public void MissionKey() => Step(7);

    /// <summary>Step 9: the radar.</summary>
    public void Radar() => Step(8);

    // Only level 1 teaches, and only the step whose turn it is.
    private void Step(int expected)
    {
        if (Preferences.Instance.Level != 1 || count != expected) return;
        Prompt(expected)?.SetActive(false);
        count = expected + 1;
        StartRoutine(WaitNextMessage(NextMessageDelay));
    }

    // Game time, so a pause holds the next prompt back; the open briefing stops game time
    // too, but a player reading it is not pausing, so its time counts.
    private IEnumerator WaitNextMessage(int seconds)
    {
        var left = (double)seconds;
        while (left > WaitSlack)
        {
            yield return Wait.Frame;
            left -= Briefing is { Active: true } ? Time.UnscaledFrameTime : Time.FrameTime;
        }
        if (count == StepCount)
            World.FindObjectOfType<MissionAI>()?.MissionDone();
        else
            Prompt(count)?.SetActive(true);
    }

    private SceneObject? Prompt(int index) => index < tutorials.Length ? tutorials[index] : null;
}
