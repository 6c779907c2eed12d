using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// Base of the physics shapes: boxes, spheres and capsules (and the character controller,
/// which is a capsule). A collider takes part in casts and contacts while it is live; it
/// reads its layer and tag from its object and its size from the object's placement.
/// </summary>
public abstract class Collider : Component
{
    // Book-keeping of the physics system; reset on copies.
    internal int physicsId;
    internal bool registered;
    internal bool queuedForSync;
    // Where the moving-collider grid filed it, and the last query that met it there.
    internal bool inGrid, gridWide;
    internal int gridX0, gridZ0, gridX1, gridZ1, gridStamp;
    internal bool isStatic;
    internal bool onBody;
    internal int slot = -1;
    internal int moveCount;
    internal long lastMoveFrame = -1;
    internal ShapeData shape;
    private bool isTrigger;
    private Vector3 center;

    /// <summary>A trigger reports overlaps instead of blocking movement and casts that skip triggers.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; ShapeChanged(); }
    }

    /// <summary>Offset of the shape's centre from the object's origin, in the object's own axes.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    /// <summary>The object's physics layer (0 to 31).</summary>
    public int Layer => Object.Layer;

    /// <summary>The object's tag.</summary>
    public string Tag => Object.Tag;

    /// <summary>The world-space box that holds the whole shape.</summary>
    public Bounds Bounds
    {
        get
        {
            if (!registered) return ComputeShape().Bounds;
            OwnerOrNull?.World.Physics.Sync();
            return shape.Bounds;
        }
    }

    /// <summary>Whether this collider's object, or one of its parents, is the given object.</summary>
    public bool IsPartOf(SceneObject obj) => obj.Contains(Object);

    internal abstract ShapeData ComputeShape();

    /// <summary>Registers the shape with the physics system when the component becomes live.</summary>
    protected override void OnEnabled() => World.Physics.Register(this);

    /// <summary>Leaves the physics system when the component stops being live.</summary>
    protected override void OnDisabled() => World.Physics.Unregister(this);

    /// <summary>A copy starts outside the physics system; it joins when it becomes live.</summary>
    protected override void OnCopied()
    {
        physicsId = 0;
        registered = false;
        queuedForSync = false;
        isStatic = false;
        onBody = false;
        slot = -1;
        moveCount = 0;
        lastMoveFrame = -1;
        inGrid = false;
        gridWide = false;
    }

    /// <summary>Called by shape setters so the index picks up the new size.</summary>
    private protected void ShapeChanged()
    {
        if (registered) OwnerOrNull?.World.Physics.NoteShapeChanged(this);
    }
}
