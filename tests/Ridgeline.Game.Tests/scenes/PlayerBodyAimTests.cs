/*
 * Plays the shipped first level headless and compares the direction of the first tracer the
 * player's gun draws with the direction of that gun in the body's computed pose. The steps depend
 * on their order: clear the soldiers, set stance and pitch, hold the aim so the pose can settle,
 * hold fire until a tracer shows, then measure the angle between the two unit vectors.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Media;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>The player's own body in third person, firing in the shipped level: its gun lies along the rounds it fires.</summary>
public sealed class PlayerBodyAimTests
{
    [Theory]
    [InlineData("level", 0f, false)]
    [InlineData("looking down", -20f, false)]
    [InlineData("looking up", 25f, false)]
    [InlineData("crouched, looking down", -12f, true)]
    public void The_players_gun_points_along_the_round_it_fires(string name, float pitch, bool crouch)
    {
        var game = new ShippedGame(seed: 1);
        game.Play(1);
        var soldiers = new List<AI>();
        game.World.FindObjectsOfType(soldiers);
        // The search below takes a tracer whoever fired it, so no soldier may be left to shoot.
        foreach (var s in soldiers) s.Object.SetActive(false);
        game.Seconds(1);
        if (crouch) game.Device.TapKey(Key.C);
        game.The<MouseLook>().Pitch = pitch;
        // Aimed, at the shoulder: the rounds leave within the gun's small aimed spread.
        game.Device.SetPointerButton(PointerButton.Right, true);
        game.Seconds(1.5);

        game.Device.SetPointerButton(PointerButton.Left, true);
        var effects = game.World.Graphics.Effects;
        Vector3? tracer = null;
        // A round gets at most 30 frames of 1/60 s, half a second, to leave the gun.
        for (var frame = 0; frame < 30 && tracer == null; frame++)
        {
            game.Seconds(1.0 / 60.0);
            for (var i = effects.Count - 1; i >= 0 && tracer == null; i--)
                if (effects[i].Style == KitEffects.Tracer) tracer = Vector3.Normalize(effects[i].End - effects[i].Position);
        }
        game.Device.SetPointerButton(PointerButton.Left, false);
        Assert.NotNull(tracer);
        var spread = game.The<PlayerController>().Weapons!.Current!.Definition.AimSpread;

        var model = game.The<PlayerController>().Body!.Model!;
        Assert.True(model.Enabled, "the body shows in third person");
        var parts = new Matrix4x4[CharacterModel.PartCount];
        model.ComputePose(parts);
        // TransformNormal drops the translation of both matrices, so only the gun's local Z
        // direction is carried into the world.
        var barrel = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, parts[(int)CharacterPart.Gun] * model.Placement.WorldMatrix));
        var off = Angles.Between(barrel, tracer.Value);
        // The round may stray by the aimed spread, so the gun is allowed that angle plus one
        // degree.
        Assert.True(off < spread + 1f, $"{name}: the gun points {off:0.0} degrees away from the round");
    }
}
