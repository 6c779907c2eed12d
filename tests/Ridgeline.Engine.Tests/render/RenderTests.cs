/*
 * Checks the data that drawing rests on: the pools of effects and marks, model definitions, piece
 * colours, style curves, live views, and each scene's settings. Tests either work on plain values
 * or take a world from TestWorld.Create, step it with Seconds or Frames, and read back counts,
 * positions and colours. What they share is World.Graphics, through which Effects, Views,
 * StaticVersion and Settings are reached. No picture is drawn or compared.
 */
using System.Numerics;

namespace Ridgeline.Engine.Tests.Render;

public sealed class RenderTests
{
    [Fact]
    public void Effects_expire_and_a_full_pool_drops_the_oldest()
    {
        var world = TestWorld.Create();
        var fx = world.Graphics.Effects;
        var flash = new EffectStyle { Name = "Flash", Life = 0.1f };
        var puff = new EffectStyle { Name = "Puff", Life = 2f };
        fx.Spawn(flash, Vector3.Zero);
        // The life given here overrides the style's 2 seconds: the puff is still there at 0.5 s
        // and gone at 1.1 s, when its style alone would have kept it.
        fx.Spawn(puff, Vector3.One, life: 1f);
        world.Seconds(0.5);
        Assert.Equal(1, fx.Count);
        Assert.Same(puff, fx[0].Style);
        world.Seconds(0.6);
        Assert.Equal(0, fx.Count);

        // Three more than fit are spawned, so those at X 0, 1 and 2 give way. The last index then
        // holds the newest, at X = Capacity + 2, which shows that the pool reads from oldest to
        // newest.
        for (var i = 0; i < Effects.Capacity + 3; i++) fx.Spawn(flash, new Vector3(i, 0, 0));
        Assert.Equal(Effects.Capacity, fx.Count);
        Assert.Equal(Effects.Capacity + 2f, fx[Effects.Capacity - 1].Position.X);
    }

    [Fact]
    public void Marks_keep_to_their_own_bound_face_their_surface_and_fade_away()
    {
        var world = TestWorld.Create();
        var fx = world.Graphics.Effects;
        var chip = new EffectStyle { Name = "Chip", Flat = true, Life = 5f };
        // Five marks too many push out X 0 to 4, so index 0 ends up at X = 5. The normal has
        // length 3 on purpose: it must come back with length 1.
        for (var i = 0; i < Effects.MarkCapacity + 5; i++) fx.Mark(chip, new Vector3(i, 0, 0), new Vector3(0, 0, -3));
        Assert.Equal(Effects.MarkCapacity, fx.MarkCount);
        // The newest stay; the flashes and puffs of the fight have their pool to themselves.
        Assert.Equal(5f, fx.MarkAt(0).Position.X);
        Assert.Equal(0, fx.Count);
        Assert.Equal(-Vector3.UnitZ, fx.MarkAt(0).Normal);
        world.Seconds(5.1);
        Assert.Equal(0, fx.MarkCount);
    }

    [Fact]
    public void A_scene_load_clears_the_effects_even_when_the_scene_settings_were_read_first()
    {
        var world = TestWorld.Create();
        world.Scenes.Register("Range", w => new SceneObject(w, "Ground"));
        world.Scenes.LoadNow("Range");
        world.Frames(1);
        world.Graphics.Effects.Spawn(new EffectStyle { Life = 10f }, Vector3.Zero);
        world.Frames(1);
        Assert.Equal(1, world.Graphics.Effects.Count);
        world.Scenes.LoadNow("Range");
        // The level's builder sets its fog before the first frame of the new scene.
        world.Graphics.Settings.Fog = true;
        // The effect would live 10 seconds and only a few frames have passed, so it can be gone
        // only because the load cleared it. Touching Settings between the load and this frame must
        // not get in the way of that.
        world.Frames(1);
        Assert.Equal(0, world.Graphics.Effects.Count);
    }

    /// <summary>
    /// Part count and the part the piece sits on. Valid parts run from 0 to the count less one, so
    /// in a model of two parts a piece on part 2 is just past the end.
    /// </summary>
    public static TheoryData<string, int, int> BadModels => new()
    {
        { "no parts", 0, 0 },
        { "more parts than the renderer poses", PartModel.MaxParts + 1, 0 },
        { "a piece on a part the model lacks", 2, 2 },
        { "a piece on a negative part", 2, -1 },
    };

    [Theory]
    [MemberData(nameof(BadModels))]
    public void A_model_definition_refuses_parts_it_cannot_draw(string name, int parts, int pieceOn)
    {
        var piece = new ModelPiece(pieceOn, PieceShape.Box, Matrix4x4.Identity, 0);
        // ThrowsAny also accepts types derived from ArgumentException, so the rows need not all
        // throw the same one.
        var e = Assert.ThrowsAny<ArgumentException>(() => new ModelDefinition("Crate", parts, [piece]));
        Assert.False(string.IsNullOrEmpty(e.Message), name);
    }

    [Fact]
    public void A_piece_takes_its_slot_colour_shaded_or_its_fixed_colour()
    {
        var colors = new ModelColors(new Rgba(100, 100, 100), Rgba.Red, Rgba.Blue);
        // Slot 0 is the first colour, and a shade of 0.5 takes each channel from 100 to 50. Slot 2
        // is the third colour, and -1 means the piece's own.
        Assert.Equal(new Rgba(50, 50, 50), new ModelPiece(0, PieceShape.Box, Matrix4x4.Identity, 0, Shade: 0.5f).ColorFor(colors));
        Assert.Equal(Rgba.Blue, new ModelPiece(0, PieceShape.Box, Matrix4x4.Identity, 2).ColorFor(colors));
        Assert.Equal(Rgba.Green, new ModelPiece(0, PieceShape.Box, Matrix4x4.Identity, -1, Rgba.Green).ColorFor(colors));
    }

    [Fact]
    public void A_style_fades_to_nothing_while_its_colour_and_size_move_to_their_ends()
    {
        var blast = new EffectStyle { Color = new(255, 200, 60, 200), EndColor = new(255, 80, 60), StartScale = 0.3f, EndScale = 1f, EaseOut = true };
        Assert.Equal((new Rgba(255, 200, 60, 200), 0.3f), (blast.ColorAt(0f), blast.ScaleAt(0f)));
        // Halfway, green goes from 200 to 140 on its way to 80, and alpha from 200 to 100 on its
        // way to nothing, whatever alpha EndColor has. EaseOut bends the size alone: at a quarter
        // of the life its root is 0.5, so the scale is 0.3 + 0.7 * 0.5 = 0.65.
        Assert.Equal(new Rgba(255, 140, 60, 100), blast.ColorAt(0.5f));
        Assert.Equal(0.3f + 0.7f * MathF.Sqrt(0.25f), blast.ScaleAt(0.25f), 5);
        Assert.Equal(0, blast.ColorAt(1f).A);
        // Without EaseOut the size moves evenly, so halfway from 1 to 0.5 is 0.75.
        Assert.Equal(0.75f, new EffectStyle { StartScale = 1f, EndScale = 0.5f }.ScaleAt(0.5f), 5);
    }

    [Fact]
    public void Views_join_while_live_and_static_changes_are_noticed()
    {
        var world = TestWorld.Create();
        var o = new SceneObject(world, "Crate");
        var view = o.Add(new MeshView { Static = true });
        var version = world.Graphics.StaticVersion;
        Assert.Equal(1, world.Graphics.Views.Count);
        o.SetActive(false);
        Assert.Equal(0, world.Graphics.Views.Count);
        // Only the fact that the number changed matters, not by how much; whoever keeps static
        // geometry can compare it with the last one seen.
        Assert.NotEqual(version, world.Graphics.StaticVersion);
        o.SetActive(true);
        // Read again because coming back to life may change the version too; the next check must
        // answer for the colour alone.
        version = world.Graphics.StaticVersion;
        view.Color = Rgba.Red;
        Assert.NotEqual(version, world.Graphics.StaticVersion);
    }

    [Fact]
    public void A_scene_load_starts_from_default_settings()
    {
        var world = TestWorld.Create();
        world.Scenes.Register("Foggy", w => w.Graphics.Settings.Fog = true);
        world.Scenes.Register("Clear", _ => { });
        world.Scenes.LoadNow("Foggy");
        Assert.True(world.Graphics.Settings.Fog);
        // The builder of "Clear" does nothing, so the fog can be off only because the load put the
        // settings back to their defaults.
        world.Scenes.LoadNow("Clear");
        Assert.False(world.Graphics.Settings.Fog);
    }
}
