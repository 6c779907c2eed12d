using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Vehicles;

namespace Ridgeline.Game.Levels;

/// <summary>
/// Keeps a parked car's ground off the walkable grid, so soldiers walk round it instead of
/// through it. When the car has been driven and comes to rest somewhere else, the old ground
/// opens again and the new spot is blocked.
/// </summary>
internal sealed class CarFootprint : Component
{
    /// <summary>Metres kept clear round the car's body: a soldier's radius.</summary>
    public const float Margin = 0.4f;

    /// <summary>The car.</summary>
    public DrivableCar? Car;

    private readonly List<(int X, int Z)> blocked = new();
    private NavGrid? grid;
    private Vector3 blockedAt = new(float.NaN);

    /// <summary>The cells the car keeps off the grid now.</summary>
    public IReadOnlyList<(int X, int Z)> Blocked => blocked;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var car = Car;
        var now = World.Navigation.Grid;
        if (car?.Body == null || now == null) return;
        if (now != grid)
        {
            blocked.Clear();
            grid = now;
            blockedAt = new Vector3(float.NaN);
        }
        var at = car.Placement.Position;
        var parked = MathF.Abs(car.Speed) < 0.05f;
        if (!parked)
        {
            Release();
            return;
        }
        if (blocked.Count > 0 && Vector3.Distance(at, blockedAt) < 0.5f) return;
        Release();
        Block(car);
        blockedAt = at;
    }

    /// <inheritdoc />
    protected override void OnDisabled() => Release();

    private void Block(DrivableCar car)
    {
        var body = car.Body!;
        var half = new Vector2(body.Size.X * 0.5f + Margin, body.Size.Z * 0.5f + Margin);
        var p = car.Placement;
        var centre = p.TransformPoint(body.Center);
        var reach = half.Length();
        var g = grid!;
        if (!g.TryGetCell(centre - new Vector3(reach, 0f, reach), out var x0, out var z0)) (x0, z0) = (0, 0);
        if (!g.TryGetCell(centre + new Vector3(reach, 0f, reach), out var x1, out var z1)) (x1, z1) = (g.Width - 1, g.Depth - 1);
        for (var z = Math.Max(0, z0); z <= Math.Min(g.Depth - 1, z1); z++)
            for (var x = Math.Max(0, x0); x <= Math.Min(g.Width - 1, x1); x++)
            {
                if (!g.IsWalkable(x, z)) continue;
                // The cell's centre in the car's own axes, against the body's footprint.
                var local = p.InverseTransformPoint(g.CellCenter(x, z)) - body.Center;
                if (MathF.Abs(local.X) > half.X || MathF.Abs(local.Z) > half.Y) continue;
                g.SetWalkable(x, z, false);
                blocked.Add((x, z));
            }
    }

    private void Release()
    {
        if (grid != null)
            foreach (var (x, z) in blocked) grid.SetWalkable(x, z, true);
        blocked.Clear();
    }
}
