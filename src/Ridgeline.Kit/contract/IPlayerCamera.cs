using System.Numerics;
using Ridgeline.Kit.Character;

namespace Ridgeline.Kit.Contract;

/// <summary>
/// The values the kit exchanges with the camera that follows the player. The game's camera
/// (and the kit demonstration's) implements it; the kit finds it in the scene and never
/// needs the camera's own type.
/// </summary>
public interface IPlayerCamera
{
    /// <summary>True in third person, false in first person.</summary>
    bool ThirdPersonActive { get; }

    /// <summary>True while the camera orbits freely with the toggle held.</summary>
    bool Rotating { get; }

    /// <summary>When the camera-toggle button last went down.</summary>
    float TogglePressTime { get; }

    /// <summary>The camera's current follow smoothing time.</summary>
    float FollowSmoothTime { get; }

    /// <summary>The follow smoothing time in the normal case; the walker sets it each physics step.</summary>
    float CamSmoothSpeed { get; set; }

    /// <summary>Extra first-person camera angles from animations; the weapon set clears them on a switch.</summary>
    Vector3 CameraAnglesAnim { get; set; }

    /// <summary>When true the camera never orbits on its own; the third-person body sets it.</summary>
    bool ConstantLooking { get; set; }

    /// <summary>Called by the third-person body when it starts, so the camera can stamp its view switch time.</summary>
    void SetThirdPersonBody(ThirdPersonBody body);
}
