/*
 * Checks that a soldier's drawn gun agrees with its shots. The test lets a soldier in a
 * SoldierYard fight until NpcAttack reports a shot, then compares the direction of the newest
 * tracer, from LastTracer, with the gun's direction in the current pose, from Barrel.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Media;
using Ridgeline.Kit.Npc;

namespace Ridgeline.Game.Tests.Npc;

/// <summary>A soldier's body as it fights: the gun it fires points where its rounds go.</summary>
public sealed class SoldierPoseTests
{
    // The newest tracer's direction, or null when none is live.
    private static Vector3? LastTracer(World world)
    {
        var effects = world.Graphics.Effects;
        // Searches from the end, where the latest effects are, so an older tracer that is still
        // live is not picked.
        for (var i = effects.Count - 1; i >= 0; i--)
            if (effects[i].Style == KitEffects.Tracer)
                return Vector3.Normalize(effects[i].End - effects[i].Position);
        return null;
    }

    private static Vector3 Barrel(CharacterModel model)
    {
        var parts = new Matrix4x4[CharacterModel.PartCount];
        model.ComputePose(parts);
        // The part's matrix is applied first and the model's world matrix second. TransformNormal
        // ignores translation, so what remains is the gun's forward axis turned into world space.
        return Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, parts[(int)CharacterPart.Gun] * model.Placement.WorldMatrix));
    }

    [Theory]
    [InlineData("level, 12 m off", 12f, 0f)]
    [InlineData("down at the player, 4 m off", 4f, 0f)]
    [InlineData("up at the player on a 3 m roof", 8f, 3f)]
    public void A_soldiers_gun_points_along_the_round_it_fires(string name, float distance, float playerHeight)
    {
        using var yard = new SoldierYard(new Vector3(-10f, playerHeight, -10f + distance));
        // The roof is 1 m thick with its middle 0.5 m below playerHeight, so its top is at 3 m,
        // the height the player was placed at.
        if (playerHeight > 0f) yard.Box("Roof", new Vector3(-10f, playerHeight - 0.5f, -10f + distance), new Vector3(3f, 1f, 3f));
        var ai = yard.Soldier(new SoldierSettings { Position = new Vector3(-10f, 0f, -10f), StandWatch = true });
        ai.attackedTime = 0.5f;
        var gun = ai.Get<NpcAttack>()!;
        var model = ai.GetInChildren<CharacterModel>()!;

        // Stops at the frame in which the first shot shows, so the pose and the tracer compared
        // below belong to the same moment.
        Assert.True(yard.RunUntil(() => gun.ShotsFired > 0, 8.0), $"{name}: no shot");
        var tracer = LastTracer(yard.World);
        Assert.NotNull(tracer);
        var off = Angles.Between(Barrel(model), tracer.Value);
        Assert.True(off < 2f, $"{name}: the gun points {off:0.0} degrees away from the round");
    }
}
