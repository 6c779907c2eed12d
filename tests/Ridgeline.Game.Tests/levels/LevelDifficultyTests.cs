using Ridgeline.Game.Levels;
using Ridgeline.Game.Checks;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Tests.Levels;

public sealed class LevelDifficultyTests
{
    [Fact]
    public void Soldiers_harden_level_by_level_over_the_whole_game_with_no_easing_off_at_a_new_mode()
    {
        for (var level = 2; level <= GameModes.LevelCount; level++)
        {
            var before = LevelDifficulty.For(level - 1);
            var now = LevelDifficulty.For(level);
            Assert.True(now.Damage >= before.Damage && now.Accuracy >= before.Accuracy && now.Burst >= before.Burst &&
                        now.Pause <= before.Pause && now.Grenades >= before.Grenades &&
                        now.Sight >= before.Sight && now.Hearing >= before.Hearing &&
                        now.Settle <= before.Settle && now.HitPoints >= before.HitPoints, $"level {level} {now} eases off after {before}");
        }
        Assert.True(LevelDifficulty.For(30).Damage > LevelDifficulty.For(1).Damage);
        // The last levels' soldiers take more rounds and settle their aim sooner than the first's.
        Assert.True(LevelDifficulty.For(30).HitPoints > LevelDifficulty.For(1).HitPoints);
        Assert.True(LevelDifficulty.For(30).Settle < LevelDifficulty.For(1).Settle);
        Assert.Equal(LevelDifficulty.For(1), LevelDifficulty.For(-4));
        Assert.Equal(LevelDifficulty.For(30), LevelDifficulty.For(99));
    }

    // Armour grows, but the sniper's round stays one shot, one soldier, on every level.
    [Fact]
    public void The_sniper_rifle_fells_a_soldier_of_any_level_with_one_round()
    {
        var sniper = WeaponTable.Get(WeaponId.Sniper).Damage;
        for (var level = 1; level <= GameModes.LevelCount; level++)
            Assert.True(sniper >= LevelDifficulty.For(level).HitPoints, $"level {level}: {LevelDifficulty.For(level).HitPoints} hit points against the rifle's {sniper}");
    }

    // A player standing still in the open, 20 m off: how long he lasts is what the curve is for.
    [Theory]
    [InlineData(1, 1, 30, 60)]
    [InlineData(30, 1, 8, 15)]
    [InlineData(30, 4, 3, 5)]
    public void On_the_firing_range_a_player_in_the_open_falls_within_the_curve_s_times(int level, int soldiers, double least, double most)
    {
        var median = FiringRange.MedianTimeToFall(level, soldiers, 20f, firstSeed: 1, seeds: 10);
        Assert.InRange(median, least, most);
    }

    [Theory]
    [InlineData(15f, 30f, 30f)]
    [InlineData(38f, 30f, 38f)]
    public void A_soldier_opens_fire_as_far_off_as_it_sees(float shoot, float sight, float expected) =>
        Assert.Equal(expected, LevelDifficulty.ShootRange(shoot, sight));

    [Fact]
    public void In_fog_a_soldier_sees_no_farther_than_a_figure_stands_out_of_it()
    {
        var clear = new LevelFile { Fog = false, FogDensity = 0.04f };
        var fogged = new LevelFile { Fog = true, FogDensity = 0.04f };
        Assert.Equal(50f, LevelDifficulty.SightIn(clear, 50f));
        Assert.InRange(LevelDifficulty.SightIn(fogged, 50f), 30f, 40f);
        Assert.Equal(20f, LevelDifficulty.SightIn(fogged, 20f));
        // What the fog lets through at that reach is the contrast a figure needs to stand out.
        var reach = LevelDifficulty.FogReach(0.04f);
        Assert.Equal(LevelDifficulty.FogContrast, MathF.Exp(-MathF.Pow(0.04f * reach, 2)), 4);
    }
}
