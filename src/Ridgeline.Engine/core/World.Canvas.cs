namespace Ridgeline.Engine;

public sealed partial class World
{
    private Canvas? canvas;

    /// <summary>The user-interface canvas (1280 x 720 units scaled to the window); made on first use.</summary>
    public Canvas Canvas
    {
        get
        {
            if (canvas != null) return canvas;
            canvas = new Canvas(this);
            // Only the input system hands the canvas its pointer; without it no widget would hear a click.
            AddPresentationSystems();
            return canvas;
        }
    }

    internal Canvas? CanvasOrNull => canvas;
}
