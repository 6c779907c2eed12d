using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Kit.Character;

/// <summary>
/// Weapon sway, on the weapon object: the first-person gun lags a little behind the look, so
/// turning feels weighty. The camera switches it off in third person.
/// </summary>
public sealed class WeaponSway : Component
{
    private Vector2 lag;

    /// <summary>The input it reads; found in the scene when not set.</summary>
    public PlayerInput? Input;

    /// <summary>Sideways offset of the gun from the sway, in metres.</summary>
    public float SideOffset;

    /// <summary>Upward offset of the gun from the sway, in metres.</summary>
    public float RaiseOffset;

    /// <summary>Degrees of lag per degree of look.</summary>
    public float Amount = 0.35f;

    /// <summary>Largest lag in degrees.</summary>
    public float Limit = 4f;

    /// <summary>How quickly the gun catches up, per second.</summary>
    public float Recovery = 9f;

    /// <inheritdoc />
    protected override void OnStart() => Input ??= World.FindObjectOfType<PlayerInput>();

    /// <inheritdoc />
    protected override void OnFrame()
    {
        var dt = Time.FrameTime;
        if (dt <= 0f || Input == null) return;
        var wanted = new Vector2(Math.Clamp(-Input.LookX * Amount, -Limit, Limit), Math.Clamp(-Input.LookY * Amount, -Limit, Limit));
        lag = Vector2.Lerp(lag, wanted, Mathx.Clamp01(dt * Recovery));
        SideOffset = lag.X * 0.004f;
        RaiseOffset = lag.Y * 0.004f;
        Placement.LocalRotation = Angles.Euler(-lag.Y, lag.X, lag.X * 0.8f);
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        lag = Vector2.Zero;
        SideOffset = RaiseOffset = 0f;
    }
}
