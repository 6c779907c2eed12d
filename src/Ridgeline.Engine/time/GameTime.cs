namespace Ridgeline.Engine;

/// <summary>
/// The world's clock. Scaled time stops at a time scale of 0; frames go on, so a key
/// can still restore the speed.
/// </summary>
public sealed class GameTime
{
    /// <summary>The longest step a single frame may advance the game, so a stall never jumps far.</summary>
    public const float MaxFrameTime = 0.1f;

    private float timeScale = 1f;

    /// <summary>Scaled seconds since the world started.</summary>
    public double Now { get; private set; }

    /// <summary>Scaled seconds since the world started, as a float.</summary>
    public float NowF => (float)Now;

    /// <summary>Scaled seconds of the current frame (clamped to <see cref="MaxFrameTime"/> before scaling).</summary>
    public float FrameTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame (clamped).</summary>
    public float UnscaledFrameTime { get; private set; }

    /// <summary>Frame time smoothed over recent frames (scaled).</summary>
    public float SmoothedFrameTime { get; private set; } = 1f / 60f;

    /// <summary>Seconds of real time since the world started (unscaled, unclamped).</summary>
    public double RealTime { get; private set; }

    /// <summary>Scaled seconds since the current scene loaded.</summary>
    public double SinceSceneLoad => Now - SceneLoadedAt;

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float FixedStep { get; set; } = 0.02f;

    /// <summary>How fast game time runs: 1 normal, 0 paused. Negative or non-finite values are refused.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : timeScale;
    }

    internal double SceneLoadedAt { get; set; }

    internal double PhysicsAccumulator { get; set; }

    internal void Advance(double realSeconds)
    {
        if (!double.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        RealTime += realSeconds;
        UnscaledFrameTime = (float)Math.Min(realSeconds, MaxFrameTime);
        FrameTime = UnscaledFrameTime * timeScale;
        Now += FrameTime;
        PhysicsAccumulator += FrameTime;
        SmoothedFrameTime += (FrameTime - SmoothedFrameTime) * 0.1f;
        FrameCount++;
    }
}
