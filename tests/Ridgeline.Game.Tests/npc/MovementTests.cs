/*
 * Tests how soldiers move: along patrols, after the player, on orders, and while held after a
 * shot. A test builds a SoldierYard, adds soldiers through it, changes the player's placement or
 * the soldier's fields, then steps the world by fixed frames and reads position, speed and post.
 * Line lays out patrol points, and Route turns a run into the list of waypoint indices that the
 * patrol tests compare. World time advances only when the yard is stepped, so the runs between two
 * orders are the time between them.
 */
using System.Numerics;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Game.Tests.Npc;

public sealed class MovementTests
{
    /// <summary>
    /// A corner 3 m inside the walls, more than 25 m from the spots these soldiers start at or walk
    /// to, so the player stays out of the way of the movement under test.
    /// </summary>
    private static readonly Vector3 FarPlayer = new(17f, 0f, 17f);

    /// <summary>
    /// Points lie 6 m apart on z = -10, clear of the wall across the yard: a count of 4 gives x =
    /// -9, -3, 3 and 9. A count of 6 would put the last at x = 21, outside the walls.
    /// </summary>
    private static Vector3[] Line(int count)
    {
        var points = new Vector3[count];
        for (var i = 0; i < count; i++) points[i] = new Vector3(-9f + 6f * i, 0f, -10f);
        return points;
    }

    // The list positions of the waypoints walked to, in order, over the run.
    private static List<int> Route(SoldierYard yard, AI ai, WaypointGroup group, double seconds)
    {
        // Seeded before the first step, so the starting waypoint is part of the route and seen[^1]
        // below has an element to read.
        var seen = new List<int> { group.IndexOf(ai.CurrentWaypoint) };
        for (var t = 0.0; t < seconds; t += SoldierYard.Frame)
        {
            yard.Step();
            var i = group.IndexOf(ai.CurrentWaypoint);
            // Sampled once per frame but stored on change, so a waypoint headed for during
            // hundreds of frames appears once, while a return to it later is listed again.
            if (i != seen[^1]) seen.Add(i);
        }
        return seen;
    }

    /// <summary>
    /// The first waypoint is counted from 1 while the expected route holds list positions from 0:
    /// first = 4 starts at position 3 and turns round at 0.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 1, 2, 3, 2, 1, 0, 1 })]
    [InlineData(4, new[] { 3, 2, 1, 0, 1, 2 })]
    public void A_patrol_walks_back_and_forth_over_its_waypoints(int first, int[] expected)
    {
        using var yard = new SoldierYard(FarPlayer);
        var group = Soldiers.Waypoints(yard.World, null, "Route", Line(4));
        var start = group.Waypoints[first - 1].Position + new Vector3(0f, 0f, 3f);
        var ai = yard.Soldier(new SoldierSettings { Position = start, Faction = 1, Waypoints = group, FirstWaypoint = first, WalkOnPatrol = false });

        // Allows 1.7 s for each expected entry, 13.6 s for eight of them, at running pace over 6 m
        // legs. Entries past the expected ones are cut off by Take below, so a faster soldier does
        // not fail the test.
        var route = Route(yard, ai, group, expected.Length * 1.7);

        Assert.Equal(expected, route.Take(expected.Length));
    }

    [Fact]
    public void A_single_patrol_keeps_the_last_waypoint_as_its_post()
    {
        using var yard = new SoldierYard(FarPlayer);
        var group = Soldiers.Waypoints(yard.World, null, "Route", Line(3));
        var ai = yard.Soldier(new SoldierSettings { Position = new Vector3(-9f, 0f, -7f), Faction = 1, Waypoints = group, PatrolOnce = true, WalkOnPatrol = false });

        var route = Route(yard, ai, group, 12.0);

        // The whole route is compared here, without Take: a turn back toward waypoint 1 within the
        // 12 s would add an entry and fail.
        Assert.Equal(new[] { 0, 1, 2 }, route);
        Assert.Equal(group.Waypoints[2].Position, ai.StartPosition);
        Assert.True(Vector3.Distance(ai.Position, group.Waypoints[2].Position) < 2.5f);
    }

    [Fact]
    public void A_single_waypoint_is_walked_to_and_then_kept()
    {
        using var yard = new SoldierYard(FarPlayer);
        var group = Soldiers.Waypoints(yard.World, null, "Post", new Vector3(-6f, 0f, -12f));
        var ai = yard.Soldier(new SoldierSettings { Position = new Vector3(-6f, 0f, 0f), Faction = 1, Waypoints = group, WalkOnPatrol = false });

        yard.Run(6.0);

        Assert.Equal(group.Waypoints[0].Position, ai.StartPosition);
        Assert.True(Vector3.Distance(ai.Position, group.Waypoints[0].Position) < 2.5f);
        // The first check shows arrival after a 12 m run; three more seconds show that the soldier
        // does not wander off again.
        yard.Run(3.0);
        Assert.True(Vector3.Distance(ai.Position, group.Waypoints[0].Position) < 2.5f);
    }

    [Fact]
    public void A_spawned_soldier_runs_to_its_first_waypoint_and_walks_from_then_on()
    {
        using var yard = new SoldierYard(FarPlayer);
        var group = Soldiers.Waypoints(yard.World, null, "Route", Line(3));
        var ai = yard.Soldier(new SoldierSettings { Position = new Vector3(-9f, 0f, 2f), Faction = 1, Waypoints = group });
        // Both fields must be set before SpawnNPC. walkOnPatrol starts false so that finding it
        // true at the end proves the soldier switched it on by itself after the first waypoint.
        ai.spawned = true;
        ai.walkOnPatrol = false;
        ai.SpawnNPC();

        yard.Run(0.4);
        Assert.Equal(ai.runSpeed, ai.SpeedAmt);
        // CurrentWaypoint moves on to position 1 once the first point, 12 m from the start, is
        // reached, so this marks the moment from which walking is expected.
        Assert.True(yard.RunUntil(() => group.IndexOf(ai.CurrentWaypoint) == 1, 6.0));
        yard.Run(0.4);
        Assert.True(ai.walkOnPatrol);
        Assert.Equal(ai.walkSpeed, ai.SpeedAmt);
    }

    [Fact]
    public void A_follower_runs_when_far_keeps_running_for_2_s_walks_when_near_and_stops_within_reach()
    {
        using var yard = new SoldierYard(new Vector3(-10f, 0f, -6f));
        // The speeds are tiny so that the soldier hardly moves, and the distance to the player is
        // what the test sets: first 6 m, then 4 m, then 2 m.
        var ai = yard.Soldier(new SoldierSettings { Position = new Vector3(-10f, 0f, 0f), Faction = 1, FollowOnUse = true, RunSpeed = 0.02f, WalkSpeed = 0.01f });
        ai.followPlayer = true;
        var player = yard.Rig.Player.Placement;

        yard.Run(0.5);
        Assert.Equal(ai.runSpeed, ai.SpeedAmt);

        // At 4 m the soldier is near enough to walk, but one second later it still runs because of
        // the 2 s hold. After 1.5 s more the hold has run out and the same distance gives walking
        // speed.
        player.Position = ai.Position + new Vector3(0f, 0f, -4f);
        yard.Run(1.0);
        Assert.Equal(ai.runSpeed, ai.SpeedAmt);
        player.Position = ai.Position + new Vector3(0f, 0f, -4f);
        yard.Run(1.5);
        Assert.Equal(ai.walkSpeed, ai.SpeedAmt);

        player.Position = ai.Position + new Vector3(0f, 0f, -2f);
        yard.Run(0.5);
        Assert.Equal(0f, ai.SpeedAmt);
    }

    [Fact]
    public void Use_toggles_follow_and_stay_once_per_half_second_and_stay_makes_the_spot_the_post()
    {
        using var yard = new SoldierYard(new Vector3(-10f, 0f, -6f));
        var ai = yard.Soldier(new SoldierSettings { Position = new Vector3(-10f, 0f, 0f), Faction = 1, FollowOnUse = true });
        yard.Run(1.0);
        // Either of two clips can answer an order, so their plays are summed, and the sum before
        // the order is the base for the check that exactly one reply was added.
        var replies = yard.World.Audio.CountPlays(SoldierVoices.Follow1.Name) + yard.World.Audio.CountPlays(SoldierVoices.Follow2.Name);

        Assert.True(ai.CanBeCommanded);
        ai.Command(yard.Rig.Controller);
        Assert.True(ai.followPlayer);
        Assert.Equal(replies + 1, yard.World.Audio.CountPlays(SoldierVoices.Follow1.Name) + yard.World.Audio.CountPlays(SoldierVoices.Follow2.Name));

        yard.Run(0.3);
        // Only 0.3 s after the accepted order, under the half second limit, so the soldier goes on
        // following. The next order comes 3 s later and is accepted.
        ai.CommandNPC();
        Assert.True(ai.followPlayer); // too soon after the last order

        yard.Run(3.0); // it follows toward the player
        var spot = ai.Position;
        // Proves that it really left its first spot, so the post checked below cannot be the
        // starting position by chance.
        Assert.True(Vector3.Distance(spot, new Vector3(-10f, 0f, 0f)) > 2.5f);
        ai.CommandNPC();
        Assert.False(ai.followPlayer);
        Assert.Equal(spot, ai.StartPosition);
        yard.Run(2.0);
        Assert.True(Vector3.Distance(ai.Position, spot) < 0.5f);
    }

    [Fact]
    public void Hostile_or_unfollowing_soldiers_cannot_be_commanded()
    {
        using var yard = new SoldierYard(FarPlayer);
        // The two refusals have different causes: the enemy would follow on use but is of faction
        // 2, while the friend is of faction 1 but was built without FollowOnUse.
        var enemy = yard.Soldier(new SoldierSettings { Position = new Vector3(-10f, 0f, 0f), Faction = 2, FollowOnUse = true });
        var friend = yard.Soldier(new SoldierSettings { Position = new Vector3(-12f, 0f, 0f), Faction = 1 });
        yard.Run(1.0);

        enemy.CommandNPC();
        friend.CommandNPC();

        Assert.False(enemy.CanBeCommanded || friend.CanBeCommanded);
        Assert.False(enemy.followPlayer || friend.followPlayer);
    }

    [Fact]
    public void Thirty_four_quick_uses_play_the_joke_once()
    {
        using var yard = new SoldierYard(new Vector3(-10f, 0f, -3f));
        var ai = yard.Soldier(new SoldierSettings { Position = new Vector3(-10f, 0f, 0f), Faction = 1, FollowOnUse = true });
        yard.Run(1.0);

        for (var use = 0; use < 34; use++)
        {
            ai.CommandNPC();
            // Six frames of 1/60 s. The 34 uses span about 3.4 s, and the gaps stay far below half
            // a second, so they count as quick although many are too soon to toggle the order.
            for (var f = 0; f < 6; f++) yard.Step(); // 0.1 s between uses
        }

        Assert.Equal(1, yard.World.Audio.CountPlays(SoldierVoices.Joke.Name));
        Assert.Equal(0, ai.JokeCount);

        // A slow use starts the count again without counting itself.
        ai.CommandNPC();
        // A pause of 0.7 s makes the next use a slow one, so the count must read zero after it
        // whatever the use before the pause did.
        yard.Run(0.7);
        ai.CommandNPC();
        Assert.Equal(0, ai.JokeCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_ordered_move_makes_a_new_post_run_or_walk_to(bool run)
    {
        using var yard = new SoldierYard(FarPlayer);
        var ai = yard.Soldier(new SoldierSettings { Position = new Vector3(-10f, 0f, 0f), Faction = 1 });
        yard.Run(0.5);
        var post = new Vector3(-10f, 0f, -12f);

        ai.GoToPosition(post, run);
        yard.Run(0.4);
        // Read 0.4 s after the order, while most of the 12 m still lies ahead; on arrival the
        // speed would no longer tell running from walking.
        Assert.Equal(run ? ai.runSpeed : ai.walkSpeed, ai.SpeedAmt);

        yard.Run(12.0);
        Assert.True(Vector3.Distance(ai.Position, post) < 2.5f);
        Assert.Equal(post, ai.StartPosition);
    }

    [Fact]
    public void A_patrol_ordered_to_run_somewhere_stops_there_and_keeps_it()
    {
        using var yard = new SoldierYard(FarPlayer);
        var group = Soldiers.Waypoints(yard.World, null, "Route", Line(3));
        var ai = yard.Soldier(new SoldierSettings { Position = new Vector3(-9f, 0f, -7f), Faction = 1, Waypoints = group });
        yard.Run(0.5);
        var post = new Vector3(-14f, 0f, 8f);

        ai.GoToPosition(post, true);
        yard.Run(8.0);
        Assert.True(Vector3.Distance(ai.Position, post) < 2.5f);
        // The waypoint is remembered after arrival and compared by reference 4 s later: a patrol
        // that had resumed would have moved on or left the post.
        var waypoint = ai.CurrentWaypoint;
        yard.Run(4.0);
        Assert.Same(waypoint, ai.CurrentWaypoint);
        Assert.True(Vector3.Distance(ai.Position, post) < 2.5f);
    }

    [Fact]
    public void Nothing_moves_during_the_hold_after_a_shot()
    {
        using var yard = new SoldierYard(FarPlayer);
        var ai = yard.Soldier(new SoldierSettings { Position = new Vector3(-10f, 0f, 0f), Faction = 1 });
        yard.Run(0.5);
        // attackTime is the end of the hold, not the moment of the shot. It is set before the move
        // order, so the order is given while the soldier is already held.
        ai.attackTime = yard.Now + 2f;
        ai.GoToPosition(new Vector3(-10f, 0f, -12f), true);
        var at = ai.Position;

        yard.Run(1.9);
        // Exact equality is meant: 1.9 s into a 2 s hold not even a small drift is allowed. One
        // second later the hold is over and the pending order must have moved the soldier.
        Assert.Equal(at, ai.Position);
        yard.Run(1.0);
        Assert.NotEqual(at, ai.Position);
    }
}
