using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Npc;
using Ridgeline.Kit.Vehicles;

namespace Ridgeline.Game.Levels;

/// <summary>
/// What the level builder asks of the scene that holds the levels: the soldiers, the fail-volume
/// behaviour and the mission's components belong to the game's other subsystems, so the scene
/// builder supplies them here.
/// </summary>
public interface ILevelPopulator
{
    /// <summary>Told of the level before anything of it is made (its fog, say, bears on the soldiers).</summary>
    void StartLevel(LevelFile level) { }

    /// <summary>
    /// Makes one soldier under <paramref name="parent"/> at a world position and facing, patrolling
    /// <paramref name="route"/> (null for a soldier at a post). Returns its object, or null when
    /// none was made.
    /// </summary>
    SceneObject? MakeSoldier(SoldierSpec soldier, Vector3 position, Quaternion rotation, WaypointGroup? route, SceneObject parent);

    /// <summary>Gives a fail volume its behaviour: <paramref name="box"/> is its trigger, already sized and placed under the level root.</summary>
    void MakeFailVolume(BoxCollider box, SceneObject parent);

    /// <summary>
    /// Adds the level's mission and counters once everything else is built: the mission kind,
    /// the enemy count, and the objects the objective events come from (car and destination,
    /// bomb and its spot, objective, the enemy soldiers).
    /// </summary>
    void MakeMissionObjects(BuiltLevel level);
}

/// <summary>A level as built: its root and every object the game's components refer to.</summary>
public sealed class BuiltLevel
{
    /// <summary>Level number, 1 to 30.</summary>
    public int Number;

    /// <summary>The definition it was built from.</summary>
    public LevelFile Definition = null!;

    /// <summary>The level root, switched off until the level starts.</summary>
    public SceneObject Root = null!;

    /// <summary>World position of the map's south-west corner.</summary>
    public Vector3 Origin;

    /// <summary>The player's spawn marker (position and facing).</summary>
    public SceneObject Spawn = null!;

    /// <summary>The level's navigation grid; the root's <see cref="LevelEnvironment"/> puts it in use when the level starts.</summary>
    public NavGrid Grid = null!;

    /// <summary>Every soldier made, in file order.</summary>
    public List<SceneObject> Soldiers = new();

    /// <summary>The enemy soldiers among them.</summary>
    public List<SceneObject> Enemies = new();

    /// <summary>Patrol routes by group number.</summary>
    public Dictionary<int, WaypointGroup> Routes = new();

    /// <summary>Fail-volume triggers.</summary>
    public List<BoxCollider> FailVolumes = new();

    /// <summary>The car, when the level has one.</summary>
    public DrivableCar? Car;

    /// <summary>The car's destination trigger (car runs).</summary>
    public BoxCollider? CarDestination;

    /// <summary>The bomb waiting to be planted, named "_Time_Bomb" (bomb missions).</summary>
    public SceneObject? TimeBomb;

    /// <summary>Where the bomb goes, named "_bombPlacingPosition".</summary>
    public SceneObject? BombSpot;

    /// <summary>Trigger around the bomb spot: reaching it is the objective event.</summary>
    public BoxCollider? BombSite;

    /// <summary>Trigger of the plain objective, when the level has one.</summary>
    public BoxCollider? Objective;

    /// <summary>The file's problem when the level could not be loaded; the level is then an empty field.</summary>
    public string? Problem;

    /// <summary>World centre of a map cell, on the ground.</summary>
    public Vector3 WorldPosition(Cell cell) => Origin + Definition.CellCentre(cell);
}
