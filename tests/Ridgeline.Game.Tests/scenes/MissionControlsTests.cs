/*
 * Checks which on-screen controls and keys each kind of mission leaves working, by playing shipped
 * levels through ShippedGame. The table test reads the controls right after the level starts. The
 * others press keys and mouse buttons on the simulated device, let frames pass, and compare
 * position, view or ammunition with values taken beforehand.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Play;
using Ridgeline.Game.Settings;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Touch;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>The on-screen controls and the keys as each kind of mission leaves them on the shipped gameplay scene.</summary>
public sealed class MissionControlsTests
{
    /// <summary>
    /// The two flags vary independently: level 3 keeps the stick and loses the weapon button, level
    /// 6 does the reverse.
    /// </summary>
    public static TheoryData<int, bool, bool> Controls => new()
    {
        // level, the move stick shows, the weapon button (the gun change, SWAP) shows
        { 1, true, true },   // plain objective
        { 3, true, false },  // car runs
        { 9, true, false },
        { 24, true, false },
        { 4, true, false },  // bomb missions
        { 30, true, false },
        { 5, true, true },   // objective against the clock
        { 6, false, true },  // standing sniper: the stick goes, the weapon button stays
        { 14, false, true },
        { 26, false, true },
        { 8, true, true },   // free sniper
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Each_kind_of_mission_hides_the_controls_it_has_no_use_for(int level, bool stick, bool weapon)
    {
        // The setting is switched on before the game starts, so a hidden control is the mission's
        // doing and not the setting's.
        var game = new ShippedGame(s => s.SetInt(SettingsCatalog.Key(SwitchSetting.OnScreenControls), 1), seed: level);
        game.Play(level);
        Assert.Equal(stick, game.The<TouchJoystick>().IsLive);
        Assert.Equal(weapon, game.Shows("SWAP"));
        // FIRE shows in every case, which rules out a pass because all the buttons were hidden.
        Assert.True(game.Shows("FIRE"));
    }

    /// <summary>
    /// Length over the ground, ignoring height: (3, 7, 4) gives 5.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Theory]
    [InlineData(6, Key.W)]
    [InlineData(14, Key.W)]
    [InlineData(26, Key.W)]
    [InlineData(6, Key.A)]
    [InlineData(6, Key.S)]
    [InlineData(6, Key.D)]
    public void The_movement_keys_do_not_walk_a_standing_sniper_off_the_tower(int level, Key key)
    {
        var game = new ShippedGame(seed: level);
        game.Play(level);
        var player = game.World.FindWithTag(MissionAI.PlayerTag)!;
        var start = player.Placement.Position;
        // Staying put proves nothing unless the player really starts high up.
        Assert.True(start.Y > 5f, $"level {level} starts on its tower, not at {start}");

        // Shift stays down for the whole of the hold, so the key is tried together with it.
        game.Device.SetKey(Key.LeftShift, true);
        game.Hold(key, 4);
        game.Device.SetKey(Key.LeftShift, false);
        var moved = player.Placement.Position - start;
        // Flat drops the height, so a fall is checked separately through Y.
        Assert.True(Flat(moved) < 0.05f && MathF.Abs(moved.Y) < 0.05f, $"level {level}: {key} moved the player by {moved}");
        Assert.False(game.The<GameManager>().IsOver);
    }

    /// <summary>
    /// The counterpart to the tower test: the same key does move a player whose mission allows
    /// walking.
    /// </summary>
    [Fact]
    public void A_free_sniper_walks_with_the_keys()
    {
        var game = new ShippedGame(seed: 8);
        game.Play(8);
        var player = game.World.FindWithTag(MissionAI.PlayerTag)!;
        var start = player.Placement.Position;
        game.Hold(Key.W, 1);
        Assert.True(Flat(player.Placement.Position - start) > 2f);
    }

    [Fact]
    public void On_the_tower_the_mouse_still_aims_turns_the_view_and_fires()
    {
        var game = new ShippedGame(seed: 6);
        game.Play(6);
        var player = game.World.FindWithTag(MissionAI.PlayerTag)!.Get<PlayerController>()!;
        var look = game.The<MouseLook>();
        var ammo = game.The<GamePlayHud>().Ammo!;

        // The right button is never released, so both the turn and the shot below happen with it
        // held.
        game.Device.SetPointerButton(PointerButton.Right, true);
        game.Seconds(0.5);
        Assert.True(player.AimingDownSights);
        var yaw = look.Yaw;
        // Taken once aiming is confirmed, so movement from raising the weapon is not counted as
        // turning.
        var facing = player.Placement.Forward;
        game.Look(new Vector2(3000f, 0f), frames: 20);
        Assert.True(look.Yaw > yaw + 10f, $"the view turned from {yaw} to {look.Yaw}");
        // The dot product of two unit vectors is the cosine of their angle, so below 0.99 means a
        // turn of more than about 8 degrees.
        Assert.True(Vector3.Dot(facing, player.Placement.Forward) < 0.99f, "the aiming player turns with the view");

        // Read after the turn, just before the trigger, so only this shot can account for the
        // change.
        var before = ammo.Value;
        game.Device.SetPointerButton(PointerButton.Left, true);
        game.Frames(3);
        game.Device.SetPointerButton(PointerButton.Left, false);
        game.Frames(3);
        Assert.NotEqual(before, ammo.Value); // a round gone from the magazine
    }
}
