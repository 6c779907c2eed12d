using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Play;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Minimap;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>The mission's boxes on the HUD of the shipped gameplay scene, read as the player reads them.</summary>
public sealed class MissionHudSceneTests
{
    private const string Bomb = "Plant the bomb on the yellow spot";

    public static TheoryData<int, string?, string?, string?, bool> Boxes => new()
    {
        // level, then what shows beside TIME, ENEMIES and TARGETS LEFT at the first tick, and the bomb prompt
        { 1, null, "2/2", null, false },  // plain objective: the enemy count
        { 3, "29", null, null, false },   // car run: its 30-second clock alone
        { 4, null, null, null, true },    // bomb
        { 5, "119", "8/8", null, false }, // objective against the 120-second clock, with the count
        { 6, null, null, "5", false },    // standing sniper: the targets left
        { 8, null, null, "8", false },    // free sniper
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Each_kind_of_mission_shows_its_own_boxes(int level, string? time, string? enemies, string? targets, bool bomb)
    {
        var game = new ShippedGame(seed: level);
        game.Play(level);
        game.Seconds(MissionAI.ClockDelay);

        foreach (var (caption, value) in new[] { ("TIME", time), ("ENEMIES", enemies), ("TARGETS LEFT", targets) })
        {
            if (value == null) Assert.False(game.Shows(caption), $"level {level} shows {caption}");
            else Assert.Equal(value, game.Beside(caption));
        }
        Assert.Equal(bomb, game.Shows(Bomb));
    }

    [Theory]
    [InlineData(3, MissionKinds.CarRunSeconds)]
    [InlineData(5, MissionKinds.ObjectiveSeconds)]
    public void The_countdown_box_counts_a_second_at_a_time(int level, int length)
    {
        var game = new ShippedGame(seed: level);
        game.Play(level);
        // From the first frame the clock reads its length, as the radio says it.
        game.Seconds(1.0 / 60);
        Assert.Equal(length.ToString(), game.Beside("TIME"));
        game.Seconds(MissionAI.ClockDelay - 1.0 / 60);
        for (var left = length - 1; left > length - 4; left--)
        {
            Assert.Equal(left.ToString(), game.Beside("TIME"));
            game.Seconds(MissionAI.ClockInterval);
        }
        Assert.False(game.The<GameManager>().IsOver);
    }

    [Fact]
    public void The_targets_left_of_a_sniper_level_count_down_with_each_kill_and_the_last_wins()
    {
        var game = new ShippedGame(seed: 6);
        game.Play(6);
        var soldiers = new List<SceneObject>();
        game.World.FindAllWithTag(MissionAI.SoldierTag, soldiers);
        Assert.Equal(5, soldiers.Count);
        Assert.Equal("5", game.Beside("TARGETS LEFT"));

        var player = game.World.FindWithTag(MissionAI.PlayerTag)!;
        for (var i = 0; i < soldiers.Count; i++)
        {
            var shot = new DamageInfo(1000f, soldiers[i].Placement.Position, Vector3.UnitZ, player, DamageKind.Bullet);
            soldiers[i].GetInParents<IDamageable>()!.ApplyDamage(shot);
            game.Frames(2);
            if (i < soldiers.Count - 1) Assert.Equal((soldiers.Count - 1 - i).ToString(), game.Beside("TARGETS LEFT"));
        }
        Assert.True(game.Shows("LEVEL COMPLETE"));
        Assert.False(game.Shows("TARGETS LEFT"));
        Assert.Equal(1, game.Logged("Mission DOne"));
    }

    [Theory]
    [InlineData(2, true)]   // the objective marker
    [InlineData(13, true)]  // a beacon far out in the fog
    [InlineData(15, true)]  // the car's pad
    [InlineData(16, true)]  // the bomb spot
    [InlineData(6, false)]  // a sniper post has nowhere to go
    [InlineData(17, false)] // clear the valley: no marker
    public void The_radar_marks_where_the_mission_sends_the_player_even_out_of_range(int level, bool marked)
    {
        var game = new ShippedGame(seed: level);
        game.Play(level);
        game.Frames(2);
        var radar = game.The<Radar>();
        var centre = new Vector2(radar.Placement.Position.X, radar.Placement.Position.Y);
        var marks = new List<Image>();
        radar.Object.GetAllInChildren(marks);
        var rings = marks.Where(m => m.Object.Name == "Radar Blip" && m.Enabled && m.Color == radar.ObjectiveColor).ToList();
        Assert.Equal(marked ? 1 : 0, rings.Count);
        if (marked) Assert.InRange(Vector2.Distance(rings[0].Center, centre), 0f, radar.Radius);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(20)]
    public void A_death_in_the_bomb_blast_shows_the_blood_over_the_failed_panel(int level)
    {
        var game = new ShippedGame(seed: level);
        game.Play(level);
        game.Frames(2);
        var player = game.The<PlayerController>();
        player.HitPoints = player.MaximumHitPoints = 1e6f; // only the blast decides
        player.Placement.Position = game.World.Find(MissionAI.BombSpotName)!.Placement.Position;
        game.Seconds(MissionAI.FuseSeconds + MissionAI.BlastSettle + 1);

        var gm = game.The<GameManager>();
        Assert.True(gm.IsOver);
        Assert.True(gm.pnGameOver!.Active);
        var blood = game.World.Find("pnBlood")!;
        Assert.True(blood.Active, "the blood overlay is hidden");
        Assert.True(game.Shows("CAUGHT IN THE BLAST"));
        // It draws over the failed panel and lets its buttons be clicked.
        var canvas = new List<SceneObject>(gm.pnGameOver.Parent!.Children);
        Assert.True(canvas.IndexOf(blood) > canvas.IndexOf(gm.pnGameOver));
        game.Click("Replay");
    }

    [Theory]
    [InlineData(2, 26.499998f, "27")]
    [InlineData(17, 73.33334f, "74")]
    public void The_health_box_reads_a_whole_percent(int level, float hitPoints, string shown)
    {
        var game = new ShippedGame(seed: level);
        game.Play(level);
        game.The<PlayerController>().HitPoints = hitPoints;
        game.Frames(1);
        Assert.Equal(shown, game.Beside("%"));
    }
}
