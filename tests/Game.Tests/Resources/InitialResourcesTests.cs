/*
 * Checks the pile of initial resources, whose remaining count is kept in the preferences under a
 * key for each level. On start the pile drops items from the front of its list until the stored
 * count is left, and after a pick it stores the new count. The first class builds piles in a
 * StackWorld and covers missing, too large, zero and negative counts, picks and a restart. The
 * second loads the game scene with a GameManager to check which level's key is read.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Resources;

public sealed class InitialResourcesTests : IDisposable
{
    /// <summary>
    /// The final digit is the level, 0 here; the level test below stores level 2 and expects the
    /// count under C2.
    /// </summary>
    const string Key = "initialResourcesCountC0";
    readonly List<string> _folders = new();
    StackWorld _world = new();

    /// <summary>
    /// The world goes first, so that it no longer uses a folder when that folder is deleted.
    /// </summary>
    public void Dispose()
    {
        _world.Dispose();
        foreach (var f in _folders) Directory.Delete(f, recursive: true);
    }

    (InitialResources Pile, List<Resource> Items) Pile(int count)
    {
        List<Resource> items = new();
        InitialResources? pile = null;
        // The pile is built while a scene loads, and its list is complete before the caller steps
        // the first frame.
        _world.Host.LoadScene(_ =>
        {
            var obj = new SceneObject("Pile");
            for (int i = 0; i < count; i++)
            {
                var item = _world.Item(_world.Black);
                item.Transform.SetParent(obj.Transform);
                items.Add(item);
            }
            pile = obj.AddComponent<InitialResources>();
            pile.allResources.AddRange(items);
        });
        return (pile!, items);
    }

    [Fact]
    public void A_stored_count_of_three_drops_the_first_five_of_eight_and_follows_a_pick()
    {
        // The count has to be stored before the pile starts. With 3 of 8 left, items 0 to 4 are
        // destroyed and 5 to 7 stay.
        Prefs.SetInt(Key, 3);
        var (pile, items) = Pile(8);

        _world.Step();

        Assert.All(items.Take(5), i => Assert.True(i.SceneObject.IsDestroyed));
        Assert.All(items.Skip(5), i => Assert.False(i.SceneObject.IsDestroyed));
        Assert.Equal(items.Skip(5), pile.allResources);

        var player = _world.Player();
        _world.Step();
        // Item 6 is in the middle of what remains, so the count has to follow any pick, not just
        // one from an end.
        Assert.True(items[6].TryPickUp(player.SceneObject));
        _world.Step();

        Assert.Equal(2, Prefs.GetInt(Key));
        Assert.Equal(2, pile.CountBefore);
    }

    [Fact]
    public void Without_a_stored_count_the_whole_pile_shows_and_nothing_is_stored_until_a_pick()
    {
        var (pile, items) = Pile(4);

        _world.Step(3);

        Assert.Equal(4, pile.CountBefore);
        Assert.False(Prefs.HasKey(Key));
        Assert.All(items, i => Assert.True(i.SceneObject.ActiveInHierarchy));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_pile_with_nothing_left_stays_hidden(int stored)
    {
        Prefs.SetInt(Key, stored);
        var (pile, items) = Pile(4);

        _world.Step();

        Assert.False(pile.SceneObject.ActiveSelf);
        // The items are hidden through their inactive parent, which is why ActiveInHierarchy is
        // checked.
        Assert.All(items, i => Assert.False(i.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void A_stored_count_above_the_pile_falls_to_what_is_there()
    {
        Prefs.SetInt(Key, 12);
        var (pile, items) = Pile(5);

        _world.Step();

        // The stored 12 is corrected to 5 without a pick, as the pile has only five items.
        Assert.Equal(5, Prefs.GetInt(Key));
        Assert.All(items, i => Assert.False(i.SceneObject.IsDestroyed));
    }

    [Fact]
    public void The_last_item_taken_removes_the_pile()
    {
        var (pile, items) = Pile(1);
        var player = _world.Player();
        _world.Step();

        items[0].TryPickUp(player.SceneObject);
        _world.Step(2);

        Assert.True(pile.SceneObject.IsDestroyed);
        // The default of -1 tells a stored 0 from a missing key, which would bring the whole pile
        // back.
        Assert.Equal(0, Prefs.GetInt(Key, -1));
        Assert.False(items[0].SceneObject.IsDestroyed);   // it rides on the player now
    }

    [Fact]
    public void After_a_restart_the_pile_shows_only_what_was_left()
    {
        var folder = Path.Combine(Path.GetTempPath(), "stackyard-pile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        _folders.Add(folder);
        // The field is about to be replaced and Dispose only reaches the current world, so the
        // first one has to be disposed here.
        _world.Dispose();
        _world = new StackWorld(folder);

        var (_, first) = Pile(5);
        var player = _world.Player();
        _world.Step();
        // Items 4 and 3 are taken, yet the restarted pile drops 0 and 1: only the number left is
        // stored, not which items they were.
        first[4].TryPickUp(player.SceneObject);
        first[3].TryPickUp(player.SceneObject);
        _world.Step();
        // The preferences are written out before this world closes, so the next one can read the
        // count from the same folder.
        Prefs.Save();
        _world.Dispose();

        _world = new StackWorld(folder);
        var (pile, again) = Pile(5);
        _world.Step();

        Assert.Equal(3, pile.CountBefore);
        Assert.All(again.Take(2), i => Assert.True(i.SceneObject.IsDestroyed));
        Assert.Equal(again.Skip(2), pile.allResources);
    }
}

public sealed class InitialResourcesLevelTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_count_is_kept_per_level_whether_the_pile_is_made_before_or_after_the_manager(bool pileFirst)
    {
        _game.Stored("levelData", "{\"level\":2}");
        _game.Runtime.Prefs.SetInt("initialResourcesCountC0", 1);
        // The two levels hold different counts, so reading level 0's key would leave 1 item
        // instead of 2.
        _game.Runtime.Prefs.SetInt("initialResourcesCountC2", 2);
        InitialResources? pile = null;
        void MakePile()
        {
            var obj = new SceneObject("Pile");
            pile = obj.AddComponent<InitialResources>();
            for (int i = 0; i < 4; i++)
            {
                var item = new SceneObject("Item").AddComponent<Resource>();
                item.Config = _game.Black;
                // The items are not parented to the pile; the list alone says what belongs to it.
                pile.allResources.Add(item);
            }
        }
        _game.Runtime.Scenes.Register(GameManager.GameSceneBuildIndex, "Game", new CodeScene(_ =>
        {
            // Both orders happen within one scene load, before the first frame, so the pile must
            // find the right level even when it exists before the manager.
            if (pileFirst) MakePile();
            var manager = new SceneObject("GameManager").AddComponent<GameManager>();
            manager._virtualCam = new SceneObject("Camera").AddComponent<FollowCamera>();
            manager.black = _game.Black;
            if (!pileFirst) MakePile();
        }));

        _game.Host.LoadScene(GameManager.GameSceneBuildIndex);
        _game.Host.Step();

        Assert.Equal(2, pile!.CountBefore);
        Assert.Equal(2, pile.allResources.Count);
    }
}
