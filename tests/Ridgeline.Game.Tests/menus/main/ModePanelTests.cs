using Ridgeline.Engine;
using Ridgeline.Game.Menus.Main;

namespace Ridgeline.Game.Tests.Menus.Main;

public sealed class ModePanelTests
{
    private static (MenuFixture F, MissionLevelsInOutAnimations A) Missions()
    {
        var f = new MenuFixture();
        f.Click("PLAY");
        return (f, f.ModeCards);
    }

    [Fact]
    public void The_first_card_opens_once_each_time_the_missions_panel_comes_into_view()
    {
        var (f, a) = Missions();
        Assert.True(a.ChallengePanel!.Active);
        Assert.True(a.anim!.GetBool(SlideAnimator.IsOpen));
        Assert.True(f.Game.Shows("FIELD BRIEFING"));
        f.Click("Briefing");
        f.Seconds(MissionLevelsInOutAnimations.CloseSeconds + 0.1);
        Assert.False(a.anim.GetBool(SlideAnimator.IsOpen));
        Assert.False(f.Game.Shows("FIELD BRIEFING")); // the panel still in view: it does not open again

        f.Click("Back");
        f.Click("PLAY");
        Assert.True(a.anim.GetBool(SlideAnimator.IsOpen));
        Assert.True(f.Game.Shows("FIELD BRIEFING"));
        Assert.Equal((1, 0), (a.newvalue, a.newvalue1)); // the counters follow what shows

        // The Team pick's return to the menu hides Quick Play; the panel shows it again.
        f.Click("Back");
        f.Click("Team");
        f.Click("Select");
        f.Click("PLAY");
        Assert.True(f.Game.Button("QUICK PLAY").IsLive);
    }

    [Fact]
    public void After_loading_the_first_button_closes_the_card_that_opened_itself_and_the_next_press_opens_it()
    {
        var (f, a) = Missions();
        f.Click("Briefing");
        Assert.False(a.anim!.GetBool(SlideAnimator.IsOpen));
        Assert.True(f.Game.Button("QUICK PLAY").IsLive, "closing a card hid Quick Play");
        f.Seconds(1.4);
        Assert.True(a.ChallengePanel!.SwitchedOn);
        f.Seconds(0.2);
        Assert.False(a.ChallengePanel.SwitchedOn);
        f.Click("Briefing");
        Assert.True(a.ChallengePanel.Active);
        Assert.True(a.anim.GetBool(SlideAnimator.IsOpen));
    }

    // The first press of the second tab after loading opens its card in place of the first one,
    // and Quick Play stays; each tab after that toggles its own card.
    [Fact]
    public void After_loading_the_second_button_opens_its_own_card_at_the_first_press()
    {
        var (f, a) = Missions();
        f.Click("Rewards");
        Assert.True(a.ChallengePanel1!.Active);
        Assert.False(a.ChallengePanel!.SwitchedOn);
        Assert.Equal((false, true), (a.anim!.GetBool(SlideAnimator.IsOpen), a.anim1!.GetBool(SlideAnimator.IsOpen)));
        Assert.True(f.Game.Shows("REWARDS"));
        Assert.Equal(0, f.Logged("Panel2 close"));
        Assert.True(f.Game.Button("QUICK PLAY").IsLive);

        f.Click("Briefing"); // opening one card closed the other: this press opens the first card
        Assert.Equal((true, false), (a.anim.GetBool(SlideAnimator.IsOpen), a.anim1.GetBool(SlideAnimator.IsOpen)));
        Assert.True(a.ChallengePanel.Active);
        f.Click("Rewards");
        f.Click("Rewards");
        Assert.False(a.anim1.GetBool(SlideAnimator.IsOpen));
        f.Seconds(MissionLevelsInOutAnimations.CloseSeconds + 0.1);
        Assert.False(a.ChallengePanel1.SwitchedOn);
        Assert.True(f.Game.Button("QUICK PLAY").IsLive);
    }

    // Closed, then opened again within the slide-out: by its own button, by the other card's
    // (closing that one), or by the missions panel coming into view again.
    [Theory]
    [InlineData("Briefing")]
    [InlineData("Rewards")]
    [InlineData("panel")]
    public void A_card_reopened_before_its_close_ends_stays(string reopenedBy)
    {
        var (f, a) = Missions();
        SceneObject reopened;
        if (reopenedBy == "Rewards")
        {
            f.Click("Rewards"); // opens the second card
            f.Click("Rewards"); // and closes it
            f.Seconds(0.5);
            f.Click("Rewards");
            reopened = a.ChallengePanel1!;
        }
        else
        {
            f.Click("Briefing");
            f.Seconds(0.5);
            if (reopenedBy == "Briefing") f.Click("Briefing");
            else
            {
                f.Click("Back");
                f.Click("PLAY");
            }
            reopened = a.ChallengePanel!;
        }
        Assert.True(reopened.Active, reopenedBy);
        f.Seconds(MissionLevelsInOutAnimations.CloseSeconds + 1);
        Assert.True(reopened.Active, $"the card reopened by {reopenedBy} went off");

        // Its next close still switches it off (after the panel opened it, the button's first
        // press is an open: the counters are the buttons' own).
        var (button, closed) = reopenedBy == "Rewards" ? ("Rewards", "Panel2 close") : ("Briefing", "Panel1 Close");
        var closes = f.Logged(closed);
        for (var press = 0; press < 2 && f.Logged(closed) == closes; press++) f.Click(button);
        Assert.Equal(closes + 1, f.Logged(closed));
        f.Seconds(MissionLevelsInOutAnimations.CloseSeconds + 0.1);
        Assert.False(reopened.SwitchedOn);
    }

    [Fact]
    public void Without_its_card_the_first_button_does_nothing_not_even_the_log()
    {
        var (f, a) = Missions();
        a.ChallengePanel = null;
        a.ChallengePan();
        Assert.Equal(0, f.Logged("Animator Run"));
        Assert.Equal(1, a.newvalue);
    }

    [Fact]
    public void A_card_slides_in_over_its_time_and_rests_in_its_place()
    {
        var (f, a) = Missions();
        var card = a.ChallengePanel!.Placement;
        f.Seconds(0.5);
        var rest = card.Position;
        f.Click("Briefing");
        f.Frames(4);
        Assert.True(card.Position.X > rest.X);
        f.Click("Briefing");
        f.Seconds(0.5);
        Assert.Equal(rest, card.Position);
    }
}
