using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Npc;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Npc;
using static Ridgeline.Game.Ui.Widgets;

namespace Ridgeline.Game.Checks;

/// <summary>
/// Check scene "LevelPreview": builds the profile's level (1 by default) with stand-in soldiers
/// and flies a camera slowly around it, with the level's name, mission and briefing on the canvas.
/// </summary>
internal static class LevelPreviewScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "LevelPreview";


    /// <summary>Registers the scene.</summary>
    public static void Register(Scenes scenes) => scenes.Register(Name, Build);

    /// <summary>Builds the preview of the profile's level.</summary>
    public static void Build(World world)
    {
        var number = Math.Clamp(Preferences.Instance.Level, 1, LevelContent.LevelCount);
        var cameraObj = new SceneObject(world, "Main Camera");
        cameraObj.Add(new Camera { FieldOfView = 55f, FarClip = 600f });
        var hud = new SceneObject(world, "HUD");

        LevelFile level;
        try
        {
            level = LevelContent.Load(number);
        }
        catch (LevelFormatException e)
        {
            world.Log.Write($"Level {number} cannot be loaded: {e.Message}");
            Label(hud, 640, 360, 1100, 200, e.Message, 24f, TextAlign.Start, new Rgba(255, 200, 190)).Wrap = true;
            return;
        }
        var built = LevelBuilder.Build(world, level, number, new StandIns());
        built.Root.SetActive(true);
        var size = new Vector2(level.Width, level.Height) * level.CellSize;
        cameraObj.Add(new LevelFlyover
        {
            Centre = built.Origin + new Vector3(size.X * 0.5f, 0f, size.Y * 0.5f),
            Radius = MathF.Max(size.X, size.Y) * (level.Fog ? 0.3f : 0.55f),
            Height = level.Fog ? 22f : MathF.Max(size.X, size.Y) * 0.4f,
        });

        var card = Box(hud, "Mission Card", 330f, 110f, 620f, 180f, new Rgba(16, 22, 30, 190), 0.15f).Object;
        Label(card, 330, 48, 580, 40, $"Level {number}: {level.Name}", 30f, TextAlign.Start, Rgba.White);
        Label(card, 330, 86, 580, 30, $"{level.MissionName}: {level.Title}", 22f, TextAlign.Start, new Rgba(255, 220, 120));
        Label(card, 330, 148, 580, 80, level.Briefing, 16f, TextAlign.Start, new Rgba(210, 220, 230)).Wrap = true;
        Label(hud, 1100, 690, 340, 30, $"{level.Enemies} enemies, {level.Soldiers.Count - level.HostileCount} friends", 18f, TextAlign.Start, new Rgba(230, 230, 230));
    }

    // Soldiers as figures in their faction's colours; no behaviour, no mission.
    private sealed class StandIns : ILevelPopulator
    {
        public SceneObject? MakeSoldier(SoldierSpec soldier, Vector3 position, Quaternion rotation, WaypointGroup? route, SceneObject parent)
        {
            var o = new SceneObject(parent.World, "Soldier", parent) { Tag = soldier.Tag };
            o.Placement.Position = position;
            o.Placement.Rotation = rotation;
            o.Add(new CharacterModel { Uniform = Soldiers.UniformOf(soldier.HuntPlayer ? 2 : soldier.Faction), AnimState = route != null ? 1 : 0 });
            return o;
        }

        public void MakeFailVolume(BoxCollider box, SceneObject parent)
        {
        }

        public void MakeMissionObjects(BuiltLevel level)
        {
        }
    }
}

/// <summary>Flies the preview camera slowly round a level, looking at its middle.</summary>
internal sealed class LevelFlyover : Component
{
    /// <summary>The point circled.</summary>
    public Vector3 Centre;

    /// <summary>Radius of the circle.</summary>
    public float Radius = 60f;

    /// <summary>Height of the camera.</summary>
    public float Height = 40f;

    /// <summary>Turn rate in degrees per second.</summary>
    public float DegreesPerSecond = 6f;

    private float angle = 200f;

    /// <inheritdoc />
    protected override void OnStart() => Place();

    /// <inheritdoc />
    protected override void OnFrame()
    {
        angle += DegreesPerSecond * Time.FrameTime;
        Place();
    }

    private void Place()
    {
        var a = angle * MathF.PI / 180f;
        Placement.Position = Centre + new Vector3(MathF.Cos(a) * Radius, Height, MathF.Sin(a) * Radius);
        Placement.LookAt(Centre);
    }
}
