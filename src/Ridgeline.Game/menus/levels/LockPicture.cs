using Ridgeline.Engine;

namespace Ridgeline.Game.Menus.Levels;

/// <summary>A lock picture for a level button: the sprite and tint its "lock" child's image takes.</summary>
internal sealed record LockPicture(Sprite Shape, Rgba Tint)
{
    /// <summary>Puts the picture on an image.</summary>
    public void ApplyTo(Image image)
    {
        image.Sprite = Shape;
        image.Color = Tint;
    }
}
