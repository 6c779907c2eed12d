using System.Collections;
using System.Globalization;
using Ridgeline.Engine;

namespace Ridgeline.Game.Menus.Main;

/// <summary>
/// The two challenge cards of the missions panel: each button slides its card in or out,
/// opening one closes the other, and the first card opens by itself each time the
/// missions panel comes into view. A closed card is switched off once its slide is over,
/// unless it was opened again meanwhile. The press counters follow what shows, so a
/// button's first press opens its card when that card is closed.
/// </summary>
internal sealed class MissionLevelsInOutAnimations : Component
{
    /// <summary>Seconds a closed card stays on while it slides out.</summary>
    public const float CloseSeconds = 1.5f;

    /// <summary>The component that started last.</summary>
    public static MissionLevelsInOutAnimations? instance;

    /// <summary>Carries the first card's animation state machine.</summary>
    public SceneObject? Challenge;

    /// <summary>Carries the second card's animation state machine.</summary>
    public SceneObject? Challenge1;

    /// <summary>The first card.</summary>
    public SceneObject? ChallengePanel;

    /// <summary>The second card.</summary>
    public SceneObject? ChallengePanel1;

    /// <summary>The panel's Play button: it shows each time the panel comes into view, whatever hid it, and the cards leave it alone.</summary>
    public SceneObject? PlayeButton;

    /// <summary>The missions panel that is watched.</summary>
    public SceneObject? MissionPanel;

    /// <summary>The first card's state machine, taken from <see cref="Challenge"/> on start-up.</summary>
    public SlideAnimator? anim;

    /// <summary>The second card's state machine, taken from <see cref="Challenge1"/> on start-up.</summary>
    public SlideAnimator? anim1;

    /// <summary>The open state last written for the first card.</summary>
    public bool isOpen;

    /// <summary>The open state last written for the second card.</summary>
    public bool isOpen1;

    /// <summary>First button's press counter: 0, the next press opens; 1, it closes.</summary>
    public int newvalue = 1;

    /// <summary>Second button's press counter.</summary>
    public int newvalue1 = 1;

    /// <summary>Open the first card in this frame.</summary>
    public bool MissionPan;

    /// <summary>Frames the missions panel has been showing.</summary>
    public int num;

    /// <inheritdoc />
    protected override void OnStart()
    {
        instance = this;
        anim = Challenge?.Get<SlideAnimator>();
        anim1 = Challenge1?.Get<SlideAnimator>();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (MissionPanel is { Active: true })
        {
            if (num == 0) MissionPan = true;
            num++;
        }
        else
        {
            num = 0;
        }

        if (!MissionPan) return;
        MissionPan = false;
        // Opened as its button opens it, so the next press of each button does what it shows:
        // the first closes this card, the second opens its own.
        newvalue = 1;
        newvalue1 = 0;
        isOpen = true;
        isOpen1 = false;
        anim?.SetBool(SlideAnimator.IsOpen, true);
        anim1?.SetBool(SlideAnimator.IsOpen, false);
        StopRoutine(nameof(OffPanel));
        ChallengePanel?.SetActive(true);
        ChallengePanel1?.SetActive(false);
        PlayeButton?.SetActive(true);
    }

    /// <summary>The first card's button.</summary>
    public void ChallengePan()
    {
        if (ChallengePanel == null || anim == null) return;
        Log("Animator Run");
        var old = newvalue;
        newvalue++;
        if (old == 0)
        {
            newvalue1 = 0;
            Log("Panel1 Open");
            StopRoutine(nameof(OffPanel));
            ChallengePanel.SetActive(true);
            ChallengePanel1?.SetActive(false);
            isOpen = true;
            isOpen1 = false;
            anim.SetBool(SlideAnimator.IsOpen, true);
            anim1?.SetBool(SlideAnimator.IsOpen, isOpen1);
        }
        else if (old == 1)
        {
            ClosePanel1();
        }
    }

    /// <summary>The second card's button.</summary>
    public void ChallengePan1()
    {
        if (ChallengePanel1 == null || anim1 == null) return;
        Log("Animator Run");
        newvalue1++;
        Log(newvalue1.ToString(CultureInfo.InvariantCulture));
        if (newvalue1 == 2)
        {
            ClosePanel2();
        }
        else if (newvalue1 == 1)
        {
            newvalue = 0;
            Log("Panel2 Open");
            StopRoutine(nameof(OffPanel1));
            ChallengePanel1.SetActive(true);
            ChallengePanel?.SetActive(false);
            isOpen = false;
            isOpen1 = true;
            anim1.SetBool(SlideAnimator.IsOpen, true);
            anim?.SetBool(SlideAnimator.IsOpen, isOpen);
        }
    }

    /// <summary>Slides the first card out and switches it off 1.5 s later.</summary>
    public void ClosePanel1()
    {
        newvalue = 0;
        isOpen = false;
        anim?.SetBool(SlideAnimator.IsOpen, isOpen);
        anim1?.SetBool(SlideAnimator.IsOpen, isOpen1);
        Log("Panel1 Close");
        StartRoutine(OffPanel());
    }

    /// <summary>Slides the second card out and switches it off 1.5 s later.</summary>
    public void ClosePanel2()
    {
        newvalue1 = 0;
        isOpen1 = false;
        anim1?.SetBool(SlideAnimator.IsOpen, isOpen1);
        anim?.SetBool(SlideAnimator.IsOpen, isOpen);
        Log("Panel2 close");
        StartRoutine(OffPanel1());
    }

    // Stopped when the card opens again within the wait: a card the player reopened stays.
    private IEnumerator OffPanel()
    {
        yield return Wait.Seconds(CloseSeconds);
        ChallengePanel?.SetActive(false);
    }

    private IEnumerator OffPanel1()
    {
        yield return Wait.Seconds(CloseSeconds);
        ChallengePanel1?.SetActive(false);
    }
}
