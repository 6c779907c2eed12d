namespace Ridgeline.Engine;

public sealed partial class World
{
    private Canvas? canvas;

    /// <summary>The user-interface canvas (1280 x 720 units scaled to the window); made with the first widget, or on first use.</summary>
    public Canvas Canvas
    {
        get
        {
            EnsureCanvas();
            return canvas!;
        }
    }

    internal Canvas? CanvasOrNull => canvas;

    // A widget needs the canvas from the start, with or without a window: it is what hands
    // widgets the pointer and the keys, through the input system.
    private void EnsureCanvas()
    {
        if (canvas != null) return;
        canvas = new Canvas(this);
        AddPresentationSystems();
    }
}
