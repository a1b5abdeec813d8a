/*
 * Checks which transform the tutorial controller chooses as its arrow target while a construction
 * or research task runs. Each test queues tasks, sites and build actions on a fresh TutorialWorld
 * and then calls Start, which runs the build actions and creates the controller from the tasks
 * queued so far. After that the test changes what the player carries or what stands in the scene,
 * steps some frames and compares the target by reference. Whatever the controller should know at
 * the start has to be queued before Start, and a later change shows only after frames have passed.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Game.Progression;

namespace Stackyard.Game.Tests.Tutorial;

/// <summary>Where the arrow sends the player for a site or a research, worked out from the world each frame.</summary>
public sealed class TutorialPlacesTests : IDisposable
{
    /// <summary>
    /// Near is closer than Far both to the origin (about 24.4 against 28.3 units) and to a
    /// converter at z = -30 (about 17.2 against 22.4).
    /// </summary>
    static readonly Vector3 Near = new(-14f, 0f, -20f);
    static readonly Vector3 Far = new(20f, 0f, -20f);

    readonly TutorialWorld _world = new();

    public void Dispose() => _world.Dispose();

    TutorialController Tutorial => _world.Tutorial;
    ContructionSite Site => _world.World.Site;

    /// <summary>The black factory's task on a site of that name needing <paramref name="needs"/>.</summary>
    TutorialWorld BlackFactory(params (Stackyard.Game.Resources.ResourceConfig, int)[] needs) =>
        _world.Task("00-BlackFactory").Site("site_blackFactory", 0, needs);

    /// <summary>
    /// Steps before reading, because a target read straight after a change would still be the one
    /// chosen before it.
    /// </summary>
    Transform? ArrowAfter(int frames = 5)
    {
        _world.Step(frames);
        return Tutorial.ArrowTarget;
    }

    /// <summary>
    /// A zone's interaction point is a child object 1.5 units from its centre, so the arrow is
    /// compared with that transform and not with the zone's own.
    /// </summary>
    static Transform Door(Stackyard.Game.Resources.ResourceRelocator zone) => zone.InteractionLocation!.Transform;

    [Fact]
    public void A_stack_full_of_a_kind_the_site_does_not_need_sends_the_player_to_the_shop()
    {
        // Assigned by the build action, so it stays null until Start has run.
        Stackyard.Game.Resources.ResourceRelocator blackZone = null!;
        BlackFactory((_world.Black, 5)).WithShop(Far)
            .With(() => blackZone = _world.Zone("Black Zone", Near, _world.Black, gives: true, stock: 5)).Start();
        // Diamonds take all the free space, so the player can neither use the load at the site nor
        // pick up Black.
        _world.Carry(TutorialWorld.Many(_world.Diamond, _world.Load.AvailableSpace));

        Assert.Same(Door(_world.Shop!), ArrowAfter());
        // With room on the back, the same player is sent to pick up Black.
        FactoryTake(_world.Load, _world.Diamond);
        Assert.Same(Door(blackZone), ArrowAfter());
    }

    /// <summary>
    /// The only zone giving White is the converter's own output, which starts empty, so the search
    /// has to go back to Black and choose between the two zones stocking it.
    /// </summary>
    [Fact]
    public void A_kind_only_a_converter_makes_leads_to_the_closest_place_giving_what_it_converts()
    {
        Stackyard.Game.Resources.ResourceRelocator nearBlack = null!;
        BlackFactory((_world.White, 5)).With(() =>
        {
            _world.Converter("Whitener", new Vector3(0f, 0f, -30f), _world.Black, _world.White);
            _world.Zone("Far Black", Far, _world.Black, gives: true, stock: 3);
            nearBlack = _world.Zone("Near Black", Near, _world.Black, gives: true, stock: 3);
        }).Start();

        Assert.Same(Door(nearBlack), ArrowAfter());
        // Holding what it converts, the player is sent to the converter's input.
        _world.Carry(_world.Black);
        var converter = _world.Runtime.FindObjectOfType<Stackyard.Game.Buildings.ResourceConverter>()!;
        Assert.Same(Door(converter.InputRelocator!), ArrowAfter());
    }

    /// <summary>
    /// White is made from Black and Black from White, and neither output zone holds anything. A
    /// search that kept following inputs would go round for good, so it has to stop and fall back
    /// on the site.
    /// </summary>
    [Fact]
    public void Converters_feeding_each_other_in_a_ring_end_the_search_at_the_site()
    {
        BlackFactory((_world.White, 5)).With(() =>
        {
            _world.Converter("Whitener", new Vector3(0f, 0f, -30f), _world.Black, _world.White);
            _world.Converter("Blackener", new Vector3(10f, 0f, -30f), _world.White, _world.Black);
        }).Start();

        Assert.Same(Site.Transform, ArrowAfter());
        Assert.DoesNotContain(_world.World.Host.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Once_sent_to_the_site_the_player_goes_back_there_with_anything_it_needs_and_a_new_start_forgets_that()
    {
        Stackyard.Game.Resources.ResourceRelocator blackZone = null!;
        BlackFactory((_world.Black, 5)).With(() => blackZone = _world.Zone("Black Zone", Near, _world.Black, gives: true, stock: 5)).Start();
        _world.Carry(TutorialWorld.Many(_world.Black, 5));
        Assert.Same(Site.Transform, ArrowAfter());

        // Four taken away again: there is more to pick up, but the site was shown already.
        for (int i = 0; i < 4; i++) FactoryTake(_world.Load, _world.Black);
        Assert.Same(Site.Transform, ArrowAfter());

        // The task is a shared asset; started anew it has not shown the site yet.
        var task = (ConstructTask)Tutorial.CurrentTask!;
        // Called straight on the running task. One Black of the five is still carried, as it was
        // when the arrow held to the site, so only the cleared flag can turn it back to the zone.
        task.StartTask(_world.World.Player.GetComponent<Stackyard.Game.Characters.PlayerController>()!, Tutorial);
        Assert.False(task.siteShownStarted);
        Assert.Same(Door(blackZone), ArrowAfter());
    }

    [Fact]
    public void A_railway_that_is_not_on_the_map_counts_as_built()
    {
        _world.Tasks.Add(new RailwayConstructTask { railwayID = "railway_nowhere" });
        _world.Start();
        _world.Step(10);

        // The task is made in code without a name, so nothing follows the colon.
        Assert.Equal(new[] { "Task Started: ", "Task Finished" }, _world.Lines);
        // One entry over ten frames shows that the missing railway is reported once and not on
        // each frame.
        Assert.Single(_world.World.Host.Logs.Entries, e => e.Message.Contains("railway_nowhere"));
    }

    [Fact]
    public void A_research_task_hides_the_arrow_until_the_research_building_stands_then_points_at_its_door()
    {
        _world.Task("09-Monowheel").Start();
        Assert.Null(ArrowAfter(10));
        Assert.False(Tutorial.arrow!.ActiveSelf);
        Assert.Equal("Research Monowheel", Tutorial.mainText!.text);

        // The lab is added while the tutorial is already running, so the task has to notice it by
        // itself.
        var lab = _world.Upgrader(new Vector3(0f, 0f, -30f), "monowheel");
        Assert.Same(lab.DropLocation, ArrowAfter());
        Assert.True(Tutorial.arrow!.ActiveSelf);

        // Written directly into the player's data; the task finishes from that record, without a
        // visit to the lab.
        _world.World.Manager.dataManager.characterUpgraderData.Value.completedUpgrades.Add("monowheel");
        _world.Step(3);
        Assert.Equal(new[] { "Task Started: 09-Monowheel", "Task Finished" }, _world.Lines);
    }

    static void FactoryTake(Stackyard.Game.Resources.ResourceInventorySystem stack, Stackyard.Game.Resources.ResourceConfig kind) =>
        Tests.Buildings.FactoryWorld.TakeOne(stack, kind);
}
