/*
 * Tests how NpcRegistry.FindClosestTarget chooses between the player and other agents. The search
 * reports through the asker's own fields, such as Target and TargetAIComponent, so each test sets
 * up a yard, adds agents to the registry, runs a search and reads those fields. Hand-written cases
 * pin the rules for stance, hearing, hunting, factions, range and sight. A randomised crowd then
 * compares the search with a plain scan, and a last test moves an agent between two searches with
 * no world step in between.
 */
using System.Numerics;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Kit.Tests.Npc;

public sealed class ClosestTargetTests
{
    private const float Range = 30f;

    /// <summary>
    /// Unchanged means that the search found nobody and must leave the asker's earlier target in
    /// place.
    /// </summary>
    public enum Pick { Player, First, Second, Unchanged }

    public enum Stance { Standing, Crouching, Prone }

    // Asker at the origin facing nothing in particular; the player and two other agents along the x axis.
    public sealed record Case(string Name, int Faction, float PlayerAt, Stance Stance, bool Heard, bool Hunt,
        float FirstAt, int FirstFaction, float SecondAt, int SecondFaction, Pick Expected)
    {
        /// <summary>
        /// The test runner shows an argument through ToString, so a failing row appears under its
        /// name instead of as a long list of the record's values.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Distances are from the asker and are judged against a Range of 30. In the prone row 30 x 0.4
    /// x 0.75 = 9, so a player at 9.5 is missed and the agent at 12 is taken, although it is
    /// further away.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("equal distances pick the first in the list", 2, 50f, Stance.Standing, false, false, 8f, 1, 8f, 1, Pick.First),
        new Case("standing player at 10 beats an agent at 12", 2, 10f, Stance.Standing, false, false, 12f, 1, 40f, 1, Pick.Player),
        new Case("crouching player at 13 loses to the agent at 12", 2, 13f, Stance.Crouching, false, false, 12f, 1, 40f, 1, Pick.First),
        new Case("crouching player at 11 is within its shortened range", 2, 11f, Stance.Crouching, false, false, 12f, 1, 40f, 1, Pick.Player),
        new Case("prone player at 9.5 is beyond 30 x 0.4 x 0.75", 2, 9.5f, Stance.Prone, false, false, 12f, 1, 40f, 1, Pick.First),
        new Case("heard player counts at full range even crouching", 2, 13f, Stance.Crouching, true, false, 20f, 1, 40f, 1, Pick.Player),
        new Case("faction 1 never picks the player by itself", 1, 2f, Stance.Standing, false, false, 12f, 2, 40f, 3, Pick.First),
        new Case("hunt mode picks the player from anywhere", 1, 200f, Stance.Standing, false, true, 3f, 2, 40f, 3, Pick.Player),
        new Case("the nearest hostile wins over a nearer friend", 2, 50f, Stance.Standing, false, false, 3f, 2, 6f, 3, Pick.Second),
        new Case("faction 3 fights faction 1 and 2 alike", 3, 50f, Stance.Standing, false, false, 9f, 2, 5f, 1, Pick.Second),
        new Case("faction 3 spares faction 3", 3, 50f, Stance.Standing, false, false, 9f, 3, 50f, 3, Pick.Unchanged),
        new Case("other factions fight no agent but see the player", 7, 20f, Stance.Standing, false, false, 3f, 2, 4f, 1, Pick.Player),
        new Case("an agent exactly at the range is out", 2, 50f, Stance.Standing, false, false, Range, 1, 60f, 1, Pick.Unchanged),
        new Case("nobody in range keeps the old target", 2, 31f, Stance.Standing, false, false, 35f, 1, 40f, 1, Pick.Unchanged),
    };

    [Theory]
    [InlineData(true, "Player")]
    [InlineData(false, "Nearer")]
    public void The_player_in_plain_view_comes_before_a_nearer_enemy_behind_a_wall(bool wall, string expected)
    {
        using var yard = new Yard();
        yard.PlayerObject!.Placement.Position = new Vector3(20f, 0f, 0f);
        var asker = yard.Soldier(Vector3.Zero, 2, "Asker");
        var nearer = yard.Soldier(new Vector3(0f, 0f, 10f), 3, "Nearer");
        // Eyes at 1.5 are below the top of the wall, which reaches from 0 to 3, so the sight line
        // between these two agents runs into it.
        asker.EyeHeight = nearer.EyeHeight = 1.5f;
        yard.Registry.Add(asker);
        yard.Registry.Add(nearer);
        if (wall)
        {
            var w = new Ridgeline.Engine.SceneObject(yard.World, "Wall");
            // The wall crosses the z axis halfway to Nearer and is 6 wide, so it leaves the
            // player's line along x open. Without it, Nearer at 10 beats the player at 20.
            w.Placement.Position = new Vector3(0f, 1.5f, 5f);
            w.Add(new Ridgeline.Engine.BoxCollider { Size = new Vector3(6f, 3f, 0.4f) });
        }

        yard.Registry.FindClosestTarget(asker.Object, asker, asker.Placement.Position, Range, 2);

        Assert.Equal(expected, asker.Target?.Object.Name);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_search_picks_the_nearest_hostile_as_written(Case c)
    {
        var (_, faction, playerAt, stance, heard, hunt, firstAt, firstFaction, secondAt, secondFaction, expected) = c;
        using var yard = new Yard();
        yard.PlayerObject!.Placement.Position = new Vector3(playerAt, 0f, 0f);
        // The stance change is asserted because a refused one would leave the player standing and
        // test the wrong range.
        if (stance != Stance.Standing) Assert.True(yard.Walker!.SetStance(stance == Stance.Crouching, stance == Stance.Prone));
        var asker = yard.Soldier(Vector3.Zero, faction, "Asker");
        asker.HeardPlayer = heard;
        asker.HuntPlayer = hunt;
        // The player is on +x, First on -x and Second on +z, so no two of them share a direction
        // from the asker.
        var first = yard.Soldier(new Vector3(-firstAt, 0f, 0f), firstFaction, "First");
        var second = yard.Soldier(new Vector3(0f, 0f, secondAt), secondFaction, "Second");
        // The two eye heights differ so that the checks on TargetEyeHeight and
        // LastVisibleTargetPosition can tell which agent the values came from.
        first.EyeHeight = 1.5f;
        second.EyeHeight = 1.4f;
        foreach (var a in new[] { asker, first, second }) yard.Registry.Add(a);
        // A target from before the search makes the Unchanged cases meaningful: with null there, a
        // search that wrongly cleared the target would go unnoticed.
        var old = new Ridgeline.Engine.SceneObject(yard.World, "Old Target").Placement;
        asker.Target = old;

        yard.Registry.FindClosestTarget(asker.Object, asker, asker.Placement.Position, Range, faction);

        switch (expected)
        {
            case Pick.Player:
                Assert.Same(yard.PlayerObject.Placement, asker.Target);
                Assert.Null(asker.TargetAIComponent);
                // For the player the eye height is a quarter of the capsule's current height, so
                // it follows the stance set above.
                Assert.Equal(yard.Walker!.CapsuleHeight * 0.25f, asker.TargetEyeHeight);
                break;
            case Pick.Unchanged:
                Assert.Same(old, asker.Target);
                Assert.Null(asker.TargetAIComponent);
                break;
            default:
                var pick = expected == Pick.First ? first : second;
                Assert.Same(pick, asker.TargetAIComponent);
                Assert.Same(pick.Placement, asker.Target);
                Assert.Equal(pick.EyeHeight, asker.TargetEyeHeight);
                // The last seen position is the agent's eye point, not its feet: its placement
                // raised by its eye height.
                Assert.Equal(pick.Placement.Position + Vector3.UnitY * pick.EyeHeight, asker.LastVisibleTargetPosition);
                break;
        }
    }

    [Fact]
    public void Switched_off_agents_are_no_ones_target()
    {
        using var yard = new Yard();
        yard.PlayerObject!.Placement.Position = new Vector3(100f, 0f, 0f);
        var asker = yard.Soldier(Vector3.Zero, 2, "Asker");
        var dead = yard.Soldier(new Vector3(2f, 0f, 0f), 1, "Dead");
        var alive = yard.Soldier(new Vector3(5f, 0f, 0f), 1, "Alive");
        yard.Registry.Add(dead);
        yard.Registry.Add(alive);
        // Dead is switched off after joining, so it is still in the registry, nearer than Alive
        // and first in the list. Only its being off can rule it out.
        dead.Enabled = false;

        yard.Registry.FindClosestTarget(asker.Object, asker, asker.Placement.Position, Range, 2);

        Assert.Same(alive, asker.TargetAIComponent);
    }

    // What the search must give: the nearest live hostile strictly within range, the first in the list on equal distances.
    private static INpcAgent? ByScan(NpcRegistry registry, TestAgent asker, float range)
    {
        INpcAgent? best = null;
        // Starting at the range and comparing with a strict less-than leaves out an agent exactly
        // at the range, and keeps the earlier agent when two are equally far.
        var nearest = range;
        foreach (var c in registry.Agents)
        {
            // The asker is in the list too and would be its own nearest agent at distance 0, were
            // it not skipped.
            if (ReferenceEquals(c, asker) || !c.IsLive || !NpcRegistry.IsHostile(asker.FactionNum, c.FactionNum)) continue;
            var d = Vector3.Distance(c.Placement.Position, asker.Placement.Position);
            if (d < range && d < nearest) (best, nearest) = (c, d);
        }
        return best;
    }

    [Theory]
    [InlineData("a sparse field", 1, 60, 400f)]
    [InlineData("a dense crowd on a lattice, full of ties", 2, 300, 40f)]
    [InlineData("a crowd spread over a vast level", 3, 120, 20000f)]
    public void The_search_picks_what_a_scan_of_every_agent_picks(string name, int seed, int count, float spread)
    {
        _ = name;
        // A fixed seed makes each row replay the same crowd and moves. The order of the random
        // calls matters: adding or removing one changes everything drawn after it.
        var random = new Random(seed);
        using var yard = new Yard();
        // The longest range used is 2 x 20000 = 40000, so a player this far off stays out of every
        // search and only agents compete.
        yard.PlayerObject!.Placement.Position = new Vector3(1e7f, 0f, 1e7f);
        // Whole-unit places make many agents equally far from an asker.
        Vector3 Place() => new(MathF.Round((random.NextSingle() - 0.5f) * spread), random.Next(3), MathF.Round((random.NextSingle() - 0.5f) * spread));
        var crowd = new List<TestAgent>();
        for (var i = 0; i < count; i++)
        {
            var a = yard.Soldier(Place(), random.Next(5), "Agent " + i);
            yard.Registry.Add(a);
            crowd.Add(a);
        }

        var checkedPicks = 0;
        for (var frame = 0; frame < 12; frame++)
        {
            // Between frames the crowd moves anywhere, some fall and some join; factions change.
            foreach (var a in crowd)
            {
                if (random.Next(4) == 0) a.Placement.Position = Place();
                if (random.Next(20) == 0) a.FactionNum = random.Next(5);
            }
            // Frames 1, 4, 7 and 10 switch an agent off for good, frames 2, 5, 8 and 11 remove
            // one, and frames 3, 7 and 11 add one. The agent added is drawn from the whole crowd,
            // so it may already be registered.
            if (frame % 3 == 1) crowd[random.Next(crowd.Count)].Enabled = false;
            if (frame % 3 == 2) yard.Registry.Remove(crowd[random.Next(crowd.Count)]);
            if (frame % 4 == 3) yard.Registry.Add(crowd[random.Next(crowd.Count)]);
            yard.World.Step(Yard.Frame);

            // Removed and switched-off agents take their turn as askers as well. The steps below
            // happen after World.Step and between searches, so the registry has to answer for
            // positions that changed within the frame. A step is at most 1.4 on each axis, or
            // about 1.98 along the diagonal.
            foreach (var asker in crowd)
            {
                // Within a frame agents take steps of under two units, several of them each time.
                for (var k = 0; k < 8; k++)
                    crowd[random.Next(crowd.Count)].Placement.Position += new Vector3((random.NextSingle() - 0.5f) * 2.8f, 0f, (random.NextSingle() - 0.5f) * 2.8f);
                // One search in four reaches twice the spread, more than the field's diagonal of
                // about 1.41 x spread, so it takes in the whole crowd. The others reach between 5
                // and 45.
                var range = random.Next(4) == 0 ? spread * 2f : 5f + random.NextSingle() * 40f;
                // The search keeps the old target when it finds nobody, so the fields are cleared
                // first; otherwise an earlier pick would show up where null is expected.
                asker.Target = null;
                asker.TargetAIComponent = null;
                var expected = ByScan(yard.Registry, asker, range);
                yard.Registry.FindClosestTarget(asker.Object, asker, asker.Placement.Position, range, asker.FactionNum);
                Assert.Same(expected, asker.TargetAIComponent);
                // Two nulls also count as agreement above, so real picks are tallied. With 60
                // agents there are 12 x 60 = 720 searches, and more than 60 must find someone.
                if (expected != null) checkedPicks++;
            }
        }
        // The crowds are built so that most searches find someone.
        Assert.True(checkedPicks > count, $"only {checkedPicks} searches found a target");
    }

    [Fact]
    public void An_agent_that_stepped_closer_since_the_last_search_of_the_frame_still_wins()
    {
        using var yard = new Yard();
        yard.PlayerObject!.Placement.Position = new Vector3(1000f, 0f, 1000f);
        // A friend far to the west fixes where the cells begin; one hostile stands just under six units north,
        // the other just over six units west, in a cell two rings out.
        var friend = yard.Soldier(new Vector3(-12.5f, 0f, 0f), 2, "Friend");
        var north = yard.Soldier(new Vector3(-0.4f, 0f, 5.9f), 1, "North");
        var west = yard.Soldier(new Vector3(-6.6f, 0f, 0f), 1, "West");
        var asker = yard.Soldier(new Vector3(-0.4f, 0f, 0f), 2, "Asker");
        foreach (var a in new[] { friend, north, west, asker }) yard.Registry.Add(a);
        // This first search makes the registry take in the starting positions: North is 5.9 away
        // and West 6.2, so North wins.
        yard.Registry.FindClosestTarget(asker.Object, asker, asker.Placement.Position, Range, 2);
        Assert.Same(north, asker.TargetAIComponent);

        // West is now 5.6 away and beats North's 5.9. No world step runs in between, so a search
        // that relied on the positions it saw the first time would still answer North.
        west.Placement.Position = new Vector3(-6.0f, 0f, 0f);
        yard.Registry.FindClosestTarget(asker.Object, asker, asker.Placement.Position, Range, 2);

        Assert.Same(west, asker.TargetAIComponent);
    }
}
