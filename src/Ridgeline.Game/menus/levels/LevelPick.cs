using Ridgeline.Engine;

namespace Ridgeline.Game.Menus.Levels;

/// <summary>
/// A level picked outside level selection (a tile of the main menu's mode pages), carried
/// through the scene load on an object of its own: level selection takes it when it starts
/// and shows that level as picked. Nothing is stored: a pick not taken dies with the game.
/// </summary>
internal sealed class LevelPick : Component
{
    /// <summary>The level picked, 1 to 30.</summary>
    public int Level;

    /// <summary>Leaves <paramref name="level"/> for the next level selection to take, in place of any pick left before.</summary>
    public static void Send(World world, int level)
    {
        Take(world);
        var holder = new SceneObject(world, "Level Pick") { SurvivesLoads = true };
        holder.Add(new LevelPick { Level = level });
    }

    /// <summary>The level left by <see cref="Send"/>, once; null when none is waiting.</summary>
    public static int? Take(World world)
    {
        var pick = world.FindObjectOfType<LevelPick>();
        if (pick == null) return null;
        pick.Enabled = false;
        pick.Object.Destroy();
        return pick.Level;
    }
}
