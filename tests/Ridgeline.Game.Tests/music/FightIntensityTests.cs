using Ridgeline.Game.Music;

namespace Ridgeline.Game.Tests.Music;

public sealed class FightIntensityTests
{
    [Fact]
    public void The_music_goes_calm_tense_battle_and_steps_back_down_after_quiet_spells()
    {
        var fight = new FightIntensity(MusicStyle.Calm);
        Assert.Equal(MusicStyle.Calm, fight.Update(0, seen: false, firedOn: false));
        Assert.Equal(MusicStyle.Tense, fight.Update(1, seen: true, firedOn: false));
        Assert.Equal(MusicStyle.Battle, fight.Update(2, seen: true, firedOn: true));

        // Still seen but no longer shot at: battle holds for its spell, then eases to tense.
        Assert.Equal(MusicStyle.Battle, fight.Update(2 + FightIntensity.BattleHoldSeconds - 0.5, seen: true, firedOn: false));
        Assert.Equal(MusicStyle.Tense, fight.Update(2 + FightIntensity.BattleHoldSeconds + 0.5, seen: true, firedOn: false));

        // Lost: tense holds for its own spell from the last sighting, then calm.
        var lastSeen = 2 + FightIntensity.BattleHoldSeconds + 0.5;
        Assert.Equal(MusicStyle.Tense, fight.Update(lastSeen + FightIntensity.TenseHoldSeconds - 0.5, seen: false, firedOn: false));
        Assert.Equal(MusicStyle.Calm, fight.Update(lastSeen + FightIntensity.TenseHoldSeconds + 0.5, seen: false, firedOn: false));

        // A shot from an unseen soldier goes straight to battle, and on the quiet falls right back to calm.
        Assert.Equal(MusicStyle.Battle, fight.Update(100, seen: false, firedOn: true));
        Assert.Equal(MusicStyle.Calm, fight.Update(100 + FightIntensity.BattleHoldSeconds + FightIntensity.TenseHoldSeconds, seen: false, firedOn: false));
    }

    [Theory]
    [InlineData(MusicStyle.Tense, false, false, MusicStyle.Tense)]
    [InlineData(MusicStyle.Tense, true, true, MusicStyle.Battle)]
    [InlineData(MusicStyle.Battle, true, false, MusicStyle.Battle)]
    [InlineData(MusicStyle.Menu, false, false, MusicStyle.Calm)]
    public void A_level_rests_at_its_own_mood_and_the_fight_only_raises_it(MusicStyle floor, bool seen, bool firedOn, MusicStyle heard)
    {
        var fight = new FightIntensity(floor);
        Assert.Equal(heard, fight.Update(5, seen, firedOn));
    }
}
