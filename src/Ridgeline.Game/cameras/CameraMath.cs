using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Cameras;

/// <summary>Smoothing helpers for the camera: a smooth time of 0 lands on the target at once.</summary>
internal static class CameraMath
{
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float step)
    {
        if (!(smoothTime > 0f))
        {
            velocity = 0f;
            return target;
        }
        return Mathx.SmoothDamp(current, target, ref velocity, smoothTime, step);
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float step)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var result = new Vector3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, step),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, step),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, step));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }

    /// <summary>Clamps without throwing when a scene sets the limits the wrong way round.</summary>
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
}
