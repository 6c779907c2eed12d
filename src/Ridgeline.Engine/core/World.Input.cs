namespace Ridgeline.Engine;

public sealed partial class World
{
    private Input? input;

    /// <summary>Keys, pointer, wheel, gamepad and the named virtual axes and buttons; made on first use.</summary>
    public Input Input => input ??= AddSystem(new Input(this));
}
