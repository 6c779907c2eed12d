/*
 * Checks how world.Scenes moves from one scene to another. Register ties a name to a builder,
 * LoadNow switches at once, and Load only accepts a request that is carried out at the end of the
 * next frame. Make registers "Menu" and then "Game", which gives them build indexes 0 and 1. Its
 * objects carry a Note, which records in a shared list the names of those that were destroyed.
 */
namespace Ridgeline.Engine.Tests.Scenes;

public sealed class SceneLoadTests
{
    /// <summary>
    /// The list is static so that it outlives the objects it tells of. Make has to clear it, or
    /// names from an earlier test would remain.
    /// </summary>
    private sealed class Note : Component
    {
        public static readonly List<string> Destroyed = new();
        protected override void OnDestroyed() => Destroyed.Add(Object.Name);
    }

    private static World Make()
    {
        Note.Destroyed.Clear();
        var world = TestWorld.Create();
        world.Scenes.Register("Menu", w =>
        {
            new SceneObject(w, "menu panel").Add<Note>();
            var keeper = new SceneObject(w, "ad manager") { SurvivesLoads = true };
            keeper.Add<Note>();
        });
        world.Scenes.Register("Game", w => new SceneObject(w, "player").Add<Note>());
        return world;
    }

    [Fact]
    public void A_load_happens_at_the_end_of_the_frame_and_keeps_only_survivors()
    {
        var world = Make();
        world.Scenes.LoadNow("Menu");
        world.Frames(1);
        var survivor = world.Find("ad manager")!;
        var panel = world.Find("menu panel")!;

        // True means only that the scene is known and the request was taken; the old scene and its
        // objects stay until the frame has run.
        Assert.True(world.Scenes.Load("Game"));
        Assert.Equal("Menu", world.Scenes.ActiveName);
        Assert.True(panel.IsAlive);
        world.Frames(1);

        Assert.Equal("Game", world.Scenes.ActiveName);
        Assert.Equal(1, world.Scenes.ActiveIndex);
        Assert.False(panel.IsAlive);
        Assert.True(survivor.IsAlive);
        Assert.NotNull(world.Find("player"));
        // The survivor carries a Note as well, so an exact match shows that its OnDestroyed was
        // not called.
        Assert.Equal(new[] { "menu panel" }, Note.Destroyed);
        // The load comes at the end of the frame, so none of that frame's time counts towards the
        // new scene.
        Assert.Equal(0, world.Time.SinceSceneLoad, 6);
    }

    [Fact]
    public void Loads_by_build_index_and_unknown_scenes_are_logged_and_ignored()
    {
        var world = Make();
        world.Scenes.LoadNow("Game");
        Assert.False(world.Scenes.Load("Nowhere"));
        // Two scenes are registered, so index 7 is out of range. It is turned down with false,
        // like an unknown name, and does not throw.
        Assert.False(world.Scenes.Load(7));
        world.Frames(1);
        Assert.Equal("Game", world.Scenes.ActiveName);
        Assert.Contains("Scene \"Nowhere\" is not in the build; staying in \"Game\"", world.Log.Recent);

        Assert.True(world.Scenes.Load(0));
        world.Frames(1);
        Assert.Equal("Menu", world.Scenes.ActiveName);
        world.Seconds(1);
        Assert.Equal(1, world.Time.SinceSceneLoad, 3);
    }

    [Fact]
    public void A_new_scene_starts_without_the_busy_indicator_or_the_captured_pointer_of_the_last()
    {
        var world = Make();
        world.Scenes.LoadNow("Menu");
        // Both states are set while "Menu" is active, so finding them off after the frame shows
        // that the load reset them.
        world.Platform.Busy.Start();
        world.Input.CursorLocked = true;
        world.Scenes.Load("Game");
        world.Frames(1);
        Assert.False(world.Platform.Busy.Running);
        Assert.False(world.Input.CursorLocked);
    }
}
