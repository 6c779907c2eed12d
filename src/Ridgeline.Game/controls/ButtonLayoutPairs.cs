using Ridgeline.Engine;

namespace Ridgeline.Game.Controls;

// The eleven movable buttons' two sides. Each pair differs only in its button field and
// its number in the layout keys; the rules live in ButtonDragSide and ButtonDropSide.

/// <summary>The drag side of the Fire button (layout number 1).</summary>
internal sealed class Fire_Drag : ButtonDragSide
{
    /// <summary>The button object whose place is stored and restored.</summary>
    public SceneObject? Fire;

    /// <inheritdoc />
    public override int ButtonNumber => 1;

    /// <inheritdoc />
    protected override SceneObject? ButtonObject => Fire;
}

/// <summary>The drop side of the Fire button (layout number 1).</summary>
internal sealed class Fire_Drop : ButtonDropSide
{
    /// <summary>The button object whose place is restored.</summary>
    public SceneObject? Fire;

    /// <inheritdoc />
    public override int ButtonNumber => 1;

    /// <inheritdoc />
    protected override SceneObject? ButtonObject => Fire;
}

/// <summary>The drag side of the Zoom button (layout number 2).</summary>
internal sealed class Zoom_Drag : ButtonDragSide
{
    /// <summary>The button object whose place is stored and restored.</summary>
    public SceneObject? Zoom;

    /// <inheritdoc />
    public override int ButtonNumber => 2;

    /// <inheritdoc />
    protected override SceneObject? ButtonObject => Zoom;
}

/// <summary>The drop side of the Zoom button (layout number 2).</summary>
internal sealed class Zoom_Drop : ButtonDropSide
{
    /// <summary>The button object whose place is restored.</summary>
    public SceneObject? Zoom;

    /// <inheritdoc />
    public override int ButtonNumber => 2;

    /// <inheritdoc />
    protected override SceneObject? ButtonObject => Zoom;
}

/// <summary>The drag side of the GunChange button (layout number 3).</summary>
internal sealed class GunChange_Drag : ButtonDragSide
{
    /// <summary>The button object whose place is stored and restored.</summary>
    public SceneObject? GunChange;

    /// <inheritdoc />
    public override int ButtonNumber => 3;

    /// <inheritdoc />
    protected override SceneObject? ButtonObject => GunChange;
}

/// <summary>The drop side of the GunChange button (layout number 3).</summary>
internal sealed class GunChange_Drop : ButtonDropSide
{
    /// <summary>The button object whose place is restored.</summary>
    public SceneObject? GunChange;

    /// <inheritdoc />
    public override int ButtonNumber => 3;

    /// <inheritdoc />
    protected override SceneObject? ButtonObject => GunChange;
}

/// <summary>The drag side of the GunPickup button (layout number 4).</summary>
internal sealed class GunPickup_Drag : ButtonDragSide
{
    /// <summary>The button object whose place is stored and restored.</summary>
    public SceneObject? GunPickup;

    /// <inheritdoc />
    public override int ButtonNumber => 4;

    /// <inheritdoc />
    protected override SceneObject? ButtonObject => GunPickup;
}

/// <summary>The drop side of the GunPickup button (layout number 4).</summary>
internal sealed class GunPickup_Drop : ButtonDropSide
{
    /// <summary>The button object whose place is restored.</summary>
    public SceneObject? GunPickup;

    /// <inheritdoc />
    public override int ButtonNumber => 4;

    /// <inheritdoc />
    protected override SceneObject? ButtonObject => GunPickup;
}

/// <summary>The drag side of the GunDrop button (layout number 5).</summary>
internal sealed class GunDrop_Drag : ButtonDragSide
{
    /// <summary>The button object whose place is stored and restored.</summary>
    public SceneObject? GunDrop;

    /// <inheritdoc />
    public override int ButtonNumber => 5;

    /// <inheritdoc />
    protected override SceneObject? ButtonObject => GunDrop;
}

/// <summary>The drop side of the GunDrop button (layout number 5).</summary>
internal sealed class GunDrop_Drop : ButtonDropSide
{
    /// <summary>The button object whose place is restored.</summary>
    public SceneObject? GunDrop;

    /// <inheritdoc />
    public override int ButtonNumber => 5;

    /// <inheritdoc />
    protected override SceneObject? ButtonObject => GunDrop;
}

/// <summary>The drag side of the Jump button (layout number 6).</summary>
internal sealed class Jump_Drag : ButtonDragSide
{
    /// <summary>The button object whose place is stored and restored.</summary>
    public SceneObject? Jump;

    /// <inheritdoc />
    public override int ButtonNumber => 6;

    /// <inheritdoc />
    protected override SceneObject? ButtonObject => Jump;
}

/// <summary>The drop side of the Jump button (layout number 6).</summary>
internal sealed class Jump_Drop : ButtonDropSide
{
    /// <summary>The button object whose place is restored.</summary>
    public SceneObject? Jump;

    /// <inheritdoc />
    public override int ButtonNumber => 6;

    /// <inheritdoc />
    protected override SceneObject? ButtonObject => Jump;
}

/// <summary>The drag side of the Movement button (layout number 7).</summary>
internal sealed class Movement_Drag : ButtonDragSide
{
    /// <summary>The button object whose place is stored and restored.</summary>
    public SceneObject? Movement;

    /// <inheritdoc />
    public override int ButtonNumber => 7;

    /// <inheritdoc />
    protected override SceneObject? ButtonObject => Movement;
}

/// <summary>The drop side of the Movement button (layout number 7).</summary>
internal sealed class Movement_Drop : ButtonDropSide
{
    /// <summary>The button object whose place is restored.</summary>
    public SceneObject? Movement;

    /// <inheritdoc />
    public override int ButtonNumber => 7;

    /// <inheritdoc />
    protected override SceneObject? ButtonObject => Movement;
}

/// <summary>The drag side of the Reload button (layout number 8).</summary>
internal sealed class Reload_Drag : ButtonDragSide
{
    /// <summary>The button object whose place is stored and restored.</summary>
    public SceneObject? Reload;

    /// <inheritdoc />
    public override int ButtonNumber => 8;

    /// <inheritdoc />
    protected override SceneObject? ButtonObject => Reload;
}

/// <summary>The drop side of the Reload button (layout number 8).</summary>
internal sealed class Reload_Drop : ButtonDropSide
{
    /// <summary>The button object whose place is restored.</summary>
    public SceneObject? Reload;

    /// <inheritdoc />
    public override int ButtonNumber => 8;

    /// <inheritdoc />
    protected override SceneObject? ButtonObject => Reload;
}

/// <summary>The drag side of the Run button (layout number 9).</summary>
internal sealed class Run_Drag : ButtonDragSide
{
    /// <summary>The button object whose place is stored and restored.</summary>
    public SceneObject? Run;

    /// <inheritdoc />
    public override int ButtonNumber => 9;

    /// <inheritdoc />
    protected override SceneObject? ButtonObject => Run;
}

/// <summary>The drop side of the Run button (layout number 9).</summary>
internal sealed class Run_Drop : ButtonDropSide
{
    /// <summary>The button object whose place is restored.</summary>
    public SceneObject? Run;

    /// <inheritdoc />
    public override int ButtonNumber => 9;

    /// <inheritdoc />
    protected override SceneObject? ButtonObject => Run;
}

/// <summary>The drag side of the Crouch button (layout number 10).</summary>
internal sealed class Crouch_Drag : ButtonDragSide
{
    /// <summary>The button object whose place is stored and restored.</summary>
    public SceneObject? Crouch;

    /// <inheritdoc />
    public override int ButtonNumber => 10;

    /// <inheritdoc />
    protected override SceneObject? ButtonObject => Crouch;
}

/// <summary>The drop side of the Crouch button (layout number 10).</summary>
internal sealed class Crouch_Drop : ButtonDropSide
{
    /// <summary>The button object whose place is restored.</summary>
    public SceneObject? Crouch;

    /// <inheritdoc />
    public override int ButtonNumber => 10;

    /// <inheritdoc />
    protected override SceneObject? ButtonObject => Crouch;
}

/// <summary>The drag side of the Gernade button (layout number 11).</summary>
internal sealed class Gernade_Drag : ButtonDragSide
{
    /// <summary>The button object whose place is stored and restored.</summary>
    public SceneObject? Gernade;

    /// <inheritdoc />
    public override int ButtonNumber => 11;

    /// <inheritdoc />
    protected override SceneObject? ButtonObject => Gernade;
}

/// <summary>The drop side of the Gernade button (layout number 11).</summary>
internal sealed class Gernade_Drop : ButtonDropSide
{
    /// <summary>The button object whose place is restored.</summary>
    public SceneObject? Gernade;

    /// <inheritdoc />
    public override int ButtonNumber => 11;

    /// <inheritdoc />
    protected override SceneObject? ButtonObject => Gernade;
}
