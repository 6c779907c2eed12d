/*
 * Tests how a squad of soldiers fights together: using cover, going round, throwing grenades,
 * falling back and running from a blast. Fight loads the tactics check scene with a chosen setup
 * and collects the squad, the player and the SquadBoard that counts the squad's searches, grenades
 * and retreats. A test then advances the game with Fight.Run, which hands every frame to a
 * callback, and the callback records what it sees in local variables that are judged afterwards.
 * Whether someone is hidden is measured by Fight's own line casts and not taken from the soldiers.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Checks;
using Ridgeline.Game.Npc;
using Ridgeline.Game.Tests.Scenes;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Npc;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Tests.Npc;

// The squad of the shipped tactics yard against a stand-in player who cannot fall and fires
// back: judged from the outside, by lines against the yard's solids.
public sealed class TacticsTests
{
    private sealed class Fight
    {
        public readonly ShippedGame Game;
        public readonly List<AI> Squad = new();
        public readonly PlayerController Player;
        public readonly SquadBoard Board;

        /// <summary>
        /// The setup keys are passed to ShippedGame and the scene is loaded after that, so it
        /// starts with them in place. The board is looked up after the first frame, unlike the
        /// squad and the player.
        /// </summary>
        public Fight(string setup, int seed = 7)
        {
            Game = new ShippedGame(keys =>
            {
                keys.SetString(TacticsCheckScene.SetupKey, setup);
                keys.SetInt(TacticsCheckScene.StandInKey, 1);
            }, seed);
            Game.World.Scenes.LoadNow(TacticsCheckScene.Name);
            Game.World.FindObjectsOfType(Squad);
            Player = Game.The<PlayerController>();
            Game.Frames(1);
            Board = Game.World.FindObjectOfType<SquadBoard>()!;
        }

        public Vector3 PlayerEye => Player.Placement.Position + Vector3.UnitY * Player.Walker.EyeHeight;

        // Hidden crouched where it stands, as the player sees it.
        public bool Hidden(AI s) => Blocked(PlayerEye, s.Placement.Position + Vector3.UnitY * AI.CrouchedEyeHeight);

        /// <summary>
        /// True when something on layer 0 lies between the points; the mask leaves the other layers
        /// out.
        /// </summary>
        public bool Blocked(Vector3 from, Vector3 to) => Game.World.Physics.Linecast(from, to, layerMask: 1);

        // Runs frame by frame, handing each frame to the check, until it says stop or the time is up.
        public void Run(double seconds, Func<bool> frame)
        {
            // Game time at 60 frames a second, so 30 s is at most 1800 callbacks. Nothing tells
            // the caller whether the callback stopped the run, so tests check the outcome again
            // afterwards.
            for (var i = 0; i < (int)(seconds * 60); i++)
            {
                Game.Frames(1);
                if (frame()) return;
            }
        }
    }

    [Fact]
    public void In_the_open_the_squad_fights_from_cover_rising_to_fire_and_reloading_only_hidden()
    {
        var fight = new Fight("open");
        long underFire = 0, hidden = 0;
        var reloads = 0;
        var reloadsInTheOpen = 0;
        // One flag per soldier, by position in the squad, which must therefore have no more than
        // four members.
        var wasReloading = new bool[4];
        var crouchedAndMissed = 0;
        fight.Run(30, () =>
        {
            for (var i = 0; i < fight.Squad.Count; i++)
            {
                var s = fight.Squad[i];
                if (!s.IsLive || !s.TargetIsPlayer) continue;
                // Counts soldier-frames and not frames: four soldiers with the player as target
                // for one second add 240.
                underFire++;
                var isHidden = fight.Hidden(s);
                if (isHidden) hidden++;
                var reloading = s.Get<NpcAttack>()!.Reloading;
                // True only in the frame a reload begins, so a reload lasting many frames counts
                // once and its place is judged where it was started.
                if (reloading && !wasReloading[i])
                {
                    reloads++;
                    if (!isHidden) reloadsInTheOpen++;
                }
                wasReloading[i] = reloading;
                if (s.Crouching && isHidden)
                {
                    // Down behind the sandbags: lower eyes and body, and a shot at where its chest stood meets no soldier.
                    Assert.Equal(AI.CrouchedEyeHeight, s.EyeHeightNow);
                    Assert.Equal(CharacterPose.Crouch, s.GetInChildren<CharacterModel>()!.Pose);
                    Assert.InRange(s.Get<CapsuleCollider>()!.Height, 0.5f, AI.CrouchedBodyHeight);
                    var chest = s.Placement.Position + Vector3.UnitY * 1.3f;
                    var eye = fight.PlayerEye;
                    // The ray is aimed 1.3 m above the feet, where a standing chest would be, and
                    // runs 1 m beyond it. It misses the soldier when it hits nothing or when what
                    // it hits does not belong to him.
                    if (!fight.Game.World.Physics.Raycast(eye, Vector3.Normalize(chest - eye), out var hit, Vector3.Distance(eye, chest) + 1f, KitLayers.ShotMask) ||
                        hit.Object.GetInParents<AI>() != s)
                        crouchedAndMissed++;
                }
            }
            return false;
        });

        Assert.True(underFire > 0);
        // The cast keeps this from being a whole-number division, which would give 0 for any share
        // below one.
        Assert.True((double)hidden / underFire >= 0.6, $"hidden {hidden} of {underFire} soldier-frames under fire");
        Assert.True(reloads > 0, "the squad's magazines never ran low: nothing to judge");
        Assert.Equal(0, reloadsInTheOpen);
        Assert.True(crouchedAndMissed > 0);
        foreach (var s in fight.Squad) Assert.True(s.Get<NpcAttack>()!.ShotsFired > 0, s.Object.Name + " never rose to fire");
        // Four soldiers over 30 s: fewer than 120 searches, so on average less than one per
        // soldier per second.
        Assert.True(fight.Board.Searches < 4 * 30, $"{fight.Board.Searches} cover searches: asked again without need");
    }

    [Fact]
    public void Behind_the_wall_one_calls_and_goes_round_while_the_rest_stay_in_cover_and_he_gets_a_line_in_20_s()
    {
        var fight = new Fight("wall");
        // The starting condition: nobody has a line to the player even standing, so any line got
        // later was won by moving.
        Assert.All(fight.Squad, s => Assert.True(fight.Blocked(s.Placement.Position + Vector3.UnitY * 1.6f, fight.PlayerEye)));
        AI? flanker = null;
        string? call = null;
        var othersInCover = 0;
        var flanked = -1f;
        fight.Run(20, () =>
        {
            foreach (var s in fight.Squad)
            {
                if (flanker == null && s.Flanking)
                {
                    flanker = s;
                    // The clip is noted in the same frame the flank is first seen, because a later
                    // call would replace it.
                    call = s.vocalFx?.Clip?.Name;
                }
                // The soldier's own claim to see the player counts only if a line cast from its
                // present eye height confirms it.
                if (!s.targetVisible || !s.TargetIsPlayer || fight.Blocked(s.Placement.Position + Vector3.UnitY * s.EyeHeightNow, fight.PlayerEye)) continue;
                flanked = fight.Game.World.Time.NowF;
                foreach (var o in fight.Squad)
                    if (o != s && o.InCover) othersInCover++;
                return true;
            }
            return false;
        });

        Assert.NotNull(flanker);
        Assert.Contains(call, new[] { SoldierVoices.Move1.Name, SoldierVoices.Move2.Name });
        Assert.True(flanked > 0f, "nobody got a line to the player in 20 s");
        Assert.True(othersInCover >= 2, $"{othersInCover} comrades in cover when the line was got");
    }

    [Fact]
    public void A_player_who_keeps_to_one_covered_place_gets_a_grenade_lobbed_over_his_cover_that_bursts_by_him()
    {
        var fight = new Fight("wall");
        // Nobody goes round: the player stays covered from everyone.
        foreach (var s in fight.Squad) s.squad.DropFlank(float.PositiveInfinity);
        ThrownGrenade? grenade = null;
        fight.Run(30, () => (grenade = fight.Game.World.FindObjectOfType<ThrownGrenade>()) != null);

        Assert.NotNull(grenade);
        var thrown = fight.Game.World.Time.NowF;
        Assert.True(thrown >= SoldierSquad.GrenadeAfterSeconds, $"thrown at {thrown:0.0} s");
        // Single also asserts that exactly one soldier has used up his grenades; none or two would
        // throw.
        var thrower = fight.Squad.Single(s => s.grenades == 0);
        Assert.Equal(1, fight.Board.Grenades);
        Assert.StartsWith("Alert", thrower.vocalFx!.Clip!.Name);
        Assert.Same(thrower.Object, grenade.Thrower);

        // In the air long enough to be seen coming and run from, over the wall, then down by the player.
        var cameDownAt = -1f;
        var highest = 0f;
        fight.Run(4, () =>
        {
            highest = MathF.Max(highest, grenade.Placement.Position.Y);
            // Notes the first bounce only. If there were none, the value would stay -1 and the
            // flight time below would come out negative and fail.
            if (cameDownAt < 0f && grenade.Bounces > 0) cameDownAt = fight.Game.World.Time.NowF;
            return grenade.Exploded;
        });
        Assert.True(grenade.Exploded);
        Assert.True(cameDownAt - thrown >= 1.5f, $"came down {cameDownAt - thrown:0.0} s after the throw");
        Assert.True(highest > 2.6f, "over the top of the wall");
        // Well inside the blast, not at its edge: with a radius of 5 m, for example, the burst
        // must be less than 3 m away.
        Assert.True(Vector3.Distance(grenade.Placement.Position, fight.Player.Placement.Position) < grenade.BlastRadius * 0.6f,
            $"burst {Vector3.Distance(grenade.Placement.Position, fight.Player.Placement.Position):0.0} m from the player");
    }

    [Fact]
    public void A_soldier_hurt_below_a_third_falls_back_to_cover_further_from_the_player()
    {
        var fight = new Fight("open");
        // Eight seconds let the squad take up cover, so that First finds a soldier who already has
        // a place to fall back from.
        fight.Game.Seconds(8);
        var hurt = fight.Squad.First(s => s.InCover);
        var before = Vector3.Distance(hurt.Placement.Position, fight.Player.Placement.Position);
        var damage = hurt.Get<NpcDamage>()!;
        // Sized to leave 25 hit points whatever the soldier has now, if all of it is taken: 75
        // from 100. The player is named as the source.
        damage.ApplyDamage(new DamageInfo(damage.HitPoints - 25f, hurt.Placement.Position + Vector3.UnitY, Vector3.UnitZ, fight.Player.Object, DamageKind.Bullet));

        // Waits for all three at once: one retreat counted, cover reached, and more than 3 m
        // gained on the old distance.
        fight.Run(8, () => fight.Board.FallBacks == 1 && hurt.InCover && Vector3.Distance(hurt.Placement.Position, fight.Player.Placement.Position) > before + 3f);
        Assert.Equal(1, fight.Board.FallBacks);
        Assert.True(hurt.InCover && fight.Hidden(hurt));
        Assert.True(Vector3.Distance(hurt.Placement.Position, fight.Player.Placement.Position) > before + 3f);
    }

    [Fact]
    public void Soldiers_run_from_a_comrades_grenade_that_comes_down_by_them()
    {
        var fight = new Fight("open");
        fight.Game.Seconds(8);
        var near = fight.Squad.First(s => s.InCover);
        var at = near.Placement.Position + new Vector3(0.5f, 0.1f, 0f);
        // Spawned half a metre beside the soldier with no velocity, so it stays about there. The
        // thrower is another squad member, which makes it a comrade's grenade.
        var grenade = ThrownGrenade.Spawn(fight.Game.World, at, Vector3.Zero, WeaponTable.Get(WeaponId.HandGrenade), fight.Squad.First(s => s != near).Object);
        // The board is told by hand, since spawning the grenade directly goes round the squad's
        // own throw.
        fight.Board.GrenadeThrown(grenade);

        // Stops 0.1 s before the fuse ends, so the distance shows how far he ran by himself,
        // before any blast.
        fight.Game.Seconds(grenade.Fuse - 0.1f);
        Assert.True(Vector3.Distance(near.Placement.Position, at) > 4f, $"{Vector3.Distance(near.Placement.Position, at):0.0} m from the grenade");
    }
}
