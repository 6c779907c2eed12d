using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Levels;
using Ridgeline.Game.Missions;
using Ridgeline.Game.Npc;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Media;
using Ridgeline.Kit.Vehicles;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Desktop.Autoplay;

/// <summary>
/// Plays one level through the keyboard and mouse: follows the tutorial's prompts, walks the
/// level's map to its goal, fights what it sees, drives the car, plants the bomb and runs.
/// It reads the screen (the view, the radar, the HUD's marks and counters) and the map, plays
/// within the limits of its skill profile, and sets nothing in the game.
/// </summary>
internal sealed class LevelPilot
{
    private const float CornerReached = 0.9f;
    // Farthest the bot takes on a soldier: rifles lose a third of their bite towards 100 m; the scope reaches further.
    // Beyond this a rifle's rounds scatter wider than a body: a soldier that far off is left alone.
    private const float FightRange = 60f;
    private const float SniperRange = 160f;
    private const float BombClearance = 16f;
    private const double ReplanEvery = 0.6;

    // Seconds after a hit taken that the bot counts itself under fire.
    private const double UnderFireSeconds = 1.5;

    // Within this of a soldier it sees, the bot stops walking towards him.
    private const float CloseQuartersMetres = 10f;

    // How far the bot runs for cover, metres, and how long it may take to get there.
    private const float CoverReach = 12f;
    private const double CoverRunSeconds = 6;

    // Near enough for a blow with the gun.
    private const float MeleeReach = 1.8f;

    // Seconds the bot looks towards a radar dot it cannot see before it looks elsewhere a while.
    private const double RadarGlanceSeconds = 3;
    private const double RadarRestSeconds = 6;

    // Seconds the aim stays on a soldier lost from view.
    private const double KeepAimSeconds = 0.6;

    // A grenade that comes down this near is run from, to this far off.
    private const float GrenadeDanger = 8f;
    private const float GrenadeSafe = 11f;

    // Near enough to hear a grenade bounce, whether it is in view or not.
    private const float GrenadeHeard = 4f;

    // A threat only known by the side a hit came from is guessed this far off.
    private const float UnseenThreatMetres = 15f;

    private readonly World world;
    private readonly Hands hands;
    private readonly Eyes eyes;
    private readonly SkillProfile skill;
    private readonly LookCalibration look;
    private readonly GrenadeArc arc;
    private readonly AimHand aim;
    private readonly RadarWatch radar;
    private readonly LevelFile map;
    private readonly Vector3 origin;
    private readonly List<Eyes.Sighting> hostiles = new();
    private readonly List<AI> shotAt = new();
    private readonly List<Vector3> path = new();
    private readonly List<Vector3> searchSpots = new();
    private readonly List<Vector3> coverSpots = new();
    private readonly List<Vector3> scratch = new();
    private readonly List<ThrownGrenade> grenades = new();
    private ThrownGrenade? dodging;
    private double grenadeSeenAt;
    private Vector3 dodgeTo;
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
    private double nextGrenadeAt;
    private float? throwPitch;
    private double nextTraceAt;
    private readonly Random hand;
    private int lastShots;
    private float lastHealth = float.NaN;
    private double lastHurtAt = double.NegativeInfinity;
    private double hurtNoticedAt = double.NaN;
    private float hurtHeading;
    private double sightsUpSince = double.NaN;
    private int lookTests;
    private double nextLookRoundAt;
    private double lookRoundUntil = double.NegativeInfinity;
    private RadarWatch.Contact? glancedAt;
    private double glanceSince, glanceRestUntil;
    private CoverStage cover;
    private Vector3 coverSpot, coverThreat;
    private double coverSince, coverUntil, nextCoverAt;
    private Vector3 carLastAt = new(float.NaN);
    private float carSpeed;

    private enum CoverStage { None, Going, Holding }

    public LevelPilot(World world, Hands hands, int level, int seed, SkillProfile skill, LookCalibration look, GrenadeArc arc)
    {
        hand = new Random(seed + level * 7919);
        this.world = world;
        this.hands = hands;
        this.skill = skill;
        this.look = look;
        this.arc = arc;
        eyes = new Eyes(world);
        aim = new AimHand(world, hands, skill, look, hand);
        radar = new RadarWatch(eyes, skill, hand);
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

    /// <summary>Hits the bot saw land: blood on a soldier in sight in a frame it fired.</summary>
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
        if (world.Time.SinceSceneLoad < 0.3) return;
        if (double.IsNaN(startedAt))
        {
            startedAt = world.Time.Now;
            nextLookRoundAt = startedAt + skill.LookRoundSeconds;
        }
        hands.Rest(world.Canvas.CanvasToScreen(new Vector2(Canvas.ReferenceWidth / 2f, Canvas.ReferenceHeight / 2f)));
        finder ??= world.FindObjectOfType<LevelEnvironment>()?.Grid is { } grid ? new PathFinder(WideOfDanger(grid)) : null;

        var now = world.Time.Now;
        WatchHealth(player, camera, now);
        // A prompt waits while soldiers are in sight or shooting: a person fights first and reads later.
        var threatened = hostiles.Count > 0 || now - lastHurtAt < UnderFireSeconds;
        if (!threatened && Tutorial()) return;
        if (world.Canvas.ModalOpen)
        {
            look.Abandon();
            TapOnce(Key.M);
            return;
        }
        if (player.HealthPercent < skill.HealPercent && player.HealthPacks > 0 && now >= nextHealAt)
        {
            nextHealAt = now + 1.0;
            hands.Tap(Key.H);
        }

        if (player.Vehicle is { } car)
        {
            Drive(car);
            return;
        }
        carLastAt = new Vector3(float.NaN);

        var me = player.Placement.Position;
        var weapon = player.Weapons?.Current;
        var scoped = player.AimingDownSights && weapon is { Definition.Scoped: true } && player.InFirstPerson;
        var view = eyes.Look(camera, scoped);
        eyes.Hostiles(view, me, hostiles);
        aim.Saw(hostiles, now);
        radar.Update(me, Angles.Yaw(camera.Placement.Forward), now);
        arc.Watch(world, player.HandPoint, now, world.Time.FrameTime);
        CountHits(player);
        if (Calibrate(player, camera, now)) return;
        ChooseGun(player);
        var goal = Goal(me);
        var sighting = PickTarget();
        // The hand moves at a soldier only once the reaction is over; until then the bot goes on as it was.
        var engaged = sighting is { } sight && now >= aim.FirstSeen(sight.Soldier, now) + skill.ReactionSeconds ? sighting : null;
        var urgent = Kind is Mission.Mission2 or Mission.Mission4 || (Kind == Mission.Mission5 && bombPlanted);
        if (Trace != null && now >= nextTraceAt)
        {
            nextTraceAt = now + 1.0;
            Trace.WriteLine(FormattableString.Invariant(
                $"  t {Seconds:0.0} at ({me.X:0.0},{me.Z:0.0}) hp {player.HealthPercent:0} goal {(goal is { } g ? $"({g.X:0.0},{g.Z:0.0})" : "-")} path {corner}/{path.Count} seen {hostiles.Count} radar {radar.Contacts.Count} target {(sighting is { } t ? $"{t.Distance:0}m{(engaged != null ? "" : " reacting")}" : "-")} cover {cover} view {Angles.Yaw(camera.Placement.Forward):0}/{Eyes.Elevation(camera.Placement.Forward):0} gun {weapon?.Id} {player.Weapons?.AmmoText} grenades {player.Weapons?.Grenades} packs {player.HealthPacks}"));
        }
        if (DodgeGrenade(player, camera, view, me, now)) return;
        if (TakeCover(player, camera, me, engaged, urgent, now)) return;

        var holding = cover == CoverStage.Holding;
        // With nothing left to shoot, the only way to fight is to close in.
        var empty = OutOfRounds(player);
        if (engaged is { } foe && empty && Kind != Mission.Mission3) goal = foe.Soldier.Placement.Position;
        // A soldier seen close by is fought from here, reacted to or not: walking on into him
        // would end face to face, where no one aims well.
        var holdGround = holding || engaged is { } e && !urgent && !empty && (Kind == Mission.Mission3 || e.Distance < 28f || goal == null) ||
                         sighting is { Distance: < CloseQuartersMetres } && !urgent && !empty;
        Vector3? moveTo = Kind == Mission.Mission3 || holdGround ? null : goal;
        if (engaged is { } fight)
        {
            Fighting = true;
            Fight(player, camera, fight);
        }
        else
        {
            if (holding) aim.TurnAlong(camera, Angles.Yaw(coverThreat - me), 0f, null);
            else LookRound(camera, me, moveTo, now);
            Reload(player);
        }
        // Down on one knee to hold ground (a steadier aim) or behind cover, up again to move on;
        // on a tower the rail would fill the scope, so the sniper stands.
        var kneel = holding || (moveTo == null && engaged != null && Kind != Mission.Mission3);
        if (player.Walker.Crouched != kneel) TapOnce(Key.C);
        if (moveTo is { } m) Walk(camera, me, m, sprint: engaged == null);
        else ResetStuck(me);
    }

    // The health figure and the red mark round the crosshair say when a hit was taken and from which side.
    private void WatchHealth(PlayerController player, Camera camera, double now)
    {
        var health = player.HealthPercent;
        if (health < lastHealth - 0.01f) lastHurtAt = now;
        lastHealth = health;
        if (eyes.DamageMarkBearing() is { } bearing)
        {
            if (double.IsNaN(hurtNoticedAt)) hurtNoticedAt = now + skill.ReactionSeconds;
            hurtHeading = Angles.Wrap360(Angles.Yaw(camera.Placement.Forward) + bearing);
        }
        else if (now - lastHurtAt > UnderFireSeconds)
        {
            hurtNoticedAt = double.NaN;
        }
    }

    // The feel for the mouse: the plain look first, then the sights of the gun in hand, each
    // tested once with nobody in sight. True while a test holds the mouse still.
    private bool Calibrate(PlayerController player, Camera camera, double now)
    {
        const int mostTests = 6;
        if (look.Testing)
        {
            if (look.TestedSights != null) hands.Hold(PointerButton.Right, true);
            if (look.Finish(camera.Placement, now)) sightsUpSince = double.NaN;
            return true;
        }
        if (lookTests >= mostTests) return false;
        if (!look.PlainKnown)
        {
            lookTests++;
            look.Start(hands, camera.Placement, now, null);
            return true;
        }
        var set = player.Weapons;
        var gun = set?.Current;
        var calm = hostiles.Count == 0 && radar.Nearest(player.Placement.Position, now) == null && now - lastHurtAt > 3 && Kind != Mission.Mission2;
        if (set == null || gun == null || gun.Definition.Kind != WeaponKind.Gun || look.SightsKnown(gun.Id) || !calm || set.Switching || gun.Reloading)
        {
            sightsUpSince = double.NaN;
            return false;
        }
        // The sights come up (the scope cuts to the eyes) before the test starts.
        hands.Hold(PointerButton.Right, true);
        if (!player.AimingDownSights) return true;
        if (double.IsNaN(sightsUpSince)) sightsUpSince = now;
        if (now - sightsUpSince < 0.5) return true;
        lookTests++;
        look.Start(hands, camera.Placement, now, gun.Id);
        return true;
    }

    // A grenade seen (or heard) coming down near the bot is run from, once the bot has taken it
    // in, until it bursts. True while the run decides the frame.
    private bool DodgeGrenade(PlayerController player, Camera camera, in Eyes.View view, Vector3 me, double now)
    {
        if (dodging is { } g && (!g.IsAlive || g.Exploded)) dodging = null;
        if (dodging == null)
        {
            grenades.Clear();
            world.FindObjectsOfType(grenades);
            foreach (var grenade in grenades)
            {
                var at = grenade.Placement.Position;
                var near = Flat(at - me).Length();
                if (grenade.Exploded || arc.Watched == grenade || near > GrenadeDanger) continue;
                if (near > GrenadeHeard && !(Eyes.OnScreen(view, at) && eyes.OpenLine(view.Eye, at))) continue;
                dodging = grenade;
                grenadeSeenAt = now;
                var away = Flat(me - at);
                away = away.LengthSquared() < 0.01f ? Flat(camera.Placement.Forward) * -1f : Vector3.Normalize(away);
                dodgeTo = me + away * GrenadeSafe;
                break;
            }
            if (dodging == null) return false;
        }
        if (now < grenadeSeenAt + skill.ReactionSeconds) return false;
        // The run ends once it is well clear, though the grenade still lies there.
        if (Flat(dodging.Placement.Position - me).Length() >= GrenadeSafe) return false;
        if (player.Walker.Crouched) TapOnce(Key.C);
        LookAlong(camera, me, dodgeTo);
        Walk(camera, me, dodgeTo, sprint: true);
        return true;
    }

    // Behind cover when under fire with an empty gun, a reload or low health: run to a spot the
    // map shows hidden from the threat, crouch there for the profile's time, then fight on.
    // True while the run to cover decides the frame.
    private bool TakeCover(PlayerController player, Camera camera, Vector3 me, Eyes.Sighting? engaged, bool urgent, double now)
    {
        if (skill.CoverHoldSeconds <= 0 || urgent || Kind == Mission.Mission3 || finder == null)
        {
            cover = CoverStage.None;
            return false;
        }
        var weapon = player.Weapons?.Current;
        switch (cover)
        {
            case CoverStage.None:
                if (now < nextCoverAt || now - lastHurtAt > UnderFireSeconds || weapon == null) return false;
                var needs = weapon.Reloading || weapon.Loaded == 0 || player.HealthPercent < skill.CoverHealthPercent;
                if (!needs || Threat(me, engaged, now) is not { } threat) return false;
                if (PickCover(me, threat) is not { } spot)
                {
                    nextCoverAt = now + 2;
                    return false;
                }
                coverSpot = spot;
                coverThreat = threat;
                coverSince = now;
                cover = CoverStage.Going;
                return true;
            case CoverStage.Going:
                if (Flat(coverSpot - me).Length() < 0.8f)
                {
                    cover = CoverStage.Holding;
                    coverUntil = now + skill.CoverHoldSeconds;
                    return false;
                }
                if (now - coverSince > CoverRunSeconds)
                {
                    cover = CoverStage.None;
                    nextCoverAt = now + 3;
                    return false;
                }
                if (weapon is { Reloading: false, Loaded: 0 }) TapOnce(Key.R);
                if (player.Walker.Crouched) TapOnce(Key.C);
                LookAlong(camera, me, coverSpot);
                Walk(camera, me, coverSpot, sprint: weapon is not { Reloading: true });
                return true;
            default:
                if (now >= coverUntil && weapon is not { Reloading: true })
                {
                    cover = CoverStage.None;
                    nextCoverAt = now + 4;
                }
                return false;
        }
    }

    // Where the fire comes from: the soldier being fought, else the side the hit came from, else the nearest dot on the radar.
    private Vector3? Threat(Vector3 me, Eyes.Sighting? engaged, double now)
    {
        if (engaged is { } e) return e.Soldier.Placement.Position;
        if (!double.IsNaN(hurtNoticedAt) && now >= hurtNoticedAt)
        {
            // The mark's side is as the view sees it, from where the view is.
            var r = hurtHeading * Angles.Deg2Rad;
            var eye = Camera.Main?.Placement.Position ?? me;
            return new Vector3(eye.X, me.Y, eye.Z) + new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * UnseenThreatMetres;
        }
        return radar.Nearest(me, now)?.Guess;
    }

    private Vector3? PickCover(Vector3 me, Vector3 threat)
    {
        CoverFinder.Candidates(map, origin, me, threat, CoverReach, Walkable, coverSpots);
        var tried = 0;
        foreach (var spot in coverSpots)
        {
            if (++tried > 4) break;
            if (finder!.FindPath(me, spot, scratch) != PathStatus.Complete) continue;
            var length = 0f;
            for (var i = 1; i < scratch.Count; i++) length += Flat(scratch[i] - scratch[i - 1]).Length();
            if (length <= CoverReach * 1.5f) return spot;
        }
        return null;
    }

    // A shot of the bot's that draws blood on a soldier it had in sight is a hit, a fall
    // included: rounds land the frame they are fired, and the splash shows on the next.
    private void CountHits(PlayerController player)
    {
        var shots = 0;
        if (player.Weapons != null)
            foreach (var w in player.Weapons.Weapons) shots += w.ShotsFired;
        var fired = shots - lastShots;
        lastShots = shots;
        if (fired > 0)
        {
            var effects = world.Graphics.Effects;
            var fresh = world.Time.FrameTime + 1e-4f;
            var hurt = 0;
            foreach (var soldier in shotAt)
            {
                if (!soldier.IsAlive) continue;
                var body = soldier.Placement.Position + new Vector3(0f, 0.9f, 0f);
                for (var i = 0; i < effects.Count; i++)
                {
                    ref readonly var e = ref effects[i];
                    if (e.Style != KitEffects.Blood || e.Age > fresh || Vector3.Distance(e.Position, body) > 1.3f) continue;
                    hurt++;
                    break;
                }
            }
            Hits += Math.Min(hurt, fired);
        }
        shotAt.Clear();
        foreach (var h in hostiles) shotAt.Add(h.Soldier);
    }

    // Level 1's prompts: do what the bubble on the screen says.
    private bool Tutorial()
    {
        if (world.FindObjectOfType<Ridgeline.Game.Missions.Tutorial>() is not { } tutorial) return false;
        SceneObject? prompt = null;
        foreach (var p in tutorial.tutorials)
            if (p is { Active: true }) { prompt = p; break; }
        if (prompt == null) return false;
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

    // The nearest hostile in sight or noticed on the radar, else the nearest place of a sweep over the map's open ground:
    // walked one by one, they bring every part of the field within the radar's reach.
    private Vector3? Hunt(Vector3 me)
    {
        // Only a soldier the bot has taken in (its reaction over) sets where it goes.
        var now = world.Time.Now;
        foreach (var h in hostiles)
            if (now >= aim.FirstSeen(h.Soldier, now) + skill.ReactionSeconds) return h.Soldier.Placement.Position;
        if (radar.Nearest(me, now) is { } dot) return dot.Guess;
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
                    if (!CoverFinder.Open(map.At(c, w))) continue;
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
                if (!CoverFinder.Open(map.At(col, row))) continue;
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
            if (h.Distance > range) continue;
            // Keep on the one already in the sights while it stays in view, unless one much
            // nearer has come up (the list runs nearest first).
            if (h.Soldier == target) return best is { } nearer && nearer.Distance < h.Distance * 0.6f ? Retarget(nearer) : h;
            best ??= h;
        }
        // One just lost from view (behind a post, or out of the scope's circle as it comes up)
        // is still where he was a moment ago: the aim stays on him.
        var now = world.Time.Now;
        if (best == null && target != null && now - aim.LastSeen(target) < KeepAimSeconds && aim.LastPoint(target) is { } point)
            return new Eyes.Sighting(target, point, Vector3.Distance(point, Player!.Placement.Position), InView: false);
        target = best?.Soldier;
        return best;
    }

    private Eyes.Sighting Retarget(Eyes.Sighting to)
    {
        target = to.Soldier;
        return to;
    }

    private void ChooseGun(PlayerController player)
    {
        var set = player.Weapons;
        if (set == null || world.Time.Now < nextSwitchAt) return;
        // The rifle the mission issues while it has rounds; then whatever still shoots.
        var want = MissionKinds.IsSniper(Kind) && set.Find(WeaponId.Sniper) is { Owned: true } sniper && sniper.Ammo + sniper.Loaded > 0
            ? WeaponId.Sniper
            : BestRifle(set);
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

    // Every gun the bot owns is empty: all that is left is the butt of one.
    private static bool OutOfRounds(PlayerController player)
    {
        if (player.Weapons is not { } set) return false;
        foreach (var w in set.Weapons)
            if (w.Owned && w.Definition.Kind == WeaponKind.Gun && w.Ammo + w.Loaded > 0) return false;
        return true;
    }

    private void Fight(PlayerController player, Camera camera, Eyes.Sighting sight)
    {
        var weapon = player.Weapons?.Current;
        if (weapon == null) return;
        var def = weapon.Definition;
        if (OutOfRounds(player))
        {
            aim.TurnTo(camera, sight.Point, null);
            if (sight.Distance < MeleeReach) TapOnce(Key.V);
            return;
        }
        if (weapon.Loaded == 0)
        {
            if (!weapon.Reloading) TapOnce(Key.R);
            return;
        }
        if (skill.ThrowsGrenades && Grenade(player, camera, sight)) return;
        var scoped = def.Scoped;
        var aimDown = scoped || sight.Distance > 8f;
        if (aimDown) hands.Hold(PointerButton.Right, true);
        var now = world.Time.Now;
        var point = aim.AimPoint(sight.Soldier, now);
        var error = aim.TurnTo(camera, point, player.AimingDownSights ? weapon.Id : null);
        // A hit needs the crosshair within the body's half-width at that distance; a less
        // practised player pulls the trigger while still further off.
        var half = (scoped ? 0.18f : 0.3f) * skill.TriggerSlack;
        var allowed = MathF.Max(0.25f, MathF.Atan2(half, sight.Distance) * Angles.Rad2Deg);
        if (scoped && !player.AimingDownSights) return;
        if (now < aim.FirstSeen(sight.Soldier, now) + skill.TriggerSeconds) return;
        if (now < burstUntil && sight.InView)
        {
            hands.Hold(PointerButton.Left, true);
            return;
        }
        // The trigger waits for him in view.
        if (now < burstRestUntil || error > allowed || !sight.InView) return;
        if (def.Automatic)
        {
            burstUntil = now + (sight.Distance < 15f ? skill.BurstSeconds * 1.5 : skill.BurstSeconds);
            burstRestUntil = burstUntil + skill.BurstRestSeconds;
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

    // A knot of soldiers at throwing range gets a grenade: the view is lifted to the arc the bot
    // has learnt lands it among them, and G throws once the view is there.
    private bool Grenade(PlayerController player, Camera camera, Eyes.Sighting sight)
    {
        var set = player.Weapons;
        if (set == null) return false;
        var now = world.Time.Now;
        if (set.OffHandThrowActive && throwPitch is { } held)
        {
            aim.TurnAlong(camera, Angles.Yaw(sight.Soldier.Placement.Position - player.Placement.Position), held, null);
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
        var pitch = arc.PitchFor(hand.Y - at.Y, Flat(at - hand).Length());
        var error = aim.TurnAlong(camera, Angles.Yaw(at - player.Placement.Position), pitch, null);
        if (error < 2f)
        {
            hands.Tap(Key.G);
            throwPitch = pitch;
            arc.Thrown(Eyes.Elevation(camera.Placement.Forward), now);
            nextGrenadeAt = now + 5.0;
        }
        return true;
    }

    private void Reload(PlayerController player)
    {
        var weapon = player.Weapons?.Current;
        if (weapon is { Reloading: false } && weapon.Definition.Kind == WeaponKind.Gun &&
            weapon.Loaded < weapon.Definition.MagazineSize / 2 && weapon.Ammo > 0)
            TapOnce(Key.R);
    }

    // With nobody to fight the bot looks where a player would: the side a hit came from, a dot
    // it noticed on the radar, round the field from a tower, round about now and then, and
    // otherwise where its path goes.
    private void LookRound(Camera camera, Vector3 me, Vector3? goal, double now)
    {
        if (!double.IsNaN(hurtNoticedAt) && now >= hurtNoticedAt)
        {
            aim.TurnAlong(camera, hurtHeading, 0f, null);
            return;
        }
        if (now >= glanceRestUntil && radar.Nearest(me, now) is { } dot)
        {
            if (dot != glancedAt)
            {
                glancedAt = dot;
                glanceSince = now;
            }
            if (now - glanceSince < RadarGlanceSeconds)
            {
                aim.TurnAlong(camera, dot.Bearing, 0f, null);
                return;
            }
            // Nothing to see that way (a wall, a building): look about again for a while.
            glancedAt = null;
            glanceRestUntil = now + RadarRestSeconds;
        }
        if (Kind == Mission.Mission3)
        {
            // Down over the field below the tower.
            var height = camera.Placement.Position.Y - origin.Y;
            aim.Sweep(camera, -MathF.Atan2(height, 45f) * Angles.Rad2Deg, 1);
            return;
        }
        if (skill.LookRoundSeconds > 0 && now >= nextLookRoundAt)
        {
            lookRoundUntil = now + 360.0 / skill.ScanDegreesPerSecond;
            nextLookRoundAt = lookRoundUntil + skill.LookRoundSeconds;
        }
        if (now < lookRoundUntil)
        {
            aim.Sweep(camera, 0f, 1);
            return;
        }
        LookAlong(camera, me, goal);
    }

    // Look where the path goes, level with the ground.
    private void LookAlong(Camera camera, Vector3 me, Vector3? goal)
    {
        var ahead = goal == null ? me + camera.Placement.Forward * 10f : NextCorner(me, goal.Value);
        var to = Flat(ahead - me);
        if (to.LengthSquared() < 0.01f) return;
        aim.TurnAlong(camera, Angles.Yaw(to), 0f, null);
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
        // The car's speed as it shows: how far it went since the last frame, forward positive.
        var dt = world.Time.FrameTime;
        if (!float.IsNaN(carLastAt.X) && dt > 0f)
        {
            var moved = Vector3.Dot(Flat(at - carLastAt), Flat(car.Placement.Forward)) / dt;
            carSpeed += (moved - carSpeed) * 0.5f;
        }
        carLastAt = at;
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
            Trace.WriteLine(FormattableString.Invariant($"  t {Seconds:0.0} car ({at.X:0.0},{at.Z:0.0}) speed {carSpeed:0.0} heading {heading:0} goal ({goal.X:0.0},{goal.Z:0.0}) path {corner}/{path.Count}"));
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
        // Slow for a bend coming up, as a driver would: the car turns no tighter than its grip
        // allows at speed, so the sharper the bend the lower the speed it is taken at.
        var bend = 0f;
        if (corner + 1 < path.Count && Flat(path[corner] - at).Length() < 12f + MathF.Max(0f, carSpeed - 8f))
            bend = MathF.Abs(Angles.Delta(Angles.Yaw(Flat(path[corner] - at)), Angles.Yaw(Flat(path[corner + 1] - path[corner]))));
        var sharpest = MathF.Max(MathF.Abs(turn), bend);
        var wanted = sharpest > 60f ? 6f : sharpest > 30f ? 8f : sharpest > 12f ? 12f : float.MaxValue;
        if (carSpeed < wanted) hands.Hold(Key.W, true);
        else if (carSpeed > wanted + 3f) hands.Hold(Key.S, true);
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
