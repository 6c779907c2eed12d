/*
 * Checks the orders that soldiers receive from a spawner, from the registry's group move and from
 * a trigger volume. The test agents only record where they are sent, so each test compares the
 * recorded moves with the exact destination and the run flag. Spawner tests use a deactivated
 * soldier as the template and look at the copies made from it.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Kit.Tests.Npc;

public sealed class OrdersTests
{
    [Fact]
    public void The_spawner_configures_a_soldier_before_it_starts_then_sends_it_running_to_its_waypoint()
    {
        using var yard = new Yard();
        var template = yard.Soldier(new Vector3(0f, 0f, 30f), 2, "Template");
        template.Object.SetActive(false);
        var route = new SceneObject(yard.World, "Route");
        for (var i = 0; i < 3; i++) new SceneObject(yard.World, "Waypoint " + i, route).Placement.Position = new Vector3(i * 4f, 0f, 20f);
        var group = route.Add<WaypointGroup>();
        // Spawns at 0.5, 1.5, 2.5 and 3.5 s would fit into the 4 s run, so the count of 2 below
        // comes from MaxAlive.
        var spawner = new SceneObject(yard.World, "Spawner").Add(new NpcSpawner
        {
            Template = template.Object, Waypoints = group, FirstWaypoint = 2, FirstDelay = 0.5f, Interval = 1f, MaxAlive = 2,
        });
        yard.Run(4);

        Assert.Equal(2, spawner.Made); // at most two alive at once
        var made = (TestAgent)spawner.Alive[0];
        Assert.NotSame(template, made);
        // The agent's own default for WalkOnPatrol is true, so the false seen here was set by the
        // spawner, before SpawnNPC ran.
        Assert.Equal((true, false, false, false, spawner), made.SeenAtSpawn);
        Assert.Same(group, made.WaypointGroup);
        Assert.Equal(2, made.FirstWaypoint);
        Assert.Equal(1, made.SpawnCalls);
        // FirstWaypoint counts from 1: the waypoints stand at x 0, 4 and 8, and number 2 is the
        // one at 4.
        Assert.Equal(new[] { (new Vector3(4f, 0f, 20f), true) }, made.Moves);
        Assert.Equal(0, template.SpawnCalls);
    }

    [Fact]
    public void A_hunting_spawner_sends_its_soldiers_at_the_player()
    {
        using var yard = new Yard();
        yard.PlayerObject!.Placement.Position = new Vector3(3f, 0f, 3f);
        var template = yard.Soldier(new Vector3(0f, 0f, 30f), 1, "Template");
        template.Object.SetActive(false);
        var spawner = new SceneObject(yard.World, "Spawner").Add(new NpcSpawner { Template = template.Object, HuntPlayer = true, FirstDelay = 100f });
        yard.Run(0.1);

        // No frame is stepped after this, so both the hunt flag and the move order must be given
        // within Spawn itself.
        var made = (TestAgent)spawner.Spawn()!;

        Assert.True(made.SeenAtSpawn!.Value.Hunt);
        var (to, run) = Assert.Single(made.Moves);
        Assert.True(run);
        Assert.True(Vector3.Distance(yard.PlayerObject.Placement.Position, to) < 0.01f);
    }

    [Fact]
    public void The_group_move_order_sends_only_followers_who_do_not_lead_and_they_answer()
    {
        using var yard = new Yard();
        var reply = new AudioClip("MoveReply", new float[2205], 22050);
        TestAgent Friend(string name, int faction, bool follows, bool leads)
        {
            var a = yard.Soldier(new Vector3(yard.Registry.Agents.Count * 2f, 0f, 5f), faction, name);
            a.FollowPlayer = follows;
            a.LeadPlayer = leads;
            a.VocalFx = a.Object.Add<AudioSource>();
            // Both clips are the same, so the count of plays holds whichever of the two is chosen.
            a.MoveToFx1 = a.MoveToFx2 = reply;
            // Added at once because the next call takes its x position from the number of agents;
            // the agent also adds itself when it starts.
            yard.Registry.Add(a);
            return a;
        }
        var follower = Friend("Follower", 1, true, false);
        var leader = Friend("Leader", 1, true, true);
        var standing = Friend("Standing", 1, false, false);
        var enemy = Friend("Enemy", 2, true, false);
        yard.Run(0.1);

        yard.Registry.OrderGroupMove(new Vector3(10f, 0f, 10f));

        Assert.Equal(new[] { (new Vector3(10f, 0f, 10f), true) }, follower.Moves);
        // The order ends the following, so the soldier is not called back to the player. The other
        // three each fail one condition: one leads, one does not follow, one is of another
        // faction.
        Assert.False(follower.FollowPlayer);
        Assert.All(new[] { leader, standing, enemy }, a => Assert.Empty(a.Moves));
        Assert.True(leader.FollowPlayer);
        Assert.Equal(1, yard.World.Audio.CountPlays("MoveReply"));
    }

    [Fact]
    public void The_move_trigger_orders_its_soldiers_when_the_player_walks_in()
    {
        using var yard = new Yard();
        var soldier = yard.Soldier(new Vector3(0f, 0f, 15f), 1, "Friend");
        var spot = new SceneObject(yard.World, "Spot");
        spot.Placement.Position = new Vector3(8f, 0f, 8f);
        var volume = new SceneObject(yard.World, "Trigger");
        volume.Placement.Position = new Vector3(0f, 1f, 6f);
        // The volume spans z 5 to 7 and x -2 to 2, ahead of the player at the origin and short of
        // the soldier at z 15.
        volume.Add(new BoxCollider { Size = new Vector3(4f, 2f, 2f), IsTrigger = true });
        var trigger = volume.Add(new NpcMoveTrigger { Soldiers = { soldier.Object }, Destination = spot.Placement });
        yard.Run(0.2);
        Assert.Equal(0, trigger.Fired);

        var controller = yard.PlayerObject!.Get<CharacterController>()!;
        // Sixty moves of 0.15 add up to 9 m, which takes the player in and out the far side, and
        // one crossing must fire just once. The world is stepped after each move so that the
        // volume can notice the player inside.
        for (var i = 0; i < 60; i++)
        {
            controller.Move(new Vector3(0f, 0f, 0.15f));
            yard.World.Step(Yard.Frame);
        }

        Assert.Equal(1, trigger.Fired);
        Assert.Equal(new[] { (new Vector3(8f, 0f, 8f), true) }, soldier.Moves);
    }
}
