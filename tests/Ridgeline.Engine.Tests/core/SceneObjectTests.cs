/*
 * Covers scene objects: finding them by name, tag or component, their order among siblings, their
 * placement, copying and destroying. Each test builds a small hierarchy in its own world and reads
 * the result back, mostly without running a frame. Frames are stepped where the outcome depends on
 * them, as with OnStart and destroys. Marker is the component that is searched for, and its fields
 * give Copy the different kinds of value it has to carry over.
 */
using System.Numerics;

namespace Ridgeline.Engine.Tests.Core;

public sealed class SceneObjectTests
{
    /// <summary>
    /// Target, Partner and Items refer to other objects and test how a copy redirects them. Numbers
    /// tests that an array is not shared, and Starts is a plain value that is copied along.
    /// </summary>
    private sealed class Marker : Component
    {
        public SceneObject? Target;
        public Marker? Partner;
        public List<SceneObject> Items = new();
        public float[] Numbers = { 1f, 2f };
        public int Starts;

        protected override void OnStart() => Starts++;
    }

    [Fact]
    public void Find_by_name_tag_and_type_skips_switched_off_objects()
    {
        var world = TestWorld.Create();
        var off = new SceneObject(world, "Guard") { Tag = "Soldier" };
        off.Add<Marker>();
        off.SetActive(false);
        // The second way to be off: underOff keeps its own switch on but sits below a parent that
        // is off. The lookups must skip it just like the object switched off directly.
        var parentOff = new SceneObject(world, "Squad");
        var underOff = new SceneObject(world, "Guard", parentOff) { Tag = "Soldier" };
        parentOff.SetActive(false);
        Assert.Null(world.Find("Guard"));
        Assert.Null(world.FindWithTag("Soldier"));
        Assert.Null(world.FindObjectOfType<Marker>());

        var on = new SceneObject(world, "Guard") { Tag = "Soldier" };
        var marker = on.Add<Marker>();
        Assert.Same(on, world.Find("Guard"));
        Assert.Same(on, world.FindWithTag("Soldier"));
        Assert.Same(marker, world.FindObjectOfType<Marker>());

        parentOff.SetActive(true);
        var all = new List<SceneObject>();
        world.FindAllWithTag("Soldier", all);
        // With its parent on again underOff is found and comes first, while the object switched
        // off itself is still left out.
        Assert.Equal(new[] { underOff, on }, all);
    }

    [Fact]
    public void Component_lookups_reach_children_and_parents()
    {
        var world = TestWorld.Create();
        var root = new SceneObject(world, "root");
        var mid = new SceneObject(world, "mid", root);
        var leaf = new SceneObject(world, "leaf", mid);
        var m = leaf.Add<Marker>();
        Assert.Same(m, root.GetInChildren<Marker>());
        // The search upwards begins at the object itself, so leaf finds its own marker.
        Assert.Same(m, leaf.GetInParents<Marker>());
        // Get looks at the object alone and does not reach the marker on its child.
        Assert.Null(mid.Get<Marker>());
        mid.SetActive(false);
        Assert.Null(root.GetInChildren<Marker>());
        Assert.Same(m, root.GetInChildren<Marker>(includeSwitchedOff: true));
    }

    [Fact]
    public void Sibling_index_moves_a_child_or_a_root_within_its_list_clamped_to_its_ends()
    {
        var world = TestWorld.Create();
        var parent = new SceneObject(world, "P");
        var a = new SceneObject(world, "A", parent);
        var b = new SceneObject(world, "B", parent);
        var c = new SceneObject(world, "C", parent);
        // The other children close up behind the move: A B C becomes C A B. Then 99 is held to the
        // last place and gives A B C, and -3 is held to 0 and gives B A C.
        c.SetSiblingIndex(0);
        Assert.Equal(["C", "A", "B"], parent.Children.Select(o => o.Name));
        c.SetSiblingIndex(99);
        Assert.Equal(["A", "B", "C"], parent.Children.Select(o => o.Name));
        b.SetSiblingIndex(-3);
        Assert.Equal(["B", "A", "C"], parent.Children.Select(o => o.Name));
        var other = new SceneObject(world, "Other");
        other.SetSiblingIndex(0);
        // P was made first and led the roots, so this shows that an object without a parent moves
        // within world.Roots.
        Assert.Same(other, world.Roots[0]);
    }

    [Fact]
    public void Placement_composes_parent_and_child_and_converts_points_and_directions()
    {
        var world = TestWorld.Create();
        var parent = new SceneObject(world, "p");
        parent.Placement.Position = new Vector3(10, 0, 0);
        parent.Placement.Rotation = Angles.Euler(0, 90, 0); // facing +X
        var child = new SceneObject(world, "c", parent);
        child.Placement.LocalPosition = new Vector3(0, 0, 2); // two ahead of the parent

        // The parent's quarter turn maps local +Z to world +X, so 2 ahead of (10, 0, 0) is (12, 0,
        // 0).
        AssertClose(new Vector3(12, 0, 0), child.Placement.Position);
        AssertClose(Vector3.UnitX, parent.Placement.Forward);
        AssertClose(-Vector3.UnitZ, parent.Placement.Right);
        AssertClose(new Vector3(0, 0, 2), parent.Placement.InverseTransformPoint(new Vector3(12, 0, 0)));
        AssertClose(Vector3.UnitX, parent.Placement.TransformDirection(Vector3.UnitZ));

        // Writing the world position recomputes the local one: 5 above the parent becomes (0, 5,
        // 0), as the yaw does not affect height.
        child.Placement.Position = new Vector3(10, 5, 0);
        AssertClose(new Vector3(0, 5, 0), child.Placement.LocalPosition);

        parent.Placement.LocalScale = new Vector3(2, 2, 2);
        // The local position stays (0, 5, 0) and the scale doubles it, so the child moves up to y
        // = 10.
        AssertClose(new Vector3(10, 10, 0), child.Placement.Position);

        // Leaving the parent keeps the world position, so the local one has to absorb the parent's
        // offset, turn and scale. The child then becomes a root.
        child.SetParent(null);
        AssertClose(new Vector3(10, 10, 0), child.Placement.Position);
        Assert.Contains(child, world.Roots);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(-20, 200, 10)]
    [InlineData(10, -90, -5)]
    public void Euler_angles_read_back_as_the_same_rotation(float x, float y, float z)
    {
        var q = Angles.Euler(x, y, z);
        var back = Angles.Euler(Angles.ToEuler(q));
        // Rotations are compared and not angles, since a yaw of 200 may read back as -160. The
        // absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{Angles.ToEuler(q)}");
    }

    [Fact]
    public void Positive_yaw_turns_right_and_positive_pitch_looks_down()
    {
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Angles.Euler(0, 90, 0)));
        // Y alone is checked: a forward vector that dips below the horizon is what looking down
        // means here.
        Assert.True(Vector3.Transform(Vector3.UnitZ, Angles.Euler(30, 0, 0)).Y < 0);
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Angles.LookRotation(Vector3.UnitX, Vector3.UnitY)));
    }

    [Fact]
    public void A_copy_has_the_whole_hierarchy_with_references_pointing_inside_the_copy()
    {
        var world = TestWorld.Create();
        var outside = new SceneObject(world, "outside");
        var root = new SceneObject(world, "squad");
        var a = new SceneObject(world, "a", root);
        var b = new SceneObject(world, "b", root);
        var hidden = new SceneObject(world, "hidden", root);
        hidden.SetActive(false);
        var ma = a.Add<Marker>();
        var mb = b.Add<Marker>();
        ma.Target = b;
        ma.Partner = mb;
        ma.Items.Add(outside);
        ma.Items.Add(b);
        mb.Target = outside;
        // Lets the originals start, so ma.Starts is 1 before the copy is made and the counts at
        // the end can be told apart.
        world.Frames(1);

        var copy = root.Copy(new Vector3(5, 0, 0), Quaternion.Identity);
        var ca = copy.FindChild("a")!.Get<Marker>()!;
        var cb = copy.FindChild("b")!.Get<Marker>()!;
        // References to objects or components within the copied hierarchy must lead to their
        // counterparts in the copy, in fields and in list entries alike. References to something
        // outside it stay as they are.
        Assert.Same(copy.FindChild("b"), ca.Target);
        Assert.Same(cb, ca.Partner);
        Assert.Equal(new[] { outside, copy.FindChild("b") }, ca.Items);
        Assert.Same(outside, cb.Target);
        Assert.NotSame(ma.Numbers, ca.Numbers);
        // The switched-off state is copied too, and FindChild still finds such a child.
        Assert.False(copy.FindChild("hidden")!.SwitchedOn);
        Assert.Equal(new Vector3(5, 0, 0), copy.Placement.Position);

        world.Frames(1);
        // The original must not start a second time because it was copied.
        Assert.Equal(1, ma.Starts);
        Assert.Equal(2, ca.Starts); // the copied count plus its own start
    }

    [Fact]
    public void Destroying_an_object_takes_its_children_and_delayed_destroys_wait_scaled_time()
    {
        var world = TestWorld.Create();
        var root = new SceneObject(world, "root");
        var child = new SceneObject(world, "child", root);
        root.Destroy();
        // Destroys take effect at the end of a frame, so one must run before the child is gone as
        // well.
        world.Frames(1);
        Assert.False(child.IsAlive);
        Assert.DoesNotContain(child, world.Objects);

        var effect = new SceneObject(world, "smoke");
        effect.Destroy(1f);
        // 0.9 s is 54 frames, short of the 1 s delay; the next 0.2 s add 12 and pass it. The
        // margins keep the check clear of the exact frame of the destroy.
        world.Seconds(0.9);
        Assert.True(effect.IsAlive);
        world.Seconds(0.2);
        Assert.False(effect.IsAlive);
    }

    /// <summary>
    /// Compares by distance, because turning by quaternions leaves small rounding errors that an
    /// exact comparison would reject.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
