using Ridgeline.Engine;

namespace Ridgeline.Game.Tests.Menus.Main;

public sealed class ModePanelTests
{
    private static (MenuFixture F, MissionLevelsInOutAnimations A) Missions()
    {
        var f = new MenuFixture();
        f.Menu.EliteMissionPan();
        f.Frames(1);
        return (f, f.ModeCards);
    }

    [Fact]
    public void The_first_card_opens_once_each_time_the_missions_panel_comes_into_view()
    {
        var (f, a) = Missions();
        Assert.True(a.ChallengePanel!.Active);
        Assert.True(a.anim!.GetBool(SlideAnimator.IsOpen));
        a.anim.SetBool(SlideAnimator.IsOpen, false);
        f.Frames(3);
        Assert.False(a.anim.GetBool(SlideAnimator.IsOpen));

        f.Menu.ShopBacktoMainMenuPan1();
        f.Menu.ShopPan(); // hides the missions panel
        f.Frames(1);
        f.Menu.CombatFieldPan();
        f.Frames(1);
        Assert.True(a.anim.GetBool(SlideAnimator.IsOpen));
        Assert.Equal((1, 1), (a.newvalue, a.newvalue1));
    }

    [Fact]
    public void After_loading_the_first_button_closes_the_card_that_opened_itself_and_the_next_press_opens_it()
    {
        var (f, a) = Missions();
        a.ChallengePan();
        Assert.False(a.anim!.GetBool(SlideAnimator.IsOpen));
        Assert.False(a.PlayeButton!.SwitchedOn);
        f.Seconds(1.4);
        Assert.True(a.ChallengePanel!.SwitchedOn);
        f.Seconds(0.2);
        Assert.False(a.ChallengePanel.SwitchedOn);
        a.ChallengePan();
        Assert.True(a.ChallengePanel.Active);
        Assert.True(a.anim.GetBool(SlideAnimator.IsOpen));
    }

    [Fact]
    public void After_loading_the_second_button_slides_the_first_card_out_then_opens_its_own()
    {
        var (f, a) = Missions();
        a.ChallengePan1();
        Assert.Equal((false, false), (a.anim!.GetBool(SlideAnimator.IsOpen), a.anim1!.GetBool(SlideAnimator.IsOpen)));
        Assert.Equal(1, f.Logged("Panel2 close"));
        f.Seconds(1.6);
        a.ChallengePan1();
        Assert.True(a.ChallengePanel1!.Active);
        Assert.False(a.ChallengePanel!.SwitchedOn);
        Assert.True(a.anim1.GetBool(SlideAnimator.IsOpen));

        a.ChallengePan(); // its counter was reset: this press opens the first card
        Assert.Equal((true, false), (a.anim.GetBool(SlideAnimator.IsOpen), a.anim1.GetBool(SlideAnimator.IsOpen)));
        Assert.True(a.ChallengePanel.Active);
    }

    [Fact]
    public void A_reopened_card_still_goes_off_when_the_earlier_close_ends()
    {
        var (f, a) = Missions();
        a.ChallengePan();
        f.Seconds(0.5);
        a.ChallengePan();
        f.Seconds(1.1);
        Assert.False(a.ChallengePanel!.SwitchedOn);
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
        a.ChallengePan();
        f.Frames(4);
        Assert.True(card.Position.X > rest.X);
        a.ChallengePan();
        f.Seconds(0.5);
        Assert.Equal(rest, card.Position);
    }
}
