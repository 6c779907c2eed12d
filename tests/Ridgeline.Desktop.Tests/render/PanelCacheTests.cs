/*
 * Checks when a PanelCache.Entry reports a panel's picture as usable and when it drops it. The
 * tests play frames through Frame, which puts that frame's looks into the entry and lets Settle
 * compare them with what it saw before. An entry carries state from frame to frame, so each test
 * makes its own and the order of the calls matters.
 */
using Ridgeline.Desktop.Render;
using Ridgeline.Engine;
using Xunit;

namespace Ridgeline.Desktop.Tests.Render;

public sealed class PanelCacheTests
{
    private static readonly PanelCache.Look Card = new(1, 20, 14, 300, 56, new Rgba(20, 26, 34, 220), new Rgba(255, 255, 255, 60), 0f, 0.15f, 0, null);
    private static readonly PanelCache.Look Count = new(4, 40, 20, 120, 30, Rgba.White, default, 24f, 0f, 17, "10/10");

    private static readonly PanelCache.Look Icon = new(2, 24, 18, 40, 40, Rgba.White, default, 1f, 0f, 0, null, Sprite.Circle);

    private static bool Frame(PanelCache.Entry entry, float scale, params PanelCache.Look[] looks)
    {
        entry.Next.AddRange(looks);
        return entry.Settle(scale);
    }

    [Fact]
    public void A_look_is_pictured_only_once_it_has_held_for_the_steady_frames()
    {
        var entry = new PanelCache.Entry();
        var usable = new List<bool>();
        // The first frame only introduces the looks; the answer turns true after SteadyFrames
        // repeats, at index SteadyFrames. The two extra rounds cover that frame and the one after
        // it.
        for (var i = 0; i < PanelCache.SteadyFrames + 2; i++) usable.Add(Frame(entry, 1f, Card, Count, Icon));
        Assert.Equal(Enumerable.Range(0, usable.Count).Select(i => i >= PanelCache.SteadyFrames), usable);
        // Frame only appends, so Settle has to leave Next empty or the next frame would hold these
        // looks twice.
        Assert.Empty(entry.Next);
    }

    /// <summary>
    /// Each case departs in one respect from Card, Count, Icon at scale 1. string.Concat builds its
    /// text at run time, giving an object other than the "10/10" literal.
    /// </summary>
    private static readonly Dictionary<string, (PanelCache.Look[] Looks, float Scale)> Changes = new()
    {
        ["new digits"] = ([Card, Count with { Text = "9/10" }, Icon], 1f),
        ["another sprite"] = ([Card, Count, Icon with { Shape = Sprite.Ring }], 1f),
        ["same digits in a new string"] = ([Card, Count with { Text = string.Concat("10", "/10") }, Icon], 1f),
        ["moved a pixel"] = ([Card with { X = 21 }, Count, Icon], 1f),
        ["faded"] = ([Card with { First = new Rgba(20, 26, 34, 200) }, Count, Icon], 1f),
        ["a part hidden"] = ([Card, Count], 1f),
        ["parts swapped"] = ([Count, Card, Icon], 1f),
        ["window scaled"] = ([Card, Count, Icon], 1.5f),
    };

    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_drops_the_picture_until_the_new_look_holds(string change)
    {
        var (looks, scale) = Changes[change];
        var entry = new PanelCache.Entry();
        for (var i = 0; i <= PanelCache.SteadyFrames; i++) Frame(entry, 1f, Card, Count, Icon);
        // Set by hand, as if the picture had been drawn, so that the test can see Settle clear it.
        entry.Ready = true;

        var usable = Frame(entry, scale, looks);

        // The same text in another string object draws the same letters: no change.
        var same = change == "same digits in a new string";
        Assert.Equal(same, usable);
        Assert.Equal(same, entry.Ready);
        if (same) return;
        // The changed frame above was the first of the new look, so the count starts at 1 and the
        // call after the loop is the first usable one.
        for (var i = 1; i < PanelCache.SteadyFrames; i++) Assert.False(Frame(entry, scale, looks), change);
        Assert.True(Frame(entry, scale, looks), change);
    }

    [Fact]
    public void A_look_that_changes_every_frame_is_never_pictured()
    {
        var entry = new PanelCache.Entry();
        for (var i = 0; i < 20; i++)
            Assert.False(Frame(entry, 1f, Card, Count with { Text = (i % 3).ToString() }));
    }
}
