/*
 * Plays a seeded minute in the soldier yard with the player moved by script, and checks that
 * hostile soldiers engage, shoot and hurt him while the friendly one obeys an order to follow.
 * Engagement and the friend's closeness are gathered frame by frame, since either may have passed
 * by the time the minute ends.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Checks;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Game.Tests.Checks;

public sealed class SoldierCheckSceneTests
{
    [Fact]
    public void In_a_minute_of_the_check_yard_the_soldiers_notice_the_player_and_fight()
    {
        var world = new World(new WorldOptions { RethrowErrors = true, Seed = 3 });
        world.MakeCurrent();
        SoldierCheckScene.Register(world.Scenes);
        world.Scenes.Load(SoldierCheckScene.Name);
        world.Step(1.0 / 60);
        world.Step(1.0 / 60);

        var player = world.FindWithTag("Player")!;
        var controller = player.Get<PlayerController>()!;
        var status = world.FindObjectOfType<SoldierCheckStatus>()!;
        var soldiers = new List<AI>();
        world.FindObjectsOfType(soldiers);
        Assert.Equal(5, soldiers.Count);
        // Faction 1 marks the friend; the shot count below treats the other soldiers as hostile.
        var friend = soldiers.Find(s => s.factionNum == 1)!;
        Assert.True(friend.CanBeCommanded);

        // The player walks up the middle of the yard and stands in the open.
        var maxEngaged = 0;
        var shots = 0;
        var friendFollowed = false;
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            var t = frame / 60f;
            // Only X and Z are scripted, and Y stays as the world left it. At 2.5 m/s for 6 s the
            // walk goes from z = -24 to about -9.
            if (t < 6f) player.Placement.Position = new Vector3(0f, player.Placement.Position.Y, -24f + t * 2.5f);
            if (frame == 60) friend.Command(controller); // the friend, back in the corner, is told to follow
            world.Step(1.0 / 60);
            maxEngaged = Math.Max(maxEngaged, status.Engaged);
            // Stays true once the order and a distance under 4 m have held in the same frame, so
            // the friend may move off again later.
            friendFollowed |= friend.followPlayer && Vector3.Distance(friend.Position, player.Placement.Position) < 4f;
        }
        foreach (var s in soldiers)
            if (s.factionNum != 1) shots += s.Get<NpcAttack>()!.ShotsFired;

        Assert.True(maxEngaged >= 1, "soldiers engaging the player at once: " + maxEngaged);
        Assert.True(shots >= 5, "hostile shots: " + shots);
        Assert.True(controller.HitPoints < 100f);
        // The friend may still be fighting from cover at the minute; it joins the player once it can.
        for (var frame = 0; frame < 60 * 30 && !friendFollowed; frame++)
        {
            world.Step(1.0 / 60);
            friendFollowed |= friend.followPlayer && Vector3.Distance(friend.Position, player.Placement.Position) < 4f;
        }
        Assert.True(friendFollowed);
        Assert.Equal(0, world.ErrorCount);
    }
}
