using Ridgeline.Engine;
using Ridgeline.Game.Menus.Levels;
using Ridgeline.Game.Profile;

namespace Ridgeline.Game.Menus.Main;

/// <summary>
/// The level tiles of the missions panel's three mode pages: each shows its level open or
/// locked by the rules level selection uses, and an open tile takes the player to level
/// selection with that level picked.
/// </summary>
internal sealed class ModeLevelTiles : Component
{
    /// <summary>The tiles; index i holds level i + 1. Each has a padlock child that opening switches off.</summary>
    public List<Button> Tiles = new();

    /// <inheritdoc />
    protected override void OnStart()
    {
        var open = LevelSelectionScene.OpenLevels(World.Store);
        for (var i = 0; i < Tiles.Count; i++)
        {
            var isOpen = i < open.Length && open[i];
            Tiles[i].Interactable = isOpen;
            Tiles[i].Object.FindChild(LevelSelection.LockChildName)?.SetActive(!isOpen);
        }
    }

    /// <summary>An open tile: its level becomes the pick, shown by level selection.</summary>
    public void PickLevel(int level)
    {
        Preferences.Instance.Level = level;
        LevelPick.Send(World, level);
        World.Scenes.Load(GameScenes.LevelSelection);
    }
}
