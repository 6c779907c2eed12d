using Ridgeline.Kit.Media;
using Ridgeline.Kit.Weapons;

namespace Ridgeline.Kit.Tests.Audio;

public sealed class SoundsTests
{
    [Fact]
    public void Every_generated_sound_is_short_loud_enough_and_within_range()
    {
        foreach (var s in Enum.GetValues<GameSound>())
        {
            var clip = Sounds.Clip(s);
            Assert.Equal(s.ToString(), clip.Name);
            // A bed that loops may run for some seconds; a one-off is short.
            Assert.InRange(clip.Length, 0.03f, Sounds.IsLoop(s) ? 10f : 2f);
            var peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.3f, 1f);
        }
    }

    private static IEnumerable<WeaponDefinition> Guns => WeaponTable.All.Where(d => d.Kind == WeaponKind.Gun);

    [Fact]
    public void Each_gun_fires_a_clip_of_its_own_and_each_gun_class_reloads_and_clicks_its_own_way()
    {
        var shots = Guns.Select(d => d.Sound).ToList();
        Assert.Equal(shots.Count, shots.Distinct().Count());
        // Not only named apart: the samples themselves differ, so no two guns sound alike.
        var clips = shots.Select(s => Sounds.Clip(s).Samples).ToList();
        for (var a = 0; a < clips.Count; a++)
            for (var b = a + 1; b < clips.Count; b++)
                Assert.False(clips[a].AsSpan().SequenceEqual(clips[b]), $"{shots[a]} and {shots[b]}");

        // Pistol, rifle, sniper and machine gun each have a reload and an empty click of their class.
        WeaponId[] classes = [WeaponId.Pistol, WeaponId.M416, WeaponId.Sniper, WeaponId.MachineGun];
        Assert.Equal(4, classes.Select(id => WeaponTable.Get(id).ReloadSound).Distinct().Count());
        Assert.Equal(4, classes.Select(id => WeaponTable.Get(id).EmptySound).Distinct().Count());
        Assert.Equal(WeaponTable.Get(WeaponId.M416).ReloadSound, WeaponTable.Get(WeaponId.Ak47).ReloadSound);
    }

    [Fact]
    public void A_looping_bed_runs_from_its_end_into_its_start_without_a_jump()
    {
        foreach (var s in Enum.GetValues<GameSound>().Where(Sounds.IsLoop))
        {
            var x = Sounds.Clip(s).Samples;
            // The step across the seam is no bigger than the steps inside the loop.
            var seam = MathF.Abs(x[0] - x[^1]);
            var largest = 0f;
            for (var i = 1; i < x.Length; i++) largest = MathF.Max(largest, MathF.Abs(x[i] - x[i - 1]));
            Assert.True(seam <= largest, $"{s}: seam {seam}, largest step {largest}");
        }
    }
}
