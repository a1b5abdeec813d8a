/*
 * Checks that scene, asset and template files turn into live objects with the right values and
 * references. The tests create a HeadlessHost and load content through its runtime, then compare
 * the result with numbers held in the content files, so a change to those files can break a test
 * here. Shared identity matters as much as values: Assert.Same shows that a reference reached the
 * one cached asset or the right object, and Assert.NotSame shows that copies and runtimes stay
 * apart. YardHost supplies the two registered scenes for the tests that load one.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Hosting;

namespace Stackyard.Engine.Tests.Data;

public class ContentLoaderTests
{
    /// <summary>
    /// Compares by distance, since positions pass through float transforms and may not match bit
    /// for bit. The limit is 0.0001 units.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Registers a file-built scene at index 0 and a code-built one at index 1. The caller owns the
    /// host and must dispose it; no scene is loaded yet.
    /// </summary>
    static HeadlessHost YardHost()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register(0, "Yard", new ContentScene("Scenes/Yard"));
        // The callback reads host.Runtime when the scene is built, so the object lands in the same
        // runtime that loads the scene.
        host.Runtime.Scenes.Register(1, "Other", new CodeScene(s => new SceneObject(host.Runtime, "Other", s)));
        return host;
    }

    /// <summary>
    /// One load covers plain values, references inside the scene, and references out to asset
    /// files. The expected numbers are the ones stored for Scenes/Yard.
    /// </summary>
    [Fact]
    public void SceneFileSetsObjectsPlacementAndEveryKindOfField()
    {
        using var host = YardHost();
        host.LoadScene("Yard");

        var shop = host.Runtime.FindByName("Shop")!;
        var player = host.Runtime.FindByName("Player")!;
        // Zone is reached through its parent's transform because it is inactive; the test doesn't
        // rely on a search by name finding it.
        var zone = shop.Transform.Find("Zone")!.SceneObject;
        Assert.Equal("Shop", shop.Tag);
        Assert.True(shop.IsStatic);
        Assert.Equal(3, shop.Layer);
        Near(new Vector3(10, 0, -5), shop.Transform.Position);
        Assert.Equal(90f, shop.Transform.EulerAngles.Y, 3);
        Assert.False(zone.ActiveSelf);
        Assert.False(zone.GetComponent<Holder>()!.Enabled);

        var h = shop.GetComponent<Holder>()!;
        Assert.Equal(12, h.capacity);
        Assert.Equal(0.25f, h.speed);
        Assert.Equal("shop", h.label);
        Assert.Equal(Kind.Diamond, h.kind);
        Assert.Equal(new Vector3(1, 2, 3), h.offset);
        // The field is a rotation, so it is turned back into angles before the comparison: a half
        // turn about Y reads as 180 to three decimals.
        Assert.Equal(180f, Rotations.ToEuler(h.turn).Y, 3);
        Assert.True(Color.TryParseHex("#FF8000", out var orange));
        Assert.Equal(orange, h.colour);
        Assert.Equal(new[] { 1, 2, 3 }, h.steps);
        Assert.Equal(8, h.limit);
        Assert.Equal(42, h.Secret);
        Assert.Equal(9, h.Hidden);

        Assert.Same(zone.Transform, h.anchor);
        Assert.Same(player, h.target);
        Assert.Same(player.GetComponent<Holder>(), h.partner);
        // Shop and Player point at each other. Whichever is read first refers to one that comes
        // later, so references can't be resolved in a single pass that builds and links object by
        // object.
        Assert.Same(shop.GetComponent<Holder>(), player.GetComponent<Holder>()!.partner);
        Assert.Equal(new[] { zone.Transform, player.Transform }, h.points);

        var black = host.Runtime.Assets.Load<ItemKind>("Configs/Black")!;
        var white = host.Runtime.Assets.Load<ItemKind>("Configs/White")!;
        // Same, not Equal: the scene's field must hold the very instance that a load by path
        // returns, or a change to the asset would not reach its users.
        Assert.Same(white, h.config);
        Assert.Equal(2, h.costs.Count);
        Assert.Same(black, h.costs[0].resource);
        Assert.Equal(5, h.costs[0].amount);
        Assert.Same(white, h.costs[1].resource);
        Assert.Equal(1, h.costs[1].amount); // missing key keeps the record's default
        Assert.Same(host.Runtime.Assets.Load<Template>("Items/BlackItem"), h.spawnTemplate);
    }

    [Fact]
    public void AssetsKeepDefaultsAndShareOneInstancePerPath()
    {
        using var host = new HeadlessHost();
        var store = host.Runtime.Assets;
        var tuning = store.Load<Tuning>("Configs/Tuning")!;
        var black = store.Load<ItemKind>("Configs/Black")!;

        // The values not given in the file must come from the class's own initialisers, including
        // the one-entry list, which is neither emptied nor added to.
        Assert.Equal(4f, tuning.speed);
        Assert.Equal(3, tuning.count);
        Assert.Equal(new[] { "default" }, tuning.names);
        Assert.Same(black, tuning.favourite);
        // The path with its extension leads to the same cached instance, and AssetPath stays in
        // the form without it.
        Assert.Same(black, store.Load<ItemKind>("Configs/Black.json"));
        Assert.Equal("Configs/Black", black.AssetPath);
        Assert.Equal("Black", black.Name);
        Assert.Equal(Kind.Black, black.kind);
        Assert.Equal(new Color(1, 1, 1, 0.5f), store.Load<ItemKind>("Configs/White")!.tint);

        // The asset and its item template refer to each other.
        var item = black.itemTemplate!.Instantiate()!.GetComponent<Item>()!;
        // The loop closes on the same instance: asset to template to copied Item and back to the
        // asset. Loading must therefore cope with a cycle rather than follow it forever.
        Assert.Same(black, item.Config);
        Assert.True(item.GetComponent<Stackyard.Engine.Physics.BoxCollider>()!.isTrigger);
        Assert.Equal(Stackyard.Engine.Rendering.MeshShape.Box, item.model!.SceneObject.GetComponent<Stackyard.Engine.Rendering.MeshRenderer>()!.shape);

        // Each runtime reads its own copy.
        using var other = new HeadlessHost();
        Assert.NotSame(black, other.Runtime.Assets.Load<ItemKind>("Configs/Black"));
    }

    [Fact]
    public void LoadAllFindsTheRequestedKindInFileOrder()
    {
        using var host = new HeadlessHost();
        var kinds = host.Runtime.Assets.LoadAll<ItemKind>("Configs");
        // The Tuning asset in the same folder is left out because the type asked for filters the
        // result.
        Assert.Equal(new[] { "Black", "White" }, kinds.Select(k => k.resourceName));
        var everyAsset = host.Runtime.Assets.LoadAll<Asset>("Configs");
        // Asking for the base type returns both kinds, ordered by path: Black, Tuning, White.
        Assert.Equal(new[] { "Configs/Black", "Configs/Tuning", "Configs/White" }, everyAsset.Select(a => a.AssetPath));
        var templates = host.Runtime.Assets.LoadAll<Template>("");
        // An empty folder name searches from the content root, so templates from both Items and
        // Templates appear.
        Assert.Equal(new[] { "Items/BlackItem", "Items/Exploding", "Templates/Pooled", "Templates/Stack" }, templates.Select(t => t.Path));
        Assert.Empty(host.Runtime.Assets.LoadAll<Template>("Configs"));
        Assert.Equal(new[] { "Items/BlackItem" }, templates.Where(t => t.HasComponent<Item>()).Select(t => t.Path));
    }

    [Fact]
    public void TemplateCopiesAreDeepAndPointIntoThemselves()
    {
        using var host = new HeadlessHost();
        var template = host.Runtime.Assets.Load<Template>("Templates/Stack")!;
        var parent = new SceneObject(host.Runtime, "Parent");
        // The parent sits away from the origin so that local and world placement give different
        // answers below.
        parent.Transform.Position = new Vector3(100, 0, 0);

        // Three ways to place a copy: as stored, as stored under a parent, and at a given place
        // under a parent.
        var a = template.Instantiate()!;
        var b = template.Instantiate(parent.Transform)!;
        var c = template.Instantiate(new Vector3(0, 5, 0), Rotations.Euler(0, 90, 0), parent.Transform)!;

        Near(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Same(parent.Transform, b.Transform.Parent);
        // Without a given position the stored one counts as local to the parent: 100 + 1 gives x =
        // 101.
        Near(new Vector3(101, 2, 3), b.Transform.Position);
        // A given position is in world space, so the parent's 100 is not added and x stays 0.
        Near(new Vector3(0, 5, 0), c.Transform.Position);
        Assert.Equal(90f, c.Transform.EulerAngles.Y, 3);

        foreach (var copy in new[] { a, b, c })
        {
            var top = copy.Transform.Find("Top")!;
            var holder = copy.GetComponent<Holder>()!;
            // References inside the template must be redirected to the copy's own parts. One still
            // aimed at the template or a sibling copy would fail here.
            Assert.Same(top, holder.anchor);
            Assert.Same(top.SceneObject.GetComponent<Holder>(), holder.partner);
            Assert.Same(holder, top.SceneObject.GetComponent<Holder>()!.partner);
            // A reference to the template itself is not redirected: it names the asset, not a part
            // of the copy.
            Assert.Same(template, holder.spawnTemplate);
        }
        var ha = a.GetComponent<Holder>()!;
        var hb = b.GetComponent<Holder>()!;
        Assert.NotSame(ha.costs, hb.costs);
        Assert.NotSame(ha.costs[0], hb.costs[0]);
        // The list and its records are copied, but the assets they name stay shared.
        Assert.Same(ha.costs[0].resource, hb.costs[0].resource);
        ha.costs[0].amount = 99;
        Assert.Equal(5, hb.costs[0].amount);
        // A fresh copy made after the edit still has 5, so the change to 99 did not reach the
        // template either.
        Assert.Equal(5, template.Instantiate()!.GetComponent<Holder>()!.costs[0].amount);
    }

    [Fact]
    public void EveryComponentOfACopyIsCreatedBeforeAnyIsEnabled()
    {
        using var host = new HeadlessHost();
        // The event list is static and outlives a test, so entries from earlier copies must go
        // first.
        Holder.Events.Clear();
        host.Runtime.Assets.Load<Template>("Templates/Stack")!.Instantiate();
        // Both create lines already show a partner, so references are set before creation runs,
        // and enabling starts only once both components have been created.
        Assert.Equal(new[] { "create Stack partner=Top", "create Top partner=Stack", "enable Stack", "enable Top" }, Holder.Events);
    }

    [Fact]
    public void SceneLoadsThroughTheBuildListAndReplacesTheCurrentOne()
    {
        using var host = YardHost();
        var keeper = new SceneObject(host.Runtime, "Keeper");
        SceneObject.DontDestroyOnLoad(keeper);
        // Puts Other in place first, so the later load has a current scene to replace.
        host.LoadScene(1);

        var op = host.Runtime.Scenes.LoadSceneAsync("Yard")!;
        // With activation held back, ten frames bring progress to 0.9 and no further, and the old
        // scene stays active. One step after release completes the switch.
        op.AllowSceneActivation = false;
        host.Step(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal("Other", host.Runtime.ActiveScene.Name);

        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("Yard", host.Runtime.ActiveScene.Name);
        Assert.Equal(0, host.Runtime.ActiveScene.BuildIndex);
        // Keeper survives the switch but is not among the new scene's roots.
        Assert.Equal(new[] { "Shop", "Player" }, host.Runtime.ActiveScene.RootObjects.Select(o => o.Name));
        Assert.Null(host.Runtime.FindByName("Other"));
        Assert.False(keeper.IsDestroyed);

        // Loading the same file again builds fresh objects from the cached, checked data.
        var firstShop = host.Runtime.FindByName("Shop");
        host.LoadScene("Yard");
        Assert.True(firstShop!.IsDestroyed);
        Assert.NotSame(firstShop, host.Runtime.FindByName("Shop"));
    }

    [Fact]
    public void StaticFacadeReadsTheCurrentRuntime()
    {
        using var host = new HeadlessHost();
        Assert.Same(host.Runtime.Assets.Load<ItemKind>("Configs/Black"), Assets.Load<ItemKind>("Configs/Black"));
        Assert.Equal("BlackItem", Assets.Instantiate("Items/BlackItem")!.Name);
        // An asset of the wrong kind gives null and an error naming both types, not an exception.
        Assert.Null(Assets.Load<ItemKind>("Configs/Tuning"));
        Assert.True(host.Logs.Contains("Could not load ItemKind 'Configs/Tuning': Configs/Tuning.json: is a Tuning, not an ItemKind", LogLevel.Error));
    }
}
