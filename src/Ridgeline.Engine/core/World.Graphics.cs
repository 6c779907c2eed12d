namespace Ridgeline.Engine;

public sealed partial class World
{
    private SceneGraphics? graphics;

    /// <summary>What the renderer draws: scene settings, cameras, mesh views, characters and effects; made on first use.</summary>
    public SceneGraphics Graphics
    {
        get
        {
            if (graphics == null) AddPresentationSystems();
            return graphics!;
        }
    }
}
