/*
 * Moves and animates the demonstration scene: an orbiting camera, soldiers, a car, shelling, the
 * HUD, a draggable button and the pause switch. DemoScene creates these components, fills their
 * public fields and adds the models and audio sources that the OnStart methods look up, so those
 * must be on the object first. From then on they run from frame callbacks, timers and button
 * bindings. Pausing works through the shared time scale: soldiers, car and shelling use game time,
 * while the camera uses unscaled time and can still be moved.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Character;
using Ridgeline.Kit.Media;

namespace Ridgeline.Desktop.Checks.Demo;

/// <summary>Circles the compound slowly; the move axes pan the centre, the wheel zooms.</summary>
internal sealed class DemoCamera : Component
{
    public Vector3 Focus = new(0f, 1f, 4f);
    public float Distance = 30f;
    public float Height = 13f;
    public float Yaw = 200f;
    public float Spin = 4f;

    protected override void OnLateFrame()
    {
        var input = World.Input;
        // Unscaled time keeps the orbit turning while DemoPause holds the time scale at 0. At 4
        // degrees a second a full circle takes 90 seconds.
        Yaw += Spin * Time.UnscaledFrameTime;
        var turn = Angles.Euler(0f, Yaw, 0f);
        var right = Vector3.Transform(Vector3.UnitX, turn);
        var forward = Vector3.Transform(Vector3.UnitZ, turn);
        // The turn holds yaw only, so panning follows the view but stays level, and Focus keeps
        // its height.
        Focus += (right * input.GetAxis("MoveX") + forward * input.GetAxis("MoveY")) * 12f * Time.UnscaledFrameTime;
        Distance = Math.Clamp(Distance - input.GetAxis("Wheel") * 2f, 8f, 80f);
        // Height grows in step with distance, so zooming keeps the same downward slope: 13 up at
        // distance 30, about 3.5 up at 8.
        var eye = Focus - forward * Distance + new Vector3(0f, Height * Distance / 30f, 0f);
        Placement.Position = eye;
        Placement.LookAt(Focus);
    }
}

/// <summary>What a demonstration soldier does.</summary>
internal enum DemoRole
{
    Patrol,
    Runner,
    Shooter,
    Fallen,
}

/// <summary>Walks a circle, runs a circle, or stands and fires at a target with flashes, tracers and shots.</summary>
internal sealed class DemoSoldier : Component
{
    public DemoRole Role;
    /// <summary>
    /// Middle of the circle for Patrol and Runner, the fixed standing or lying place for Shooter
    /// and Fallen.
    /// </summary>
    public Vector3 Centre;
    /// <summary>
    /// Divides the speed in OnFrame, so it must not be zero for a soldier that walks or runs.
    /// </summary>
    public float Radius = 6f;
    /// <summary>
    /// Radians: the place on the circle for walkers and runners, the direction of the body for the
    /// fallen. Shooters face Target instead.
    /// </summary>
    public float Angle;
    public float Speed = 1.5f;
    public Vector3 Target;
    public GameSound Gun = GameSound.RifleShot;
    private CharacterModel model = null!;
    private AudioSource voice = null!;
    private double nextShot;
    private int rounds;

    protected override void OnStart()
    {
        model = Get<CharacterModel>()!;
        voice = Get<AudioSource>()!;
        // Taken from the start angle, so soldiers with different angles don't step in unison.
        model.Phase = Angle * 3f;
        model.AnimState = Role switch
        {
            DemoRole.Patrol => 1,
            DemoRole.Runner => 2,
            DemoRole.Shooter => 3,
            _ => 0,
        };
        if (Role == DemoRole.Fallen) model.Dead = true;
        // The random part staggers the first shots; otherwise the shooters, who start together,
        // would fire as one.
        nextShot = Time.Now + 0.2 + World.Random.Value * 0.6;
        Place();
    }

    protected override void OnFrame()
    {
        if (Role is DemoRole.Patrol or DemoRole.Runner)
        {
            // Arc length over radius gives the angle, so Speed stays in units per second on a
            // circle of whatever size: 4.5 on a radius of 6 is 0.75 radians a second, a lap in
            // about 8.4 seconds.
            Angle += Speed / Radius * Time.FrameTime;
            Place();
        }
        else if (Role == DemoRole.Shooter && Time.Now >= nextShot)
        {
            nextShot = Time.Now + 0.35 + World.Random.Value * 0.7;
            Fire();
        }
    }

    /// <summary>
    /// Sets position and facing from Role and Angle. Shooters and the fallen need it only once,
    /// from OnStart; walkers and runners call it again on each frame.
    /// </summary>
    private void Place()
    {
        if (Role is DemoRole.Shooter or DemoRole.Fallen)
        {
            Placement.Position = Centre;
            var to = Target - Centre;
            // Flattened so that a shooter turns toward the target without tilting.
            to.Y = 0f;
            Placement.Rotation = Role == DemoRole.Fallen ? Angles.Euler(0f, Angle * Angles.Rad2Deg, 0f) : Angles.LookRotation(to, Vector3.UnitY);
            return;
        }
        var at = Centre + new Vector3(MathF.Sin(Angle), 0f, MathF.Cos(Angle)) * Radius;
        // The derivative of the position by Angle, so the soldier faces the way it moves: at angle
        // 0 it stands at +Z of the centre and heads along +X.
        var heading = new Vector3(MathF.Cos(Angle), 0f, -MathF.Sin(Angle));
        Placement.SetPositionAndRotation(at, Angles.LookRotation(heading, Vector3.UnitY));
    }

    /// <summary>
    /// Stages a shot without testing what it meets: the end point is picked at random around
    /// Target, and the aim, tracer and impact all use that same point so they agree.
    /// </summary>
    private void Fire()
    {
        var muzzle = Placement.TransformPoint(new Vector3(0.12f, CharacterModel.HipHeight + CharacterModel.ShoulderAboveHip - 0.05f, 0.8f));
        var r = World.Random;
        var hit = Target + new Vector3(r.Range(-0.8f, 0.8f), r.Range(0.2f, 1.8f), r.Range(-0.3f, 0.3f));
        model.AimAlong(hit - muzzle);
        model.Recoil();
        var fx = World.Graphics.Effects;
        fx.Spawn(KitEffects.MuzzleFlash, muzzle);
        // Counted up before the test, so the first shot is round 1.
        if (KitEffects.ShowsTracer(++rounds)) fx.Streak(KitEffects.Tracer, muzzle, hit);
        fx.Spawn(KitEffects.Impact, hit);
        voice.PlayOneShot(Sounds.Clip(Gun), 0.5f);
    }
}

/// <summary>A car driving a loop around the compound.</summary>
internal sealed class DemoDriver : Component
{
    public float Radius = 26f;
    public float Speed = 7f;
    private float angle = 1f;

    protected override void OnFrame()
    {
        // Same circle as a walking soldier's, but around the world origin: 7 units a second on a
        // radius of 26 makes a lap in about 23 seconds.
        angle += Speed / Radius * Time.FrameTime;
        var at = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * Radius;
        var heading = new Vector3(MathF.Cos(angle), 0f, -MathF.Sin(angle));
        Placement.SetPositionAndRotation(at, Angles.LookRotation(heading, Vector3.UnitY));
    }
}

/// <summary>Now and then a shell lands somewhere in the field: a fireball, smoke and a bang.</summary>
internal sealed class DemoShelling : Component
{
    public float Interval = 3.5f;
    private AudioSource voice = null!;

    protected override void OnStart()
    {
        voice = Get<AudioSource>()!;
        // First shell after 1.1 seconds, then one per Interval. The interval is handed over here,
        // when the component starts.
        Repeat(Land, 1.1f, Interval);
    }

    private void Land()
    {
        var r = World.Random;
        var at = new Vector3(r.Range(-24f, 24f), 0.5f, r.Range(-40f, -16f));
        // The object itself moves to the impact, because its audio source is what the bang is
        // heard from.
        Placement.Position = at;
        KitEffects.Blast(World.Graphics.Effects, at, 0f, KitEffects.Explosion.Size);
        voice.PlayOneShot(Sounds.Clip(GameSound.Explosion));
    }
}

/// <summary>The HUD's live parts: timer, health bar, coins, radar dots. Texts change only when their number does.</summary>
internal sealed class DemoHud : Component
{
    public Text Timer = null!;
    public Text Coins = null!;
    public Text HealthValue = null!;
    public Image HealthBar = null!;
    public Text Status = null!;
    public Image RadarCentre = null!;
    public readonly List<Image> Dots = new();
    public readonly List<CharacterModel> Tracked = new();
    public int Wallet = 12500;
    /// <summary>
    /// No real value is -1, so the first frame writes the timer, coins and health whatever the
    /// labels were built with.
    /// </summary>
    private int shownSeconds = -1;
    private int shownCoins = -1;
    private int shownHealth = -1;

    /// <summary>Bound to the shop button with the price as its argument.</summary>
    public void DeductCoin(int amount)
    {
        // Refusing here keeps the wallet from going negative: from 12,500, two purchases at 5,000
        // leave 2,500 and a third is turned down. The coin label follows in OnFrame.
        if (Wallet < amount)
        {
            Status.Value = "Not enough coins";
            return;
        }
        Wallet -= amount;
        Status.Value = $"Bought for {amount}";
        World.Audio.Listener?.Get<AudioSource>()?.PlayOneShot(Sounds.Clip(GameSound.Click));
    }

    /// <summary>Bound to the fog button.</summary>
    public void ToggleFog()
    {
        var s = World.Graphics.Settings;
        s.Fog = !s.Fog;
        Status.Value = s.Fog ? "Fog on" : "Fog off";
    }

    protected override void OnFrame()
    {
        // Counts down from five minutes and stays at 0; 125 seconds left reads 02:05.
        var left = Math.Max(0, 300 - (int)Time.SinceSceneLoad);
        if (left != shownSeconds)
        {
            shownSeconds = left;
            Timer.Value = $"{left / 60:00}:{left % 60:00}";
        }
        if (Wallet != shownCoins)
        {
            shownCoins = Wallet;
            Coins.Value = Wallet.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        }
        // Swings between 64 and 80 without any damage behind it, to keep the bar and number
        // moving.
        var health = 72 + (int)(8 * MathF.Sin((float)Time.Now * 0.5f));
        if (health != shownHealth)
        {
            shownHealth = health;
            HealthValue.Value = health.ToString(System.Globalization.CultureInfo.InvariantCulture);
            HealthBar.FillAmount = health / 100f;
            HealthBar.Color = health > 50 ? new Rgba(88, 196, 92) : new Rgba(220, 70, 50);
        }
        // Radar: soldiers within 40 m, the view turning with the camera.
        var cam = World.Graphics.MainCamera;
        if (cam == null) return;
        var yaw = Angles.Yaw(cam.Placement.Forward) * Angles.Deg2Rad;
        var eye = cam.Placement.Position;
        var centre = RadarCentre.Center;
        // Half the dial less a 6 unit margin, so dots stay off the rim; a dial 168 wide gives 78.
        var radius = RadarCentre.Size.X * 0.5f - 6f;
        // Dots and Tracked are paired by index, so both must be filled in the same order.
        for (var i = 0; i < Dots.Count && i < Tracked.Count; i++)
        {
            var d = Tracked[i].Placement.Position - eye;
            var x = d.X * MathF.Cos(yaw) - d.Z * MathF.Sin(yaw);
            var z = d.X * MathF.Sin(yaw) + d.Z * MathF.Cos(yaw);
            // The canvas's Y grows downward, hence the minus: a soldier 20 m straight ahead lands
            // 39 units above the centre of a dial with radius 78. Height differences are ignored.
            var p = new Vector2(x, -z) / 40f * radius;
            var inside = p.LengthSquared() <= radius * radius;
            Dots[i].Object.SetActive(inside);
            if (inside) Dots[i].Center = centre + p;
        }
    }
}

/// <summary>A button the player can drag to a new place; it follows the pointer.</summary>
internal sealed class DemoDraggable : Component, IDragHandler
{
    public Text? Hint;

    public void OnDrag(PointerEvent e)
    {
        var p = Placement.Position;
        // Adding the pointer's movement, not jumping to its position, keeps the button under the
        // point where it was grabbed.
        Placement.Position = new Vector3(p.X + e.Delta.X, p.Y + e.Delta.Y, 0f);
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (Hint != null) Hint.Value = "Moved";
    }
}

/// <summary>Pauses the demonstration: time stops, a modal panel shows.</summary>
internal sealed class DemoPause : Component
{
    public SceneObject PausePanel = null!;

    public void btn_pause()
    {
        // Panel, time scale and audio change together here and in btn_resume; the panel's switch
        // is also the record of whether the game is paused.
        PausePanel.SetActive(true);
        Time.TimeScale = 0f;
        World.Audio.Paused = true;
    }

    public void btn_resume()
    {
        PausePanel.SetActive(false);
        Time.TimeScale = 1f;
        World.Audio.Paused = false;
    }

    protected override void OnFrame()
    {
        if (!World.Input.GetButtonDown("Pause")) return;
        if (PausePanel.SwitchedOn) btn_resume();
        else btn_pause();
    }
}
