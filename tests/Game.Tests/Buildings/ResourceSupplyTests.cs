/*
 * Sets up small maps of zones, converters and loose items and asks a ResourceSupply where a kind
 * can be had. Holding lists places that have the kind now, Making lists the converters that
 * produce it and then the zones that hand it out, and Enter and Leave keep track of the kinds a
 * nested search is already looking for. The tests fix the order of the answers, the end of
 * circular searches and the absence of allocations once the lists are warm.
 */
using System.Numerics;
using Stackyard.Game.Buildings;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Tutorial;

namespace Stackyard.Game.Tests.Buildings;

/// <summary>Where a kind can be had: the one question the tutorial's arrow and the bot both ask of the map.</summary>
public sealed class ResourceSupplyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no map is shared between them.
    /// </summary>
    readonly TutorialWorld _world = new();

    public void Dispose() => _world.Dispose();

    static ResourceSupply.Source[] Sources(List<ResourceSupply.Place> places) => places.Select(p => p.Source).ToArray();

    [Fact]
    public void Stocked_zones_and_loose_items_hold_a_kind_and_the_buildings_that_make_it_come_after()
    {
        // Filled in by the callback below; they are only usable once Start has returned.
        ResourceRelocator stocked = null!, empty = null!;
        ResourceConverter whitener = null!;
        _world.With(() =>
        {
            stocked = _world.Zone("Stocked White", new Vector3(-10f, 0f, -20f), _world.White, gives: true, stock: 2);
            empty = _world.Zone("Empty White", new Vector3(10f, 0f, -20f), _world.White, gives: true);
            // This zone and the next are decoys: one has White but does not give it, the other
            // gives but has only Black. Neither may turn up in an answer about White.
            _world.Zone("White Taken", new Vector3(0f, 0f, -24f), _world.White, gives: false, stock: 3);
            _world.Zone("Black Given", new Vector3(0f, 0f, -28f), _world.Black, gives: true, stock: 3);
            whitener = _world.Converter("Whitener", new Vector3(0f, 0f, -34f), _world.Black, _world.White);
        }).Start();
        var item = ResourceItems.Make(_world.White, new Vector3(4f, 0f, -4f), Quaternion.Identity)!;
        ResourceItems.Make(_world.Black, new Vector3(6f, 0f, -4f), Quaternion.Identity);
        _world.Step(2);
        var supply = new ResourceSupply(_world.Runtime);

        var holding = supply.Holding(_world.White);
        // The comparison is exact, so the empty zone, the taking zone and the Black item must all
        // be missing, and zones come before loose items.
        Assert.Equal(new[] { ResourceSupply.Source.Zone, ResourceSupply.Source.LooseItem }, Sources(holding));
        Assert.Same(stocked, holding[0].Zone);
        Assert.Same(item, holding[1].Item);

        // A converter comes with what it is made of; every zone that hands the kind out comes last, stocked or not.
        var making = supply.Making(_world.White);
        Assert.Equal(ResourceSupply.Source.Converter, making[0].Source);
        Assert.Same(whitener, making[0].Converter);
        Assert.Same(whitener.OutputRelocator, making[0].Zone);
        Assert.Same(whitener.Transform, making[0].Transform);
        var anyZone = making.Where(p => p.Source == ResourceSupply.Source.AnyZone).Select(p => p.Zone).ToList();
        // Sorted by name on both sides, so the order among these zones is left open. The
        // converter's output appears here as well as in the converter's own entry.
        Assert.Equal(new[] { stocked, empty, whitener.OutputRelocator }.OrderBy(z => z!.SceneObject.Name), anyZone.OrderBy(z => z!.SceneObject.Name));
        Assert.Same(whitener, supply.ConverterOf(whitener.OutputRelocator!));
        Assert.Null(supply.ConverterOf(stocked));
    }

    [Fact]
    public void A_search_enters_each_kind_once_on_its_way_so_converters_in_a_ring_end_it_and_side_branches_may_ask_again()
    {
        _world.Start();
        var supply = new ResourceSupply(_world.Runtime);

        Assert.True(supply.Enter(_world.White));
        Assert.True(supply.Enter(_world.Black));
        // A refused Enter adds nothing and so needs no Leave; the Leave that follows takes Black
        // off, not White.
        Assert.False(supply.Enter(_world.White));   // Black is made of White, which is being looked for: a ring
        supply.Leave();
        Assert.True(supply.Enter(_world.Diamond));   // another input of the same search
        supply.Leave();
        // The two calls take off Diamond and then White, so the path is empty and Black starts a
        // new search.
        supply.Leave();
        Assert.True(supply.Enter(_world.Black));   // a fresh search
    }

    [Fact]
    public void A_nested_question_keeps_the_list_its_caller_walks_and_a_warm_query_allocates_nothing()
    {
        _world.With(() =>
        {
            _world.Converter("Whitener", new Vector3(0f, 0f, -30f), _world.Black, _world.White);
            _world.Zone("Black Given", new Vector3(0f, 0f, -20f), _world.Black, gives: true, stock: 3);
        }).Start();
        var supply = new ResourceSupply(_world.Runtime);

        // The outer list, walked while the converter's input is asked about one level down.
        bool Ask()
        {
            // Enter marks one level of the search, and the questions about Black below run one
            // level deeper. Were both levels to share a list, the inner answers would overwrite
            // the outer one and change its count or first entry.
            supply.Enter(_world.White);
            var outer = supply.Making(_world.White);
            int count = outer.Count;
            var converter = outer[0].Converter!;
            supply.Enter(converter.Input!);
            supply.Holding(converter.Input!);
            supply.Making(converter.Input!);
            supply.Leave();
            supply.Leave();
            return outer.Count == count && outer[0].Converter == converter;
        }

        Assert.True(Ask());
        // The call above was the warm-up in which lists may still grow, so it is not measured. The
        // counter covers this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool kept = true;
        // The &= operator does not short-circuit, so Ask runs all ten times even after a failure.
        // The result is asserted after the bytes are taken, which keeps the assertion's own
        // allocations out.
        for (int i = 0; i < 10; i++) kept &= Ask();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(kept);
        Assert.Equal(0, bytes);
    }
}
