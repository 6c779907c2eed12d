/*
 * Tests the two ways PlayerLookup.Find gets the player: through the game's camera, which also
 * yields the weapon object, and by the Player tag when that camera is absent.
 */
using Ridgeline.Engine;
using Ridgeline.Game.Cameras;
using Ridgeline.Game.Npc;
using Ridgeline.Game.Tests.Scenes;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Tests.Npc;

public sealed class PlayerLookupTests
{
    [Fact]
    public void In_play_soldiers_find_the_player_and_the_gun_through_the_game_camera()
    {
        // The full game is started in level 3 because the references come from its CameraControl,
        // and five frames pass before the lookup.
        var game = new ShippedGame(seed: 3);
        game.Play(3);
        game.Frames(5);
        var controller = game.The<PlayerController>();

        var found = PlayerLookup.Find(game.World);
        Assert.Same(controller.Object, found.PlayerObj);
        Assert.NotNull(found.WeaponObj);
        Assert.Same(game.The<CameraControl>().weaponObj, found.WeaponObj);
    }

    [Fact]
    public void Without_the_game_camera_the_object_tagged_player_is_found_or_nothing()
    {
        var world = new World(new WorldOptions { RethrowErrors = true });
        new SceneObject(world, "Main Camera").Add<Engine.Camera>();
        Assert.Equal(new PlayerRefs(null, null), PlayerLookup.Find(world));

        // The name is deliberately not Player, so the tag alone must find it. The weapon stays
        // null, as a tag leads to no gun.
        var player = new SceneObject(world, "Someone") { Tag = "Player" };
        Assert.Equal(new PlayerRefs(player, null), PlayerLookup.Find(world));
    }
}
