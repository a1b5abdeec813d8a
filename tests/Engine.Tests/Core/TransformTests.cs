/*
 * Tests the transform hierarchy: rotation conventions, local and world placement, parenting,
 * sibling order and object lookups, along with edge cases such as zero scale and zero rotation.
 * Most tests build a small parent and child in a headless host, set one side of the relation,
 * local or world, and check the other side against values worked out by hand. The host must exist
 * before the objects, since objects made without naming a runtime join the current one.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;

namespace Stackyard.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance because rotations leave small float errors. A NaN in either vector also
    /// fails, since comparing NaN with the tolerance is false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // +x right, +y up, +z forward, left-handed: a positive yaw turns forward to the right, a positive pitch tips it down.
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(0, 90, 0, 1, 0, 0, 0, 0, -1)]
    [InlineData(0, -90, 0, -1, 0, 0, 0, 0, 1)]
    [InlineData(90, 0, 0, 0, -1, 0, 1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1, -1, 0, 0)]
    [InlineData(0, 0, 90, 0, 0, 1, 0, 1, 0)]
    public void Euler_angles_turn_the_axes_the_engine_way(float x, float y, float z, float fx, float fy, float fz, float rx, float ry, float rz)
    {
        using var host = new HeadlessHost();
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
        Near(new Vector3(rx, ry, rz), t.Right);
        // Forward cross right gives up in this axis system: (0,0,1) x (1,0,0) = (0,1,0). It also
        // proves the three axes stay perpendicular.
        Near(Vector3.Cross(t.Forward, t.Right), t.Up);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 45, 5)]
    [InlineData(90, 30, 0)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.ToEuler(q);
        // Compares the rotations, not the angles, because different angle triples can describe the
        // same rotation.
        Assert.True(Rotations.Angle(q, Rotations.Euler(back)) < 0.05f, $"{back}");
        // At a pitch of 90 degrees yaw and roll turn about the same axis and cannot be told apart,
        // so the angles may come back different and only the rotation check applies.
        if (x != 90) Near(new Vector3(x, y, z), back, 0.05f);
    }

    [Fact]
    public void World_placement_follows_the_parent_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C").Transform;
        // With false the child keeps its local values and so takes on the parent's position,
        // rotation and scale.
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);
        // The local offset (0,0,1) is scaled to (0,0,2), turned by the yaw of 90 to (2,0,0), then
        // moved by the parent's position to (12,0,0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        child.Position = new Vector3(10, 4, 0);
        // The way back: (10,4,0) minus the parent's position is (0,4,0), the yaw leaves y alone,
        // and dividing by the scale of 2 gives (0,2,0).
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_or_the_local_placement(bool worldStays)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("P").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C").Transform;
        child.Position = new Vector3(1, 2, 3);
        child.EulerAngles = new Vector3(0, 45, 0);
        child.SetParent(parent, worldStays);
        if (worldStays)
        {
            Near(new Vector3(1, 2, 3), child.Position);
            Assert.True(Rotations.Angle(Rotations.Euler(0, 45, 0), child.Rotation) < 0.01f);
            // The child looks the same size under a parent of scale 2, so its local scale must
            // have been halved.
            Near(Vector3.One, child.LossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), child.LocalPosition);
            // The local yaw of 45 is kept and now adds to the parent's 90, giving 135 in the
            // world.
            Assert.True(Rotations.Angle(Rotations.Euler(0, 135, 0), child.Rotation) < 0.01f);
        }
        child.SetParent(null, true);
        Assert.Null(child.Parent);
        // Without a parent the object must be listed among the scene's roots again, or it would
        // belong to no list.
        Assert.Contains(child.SceneObject, host.Runtime.ActiveScene.RootObjects);
    }

    [Fact]
    public void Children_keep_their_sibling_order()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("P").Transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new SceneObject(n).Transform.SetParent(parent);
        // Starts as a,b,c and becomes c,a,b.
        parent.GetChild(2).SetAsFirstSibling();
        // Child 1 is now a. Index 5 is past the end and is treated as the last place, giving
        // c,b,a.
        parent.GetChild(1).SetSiblingIndex(5);
        Assert.Equal("c,b,a", string.Join(",", Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).Name)));
        Assert.Equal(1, parent.Find("b")!.GetSiblingIndex());
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused_with_a_log_line()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        b.SetParent(a);
        // Would close a loop in which each is the other's ancestor. The call is refused as a
        // whole, so the existing link from B to A stays.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
        Assert.True(host.Logs.Contains("'A' cannot go under its own descendant 'B'", LogLevel.Error));
    }

    [Fact]
    public void LookAt_faces_the_point_and_Rotate_turns_in_self_or_world_space()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject().Transform;
        t.Position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(1, 0, 5));
        Near(Vector3.UnitZ, t.Forward);
        // From (1,0,1) this point lies 4 units along -x, so forward must become -x.
        t.LookAt(new Vector3(-3, 0, 1));
        Near(-Vector3.UnitX, t.Forward);

        var self = new SceneObject().Transform;
        var world = new SceneObject().Transform;
        self.EulerAngles = world.EulerAngles = new Vector3(0, 0, 90); // rolled: local up is world -x
        self.Rotate(new Vector3(0, 90, 0), Space.Self);
        world.Rotate(new Vector3(0, 90, 0), Space.World);
        // A yaw of 90 turns forward onto the object's right axis, which the roll has already
        // pointed at world +y.
        Near(Vector3.UnitY, self.Forward);        // yaw about its own (tilted) up
        Near(Vector3.UnitX, world.Forward);       // yaw about the world's up
    }

    [Fact]
    public void Objects_marked_to_survive_stay_through_a_scene_change()
    {
        using var host = new HeadlessHost();
        host.LoadScene(_ => { new SceneObject("Keeper").AddComponent<StateRecorder>(); new SceneObject("Local"); }, "One");
        var keeper = host.Runtime.FindByName("Keeper")!;
        // Marked after its scene has loaded, so the mark must work on an object that already
        // belongs to a scene.
        SceneObject.DontDestroyOnLoad(keeper);
        var local = host.Runtime.FindByName("Local")!;
        var log = Journal.Start();
        host.LoadScene(_ => new SceneObject("Fresh"), "Two");
        Assert.True(local.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        // The surviving object is not disabled and enabled again on the way: its recorder writes
        // nothing during the change.
        Assert.Empty(log);
        Assert.NotNull(host.Runtime.FindByName("Fresh"));
        Assert.Same(keeper, host.Runtime.FindByName("Keeper"));
    }

    [Fact]
    public void Finds_see_active_objects_unless_asked_for_all()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root") { Tag = "Box" };
        var hidden = new SceneObject("Hidden") { Tag = "Box" };
        hidden.Transform.SetParent(root.Transform);
        hidden.AddComponent<StateRecorder>();
        root.AddComponent<Plain>();
        // Only the child is switched off, so Root stays findable and each lookup below can tell
        // the two apart.
        hidden.SetActive(false);

        Assert.Null(SceneObject.Find("Hidden"));
        Assert.Same(hidden, SceneObject.Find("Hidden", includeInactive: true));
        Assert.Single(SceneObject.FindAllWithTag("Box"));
        Assert.Equal(2, SceneObject.FindAllWithTag("Box", includeInactive: true).Count);
        Assert.Null(SceneObject.FindObjectOfType<StateRecorder>());
        Assert.NotNull(SceneObject.FindObjectOfType<StateRecorder>(includeInactive: true));
        Assert.NotNull(root.GetComponentInChildren<Plain>());
        // The search covers the object itself, where it finds Plain, and its children, but passes
        // over the inactive child.
        Assert.Null(root.GetComponentInChildren<StateRecorder>());
    }
}

public class TransformEdgeTests
{
    [Fact]
    public void A_child_placed_under_a_parent_shrunk_to_nothing_stays_finite()
    {
        using var host = new HeadlessHost();
        var popup = new SceneObject("Popup").Transform;
        popup.Position = new Vector3(3, 0, 0);
        // Turning a world position into a local one divides by the parent's scale, which is
        // impossible at zero.
        popup.LocalScale = Vector3.Zero;
        var label = new SceneObject("Label").Transform;
        label.SetParent(popup);
        // Set while the scale is zero: the offset from the popup, (4,1,0) - (3,0,0) = (1,1,0), is
        // kept as the local position without dividing.
        label.Position = new Vector3(4, 1, 0);
        popup.LocalScale = Vector3.One;
        Assert.True(float.IsFinite(label.Position.X) && float.IsFinite(label.LocalPosition.Y));
        Assert.Equal(new Vector3(1, 1, 0), label.LocalPosition);
    }

    [Fact]
    public void A_zero_rotation_reads_as_none()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject().Transform;
        // A default quaternion has all four parts zero, which is not a rotation and cannot be
        // normalised; it has to read as identity.
        t.LocalRotation = default;
        Assert.Equal(Quaternion.Identity, t.Rotation);
    }

    [Fact]
    public void A_find_into_a_list_allocates_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        // Ten of the 50 objects (0, 5, 10 and so on) get the component and five of those (0, 10,
        // 20, 30, 40) are hidden, which leaves 5 visible to a plain search.
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject($"O{i}");
            if (i % 5 == 0) o.AddComponent<Plain>();
            if (i % 10 == 0) o.SetActive(false);
        }
        var found = new List<Plain>();
        // The first call lets the list grow to its size, so the measured calls can reuse its
        // storage.
        host.Runtime.FindObjectsOfType(found);
        Assert.Equal(0, Allocations.Fewest(() => { for (int i = 0; i < 10; i++) host.Runtime.FindObjectsOfType(found); }));
        // Still 5 after the repeated searches: each one refills the list instead of adding to it.
        Assert.Equal(5, found.Count);
        host.Runtime.FindObjectsOfType(found, includeInactive: true);
        Assert.Equal(10, found.Count);
    }

    /// <summary>
    /// Its Update hides the base method instead of overriding it, so a call made through Component
    /// would not reach it.
    /// </summary>
    sealed class Forgetful : Component
    {
        public new void Update() { } // the mistake under test, spelled out so the compiler lets it pass
    }

    [Fact]
    public void A_hook_written_without_override_is_reported()
    {
        using var host = new HeadlessHost();
        new SceneObject().AddComponent<Forgetful>();
        // No frame has run, so the mismatch is found when the component is added, not when Update
        // would first be due.
        Assert.True(host.Logs.Contains("Forgetful.Update is not an override of Component.Update", LogLevel.Warning));
    }
}
