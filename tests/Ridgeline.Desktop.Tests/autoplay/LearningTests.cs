using System.Numerics;
using Ridgeline.Desktop.Autoplay;
using Ridgeline.Engine;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Desktop.Tests.Autoplay;

// What the bot learns by watching and remembers of what it saw.
public sealed class LearningTests
{
    private const float Frame = 1f / 60f;

    // The kit's player standing on open ground, first person, grenades in hand.
    private sealed class Ground
    {
        public readonly World World = new(new WorldOptions { RethrowErrors = true, Seed = 2 });
        public readonly PlayerRig Rig;

        public Ground()
        {
            var ground = new SceneObject(World, "Ground");
            ground.Placement.Position = new Vector3(0f, -0.5f, 0f);
            ground.Add<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            Rig = PlayerRig.Build(World, Vector3.Zero);
            Rig.Weapons.GrenadeWeapon!.Ammo = 5;
            World.Step(Frame);
        }

        public float Pitch => Eyes.Elevation(Camera.Main!.Placement.Forward);

        public void LookAt(float pitch)
        {
            Rig.Look.Pitch = pitch;
            World.Step(Frame);
        }

        // Throws as the off-hand throw does at its release, lets the bot watch it come down,
        // and gives where it first came down, as the grenade itself knows it.
        public Vector3 Throw(GrenadeArc arc)
        {
            var before = new List<ThrownGrenade>();
            World.FindObjectsOfType(before);
            arc.Thrown(Pitch, World.Time.Now);
            Rig.Weapons.ThrowGrenade();
            var grenades = new List<ThrownGrenade>();
            World.FindObjectsOfType(grenades);
            var grenade = grenades.Single(g => !before.Contains(g));
            var falling = false;
            Vector3? landed = null;
            var learnt = arc.Learnt;
            for (var i = 0; i < 240 && arc.Learnt == learnt; i++)
            {
                var last = grenade.Placement.Position;
                World.Step(Frame);
                arc.Watch(World, Rig.Controller.HandPoint, World.Time.Now, Frame);
                if (grenade.Velocity.Y < 0f) falling = true;
                else if (falling) landed ??= last;
            }
            return landed ?? throw new InvalidOperationException("the grenade never came down");
        }
    }

    [Fact]
    public void One_throw_seen_to_its_landing_teaches_the_arc_well_enough_to_land_the_next()
    {
        var ground = new Ground();
        var arc = new GrenadeArc();
        var hand = ground.Rig.Controller.HandPoint;
        ground.LookAt(5f);
        ground.Throw(arc);
        Assert.Equal(1, arc.Learnt);

        ground.LookAt(20f);
        var pitch = ground.Pitch;
        var landed = ground.Throw(arc);
        var distance = Mathx.FlatDistance(landed, hand);
        var drop = hand.Y - landed.Y;
        // The learnt arc names nearly the pitch the landing came from; the first guess did not.
        Assert.InRange(arc.PitchFor(drop, distance), pitch - 1.5f, pitch + 1.5f);
        var guessed = GrenadeArc.PitchFor(drop, distance, GrenadeArc.GuessSpeed, GrenadeArc.GuessLift);
        Assert.True(MathF.Abs(guessed - pitch) > 4f, $"the guess {guessed} was already near {pitch}");
    }

    [Fact]
    public void The_aim_trails_a_walking_soldier_by_the_profile_lag_less_what_it_leads()
    {
        var world = new World(new WorldOptions { RethrowErrors = true, Seed = 2 });
        var soldier = Soldiers.Build(world, null, new SoldierSettings { Position = Vector3.Zero });
        const float speed = 2f;
        var laggard = Hand(world, SkillProfiles.Novice);
        var leader = Hand(world, SkillProfiles.Expert);
        var seen = new List<Eyes.Sighting>();
        double now = 0;
        for (var i = 0; i < 90; i++, now += Frame)
        {
            var at = new Vector3((float)now * speed, 1.3f, 0f);
            seen.Clear();
            seen.Add(new Eyes.Sighting(soldier, at, 10f));
            laggard.Saw(seen, now);
            leader.Saw(seen, now);
        }
        now -= Frame;
        var here = (float)now * speed;
        // The novice aims where he was half a second ago (his hand wanders round that), leading none of it.
        var novice = SkillProfiles.Novice;
        var trail = here - (float)novice.AimLagSeconds * speed;
        Assert.InRange(laggard.AimPoint(soldier, now).X, trail - novice.WanderMetres - 0.05f, trail + novice.WanderMetres + 0.05f);
        // The expert's short lag is mostly made up.
        var expert = SkillProfiles.Expert;
        var left = (float)expert.AimLagSeconds * speed * (1f - expert.LeadShare);
        Assert.InRange(leader.AimPoint(soldier, now).X, here - left - expert.WanderMetres - 0.05f, here - left + expert.WanderMetres + 0.05f);
    }

    [Fact]
    public void A_soldier_is_a_new_sight_only_after_he_was_out_of_view_a_while()
    {
        var world = new World(new WorldOptions { RethrowErrors = true, Seed = 2 });
        var soldier = Soldiers.Build(world, null, new SoldierSettings { Position = Vector3.Zero });
        var hand = Hand(world, SkillProfiles.Average);
        List<Eyes.Sighting> seen = [new(soldier, Vector3.UnitY, 10f)];
        hand.Saw(seen, 1.0);
        hand.Saw(seen, 1.5);
        // Behind a post for a moment: still the same sight.
        hand.Saw([], 2.0);
        hand.Saw(seen, 1.5 + AimHand.ForgetSeconds * 0.9);
        Assert.Equal(1.0, hand.FirstSeen(soldier, 9.0));
        // Gone long enough, he is seen afresh.
        var back = 1.5 + AimHand.ForgetSeconds * 0.9 + AimHand.ForgetSeconds + 0.1;
        hand.Saw(seen, back);
        Assert.Equal(back, hand.FirstSeen(soldier, 99.0));
    }

    private static AimHand Hand(World world, SkillProfile skill) => new(world, new Hands(), skill, new LookCalibration(), new Random(1));
}
