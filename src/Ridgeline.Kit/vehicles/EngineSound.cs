using Ridgeline.Engine;
using Ridgeline.Kit.Media;

namespace Ridgeline.Kit.Vehicles;

/// <summary>
/// The car's engine, heard from the car: a loop that idles low and quiet and climbs in pitch
/// and loudness with the car's speed, running only while someone is at the wheel.
/// </summary>
public sealed class EngineSound : Component
{
    /// <summary>The car whose speed the engine follows.</summary>
    public DrivableCar? Car;

    /// <summary>Playback speed at idle.</summary>
    public float IdlePitch = 0.7f;

    /// <summary>Playback speed at the car's top speed.</summary>
    public float TopPitch = 1.9f;

    /// <summary>Volume at idle.</summary>
    public float IdleVolume = 0.3f;

    /// <summary>Volume at the car's top speed.</summary>
    public float TopVolume = 0.9f;

    private AudioSource? source;

    /// <summary>The engine's pitch and volume at <paramref name="speed"/> m/s (either way) for a car of <paramref name="topSpeed"/>.</summary>
    public (float Pitch, float Volume) At(float speed, float topSpeed)
    {
        var share = topSpeed > 0f && float.IsFinite(speed) ? Math.Clamp(MathF.Abs(speed) / topSpeed, 0f, 1f) : 0f;
        // The revs climb fast off the line and flatten toward the top, as a gearbox keeps them.
        var revs = MathF.Sqrt(share);
        return (IdlePitch + (TopPitch - IdlePitch) * revs, IdleVolume + (TopVolume - IdleVolume) * share);
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        source = Object.Add(new AudioSource
        {
            Clip = Sounds.Clip(GameSound.CarEngine),
            Loop = true,
            SpatialBlend = 1f,
            MinDistance = 4f,
            MaxDistance = Sounds.Reach(GameSound.CarEngine),
        });
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (source == null || Car == null) return;
        var (pitch, volume) = At(Car.Speed, Car.MaxSpeed);
        source.Pitch = pitch;
        source.Volume = volume;
        var running = Car.Occupied;
        if (running && !source.IsPlaying) source.Play();
        else if (!running && source.IsPlaying) source.Stop();
    }
}
