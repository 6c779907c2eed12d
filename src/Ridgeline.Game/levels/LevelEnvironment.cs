using Ridgeline.Engine;

namespace Ridgeline.Game.Levels;

/// <summary>
/// On a level root: when the level is switched on it puts the level's navigation grid in use (its
/// cover map baked from the level's solids the first time) and sets its fog colour, density and sky. Fog itself is only ever switched on here (the level
/// start switches it on for the fogged mode), never off.
/// </summary>
public sealed class LevelEnvironment : Component
{
    /// <summary>The level's navigation grid.</summary>
    public NavGrid? Grid;

    /// <summary>The level's definition.</summary>
    public LevelFile? Level;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        // The root's components run before its soldiers', so the grid is there when they look for it.
        World.Navigation.SetGrid(Grid);
        // Its walls and crates come on after this component: their cover is baked next frame, once.
        World.Navigation.BakeCoverSoon();
        if (Level == null) return;
        var look = World.Graphics.Settings;
        look.FogColor = Level.FogColor;
        look.FogDensity = Level.FogDensity;
        if (Level.Fog) look.Fog = true;
        var camera = World.Graphics.MainCamera;
        if (camera != null) camera.ClearColor = Level.Fog ? Level.FogColor : Level.Sky;
    }
}
