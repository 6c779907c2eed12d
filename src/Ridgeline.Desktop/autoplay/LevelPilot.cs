using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Npc;
using Ridgeline.Kit.Vehicles;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Desktop.Autoplay;

/// <summary>
/// Plays one level through the keyboard and mouse: follows the tutorial's prompts, walks the
/// level's map to its goal, fights what it sees, drives the car, plants the bomb and runs.
/// It reads the screen, the world in sight and the map; it sets nothing in the game.
/// </summary>
internal sealed class LevelPilot
{
    private const float CornerReached = 0.9f;
    private const float FightRange = 60f;
    private const float SniperRange = 140f;
    private const float HealAtPercent = 45f;
    private const float BombClearance = 16f;
    private const double ReplanEvery = 0.6;

    /// <summary>Seconds from first seeing a soldier to the first shot at him, as a quick player's.</summary>
    private const double ReactionSeconds = 0.4;

    /// <summary>The fastest the bot turns its view, degrees a second (a brisk flick of the wrist).</summary>
    private const float TurnSpeed = 300f;

    /// <summary>How far the bot's aim wanders around the point it wants, in metres at the target.</summary>
    private const float AimWobble = 0.12f;

    private readonly World world;
    private readonly Hands hands;
    private readonly Eyes eyes;
    private readonly LevelFile map;
    private readonly Vector3 origin;
    private readonly List<Eyes.Sighting> hostiles = new();
    private readonly List<Vector3> path = new();
    private readonly List<Vector3> searchSpots = new();
    private PathFinder? finder;
    private readonly List<PathFinder> carFinders = new();
    private bool driving;
    private int corner;
    private Vector3 pathGoal = new(float.NaN);
    private double replanAt;
    private double startedAt = double.NaN;
    private double burstUntil, burstRestUntil, nextTapAt, nextHealAt, nextSwitchAt;
    private Vector3 stuckFrom;
    private double stuckSince;
    private double unstickUntil;
    private int unstickSide = 1;
    private bool bombPlanted;
    private Vector3 bombFlee = new(float.NaN);
    private AI? target;
    private double acquiredAt;
    private double nextGrenadeAt;
    private float? throwPitch;
    private double nextTraceAt;
    private Vector3 wobble;
    private double wobbleUntil;
    private readonly Random hand;
    private readonly Dictionary<AI, float> lastHitPoints = new();
    private readonly List<AI> watched = new();
    private float degreesPerPixel;
    private int lastShots;

    public LevelPilot(World world, Hands hands, int level, int seed)
    {
        hand = new Random(seed + level * 7919);
        this.world = world;
        this.hands = hands;
        eyes = new Eyes(world);
        Level = level;
        map = LevelContent.Load(level);
        origin = LevelBuilder.OriginOf(level);
        Kind = MissionKinds.FromNumber(map.MissionKind);
        SweepSpots();
    }

    /// <summary>The level played.</summary>
    public int Level { get; }

    /// <summary>The mission kind the briefing names.</summary>
    public Mission Kind { get; }

    /// <summary>Game seconds since the bot took control.</summary>
    public double Seconds => double.IsNaN(startedAt) ? 0 : world.Time.Now - startedAt;

    /// <summary>Hits seen on hostile soldiers (blood on them) since the level started.</summary>
    public int Hits { get; private set; }

    /// <summary>Trace lines for a maintainer (null for none).</summary>
    public TextWriter? Trace { get; set; }

    /// <summary>True while a hostile is in the crosshair's reach and the bot fights it (for pictures of the fight).</summary>
    public bool Fighting { get; private set; }

    private PlayerController? Player => world.FindObjectOfType<PlayerController>();

    /// <summary>Decides this frame's keys and mouse.</summary>
    public void Frame()
    {
        hands.ReleaseAll();
        Fighting = false;
        if (hands.Busy) return;
        // An advert over the game is closed first, as a player would.
        if (eyes.ShownButton("Close") is { } close)
        {
            hands.Click(world.Canvas.CanvasToScreen(close.Center));
            return;
        }
        var player = Player;
        var camera = Camera.Main;
        if (player == null || camera == null || player.IsDead) return;
        // Degrees of view turn per pixel of mouse motion: the look axis's scale (the player's
        // sensitivity in it) times the player's own look scale.
        degreesPerPixel = world.Input.RegisterAxis(KitControls.LookX).PointerScale * (player.Input?.LookScale ?? 1f);
        if (world.Time.SinceSceneLoad < 0.3) return;
        if (double.IsNaN(startedAt)) startedAt = world.Time.Now;
        hands.Rest(world.Canvas.CanvasToScreen(new Vector2(Canvas.ReferenceWidth / 2f, Canvas.ReferenceHeight / 2f)));
        finder ??= world.FindObjectOfType<LevelEnvironment>()?.Grid is { } grid ? new PathFinder(WideOfDanger(grid)) : null;

        if (Tutorial()) return;
        if (world.Canvas.ModalOpen)
        {
            TapOnce(Key.M);
            return;
        }
        if (player.HealthPercent < HealAtPercent && player.HealthPacks > 0 && world.Time.Now >= nextHealAt)
        {
            nextHealAt = world.Time.Now + 1.0;
            hands.Tap(Key.H);
        }

        if (player.Vehicle is { } car)
        {
            Drive(car);
            return;
        }

        var me = player.Placement.Position;
        // The level manager has set the draw distance (the fog's 70 m in the second mode).
        eyes.Hostiles(me, camera, camera.FarClip, hostiles);
        CountHits(player);
        ChooseGun(player);
        var goal = Goal(me);
        var seen = PickTarget();
        var urgent = Kind is Mission.Mission2 or Mission.Mission4 || (Kind == Mission.Mission5 && bombPlanted);
        var holdGround = seen is { } s && !urgent && (Kind == Mission.Mission3 || s.Distance < 28f || goal == null);

        Vector3? moveTo = Kind == Mission.Mission3 || holdGround ? null : goal;
        if (Trace != null && world.Time.Now >= nextTraceAt)
        {
            nextTraceAt = world.Time.Now + 1.0;
            Trace.WriteLine(FormattableString.Invariant(
                $"  t {Seconds:0.0} at ({me.X:0.0},{me.Z:0.0}) hp {player.HealthPercent:0} goal {(goal is { } g ? $"({g.X:0.0},{g.Z:0.0})" : "-")} path {corner}/{path.Count} seen {hostiles.Count} target {(seen is { } t ? $"{t.Distance:0}m" : "-")} gun {player.Weapons?.Current?.Id} {player.Weapons?.AmmoText} grenades {player.Weapons?.Grenades} packs {player.HealthPacks}"));
        }
        if (seen is { } fight)
        {
            Fighting = true;
            Fight(player, camera, fight);
        }
        else
        {
            LookAlong(camera, me, moveTo);
            Reload(player);
        }
        // Down on one knee to hold ground (a steadier aim), up again to move on; on a tower the
        // rail would fill the scope, so the sniper stands.
        var kneel = moveTo == null && seen != null && Kind != Mission.Mission3;
        if (player.Walker.Crouched != kneel) TapOnce(Key.C);
        if (moveTo is { } m) Walk(camera, me, m, sprint: seen == null);
        else ResetStuck(me);
    }

    // A shot of the bot's that draws blood is a hit, a fall included: rounds land the frame they
    // are fired, so a soldier hurt in a frame the bot fired is the bot's hit.
    private void CountHits(PlayerController player)
    {
        foreach (var h in hostiles)
            if (!lastHitPoints.ContainsKey(h.Soldier) && h.Soldier.Get<NpcDamage>() is { } d)
            {
                lastHitPoints[h.Soldier] = d.HitPoints;
                watched.Add(h.Soldier);
            }
        var shots = 0;
        if (player.Weapons != null)
            foreach (var w in player.Weapons.Weapons) shots += w.ShotsFired;
        var fired = shots - lastShots;
        lastShots = shots;
        var hurt = 0;
        foreach (var soldier in watched)
        {
            if (!soldier.IsAlive || soldier.Get<NpcDamage>() is not { } damage) continue;
            if (damage.HitPoints < lastHitPoints[soldier]) hurt++;
            lastHitPoints[soldier] = damage.HitPoints;
        }
        Hits += Math.Min(hurt, fired);
    }

    // Level 1's prompts: do what the bubble says.
    private bool Tutorial()
    {
        var tutorial = world.FindObjectOfType<Ridgeline.Game.Missions.Tutorial>();
        if (tutorial == null || tutorial.StepsDone >= Ridgeline.Game.Missions.Tutorial.StepCount) return false;
        var step = tutorial.StepsDone;
        var prompt = tutorial.tutorials[step];
        if (prompt is not { Active: true }) return false;
        var words = PromptText(prompt);
        if (words.Contains("W A S D", StringComparison.Ordinal)) hands.Hold(Key.W, true);
        else if (words.Contains("mouse to look", StringComparison.Ordinal)) hands.Turn(new Vector2(12f, 0f));
        else if (words.StartsWith("Press F", StringComparison.Ordinal)) TapOnce(Key.F);
        else if (words.Contains("right mouse", StringComparison.Ordinal)) hands.Hold(PointerButton.Right, true);
        else if (words.StartsWith("Click to fire", StringComparison.Ordinal))
        {
            hands.Hold(PointerButton.Right, true);
            if (world.Time.RealTime >= nextTapAt)
            {
                nextTapAt = world.Time.RealTime + 0.3;
                hands.Hold(PointerButton.Left, true);
            }
        }
        else if (words.StartsWith("Press H", StringComparison.Ordinal)) TapOnce(Key.H);
        else if (words.Contains("briefing", StringComparison.Ordinal)) TapOnce(Key.M);
        else if (words.Contains("radar", StringComparison.Ordinal)) TapOnce(Key.Enter);
        else return false;
        return true;
    }

    private static string PromptText(SceneObject prompt)
    {
        foreach (var child in prompt.Children)
            if (child.Get<Text>() is { } t && t.Value.Length > 0) return t.Value;
        return "";
    }

    private void TapOnce(Key key)
    {
        if (world.Time.RealTime < nextTapAt) return;
        nextTapAt = world.Time.RealTime + 0.25;
        hands.Tap(key);
    }

    // Where the mission wants the bot to go now; null to stay.
    private Vector3? Goal(Vector3 me)
    {
        var mission = world.FindObjectOfType<MissionAI>();
        switch (Kind)
        {
            case Mission.Mission2:
                var car = world.FindObjectOfType<DrivableCar>();
                if (car == null) return null;
                if (Vector3.Distance(me, car.Placement.Position) < 3f) TapOnce(Key.F);
                return car.Placement.Position;
            case Mission.Mission3:
                return null;
            case Mission.Mission5:
                var spot = Marker('K');
                if (mission is { Bomb: not BombState.Waiting }) bombPlanted = true;
                if (!bombPlanted) return spot;
                if (float.IsNaN(bombFlee.X)) bombFlee = FleeSpot(spot, me);
                return bombFlee;
            default:
                if (Kind is Mission.Mission1 or Mission.Mission4 && map.Find('O').Valid) return Marker('O');
                return Hunt(me);
        }
    }

    // The nearest hostile known, else the nearest place of a sweep over the map's open ground:
    // walked one by one, they bring every part of the field within the radar's reach.
    private Vector3? Hunt(Vector3 me)
    {
        if (hostiles.Count > 0) return hostiles[0].Soldier.Placement.Position;
        searchSpots.RemoveAll(p => Flat(p - me).Length() < SweepReached || !Walkable(p));
        if (searchSpots.Count == 0) SweepSpots();
        Vector3? best = null;
        var bestDistance = float.MaxValue;
        foreach (var p in searchSpots)
        {
            var d = Flat(p - me).Length();
            if (d < bestDistance) { bestDistance = d; best = p; }
        }
        return best;
    }

    private bool Walkable(Vector3 p) => finder == null || (finder.Grid.TryGetCell(p, out var x, out var z) && finder.Grid.IsWalkable(x, z));

    private const float SweepSpacing = 24f;
    private const float SweepReached = 8f;

    // One open cell near the middle of each square of the sweep's lattice.
    private void SweepSpots()
    {
        searchSpots.Clear();
        var step = Math.Max(1, (int)MathF.Round(SweepSpacing / map.CellSize));
        for (var row = step / 2; row < map.Height; row += step)
        {
            for (var col = step / 2; col < map.Width; col += step)
            {
                for (var r = 0; r < step * step; r++)
                {
                    // Spiral outwards from the square's middle to its first open cell.
                    var c = col + (r % step) - step / 2;
                    var w = row + (r / step) - step / 2;
                    if (map.At(c, w) is not ('.' or ',' or '_' or 'r')) continue;
                    searchSpots.Add(Spot(new Cell(c, w)));
                    break;
                }
            }
        }
    }

    // Open ground well clear of the bomb, the nearest such to the bot.
    private Vector3 FleeSpot(Vector3 bomb, Vector3 me)
    {
        var best = bomb;
        var bestCost = float.MaxValue;
        for (var row = 0; row < map.Height; row++)
        {
            for (var col = 0; col < map.Width; col++)
            {
                if (map.At(col, row) is not ('.' or ',' or '_' or 'r')) continue;
                var p = Spot(new Cell(col, row));
                var clear = Flat(p - bomb).Length();
                if (clear < BombClearance) continue;
                var cost = Flat(p - me).Length() + clear * 0.2f;
                if (cost < bestCost && Reachable(me, p)) { bestCost = cost; best = p; }
            }
        }
        return best;
    }

    private bool Reachable(Vector3 from, Vector3 to)
    {
        if (finder == null) return true;
        var corners = new List<Vector3>();
        return finder.FindPath(from, to, corners) == PathStatus.Complete;
    }

    private Eyes.Sighting? PickTarget()
    {
        var range = MissionKinds.IsSniper(Kind) ? SniperRange : FightRange;
        Eyes.Sighting? best = null;
        foreach (var h in hostiles)
        {
            if (!h.InSight || h.Distance > range) continue;
            // Keep on the one already in the sights while it stays in view.
            if (h.Soldier == target) return h;
            best ??= h;
        }
        if (best?.Soldier != target) acquiredAt = world.Time.Now;
        target = best?.Soldier;
        return best;
    }

    private void ChooseGun(PlayerController player)
    {
        var set = player.Weapons;
        if (set == null || world.Time.Now < nextSwitchAt) return;
        var want = MissionKinds.IsSniper(Kind) ? WeaponId.Sniper : BestRifle(set);
        if (set.Current?.Id == want) return;
        for (var i = 0; i < set.Weapons.Count && i < 9; i++)
        {
            if (set.Weapons[i].Id != want || !set.Weapons[i].Owned) continue;
            nextSwitchAt = world.Time.Now + 1.0;
            hands.Tap(Key.Digit1 + i);
            return;
        }
    }

    private static WeaponId BestRifle(WeaponSet set)
    {
        WeaponId[] order = [WeaponId.M416, WeaponId.Ak47, WeaponId.Mp5, WeaponId.Pistol];
        foreach (var id in order)
            if (set.Find(id) is { Owned: true } w && w.Ammo + w.Loaded > 0) return id;
        return WeaponId.Ak47;
    }

    private void Fight(PlayerController player, Camera camera, Eyes.Sighting sight)
    {
        var weapon = player.Weapons?.Current;
        if (weapon == null) return;
        var def = weapon.Definition;
        if (weapon.Loaded == 0)
        {
            if (!weapon.Reloading) TapOnce(Key.R);
            return;
        }
        if (Grenade(player, camera, sight)) return;
        var scoped = def.Scoped;
        var aimDown = scoped || sight.Distance > 8f;
        if (aimDown) hands.Hold(PointerButton.Right, true);
        var now = world.Time.Now;
        if (now >= wobbleUntil)
        {
            wobbleUntil = now + 0.3;
            wobble = new Vector3((float)hand.NextDouble() * 2f - 1f, (float)hand.NextDouble() * 2f - 1f, (float)hand.NextDouble() * 2f - 1f) * AimWobble;
        }
        var error = AimAt(camera, sight.Chest + wobble, player.AimingDownSights ? def.AimLookFactor : 1f);
        // A hit needs the crosshair within the body's half-width at that distance.
        var allowed = MathF.Max(0.25f, MathF.Atan2(scoped ? 0.18f : 0.3f, sight.Distance) * (180f / MathF.PI));
        if (scoped && !player.AimingDownSights) return;
        if (now - acquiredAt < ReactionSeconds) return;
        if (now < burstUntil)
        {
            hands.Hold(PointerButton.Left, true);
            return;
        }
        if (now < burstRestUntil || error > allowed) return;
        if (def.Automatic)
        {
            burstUntil = now + (sight.Distance < 15f ? 0.35 : 0.2);
            burstRestUntil = burstUntil + 0.18;
        }
        else
        {
            burstUntil = now + 0.05;
            burstRestUntil = now + def.FireInterval + 0.1;
        }
        hands.Hold(PointerButton.Left, true);
    }

    private const float GrenadeNear = 9f;
    private const float GrenadeFar = 22f;

    // A knot of soldiers at throwing range gets a grenade: the view is lifted to the arc that
    // lands it among them, and G throws once the view is there.
    private bool Grenade(PlayerController player, Camera camera, Eyes.Sighting sight)
    {
        var set = player.Weapons;
        if (set == null) return false;
        var now = world.Time.Now;
        if (set.OffHandThrowActive && throwPitch is { } held)
        {
            AimAlong(camera, Angles.Yaw(sight.Soldier.Placement.Position - player.Placement.Position), held);
            return true;
        }
        throwPitch = null;
        if (set.Grenades < 1 || now < nextGrenadeAt || sight.Distance < GrenadeNear || sight.Distance > GrenadeFar) return false;
        var near = 0;
        foreach (var h in hostiles)
            if (Vector3.Distance(h.Soldier.Placement.Position, sight.Soldier.Placement.Position) < 6f) near++;
        if (near < 2) return false;
        var hand = player.HandPoint;
        var at = sight.Soldier.Placement.Position;
        var pitch = ThrowPitch(hand.Y - at.Y, Flat(at - hand).Length() - 1.5f, set.GrenadeWeapon!.Definition.ThrowSpeed);
        var error = AimAlong(camera, Angles.Yaw(at - player.Placement.Position), pitch);
        if (error < 2f)
        {
            hands.Tap(Key.G);
            throwPitch = pitch;
            nextGrenadeAt = now + 5.0;
        }
        return true;
    }

    // The view pitch whose throw lands closest to the wanted distance (the hand's throw adds a little lift).
    private static float ThrowPitch(float drop, float distance, float speed)
    {
        const float gravity = 9.81f;
        var best = 0f;
        var bestMiss = float.MaxValue;
        for (var p = -15f; p <= 40f; p += 0.5f)
        {
            var r = p * MathF.PI / 180f;
            var v = Vector3.Normalize(new Vector3(0f, MathF.Sin(r) + 0.22f, MathF.Cos(r))) * speed;
            // Time to fall to the target's ground: drop + vy t - g t^2 / 2 = 0.
            var t = (v.Y + MathF.Sqrt(v.Y * v.Y + 2f * gravity * MathF.Max(0f, drop))) / gravity;
            var miss = MathF.Abs(v.Z * t - distance);
            if (miss < bestMiss) { bestMiss = miss; best = p; }
        }
        return best;
    }

    // Turns the view to a heading and pitch; returns the angle left.
    private float AimAlong(Camera camera, float heading, float pitch)
    {
        var h = heading * MathF.PI / 180f;
        var e = pitch * MathF.PI / 180f;
        var dir = new Vector3(MathF.Sin(h) * MathF.Cos(e), MathF.Sin(e), MathF.Cos(h) * MathF.Cos(e));
        return AimAt(camera, camera.Placement.Position + dir * 30f, 1f);
    }

    private void Reload(PlayerController player)
    {
        var weapon = player.Weapons?.Current;
        if (weapon is { Reloading: false } && weapon.Definition.Kind == WeaponKind.Gun &&
            weapon.Loaded < weapon.Definition.MagazineSize / 2 && weapon.Ammo > 0)
            TapOnce(Key.R);
    }

    // Turns the view towards a point; returns the angle left between the crosshair and the point.
    private float AimAt(Camera camera, Vector3 point, float lookFactor)
    {
        var forward = camera.Placement.Forward;
        var wanted = point - camera.Placement.Position;
        var yaw = Angles.Delta(Angles.Yaw(forward), Angles.Yaw(wanted));
        var pitch = Eyes.Elevation(wanted) - Eyes.Elevation(forward);
        var perPixel = degreesPerPixel * MathF.Max(0.05f, lookFactor);
        const float gain = 0.45f;
        var most = TurnSpeed * world.Time.UnscaledFrameTime;
        yaw = Math.Clamp(yaw * gain, -most, most);
        pitch = Math.Clamp(pitch * gain, -most, most);
        hands.Turn(new Vector2(yaw / perPixel, -pitch / perPixel));
        var w = Vector3.Normalize(wanted);
        return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(forward), w), -1f, 1f)) * (180f / MathF.PI);
    }

    // With nobody to fight, look where the path goes, level with the ground.
    private void LookAlong(Camera camera, Vector3 me, Vector3? goal)
    {
        var ahead = goal == null ? me + camera.Placement.Forward * 10f : NextCorner(me, goal.Value);
        var look = Flat(ahead - me);
        if (look.LengthSquared() < 0.01f) return;
        var eye = camera.Placement.Position;
        AimAt(camera, new Vector3(eye.X, eye.Y, eye.Z) + Vector3.Normalize(look) * 20f, 1f);
    }

    private Vector3 NextCorner(Vector3 me, Vector3 goal)
    {
        var now = world.Time.Now;
        if (finder != null && (now >= replanAt || Vector3.Distance(goal, pathGoal) > 1.5f || corner >= path.Count))
        {
            replanAt = now + ReplanEvery;
            pathGoal = goal;
            path.Clear();
            corner = 0;
            var found = driving ? FindCarPath(me, goal, path) : finder.FindPath(me, goal, path);
            if (found == PathStatus.None) path.Clear();
            // The first corner is where the bot stands.
            while (corner < path.Count - 1 && Flat(path[corner] - me).Length() < CornerReached) corner++;
        }
        while (corner < path.Count - 1 && Flat(path[corner] - me).Length() < CornerReached) corner++;
        return corner < path.Count ? path[corner] : goal;
    }

    private void Walk(Camera camera, Vector3 me, Vector3 goal, bool sprint)
    {
        var next = NextCorner(me, goal);
        var to = Flat(next - me);
        if (to.Length() < 0.4f && Flat(goal - me).Length() < 0.6f)
        {
            ResetStuck(me);
            return;
        }
        var heading = Angles.Yaw(camera.Placement.Forward);
        var relative = Angles.Delta(heading, Angles.Yaw(to));
        var now = world.Time.Now;
        if (now < unstickUntil) relative += 90f * unstickSide;
        else CheckStuck(me, now);
        Press(relative);
        if (sprint && MathF.Abs(relative) < 30f) hands.Hold(Key.LeftShift, true);
    }

    // Holds the keys of the nearest of the eight walking directions.
    private void Press(float relative)
    {
        var sector = (int)MathF.Round(relative / 45f);
        sector = ((sector % 8) + 8) % 8;
        var (forward, right) = sector switch
        {
            0 => (1, 0), 1 => (1, 1), 2 => (0, 1), 3 => (-1, 1), 4 => (-1, 0), 5 => (-1, -1), 6 => (0, -1), _ => (1, -1),
        };
        if (forward > 0) hands.Hold(Key.W, true);
        if (forward < 0) hands.Hold(Key.S, true);
        if (right > 0) hands.Hold(Key.D, true);
        if (right < 0) hands.Hold(Key.A, true);
    }

    private void CheckStuck(Vector3 me, double now)
    {
        if (Flat(me - stuckFrom).Length() > 1f)
        {
            ResetStuck(me);
            return;
        }
        if (now - stuckSince < 1.5) return;
        // Blocked: step aside for a moment and think again.
        unstickSide = -unstickSide;
        unstickUntil = now + 0.6;
        replanAt = now;
        hands.Tap(Key.Space);
        ResetStuck(me);
    }

    private void ResetStuck(Vector3 me)
    {
        stuckFrom = me;
        stuckSince = world.Time.Now;
    }

    // A player keeps a cell's width from ground marked as deadly, not a hair's breadth.
    private NavGrid WideOfDanger(NavGrid grid)
    {
        var danger = map.FindAll('X');
        if (danger.Count == 0) return grid;
        var near = new HashSet<Cell>();
        foreach (var cell in danger)
            for (var dr = -1; dr <= 1; dr++)
                for (var dc = -1; dc <= 1; dc++) near.Add(new Cell(cell.Col + dc, cell.Row + dr));
        var size = grid.CellSize;
        return NavGrid.FromMap(new NavGridSettings
        {
            Min = grid.Origin,
            Max = grid.Origin + new Vector3(grid.Width * size, 10f, grid.Depth * size),
            CellSize = size,
            AgentRadius = 0f,
        }, p => grid.TryGetCell(p, out var x, out var z) && grid.IsWalkable(x, z) && !near.Contains(LevelGrid.CellAt(map, origin, p)));
    }

    // The car is wider than a walker: its route keeps as far from walls and corners as the
    // lanes allow, trying wide berths first.
    private static readonly float[] CarBerths = [2.4f, 2.0f, 1.6f, 1.2f];

    private PathStatus FindCarPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        if (finder == null) return PathStatus.None;
        if (carFinders.Count == 0)
        {
            var grid = finder.Grid;
            var size = grid.CellSize;
            foreach (var berth in CarBerths)
            {
                var wide = NavGrid.FromMap(new NavGridSettings
                {
                    Min = grid.Origin,
                    Max = grid.Origin + new Vector3(grid.Width * size, 10f, grid.Depth * size),
                    CellSize = size,
                    AgentRadius = berth,
                }, p => grid.TryGetCell(p, out var x, out var z) && grid.IsWalkable(x, z));
                carFinders.Add(new PathFinder(wide) { SnapDistance = berth + 2f });
            }
        }
        foreach (var f in carFinders)
            if (f.FindPath(from, to, corners) == PathStatus.Complete) return PathStatus.Complete;
        return finder.FindPath(from, to, corners);
    }

    // At the wheel: follow the path to the destination pad.
    private void Drive(DrivableCar car)
    {
        if (!driving)
        {
            driving = true;
            replanAt = 0;
        }
        var at = car.Placement.Position;
        var goal = Marker('D');
        var next = NextCorner(at, goal);
        // Aim a little down the path, so the car takes corners wide enough.
        var ahead = next;
        for (var i = corner; i < path.Count; i++)
        {
            ahead = path[i];
            if (Flat(path[i] - at).Length() > 5f) break;
        }
        var heading = Angles.Yaw(car.Placement.Forward);
        if (Trace != null && world.Time.Now >= nextTraceAt)
        {
            nextTraceAt = world.Time.Now + 1.0;
            Trace.WriteLine(FormattableString.Invariant($"  t {Seconds:0.0} car ({at.X:0.0},{at.Z:0.0}) speed {car.Speed:0.0} heading {heading:0} goal ({goal.X:0.0},{goal.Z:0.0}) path {corner}/{path.Count}"));
        }
        var turn = Angles.Delta(heading, Angles.Yaw(Flat(ahead - at)));
        var now = world.Time.Now;
        if (now < unstickUntil)
        {
            hands.Hold(Key.S, true);
            hands.Hold(turn > 0 ? Key.A : Key.D, true);
            return;
        }
        if (turn > 3f) hands.Hold(Key.D, true);
        else if (turn < -3f) hands.Hold(Key.A, true);
        // Slow for a sharp bend coming up, as a driver would.
        var bend = 0f;
        if (corner + 1 < path.Count && Flat(path[corner] - at).Length() < 12f)
            bend = MathF.Abs(Angles.Delta(Angles.Yaw(Flat(path[corner] - at)), Angles.Yaw(Flat(path[corner + 1] - path[corner]))));
        var wanted = MathF.Abs(turn) > 60f || bend > 60f ? 6f : bend > 30f ? 10f : car.MaxSpeed;
        if (car.Speed < wanted) hands.Hold(Key.W, true);
        else if (car.Speed > wanted + 3f) hands.Hold(Key.S, true);
        if (Flat(at - stuckFrom).Length() > 1.5f) ResetStuck(at);
        else if (now - stuckSince > 2.0)
        {
            unstickUntil = now + 1.2;
            replanAt = now;
            ResetStuck(at);
        }
    }

    private Vector3 Marker(char c) => Spot(map.Find(c));

    private Vector3 Spot(Cell cell) => origin + map.CellCentre(cell);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
