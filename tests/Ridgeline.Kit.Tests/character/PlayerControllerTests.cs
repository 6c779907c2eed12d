/*
 * Checks how the player controller handles hit points, health packs, the health display, orders to
 * soldiers, aiming and the sound of being hit. Each test makes a PlayerFixture, changes the
 * player, the store or the input device, and usually steps frames, because keys, display and the
 * loss of the level are dealt with there. UseHealthPack and ApplyDamage act at once when called.
 * The number of packs lives in the world's store under KitKeys.GiveHealth, so a test sets and
 * reads it there.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Kit.Tests.Character;

public sealed class PlayerControllerTests
{
    [Theory]
    [InlineData(1.01f, false)]
    [InlineData(1.0f, true)]
    [InlineData(0.4f, true)]
    [InlineData(-5f, true)]
    public void The_level_is_lost_at_one_hit_point_or_less_and_every_frame_after(float hitPoints, bool lost)
    {
        using var f = new PlayerFixture();
        f.Player.HitPoints = hitPoints;
        f.Frames(3);
        // The hook is called again in each frame the player stays at or below the limit, so three
        // frames give three calls and whatever listens must bear repeats.
        Assert.Equal(lost ? 3 : 0, f.Hooks.PlayerDeaths);
        Assert.Equal(lost, f.Player.IsDead);
    }

    [Fact]
    public void Damage_that_brings_the_player_to_one_hit_point_loses_the_level()
    {
        using var f = new PlayerFixture();
        // From 100 hit points this leaves 1.5, just above the limit; the second hit of 0.5 leaves
        // exactly 1, which already loses.
        f.Player.ApplyDamage(new DamageInfo(98.5f, Vector3.Zero, Vector3.UnitZ, null, DamageKind.Bullet));
        f.Frames(1);
        Assert.Equal(0, f.Hooks.PlayerDeaths);
        f.Player.ApplyDamage(new DamageInfo(0.5f, Vector3.Zero, Vector3.UnitZ, null, DamageKind.Bullet));
        f.Frames(1);
        Assert.Equal(1, f.Hooks.PlayerDeaths);
    }

    /// <summary>
    /// The columns are name, hit points, packs, whether one is used, then hit points and packs
    /// afterwards. A pack fills up to the maximum however little is missing: 99.5 becomes 100 and
    /// the pack is spent. A negative stock counts as none and is left as it is, not set to 0.
    /// </summary>
    public static TheoryData<string, float, int, bool, float, int> HealthPackCases => new()
    {
        { "hurt, two packs", 40f, 2, true, 100f, 1 },
        { "hurt, one pack", 99.5f, 1, true, 100f, 0 },
        { "hurt, no pack", 40f, 0, false, 40f, 0 },
        { "hurt, negative packs", 40f, -2, false, 40f, -2 },
        { "healthy, packs", 100f, 3, false, 100f, 3 },
    };

    [Theory]
    [MemberData(nameof(HealthPackCases))]
    public void A_health_pack_is_used_only_below_the_maximum_and_with_one_in_stock(string _, float hitPoints, int packs, bool used,
        float hitPointsAfter, int packsAfter)
    {
        using var f = new PlayerFixture();
        f.World.Store.SetInt(KitKeys.GiveHealth, packs);
        f.Player.HitPoints = hitPoints;
        Assert.Equal(used, f.Player.UseHealthPack());
        Assert.Equal(hitPointsAfter, f.Player.HitPoints);
        Assert.Equal(packsAfter, f.World.Store.GetInt(KitKeys.GiveHealth));
    }

    [Fact]
    public void The_health_pack_key_uses_one_pack()
    {
        using var f = new PlayerFixture();
        f.World.Store.SetInt(KitKeys.GiveHealth, 2);
        f.Player.HitPoints = 10f;
        // Goes through the input device and a frame, where the cases above call UseHealthPack
        // directly.
        f.Tap(Key.H);
        Assert.Equal(100f, f.Player.HitPoints);
        Assert.Equal(1, f.World.Store.GetInt(KitKeys.GiveHealth));
    }

    [Fact]
    public void The_hud_shows_packs_fill_and_percent_every_frame()
    {
        using var f = new PlayerFixture();
        var world = f.World;
        var packs = new SceneObject(world, "Packs").Add<Text>();
        var bar = new SceneObject(world, "Bar").Add<Image>();
        var percents = new[] { new SceneObject(world, "P1").Add<Text>(), new SceneObject(world, "P2").Add<Text>(), new SceneObject(world, "P3").Add<Text>() };
        var p = f.Player;
        p.HealthPacksText = packs;
        p.HealthBar = bar;
        p.HealthTexts = percents;
        // A maximum other than 100 tells fill and hit points apart: 147 / 200 = 0.735, shown as
        // 74.
        p.MaximumHitPoints = 200f;
        p.HitPoints = 147f;
        world.Store.SetInt(KitKeys.GiveHealth, 4);
        f.Frames(1);

        Assert.Equal(4, p.HealthPacks);
        Assert.Equal("4", packs.Value);
        Assert.Equal(0.735f, p.HealthFill, 4);
        Assert.Equal(0.735f, bar.FillAmount, 4);
        Assert.Equal("74", p.HealthPercentText);
        Assert.All(percents, t => Assert.Equal("74", t.Value));

        // The next frame follows a change made anywhere.
        world.Store.SetInt(KitKeys.GiveHealth, 3);
        p.HitPoints = 200f;
        f.Frames(1);
        Assert.Equal("3", packs.Value);
        Assert.Equal(1f, bar.FillAmount);
        Assert.All(percents, t => Assert.Equal("100", t.Value));
    }

    [Theory]
    [InlineData(100f, 26.499998f, "27")]
    [InlineData(150f, 110f, "74")] // 73.333...
    [InlineData(100f, 1.2f, "2")] // alive is never 0
    [InlineData(100f, 100f, "100")]
    public void The_health_text_is_a_whole_percent(float maximum, float hitPoints, string shown)
    {
        // The percent is rounded up: 26.499998 of 100 shows 27, and 110 of 150 is 73.33 and shows
        // 74. Rounding up is also what keeps a small remainder from showing as 0, while a full bar
        // stays at 100.
        using var f = new PlayerFixture();
        var text = new SceneObject(f.World, "Percent").Add<Text>();
        f.Player.HealthTexts = [text];
        f.Player.MaximumHitPoints = maximum;
        f.Player.HitPoints = hitPoints;
        f.Frames(1);
        Assert.Equal(shown, text.Value);
    }

    /// <summary>
    /// Counts the orders it receives. Command does not look at Friendly itself, so an unfriendly
    /// soldier stays at 0 only if the caller asks CanBeCommanded first.
    /// </summary>
    private sealed class Soldier : Component, ICommandable
    {
        public bool Friendly = true;
        public int Orders;
        public bool CanBeCommanded => Friendly;
        public void Command(PlayerController player) => Orders++;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Use_commands_the_friendly_soldier_the_player_aims_at(bool friendly, int orders)
    {
        using var f = new PlayerFixture();
        var obj = new SceneObject(f.World, "Soldier");
        obj.Placement.Position = new Vector3(0f, 0f, 6f);
        // The collider sits on a child while the commandable component is on the parent, so the
        // player has to look upwards from what the aim hits. The box spans heights 1.1 to 2.1, in
        // the line of view 6 units ahead.
        var chest = new SceneObject(f.World, "Chest", obj);
        chest.Placement.LocalPosition = new Vector3(0f, 1.6f, 0f);
        chest.Add<BoxCollider>().Size = new Vector3(0.8f, 1f, 0.5f);
        var soldier = obj.Add(new Soldier { Friendly = friendly });
        f.Tap(Key.F);
        Assert.Equal(orders, soldier.Orders);
    }

    [Fact]
    public void Aiming_down_the_sights_needs_a_gun_in_hand_and_holds_the_player_to_a_walk()
    {
        using var f = new PlayerFixture();
        f.Device.SetPointerButton(PointerButton.Right, true);
        f.Frames(2);
        Assert.False(f.Player.AimingDownSights); // nothing owned, nothing in hand
        f.Own(WeaponId.M416);
        f.Frames(2);
        Assert.True(f.Player.AimingDownSights);
        // These keys ask for a sprint, but the aim began first and holds the player to a walk.
        f.Device.SetKey(Key.W, true);
        f.Device.SetKey(Key.LeftShift, true);
        f.Frames(2);
        Assert.True(f.Player.AimingDownSights);
        Assert.False(f.Walker.Sprinting);
        // The sprint keys are still down, so letting go of the aim is enough to start the sprint.
        // Pressing aim again then has no effect: whichever of the two began first lasts.
        f.Device.SetPointerButton(PointerButton.Right, false);
        f.Frames(2);
        Assert.True(f.Walker.Sprinting);
        f.Device.SetPointerButton(PointerButton.Right, true);
        f.Frames(2);
        Assert.False(f.Player.AimingDownSights); // a sprint is not broken off by the aim button
    }

    // The player faces +Z with the camera behind the shoulder: a shooter off to one side is heard on that side.
    [Theory]
    [InlineData("on the left", -12f, 2f, -1)]
    [InlineData("on the right", 12f, 2f, 1)]
    [InlineData("behind on the left", -6f, -14f, -1)]
    [InlineData("ahead on the right", 12f, 14f, 1)]
    public void Being_hit_is_heard_from_the_side_the_round_came_from(string side, float x, float z, int panSign)
    {
        using var f = new PlayerFixture();
        var shooter = new SceneObject(f.World, "Shooter");
        shooter.Placement.Position = new Vector3(x, 0f, z);
        // Clears earlier sounds, so the count below is of this hit alone.
        f.World.Audio.ClearRecord();
        // The round's direction is the same +Z in every row, so the side can come only from where
        // the shooter stands.
        f.Player.ApplyDamage(new DamageInfo(5f, new Vector3(0f, 1.4f, 0f), Vector3.UnitZ, shooter, DamageKind.Bullet));

        Assert.Equal(1, f.World.Audio.CountPlays(nameof(Media.GameSound.PlayerHit)));
        var mix = f.World.Audio.Hear(f.Player.HurtSound!, 1f);
        // Pan is negative on the left and positive on the right; the 0.25 minimum asks for a side
        // that can be heard, not just the right sign.
        Assert.True(MathF.Sign(mix.Pan) == panSign && MathF.Abs(mix.Pan) > 0.25f, $"{side}: pan {mix.Pan}");
        Assert.True(mix.Gain > 0.5f, $"{side}: gain {mix.Gain}");
    }

    [Fact]
    public void A_hard_landing_hurts_from_no_side()
    {
        using var f = new PlayerFixture();
        // There is no source and the direction is straight down, so nothing points to a side and
        // the sound must sit in the middle.
        f.Player.ApplyDamage(new DamageInfo(5f, Vector3.Zero, -Vector3.UnitY, null, DamageKind.Fall));
        Assert.Equal(0f, f.World.Audio.Hear(f.Player.HurtSound!, 1f).Pan, 3);
    }
}
