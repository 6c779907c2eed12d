/*
 * Checks the engine sound in two steps: first the curve from speed to pitch and volume, then the
 * audio source that plays it on a car. The first test calls At on a bare EngineSound with no world
 * around it. The second builds a car by hand, links the sound to it, and watches the source start
 * with the driver and stop without him.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Kit.Tests.Character;
using Ridgeline.Kit.Vehicles;

namespace Ridgeline.Kit.Tests.Vehicles;

public sealed class EngineSoundTests
{
    [Fact]
    public void The_engine_climbs_in_pitch_and_loudness_with_speed_either_way_and_holds_at_the_top()
    {
        var engine = new EngineSound();
        const float top = 17f;
        var last = engine.At(0f, top);
        Assert.Equal((engine.IdlePitch, engine.IdleVolume), last);
        // Steps of 1 are exact in float, so the last pass runs at 17, the top speed itself, and
        // the asserts after the loop rely on that.
        for (var speed = 1f; speed <= top; speed += 1f)
        {
            var now = engine.At(speed, top);
            Assert.True(now.Pitch > last.Pitch && now.Volume > last.Volume, $"at {speed} m/s: {now} after {last}");
            Assert.Equal(now, engine.At(-speed, top));
            last = now;
        }
        Assert.Equal(engine.TopPitch, last.Pitch, 4);
        Assert.Equal(engine.TopVolume, last.Volume, 4);
        Assert.Equal(last, engine.At(40f, top));
        // NaN passes through an ordinary clamp, so it needs its own way back to the idle values.
        Assert.Equal((engine.IdlePitch, engine.IdleVolume), engine.At(float.NaN, top));
    }

    [Fact]
    public void The_engine_runs_from_the_car_while_someone_drives_and_stops_when_he_gets_out()
    {
        using var f = new PlayerFixture();
        var obj = new SceneObject(f.World, "Car");
        obj.Placement.Position = new Vector3(2.5f, 0f, 0f);
        var box = obj.Add<BoxCollider>();
        box.Size = new Vector3(1.9f, 1.4f, 4.2f);
        box.Center = new Vector3(0f, 0.7f, 0f);
        var car = obj.Add<DrivableCar>();
        var engine = obj.Add(new EngineSound { Car = car });
        f.Frames(1);
        // The test adds no AudioSource itself; one must be on the car after the first frame.
        var source = obj.Get<AudioSource>()!;
        Assert.False(source.IsPlaying);

        f.Tap(Key.F);
        f.Device.SetKey(Key.W, true);
        f.Seconds(1.5);
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.SpatialBlend);
        Assert.True(car.Speed > 2f);
        Assert.Equal(engine.At(car.Speed, car.MaxSpeed).Pitch, source.Pitch, 2);
        Assert.True(source.Pitch > engine.IdlePitch);

        f.Device.SetKey(Key.W, false);
        f.Tap(Key.F);
        f.Frames(2);
        Assert.Null(car.Driver);
        Assert.False(source.IsPlaying);
    }
}
