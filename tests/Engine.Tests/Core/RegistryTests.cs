/*
 * Checks two stores kept per runtime: Registry, which lists the enabled components of a kind, and
 * ServiceSlot, which holds one value. The registry tests enable, disable, hide and destroy
 * components and compare the names in order, both between passes and in the middle of one. The
 * slot tests set, create and clear values on separate runtimes. Components are made without naming
 * a runtime, so they land in the current one, which is the host made last; the order in which
 * hosts and objects are made therefore matters.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;

namespace Stackyard.Engine.Tests.Core;

public class RegistryTests
{
    interface IMarked { }
    sealed class Marked : Component, IMarked { }
    sealed class Plain : Component { }
    // Used by one test only: its kind is first asked for after components of it are enabled.
    sealed class LateKind : Component { }

    /// <summary>
    /// Counts as IMarked itself, so a loop over that registry reaches it and can call Act, which
    /// changes the registry under the loop.
    /// </summary>
    sealed class DisablesOthers : Component, IMarked
    {
        public Component? Victim;
        public SceneObject? Spawn;
        protected internal override void OnEnable() { }
        public void Act()
        {
            // Both targets are optional, and an unset one is passed over.
            if (Victim != null) Victim.Enabled = false;
            Spawn?.AddComponent<Marked>();
        }
    }

    /// <summary>
    /// The step through object is needed because T is known only to be a class, and C# allows no
    /// direct cast from it to Component. An entry that is not a Component would throw.
    /// </summary>
    static string Names<T>(Registry<T> registry) where T : class =>
        string.Join(",", registry.Select(c => ((Component)(object)c).Name));

    /// <summary>
    /// Re-enabling counts as a new enabling, so B moves from the middle to the end: A,B,C becomes
    /// A,C,B.
    /// </summary>
    [Theory]
    [InlineData("disable", "A,C")]
    [InlineData("reenable", "A,C,B")]
    [InlineData("hide", "A,C")]
    [InlineData("destroy", "A,C")]
    [InlineData("destroyLater", "A,B,C")]
    public void Holds_the_enabled_components_in_the_order_they_were_enabled(string change, string expected)
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A").AddComponent<Marked>();
        var b = new SceneObject("B").AddComponent<Marked>();
        var c = new SceneObject("C").AddComponent<Marked>();
        new SceneObject("P").AddComponent<Plain>();
        // Asking before the change makes the registry exist already, so the change has to reach a
        // live list. P is of another kind and stays out.
        Assert.Equal("A,B,C", Names(Registry<Marked>.Of(host.Runtime)));

        switch (change)
        {
            case "disable": b.Enabled = false; break;
            case "reenable": b.Enabled = false; b.Enabled = true; break;
            case "hide": b.SceneObject.SetActive(false); break;
            case "destroy": SceneObject.DestroyImmediate(b.SceneObject); break;
            case "destroyLater": SceneObject.Destroy(b.SceneObject); break; // still there until the frame ends
        }
        var registry = Registry<Marked>.Of(host.Runtime);
        Assert.Equal(expected, Names(registry));
        Assert.Equal(expected.Split(',').Length, registry.Count);
        // The change touches B alone, so A stays first and C stays in, whichever case runs.
        Assert.Same(a, registry.First);
        Assert.True(registry.Contains(c));
    }

    [Fact]
    public void An_interface_gathers_every_kind_below_it_and_each_runtime_has_its_own()
    {
        // M, D and P are made before the second host, so they belong to the first. Other comes
        // after it and belongs to the second.
        using var first = new HeadlessHost();
        new SceneObject("M").AddComponent<Marked>();
        new SceneObject("D").AddComponent<DisablesOthers>();
        new SceneObject("P").AddComponent<Plain>();
        using var second = new HeadlessHost();
        new SceneObject("Other").AddComponent<Marked>();

        Assert.Equal("M,D", Names(Registry<IMarked>.Of(first.Runtime)));
        Assert.Equal("Other", Names(Registry<IMarked>.Of(second.Runtime)));
        second.Runtime.MakeCurrent();
        Assert.Equal("Other", Names(Registry<Marked>.Current));
    }

    [Fact]
    public void A_kind_first_asked_for_late_finds_what_is_enabled_already_in_hierarchy_order()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        // Second is enabled before Child, yet Child sits under Parent, the earlier root, so
        // hierarchy order puts it first. An order by enabling would give Second,Child.
        var late = new SceneObject("Second").AddComponent<LateKind>();
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<LateKind>();
        new SceneObject("Off").AddComponent<LateKind>().Enabled = false;

        Assert.Equal("Child,Second", Names(Registry<LateKind>.Of(host.Runtime)));
        // From here on the order of enabling applies: Second leaves and returns at the end, which
        // is where it already was.
        late.Enabled = false;
        late.Enabled = true;
        Assert.Equal("Child,Second", Names(Registry<LateKind>.Of(host.Runtime)));
    }

    [Fact]
    public void A_foreach_skips_what_is_disabled_meanwhile_and_leaves_what_is_enabled_meanwhile_for_the_next()
    {
        using var host = new HeadlessHost();
        var actor = new SceneObject("Actor").AddComponent<DisablesOthers>();
        var victim = new SceneObject("Victim").AddComponent<Marked>();
        actor.Victim = victim;
        // Has no component yet, so it is absent from the registry until Act gives it one.
        actor.Spawn = new SceneObject("Spawned");

        var seen = new List<string>();
        // Actor comes first and acts during its own turn. Victim is then disabled before it is
        // reached, and Spawned is added too late for this pass, so one name is seen; the next pass
        // gives Actor,Spawned.
        foreach (var m in Registry<IMarked>.Of(host.Runtime))
        {
            seen.Add(((Component)m).Name);
            if (m == actor) actor.Act();
        }
        Assert.Equal(new[] { "Actor" }, seen);
        Assert.Equal("Actor,Spawned", Names(Registry<IMarked>.Of(host.Runtime)));
    }

    [Fact]
    public void Many_enables_and_disables_keep_it_exact_and_iterating_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var all = new List<Marked>();
        for (int i = 0; i < 500; i++) all.Add(new SceneObject($"M{i}").AddComponent<Marked>());
        // Disables the even numbers, leaving M1, M3 and so on to M499: 250 components, still in
        // order despite the many gaps.
        for (int i = 0; i < 500; i += 2) all[i].Enabled = false;
        var registry = Registry<Marked>.Of(host.Runtime);
        Assert.Equal(250, registry.Count);
        Assert.Equal(Enumerable.Range(0, 250).Select(i => $"M{i * 2 + 1}"), registry.Select(m => m.Name));

        int count = 0;
        long bytes = Allocations.Fewest(() =>
        {
            // Reset inside the measured action, so the count is that of one pass even if the
            // action runs several times.
            count = 0;
            foreach (var m in Registry<Marked>.Of(host.Runtime)) count++;
            // Toggling M1 is measured too, so leaving and rejoining the registry must not allocate
            // either. It is back before the next pass, which keeps the count at 250.
            all[1].Enabled = false;
            all[1].Enabled = true;
        });
        Assert.Equal(0, bytes);
        Assert.Equal(250, count);
    }
}

public class ServiceSlotTests
{
    sealed class Service { public string Name = ""; }
    /// <summary>
    /// Two slots of one type show that a value belongs to the slot and not to its type. They are
    /// static and shared by the tests, which works because values are kept per runtime and each
    /// test makes its own hosts.
    /// </summary>
    static readonly ServiceSlot<Service> Slot = new();
    static readonly ServiceSlot<Service> OtherSlot = new();

    [Fact]
    public void Each_runtime_keeps_its_own_value_and_the_current_one_is_read()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        Slot.Set(first.Runtime, new Service { Name = "first" });
        Assert.Null(Slot.Of(second.Runtime));
        Assert.Null(OtherSlot.Of(first.Runtime));

        second.Runtime.MakeCurrent();
        // Value reads and writes the slot of the current runtime, so it is empty here although the
        // first runtime has a service.
        Assert.Null(Slot.Value);
        Slot.Value = new Service { Name = "second" };
        first.Runtime.MakeCurrent();
        Assert.Equal("first", Slot.Value!.Name);
        Assert.Equal("second", Slot.Of(second.Runtime)!.Name);
    }

    [Fact]
    public void GetOrCreate_makes_once_and_Clear_only_empties_its_own_value()
    {
        using var host = new HeadlessHost();
        int made = 0;
        var a = Slot.GetOrCreate(host.Runtime, _ => { made++; return new Service(); });
        // A second run of the factory would raise made to 2 and return another instance.
        Assert.Same(a, Slot.GetOrCreate(host.Runtime, _ => { made++; return new Service(); }));
        Assert.Equal(1, made);

        // Clear names the value it expects to remove. Another instance leaves the slot as it is,
        // so an owner that was replaced cannot empty its successor's slot.
        Slot.Clear(host.Runtime, new Service());
        Assert.Same(a, Slot.Of(host.Runtime));
        Slot.Clear(host.Runtime, a);
        Assert.Null(Slot.Of(host.Runtime));
    }
}
