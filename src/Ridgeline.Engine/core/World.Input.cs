namespace Ridgeline.Engine;

public sealed partial class World
{
    private Input? input;

    /// <summary>Keys, pointer, wheel, gamepad and the named virtual axes and buttons; made on first use.</summary>
    public Input Input
    {
        get
        {
            if (input == null) AddPresentationSystems();
            return input!;
        }
    }

    // Input, drawing and sound are made together on first use of any of them, so that a
    // first use inside a frame (a click that plays a sound) never adds a system mid-step.
    private void AddPresentationSystems()
    {
        input ??= AddSystem(new Input(this));
        graphics ??= AddSystem(new SceneGraphics(this));
        audio ??= AddSystem(new AudioSystem(this));
    }
}
