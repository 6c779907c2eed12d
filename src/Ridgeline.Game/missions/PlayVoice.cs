using System.Collections;
using Ridgeline.Engine;

namespace Ridgeline.Game.Missions;

/// <summary>
/// Plays up to seven voice-over lines one after another: each line object plays its clip when
/// switched on, and line N is switched on its own delay after line N - 1 was.
/// </summary>
internal sealed class PlayVoice : Component
{
    public SceneObject? Sound1;
    public float waitForSound1;
    public SceneObject? Sound2;
    public float waitForSound2;
    public SceneObject? Sound3;
    public float waitForSound3;
    public SceneObject? Sound4;
    public float waitForSound4;
    public SceneObject? Sound5;
    public float waitForSound5;
    public SceneObject? Sound6;
    public float waitForSound6;
    public SceneObject? Sound7;
    public float waitForSound7;

    // A switched-off object loses its routines, so each switch-on starts the chain again.
    /// <inheritdoc />
    protected override void OnEnabled() => StartRoutine(Voice1());

    private IEnumerator Voice1()
    {
        yield return Wait.Seconds(waitForSound1);
        Sound1?.SetActive(true);
        StartRoutine(Voice2());
    }

    private IEnumerator Voice2()
    {
        yield return Wait.Seconds(waitForSound2);
        Sound2?.SetActive(true);
        StartRoutine(Voice3());
    }

    private IEnumerator Voice3()
    {
        yield return Wait.Seconds(waitForSound3);
        Sound3?.SetActive(true);
        StartRoutine(Voice4());
    }

    private IEnumerator Voice4()
    {
        yield return Wait.Seconds(waitForSound4);
        Sound4?.SetActive(true);
        StartRoutine(Voice5());
    }

    private IEnumerator Voice5()
    {
        yield return Wait.Seconds(waitForSound5);
        Sound5?.SetActive(true);
        StartRoutine(Voice6());
    }

    private IEnumerator Voice6()
    {
        yield return Wait.Seconds(waitForSound6);
        Sound6?.SetActive(true);
        StartRoutine(Voice7());
    }

    private IEnumerator Voice7()
    {
        yield return Wait.Seconds(waitForSound7);
        Sound7?.SetActive(true);
    }
}
