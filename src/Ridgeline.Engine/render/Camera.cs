namespace Ridgeline.Engine;

/// <summary>A view into the scene from its object's placement, looking along the object's forward axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest distance drawn.</summary>
    public float NearClip { get; set; } = 0.1f;

    /// <summary>Farthest distance drawn.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>Colour of the sky behind everything (fog colour replaces it while fog is on).</summary>
    public Rgba ClearColor { get; set; } = new(122, 168, 214);

    /// <summary>The one camera the scene is seen through; the listener sits here too.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>The main camera of the current world, or null.</summary>
    public static Camera? Main => World.Current?.Graphics.MainCamera;

    /// <inheritdoc />
    protected override void OnEnabled() => World.Graphics.AddCamera(this);

    /// <inheritdoc />
    protected override void OnDisabled() => World.Graphics.RemoveCamera(this);
}
