using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Npc;
using Ridgeline.Game.Play;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Contract;
using Ridgeline.Kit.Media;
using Ridgeline.Kit.Npc;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>The scope, the hit marker and the damage mark on the shipped gameplay scene.</summary>
public sealed class CombatFeedbackTests
{
    [Fact]
    public void In_first_person_the_gun_in_hand_shows_as_a_gun_and_in_third_person_the_body_holds_it()
    {
        var game = new ShippedGame(seed: 6);
        game.Play(1);
        game.Frames(2);
        var set = game.The<PlayerController>().Weapons!;
        var gun = set.Current!;
        Assert.False(gun.Model!.Active);

        game.Device.SetKey(Key.T, true);
        game.Frames(2);
        game.Device.SetKey(Key.T, false);
        game.Seconds(0.5);

        Assert.True(gun.Model.Active);
        // Stock, receiver, grip, magazine and barrel: not one plank.
        var pieces = new List<MeshView>();
        gun.Model.GetAllInChildren(pieces);
        Assert.True(pieces.Count >= 5, $"the gun in hand has {pieces.Count} pieces");
        Assert.All(set.Weapons.Where(w => w != gun), w => Assert.False(w.Model!.Active));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_players_muzzle_flash_is_sized_for_where_the_eye_is(bool firstPerson)
    {
        var game = new ShippedGame(seed: 6);
        game.Play(1);
        game.Frames(2);
        if (firstPerson)
        {
            game.Device.SetKey(Key.T, true);
            game.Frames(2);
            game.Device.SetKey(Key.T, false);
        }
        game.Seconds(0.5);

        // Held until the first round goes (in third person the body first turns to the aim).
        var gun = game.The<PlayerController>().Weapons!.Current!;
        game.Device.SetPointerButton(PointerButton.Left, true);
        for (var i = 0; i < 60 && gun.ShotsFired == 0; i++) game.Frames(1);
        game.Device.SetPointerButton(PointerButton.Left, false);

        Assert.Equal(1, gun.ShotsFired);
        var effects = game.World.Graphics.Effects;
        var flashes = new List<EffectStyle>();
        for (var i = 0; i < effects.Count; i++)
            if (effects[i].Style == KitEffects.MuzzleFlash || effects[i].Style == KitEffects.MuzzleFlashInHand) flashes.Add(effects[i].Style);
        Assert.Equal([firstPerson ? KitEffects.MuzzleFlashInHand : KitEffects.MuzzleFlash], flashes);
    }

    [Fact]
    public void The_sniper_scope_shows_only_while_the_rifle_is_raised_in_first_person_and_hides_the_rifle()
    {
        var game = new ShippedGame(seed: 6);
        game.Play(6);
        game.Frames(2);
        var feedback = game.The<CombatFeedback>();
        var set = game.The<PlayerController>().Weapons!;
        Assert.Equal(WeaponId.Sniper, set.Current!.Id);
        Assert.False(feedback.ScopeShown);

        game.Device.SetPointerButton(PointerButton.Right, true);
        game.Seconds(1);
        Assert.True(feedback.ScopeShown);
        Assert.False(set.Current.Model!.Active, "the rifle's butt fills the scope");
        game.Device.SetPointerButton(PointerButton.Right, false);
        game.Seconds(1);
        Assert.False(feedback.ScopeShown);
    }

    // Through the scope the player still needs his health, ammunition, targets, coins and the
    // pause button: every HUD widget that shows draws over the scope's dark surround.
    [Fact]
    public void The_scope_draws_under_every_panel_of_the_hud()
    {
        var (game, feedback) = Scoped(1280, 720);

        var order = new List<UiElement>();
        foreach (var root in game.World.Roots) DrawOrder(root, order);
        var scope = feedback.Object.Children.Select(c => c.Get<UiElement>()).OfType<UiElement>().Where(e => e.IsLive).ToList();
        var lastOfScope = scope.Max(order.IndexOf);
        var hud = game.The<GameManager>().pnGamePlay!;
        var under = order.Take(lastOfScope).Where(e => !Under(e.Object, feedback.Object) && Under(e.Object, hud)).ToList();
        Assert.True(under.Count == 0, "drawn under the scope: " + string.Join(", ", under.Select(e => e.Object.Name)));
        Assert.Contains(order.Skip(lastOfScope), e => e is Button && Under(e.Object, hud));
    }

    // On a window wider or taller than 16:9 the world must not show round the scope's surround.
    [Theory]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void The_scope_darkens_the_whole_window_whatever_its_shape(int width, int height)
    {
        var (game, feedback) = Scoped(width, height);
        var dark = feedback.Object.Children.Select(c => c.Get<Image>()).OfType<Image>()
            .Where(i => i.IsLive && i.Sprite == Sprite.Rectangle && i.Size.X > 100f && i.Size.Y > 100f).ToList();
        var canvas = game.World.Canvas;
        var (a, b) = (canvas.ScreenToCanvas(Vector2.Zero), canvas.ScreenToCanvas(new Vector2(width, height)));
        foreach (var fx in new[] { 0f, 0.5f, 1f })
        foreach (var fy in new[] { 0f, 0.5f, 1f })
        {
            if (fx == 0.5f && fy == 0.5f) continue;
            var p = new Vector2(a.X + (b.X - a.X) * fx, a.Y + (b.Y - a.Y) * fy);
            Assert.True(dark.Any(d => d.Contains(p)), $"{width}x{height}: {p} shows the world round the scope");
        }
    }

    // Nearest distance from the scope's middle to a widget's rectangle, canvas units.
    private static float FromLens(UiElement e)
    {
        var centre = new Vector2(640f, 360f);
        var c = e.Center;
        var dx = MathF.Max(0f, MathF.Abs(c.X - centre.X) - e.Size.X / 2f);
        var dy = MathF.Max(0f, MathF.Abs(c.Y - centre.Y) - e.Size.Y / 2f);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    // Through the scope nothing of the HUD covers the circle: the targets box and the weapon box
    // step out beside it, the hit marker sits on its rim, the HUD's own crosshair is put away;
    // lowered, all is back where it was.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void Nothing_of_the_hud_covers_the_scope_circle(int width, int height)
    {
        var game = new ShippedGame(seed: 6);
        game.World.Canvas.SetScreenSize(width, height);
        game.Play(6);
        game.Frames(2);
        var boxes = new List<ScopeClearance>();
        foreach (var root in game.World.Roots) root.GetAllInChildren(boxes);
        var shown = boxes.Where(b => b.IsLive).Select(b => b.Get<Panel>()!).ToList();
        Assert.Contains(shown, p => p.Object.Name == "Kill Counter");
        Assert.Contains(shown, p => p.Object.Name == "Weapon");
        var before = shown.Select(p => p.Center).ToList();

        game.Device.SetPointerButton(PointerButton.Right, true);
        game.Seconds(1);
        var player = game.The<PlayerController>();
        player.LastHitLandedTime = (float)game.World.Time.Now;
        game.Frames(1);
        var feedback = game.The<CombatFeedback>();
        Assert.True(feedback.ScopeShown && feedback.HitMarkerShown);
        var radius = CombatFeedback.LensDiameter / 2f;
        foreach (var p in shown) Assert.True(FromLens(p) >= radius, $"{p.Object.Name} at {p.Center} reaches {radius - FromLens(p):0} into the scope");
        var canvas = game.World.Canvas;
        var (a, b) = (canvas.ScreenToCanvas(Vector2.Zero), canvas.ScreenToCanvas(new Vector2(width, height)));
        foreach (var p in shown)
            Assert.True(p.TopLeft.X >= a.X && p.TopLeft.Y >= a.Y && p.TopLeft.X + p.Size.X <= b.X && p.TopLeft.Y + p.Size.Y <= b.Y, $"{p.Object.Name} left the window");
        var ticks = feedback.Object.Children.Where(c => c.Name == "Hit Marker").Select(c => c.Get<Image>()!).ToList();
        Assert.Equal(4, ticks.Count);
        Assert.All(ticks, t => Assert.True(FromLens(t) >= radius, $"a hit marker tick at {t.Center} is inside the scope"));
        Assert.False(game.The<GamePlayHud>().Crosshair!.Enabled);

        game.Device.SetPointerButton(PointerButton.Right, false);
        game.Seconds(1);
        Assert.False(feedback.ScopeShown);
        Assert.Equal(before, shown.Select(p => p.Center).ToList());
        Assert.True(game.The<GamePlayHud>().Crosshair!.Enabled);
    }

    // Sideways keeps a box on its row; one too wide to pass beside the circle (a caption line) goes under it.
    [Theory]
    [InlineData("clear already", 170f, 42f, 300f, 56f, 0f, 0f)]
    [InlineData("top middle, beside", 640f, 160f, 240f, 44f, 371.4f, 0f)]
    [InlineData("left of the middle goes left", 600f, 160f, 240f, 44f, -331.4f, 0f)]
    [InlineData("a wide caption, under", 640f, 575f, 760f, 62f, 0f, 114f)]
    public void A_box_steps_beside_the_scope_or_under_it_and_stays_on_the_window(string name, float x, float y, float w, float h, float moveX, float moveY)
    {
        var step = CombatFeedback.StepAside(new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        Assert.True(MathF.Abs(step.X - moveX) < 1.5f && MathF.Abs(step.Y - moveY) < 1.5f, $"{name}: moved {step}");
    }

    // Level 6, whose sniper rifle is up, with the scope raised on a window of that size.
    private static (ShippedGame Game, CombatFeedback Feedback) Scoped(int width, int height)
    {
        var game = new ShippedGame(seed: 6);
        game.World.Canvas.SetScreenSize(width, height);
        game.Play(6);
        game.Frames(2);
        game.Device.SetPointerButton(PointerButton.Right, true);
        game.Seconds(1);
        var feedback = game.The<CombatFeedback>();
        Assert.True(feedback.ScopeShown);
        return (game, feedback);
    }

    private static bool Under(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    private static void DrawOrder(SceneObject obj, List<UiElement> into)
    {
        if (!obj.Active) return;
        foreach (var c in obj.Components)
            if (c is UiElement { IsLive: true } e) into.Add(e);
        foreach (var child in obj.Children) DrawOrder(child, into);
    }

    [Fact]
    public void A_round_that_lands_on_a_soldier_flashes_the_hit_marker_and_a_hit_on_the_player_marks_its_side()
    {
        var game = new ShippedGame(seed: 2);
        // The captured pointer rests on the crosshair, clear of the HUD's boxes (set without a move, so the view stays).
        game.Device.State.PointerScreen = game.World.Canvas.CanvasToScreen(new Vector2(Canvas.ReferenceWidth / 2f, Canvas.ReferenceHeight / 2f));
        game.Play(2);
        game.Seconds(1); // the rifle is up
        var feedback = game.The<CombatFeedback>();
        var player = game.The<PlayerController>();
        var camera = Ridgeline.Engine.Camera.Main!;

        // A soldier stands on the crosshair's line, 10 m out from the camera; a short burst.
        var soldier = game.World.FindObjectOfType<AI>()!;
        soldier.Enabled = false;
        soldier.Get<NavAgent>()!.Enabled = false;
        var onLine = camera.Placement.Position + camera.Placement.Forward * 10f;
        soldier.Placement.Position = new Vector3(onLine.X, player.Placement.Position.Y, onLine.Z);
        game.Frames(1);
        // The camera swings about the shoulder as the view pitches: look, see, and correct, as a player does.
        for (var i = 0; i < 4; i++)
        {
            game.The<MouseLook>().Pitch = Eyes(camera, soldier.Placement.Position + new Vector3(0f, 1.1f, 0f));
            game.Frames(2);
        }
        var hitPoints = soldier.Get<NpcDamage>()!.HitPoints;
        var marked = false;

        game.Device.SetPointerButton(PointerButton.Left, true);
        for (var i = 0; i < 20; i++)
        {
            game.Frames(1);
            marked |= feedback.HitMarkerShown;
        }
        game.Device.SetPointerButton(PointerButton.Left, false);
        Assert.True(soldier.Get<NpcDamage>()!.HitPoints < hitPoints, $"every round missed ({player.Weapons!.Current!.ShotsFired} fired)");
        Assert.True(marked);
        game.Seconds(0.5);
        Assert.False(feedback.HitMarkerShown);

        // A round from the player's right puts the mark on the right of the crosshair.
        var right = player.Placement.Position + camera.Placement.Right * 20f;
        player.ApplyDamage(new DamageInfo(5f, player.Placement.Position, Vector3.Normalize(player.Placement.Position - right), null, DamageKind.Bullet));
        game.Frames(1);
        Assert.True(feedback.DamageMark.Enabled);
        Assert.True(feedback.DamageMark.Center.X > Canvas.ReferenceWidth / 2f + 100f, $"the mark sits at {feedback.DamageMark.Center}");
        game.Seconds(CombatFeedback.DamageMarkSeconds + 0.1);
        Assert.False(feedback.DamageMark.Enabled);
    }

    // The view pitch that puts the point in the crosshair.
    private static float Eyes(Ridgeline.Engine.Camera camera, Vector3 point)
    {
        var d = point - camera.Placement.Position;
        return MathF.Atan2(d.Y, Mathx.Flat(d).Length()) * Angles.Rad2Deg;
    }
}
