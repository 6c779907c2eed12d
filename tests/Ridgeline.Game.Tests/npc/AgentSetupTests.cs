/*
 * Pins down how a soldier is set up and reset: the start roll, the missing grid, the spawner,
 * hunting, faction changes and re-enabling. Each test builds a SoldierYard, whose clock moves only
 * when the test runs it, then reads the soldier's fields directly. StillSoldier is used where the
 * test calls the AI's methods by hand and wants no other behaviour mixed in. Time matters
 * throughout, as SpawnTime and attackTime are compared with the yard's clock.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Game.Tests.Npc;

public sealed class AgentSetupTests
{
    /// <summary>
    /// Reads the state from the object that carries the animations, which need not be the soldier's
    /// own. In these tests 0 is idle, 1 walk, 2 run and 3 the shooting pose.
    /// </summary>
    private static int AnimState(AI ai) => ai.objectWithAnims!.Object.Get<SoldierAnimator>()!.GetInteger(SoldierAnimator.AnimState);

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void The_start_roll_keeps_or_removes_the_soldier_but_it_joins_the_registry_first(float chance, bool stays)
    {
        using var yard = new SoldierYard(new Vector3(15f, 0f, -15f));
        // Chances of 0 and 1 fix the outcome of the roll, so the test needs no seed.
        var ai = yard.Soldier(new SoldierSettings { Position = Vector3.Zero, SpawnChance = chance, Faction = 1 });
        yard.Run(0.1);

        Assert.Equal(stays, ai.Object.IsAlive);
        // This holds for the removed soldier too, so code that walks Agents must expect entries
        // that are no longer alive.
        Assert.Contains(ai, yard.Registry.Agents);
    }

    [Fact]
    public void A_soldier_off_the_walkable_grid_logs_once_per_start_and_stands_still()
    {
        using var yard = new SoldierYard(new Vector3(15f, 0f, -15f), withGrid: false);
        var ai = yard.Soldier(new SoldierSettings { Position = new Vector3(2f, 0f, 2f) });
        yard.Run(1.0);

        Assert.Equal(1, CountLines(yard.World, AI.NoNavmeshLine));
        // Calling SpawnNPC by hand is a second start, so the count goes from 1 to 2; the full
        // second of frames before it added no repeats.
        ai.SpawnNPC();
        Assert.Equal(2, CountLines(yard.World, AI.NoNavmeshLine));
        Assert.Equal(new Vector3(2f, 0f, 2f), ai.Position);
        // Still 0 because neither failed start recorded a spawn time.
        Assert.Equal(0f, ai.SpawnTime);
    }

    [Fact]
    public void A_spawned_soldier_waits_for_the_spawners_start_and_the_spawner_starts_it()
    {
        using var yard = new SoldierYard(new Vector3(15f, 0f, -15f));
        var template = yard.Soldier(new SoldierSettings { Name = "Template", Position = new Vector3(-10f, 0f, -10f), Faction = 2 });
        template.Object.SetActive(false);
        var route = Soldiers.Waypoints(yard.World, null, "Route", new Vector3(-10f, 0f, 0f), new Vector3(-10f, 0f, 5f));
        // The long first delay keeps the spawner's own timer out of the test, so the copy comes
        // only from the direct Spawn call below.
        var spawner = new SceneObject(yard.World, "Spawner").Add(new NpcSpawner { Template = template.Object, Waypoints = route, FirstDelay = 1000f });
        spawner.Placement.Position = new Vector3(-12f, 0f, -12f);
        yard.Run(2.0);

        var copy = (AI)spawner.Spawn()!;
        Assert.True(copy.spawned);
        Assert.False(copy.walkOnPatrol);
        // No frame has run since Spawn, so the start happened inside that call and stamped the
        // current time.
        Assert.Equal(yard.Now, copy.SpawnTime, 3);
        Assert.True(copy.orderedMove);

        // Switching a spawned soldier off and on does not start it again.
        yard.Run(0.5);
        copy.Object.SetActive(false);
        copy.Object.SetActive(true);
        yard.Run(0.1);
        // The clock is now near 2.6. A second start would have stamped about 2.5, which differs
        // from 2.0 at one decimal place.
        Assert.Equal(2.0f, copy.SpawnTime, 1);
    }

    [Fact]
    public void A_hunter_is_faction_2_with_a_long_range_and_runs_to_the_player_from_afar()
    {
        using var yard = new SoldierYard(new Vector3(17f, 0f, 17f));
        var ai = yard.Soldier(new SoldierSettings { Position = new Vector3(-17f, 0f, -17f), Faction = 3, Hunt = true, AttackRange = 30f });
        // Hunt overrides the settings: faction 3 and range 30 were asked for, yet 2 and 2048 are
        // in force.
        Assert.Equal(2, ai.factionNum);
        Assert.Equal(2048f, ai.attackRange);

        var start = Vector3.Distance(ai.Position, yard.Rig.Player.Placement.Position);
        yard.Run(3.0);
        // The two begin about 48 m apart, so after 3 s the gap must be under about 40 m, which
        // takes a run straight from the start.
        Assert.True(Vector3.Distance(ai.Position, yard.Rig.Player.Placement.Position) < start - 8f);
        Assert.Same(ai.playerTransform, ai.target);
    }

    [Fact]
    public void SetSpeed_picks_walk_run_or_idle_by_speed_and_path()
    {
        using var yard = new SoldierYard(new Vector3(15f, 0f, -15f));
        var ai = yard.StillSoldier(Vector3.Zero, faction: 1);
        // The values are set here so each result is recognisable: 0.5 is below the walk speed of 1
        // and gives the 0.7 s step, while 3 is above it and gives 0.4 s.
        ai.walkSpeed = 1f;
        ai.walkStepTime = 0.7f;
        ai.runStepTime = 0.4f;
        ai.agent!.SetDestination(new Vector3(0f, 0f, -15f));
        Assert.True(ai.agent.HasPath);

        ai.SetSpeed(0.5f);
        Assert.Equal((1, 0.7f), (AnimState(ai), ai.StepInterval));
        ai.SetSpeed(3f);
        Assert.Equal((2, 0.4f), (AnimState(ai), ai.StepInterval));

        // Without a path the same speed of 3 means idle, and a step interval of -1 means no
        // footsteps are due.
        ai.agent.ResetPath();
        ai.SetSpeed(3f);
        Assert.Equal((0, -1f), (AnimState(ai), ai.StepInterval));
    }

    [Fact]
    public void Stopping_during_the_hold_after_a_shot_keeps_the_shooting_pose()
    {
        using var yard = new SoldierYard(new Vector3(15f, 0f, -15f));
        var ai = yard.StillSoldier(Vector3.Zero, faction: 1);
        ai.objectWithAnims!.Object.Get<SoldierAnimator>()!.SetInteger(SoldierAnimator.AnimState, 3);
        // attackTime is the end of the hold, not the moment of the shot. Until the clock passes
        // it, a stop silences the footsteps but leaves state 3 alone; the 2.1 s run below goes
        // just past it.
        ai.attackTime = yard.Now + 2f;

        ai.SetSpeed(0f);
        Assert.Equal(3, AnimState(ai));
        Assert.Equal(-1f, ai.StepInterval);

        yard.Run(2.1);
        ai.SetSpeed(0f);
        Assert.Equal(0, AnimState(ai));
    }

    [Fact]
    public void InitializeAnim_sets_the_first_move_flag_once_in_a_life()
    {
        using var yard = new SoldierYard(new Vector3(15f, 0f, -15f));
        var ai = yard.StillSoldier(Vector3.Zero, faction: 1);
        var seen = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            ai.InitializeAnim();
            // AnimInit is read after each call because the next call overwrites it: true the first
            // time, false from then on.
            seen.Add(ai.AnimInit);
        }
        Assert.Equal(new[] { true, false, false, false }, seen);
    }

    [Fact]
    public void ChangeFaction_clears_the_target_but_keeps_the_target_agent()
    {
        using var yard = new SoldierYard(new Vector3(15f, 0f, -15f));
        var ai = yard.StillSoldier(Vector3.Zero, faction: 2);
        var other = yard.StillSoldier(new Vector3(0f, 0f, 5f), faction: 1);
        ai.target = other.Placement;
        ai.TargetAIComponent = other;

        ai.ChangeFaction(3);

        Assert.Equal(3, ai.factionNum);
        Assert.Null(ai.target);
        // A null target therefore does not mean that TargetAIComponent is null; code that reads
        // the component must check the target as well.
        Assert.Same(other, ai.TargetAIComponent);
    }

    [Fact]
    public void Re_enabling_a_soldier_resets_its_alert_and_reuses_its_two_voices()
    {
        using var yard = new SoldierYard(new Vector3(15f, 0f, -15f));
        var ai = yard.Soldier(new SoldierSettings { Position = Vector3.Zero, Faction = 1 });
        yard.Run(0.2);
        var sources = new List<AudioSource>();
        ai.Object.GetAll(sources);
        var before = sources.Count;
        // Both fields get values that enabling must overwrite, otherwise the checks below could
        // pass without any reset.
        ai.attackedTime = 5f;
        ai.searchMask = 0;

        ai.Object.SetActive(false);
        ai.Object.SetActive(true);

        sources.Clear();
        ai.Object.GetAll(sources);
        // An equal count shows that enabling took up the existing audio sources; adding new ones
        // would make the list grow with every off and on.
        Assert.Equal(before, sources.Count);
        Assert.Equal(-16f, ai.attackedTime);
        // A friend's sight sees the player's body; nobody sees through leaves.
        Assert.Equal(AI.SightMask | (1 << KitLayers.Player) | (1 << KitLayers.Foliage), ai.searchMask);
    }

    /// <summary>
    /// Matches whole lines, so a message with anything added to it is not counted.
    /// </summary>
    private static int CountLines(World world, string line)
    {
        var n = 0;
        foreach (var l in world.Log.Recent)
            if (l == line) n++;
        return n;
    }
}
