/*
 * Exercises the nearest-item search, the two ways of clearing a parent's children, and random
 * picking. A new HeadlessHost is made for each test, since xUnit constructs the class anew every
 * time. The host supplies the frame step that deferred destruction waits for and the log that
 * receives the error about an empty list.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Game.Core;

namespace Stackyard.Game.Tests.Core;

public sealed class GameExtensionsTests : IDisposable
{
    sealed class Marker : Component { }

    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    static Marker At(float x, float z)
    {
        var o = new SceneObject($"m{x},{z}");
        o.Transform.Position = new Vector3(x, 0, z);
        return o.AddComponent<Marker>();
    }

    [Fact]
    public void Closest_object_prefers_the_first_of_equally_near_items()
    {
        var far = At(10, 0);
        var nearA = At(0, 2);
        var nearB = At(2, 0);

        // Both near items lie at distance 2 and the far one at 10, so swapping the two near items
        // shows that a tie goes to the earlier entry.
        Assert.Same(nearA, GameExtensions.GetClosestObject(new List<Marker> { far, nearA, nearB }, Vector3.Zero));
        Assert.Same(nearB, GameExtensions.GetClosestObject(new List<Marker> { far, nearB, nearA }, Vector3.Zero));
    }

    [Fact]
    public void Closest_object_of_an_empty_list_is_none()
    {
        Assert.Null(GameExtensions.GetClosestObject(new List<Marker>(), Vector3.Zero));
    }

    [Fact]
    public void Destroy_all_children_removes_them_at_the_end_of_the_frame()
    {
        var parent = new SceneObject("row");
        for (int i = 0; i < 3; i++) new SceneObject($"c{i}").Transform.SetParent(parent.Transform);

        parent.Transform.DestroyAllChildren();
        // Destruction is deferred, so the three children still count until Step finishes the
        // frame.
        Assert.Equal(3, parent.Transform.ChildCount);
        _host.Step();

        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.False(parent.IsDestroyed);
    }

    [Fact]
    public void Destroy_all_children_immediate_removes_them_at_once()
    {
        var parent = new SceneObject("row");
        for (int i = 0; i < 3; i++) new SceneObject($"c{i}").Transform.SetParent(parent.Transform);

        parent.Transform.DestroyAllChildrenImmediate();

        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void Random_element_covers_every_index_and_an_empty_list_gives_none()
    {
        var list = new List<int> { 1, 2, 3 };
        var seen = new HashSet<int>();
        // With even odds, the chance of 200 draws missing one given value is (2/3)^200, so an
        // absent value points to an index that is never drawn.
        for (int i = 0; i < 200; i++) seen.Add(GameExtensions.GetRandom(list));

        Assert.Equal(new[] { 1, 2, 3 }, seen.Order());
        Assert.Null(GameExtensions.GetRandom(new List<string>()));
        Assert.True(_host.Logs.Contains("GetRandom", LogLevel.Error));
    }
}
