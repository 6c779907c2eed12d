using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// Walks its object over the world's walkable grid: give it a destination and it finds a
/// path, speeds up, follows the path's corners in the frame step, turns to face where it
/// goes, brakes and stops within <see cref="StoppingDistance"/> of the goal. It keeps to
/// walkable cells and stands on their ground. When it arrives its path is cleared
/// (<see cref="HasPath"/> turns false).
/// </summary>
public sealed class NavAgent : Component
{
    private const float CornerReached = 0.05f;

    internal readonly List<Vector3> corners = new();
    internal bool waitingInQueue;
    private int cornerIndex;
    private bool registered;
    private float speedNow;

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the agent gains or loses speed, in units per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>How fast the agent turns to face its way, in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops once the rest of its path is no longer than this.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>The agent's radius (the grid is baked for one radius; this is for callers such as markers and spacing).</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Height of the object's origin above the ground it walks on.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Whether the agent slows down as it nears the goal so that it stops there rather than overshooting.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Whether the agent turns its object to face its way.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>While true the agent stands still and keeps its path; <see cref="Resume"/> walks on.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The goal of the last <see cref="SetDestination"/>.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>True while the agent has a path it has not finished.</summary>
    public bool HasPath { get; private set; }

    /// <summary>True while its path request waits for a frame with search budget left.</summary>
    public bool PathPending => waitingInQueue;

    /// <summary>How the last path search ended.</summary>
    public PathStatus PathStatus { get; private set; }

    /// <summary>Length of the rest of the path along its corners; 0 without a path.</summary>
    public float RemainingDistance { get; private set; }

    /// <summary>Current velocity in units per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The path's corners, start first.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>True when the agent stands on a walkable cell of the world's grid.</summary>
    public bool IsOnNavMesh => OwnerOrNull != null && World.Navigation.IsOnGrid(Placement.Position - new Vector3(0f, BaseOffset, 0f));

    /// <summary>
    /// Sends the agent to <paramref name="target"/>. Returns false, and leaves the agent
    /// without a path, when the agent is off the grid or the target is not a number.
    /// The path is found now or, in a busy frame, a frame or two later (<see cref="PathPending"/>).
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        Destination = target;
        if (!IsLive || !IsOnNavMesh)
        {
            ClearPath();
            PathStatus = PathStatus.None;
            return false;
        }
        World.Navigation.Request(this);
        return true;
    }

    /// <summary>Stops the agent at once; it keeps its path.</summary>
    public void Stop()
    {
        IsStopped = true;
        speedNow = 0f;
        Velocity = Vector3.Zero;
    }

    /// <summary>Lets a stopped agent walk on along its path.</summary>
    public void Resume() => IsStopped = false;

    /// <summary>Forgets the path; the agent stands.</summary>
    public void ResetPath()
    {
        ClearPath();
        waitingInQueue = false;
    }

    /// <summary>Moves the agent to <paramref name="position"/> at once, dropping its path; true when it lands on the grid.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        Placement.Position = position;
        return IsOnNavMesh;
    }

    /// <summary>Joins the world's agents.</summary>
    protected override void OnEnabled()
    {
        if (registered) return;
        registered = true;
        World.Navigation.Add(this);
    }

    /// <summary>Leaves the world's agents and drops its path.</summary>
    protected override void OnDisabled()
    {
        if (!registered) return;
        registered = false;
        World.Navigation.Remove(this);
        ClearPath();
    }

    /// <summary>A copy starts without a path.</summary>
    protected override void OnCopied()
    {
        registered = false;
        waitingInQueue = false;
        ClearPath();
    }

    internal void PathSolved(PathStatus status)
    {
        PathStatus = status;
        cornerIndex = 1;
        HasPath = status != PathStatus.None && corners.Count >= 2;
        if (!HasPath) ClearPath();
        else RemainingDistance = Remaining(Placement.Position);
    }

    internal void Advance(NavGrid? grid, float dt)
    {
        if (dt <= 0f || grid == null) return;
        if (!HasPath || IsStopped || Speed <= 0f)
        {
            speedNow = 0f;
            Velocity = Vector3.Zero;
            return;
        }
        var pos = Placement.Position;
        while (cornerIndex < corners.Count - 1 && Mathx.FlatDistance(pos, corners[cornerIndex]) < CornerReached) cornerIndex++;
        var remaining = Remaining(pos);
        RemainingDistance = remaining;
        var left = remaining - MathF.Max(0f, StoppingDistance);
        if (left <= 1e-3f)
        {
            Arrive();
            return;
        }
        var desired = Speed;
        if (AutoBraking && Acceleration > 0f) desired = MathF.Min(desired, MathF.Sqrt(2f * Acceleration * left));
        speedNow = Acceleration > 0f ? Mathx.MoveTowards(speedNow, desired, Acceleration * dt) : desired;
        var travel = MathF.Min(speedNow * dt, left);

        // Walk the distance along the corners, turning at each one.
        var dir = Vector3.Zero;
        var next = pos;
        while (travel > 1e-6f && cornerIndex < corners.Count)
        {
            var corner = corners[cornerIndex];
            var flat = new Vector3(corner.X - next.X, 0f, corner.Z - next.Z);
            var dist = flat.Length();
            if (dist > 1e-6f) dir = flat / dist;
            if (travel < dist)
            {
                next += dir * travel;
                break;
            }
            next = new Vector3(corner.X, next.Y, corner.Z);
            travel -= dist;
            if (cornerIndex == corners.Count - 1) break;
            cornerIndex++;
        }

        if (!grid.TryGetCell(next, out var cx, out var cz) || !grid.IsWalkable(cx, cz))
        {
            // Never step off the walkable cells: keep whichever axis still stands on them.
            var alongX = new Vector3(next.X, next.Y, pos.Z);
            var alongZ = new Vector3(pos.X, next.Y, next.Z);
            if (grid.TryGetCell(alongX, out cx, out cz) && grid.IsWalkable(cx, cz)) next = alongX;
            else if (grid.TryGetCell(alongZ, out cx, out cz) && grid.IsWalkable(cx, cz)) next = alongZ;
            else
            {
                next = pos;
                grid.TryGetCell(pos, out cx, out cz);
            }
        }
        next.Y = grid.HeightAt(cx, cz) + BaseOffset;
        Velocity = dir * speedNow;
        if (UpdateRotation && speedNow > 1e-3f && dir != Vector3.Zero)
        {
            var want = Angles.Euler(0f, Angles.Yaw(dir), 0f);
            Placement.SetPositionAndRotation(next, Angles.RotateTowards(Placement.Rotation, want, AngularSpeed * dt));
        }
        else
        {
            Placement.Position = next;
        }
        RemainingDistance = Remaining(next);
        if (RemainingDistance - MathF.Max(0f, StoppingDistance) <= 1e-3f) Arrive();
    }

    private void Arrive()
    {
        speedNow = 0f;
        Velocity = Vector3.Zero;
        HasPath = false;
        corners.Clear();
        cornerIndex = 0;
    }

    private void ClearPath()
    {
        HasPath = false;
        corners.Clear();
        cornerIndex = 0;
        RemainingDistance = 0f;
        speedNow = 0f;
        Velocity = Vector3.Zero;
    }

    private float Remaining(Vector3 pos)
    {
        if (cornerIndex >= corners.Count) return 0f;
        var total = Mathx.FlatDistance(pos, corners[cornerIndex]);
        for (var i = cornerIndex; i < corners.Count - 1; i++) total += Mathx.FlatDistance(corners[i], corners[i + 1]);
        return total;
    }

}
