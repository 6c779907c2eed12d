/*
 * Checks FrameLook.Of, whose result must stay equal while the drawn picture stays the same and
 * differ once something visible changes. Make builds a small scene and hands its pieces back in a
 * Screen, through which the tests alter one thing at a time. A test sets TimeScale to stop or run
 * the soldier's sway, takes a look, steps some frames, and compares it with a later look.
 */
using System.Numerics;

namespace Ridgeline.Engine.Tests.Render;

public sealed class FrameLookTests
{
    /// <summary>
    /// A one-part model whose angle about Z is its age in seconds. Its pose changes as Animate adds
    /// time and holds when no game time passes, so it serves as the scene's only motion.
    /// </summary>
    public sealed class Swaying : PartModel
    {
        private static readonly ModelDefinition Shape = new("Post", 1, [new ModelPiece(0, PieceShape.Box, Matrix4x4.Identity, 0)]);
        private float age;

        public override ModelDefinition Definition => Shape;

        public override ModelColors Colors => new(Rgba.White, Rgba.White, Rgba.White);

        /// <summary>
        /// Fills the one part that Shape declares; a model with more parts would have to set a
        /// matrix for each.
        /// </summary>
        public override void ComputePose(Span<Matrix4x4> parts) => parts[0] = Matrix4x4.CreateRotationZ(age);

        protected internal override void Animate(float dt) => age += dt;
    }

    /// <summary>
    /// Gives the rows of Changes a handle on each piece, so that a row can alter a single thing.
    /// </summary>
    public sealed record Screen(World World, Camera Camera, Text Timer, Button Button, Panel Card, MeshView Crate, Swaying Soldier, Panel Hidden);

    // A camera over a crate and a swaying soldier, a card with a timer's text and a button, and a hidden panel.
    private static Screen Make()
    {
        var world = TestWorld.Create();
        var cam = new SceneObject(world, "Camera");
        cam.Placement.Position = new Vector3(0f, 2f, -6f);
        var camera = cam.Add(new Camera());
        var crate = new SceneObject(world, "Crate").Add(new MeshView { Shape = MeshShape.Box, Size = Vector3.One });
        var soldier = new SceneObject(world, "Soldier").Add(new Swaying());
        var card = new SceneObject(world, "Card").Add(new Panel());
        card.Place(640, 360, 400, 300);
        var timer = new SceneObject(world, "Timer", card.Object).Add(new Text { Value = "0:59" });
        var button = new SceneObject(world, "Resume", card.Object).Add(new Button { Label = "Resume" });
        button.Place(640, 420, 200, 60);
        var hiddenObject = new SceneObject(world, "Hidden");
        var hidden = hiddenObject.Add(new Panel());
        // The panel stays attached but its object is inactive, so changes to it must not count as
        // changes to the picture.
        hiddenObject.SetActive(false);
        // Frames run before the screen is handed out, so the first look is of a world already
        // under way and not of one just built.
        world.Frames(2);
        return new Screen(world, camera, timer, button, card, crate, soldier, hidden);
    }

    public static TheoryData<string, Action<Screen>> Changes => new()
    {
        { "the timer's text", s => s.Timer.Value = "0:58" },
        { "a widget moved", s => s.Button.Place(640, 430, 200, 60) },
        { "a panel's colour", s => s.Card.Color = Rgba.Red },
        { "a button's look under the pointer", s => s.Button.Interactable = false },
        { "the camera turned", s => s.Camera.Placement.Rotation = Angles.Euler(0f, 10f, 0f) },
        { "a piece moved", s => s.Crate.Placement.Position = new Vector3(0f, 0.5f, 0f) },
        { "the window resized", s => s.World.Canvas.SetScreenSize(1920, 1080) },
        { "a notice shown", s => s.World.Platform.Notice = "Progress cannot be saved" },
        { "the busy ring turning", s => s.World.Platform.Busy.Start() },
        { "an effect burst", s => s.World.Graphics.Effects.Spawn(new EffectStyle { Life = 1f }, Vector3.Zero) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_still_screen_keeps_its_look_and_any_change_on_it_alters_it(string change, Action<Screen> make)
    {
        var s = Make();
        // Paused: the soldier's sway holds, so nothing on the screen moves from frame to frame.
        s.World.Time.TimeScale = 0f;
        var before = FrameLook.Of(s.World);
        // This half matters as much as the next: a look that differed on each call would pass the
        // final check without having noticed the change.
        s.World.Frames(5);
        Assert.Equal(before, FrameLook.Of(s.World));
        make(s);
        // TimeScale is still 0 in this frame, so the difference has to come from the row's change
        // and not from the soldier's sway.
        s.World.Frames(1);
        Assert.NotEqual(before, FrameLook.Of(s.World));
    }

    [Fact]
    public void Only_what_is_drawn_counts()
    {
        var s = Make();
        s.World.Time.TimeScale = 0f;
        var still = FrameLook.Of(s.World);
        // Colour and position would both show on an active panel; here the look must stay equal.
        s.Hidden.Color = Rgba.Red;
        s.Hidden.Place(10, 10, 50, 50);
        s.World.Frames(1);
        Assert.Equal(still, FrameLook.Of(s.World));

        // A swaying soldier shows, except on a backdrop held still or without a camera to see it.
        s.World.Time.TimeScale = 1f;
        var swaying = FrameLook.Of(s.World);
        // With motion off the soldier's pose is left out, but the rest still counts: three frames
        // leave this look equal, while the new timer text alters it.
        var held = FrameLook.Of(s.World, motion: false);
        s.World.Frames(3);
        Assert.NotEqual(swaying, FrameLook.Of(s.World));
        Assert.Equal(held, FrameLook.Of(s.World, motion: false));
        s.Timer.Value = "0:58";
        Assert.NotEqual(held, FrameLook.Of(s.World, motion: false));

        s.Camera.Object.SetActive(false);
        // One frame runs with the camera's object off before the look is taken. The soldier goes
        // on ageing at TimeScale 1, so equal looks afterwards show that his sway no longer counts.
        s.World.Frames(1);
        var blind = FrameLook.Of(s.World);
        s.World.Frames(3);
        Assert.Equal(blind, FrameLook.Of(s.World));
    }
}
