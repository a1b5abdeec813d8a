using System.Numerics;
using Stackyard.Engine.Data;
using Stackyard.Game.Buildings;
using Stackyard.Game.Characters;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Hud;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Core;

/// <summary>
/// Items that change hands just before the app goes away: the player's count and the building's list are
/// written in the same moment, so nothing comes back twice and nothing is gone at the next start.
/// </summary>
public sealed class HandOverAtQuitTests : IDisposable
{
    readonly GameFixture _game = new();
    PlayerController _player = null!;

    public void Dispose() => _game.Dispose();

    ResourceInventorySystem Load => _player.GetComponent<ResourceInventorySystem>()!;

    void Start(string load, params (string Key, string Text)[] records)
    {
        _game.Stored("resource_data", load);
        foreach (var (key, text) in records) _game.Stored(key, text);
        _game.StartGame(_ => _player = TestPlayer.Create(_game.Runtime));
        _game.Host.Step(5);   // the load is back on the player and counted
    }

    void GoAway(string how)
    {
        if (how == "quit") _game.Runtime.Quit();
        else _game.Runtime.Pause(true);
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("pause")]
    public void Two_of_three_carried_items_handed_to_the_treasury_are_saved_once(string how)
    {
        Start("""{"money":0,"black":3,"white":0,"diamond":0}""");
        var template = _game.Runtime.Assets.Load<Template>("Buildings/Treasury")!;
        var treasury = template.Instantiate<Treasury>(new Vector3(-6f, 0f, 4f), Quaternion.Identity)!;
        _game.Host.Step();

        // What the treasury's zone does, twice, in the same frame as the app goes away (before the next poll).
        Load.RelocateResource(_game.Black, treasury.Inventory, rearrange: true);
        Load.RelocateResource(_game.Black, treasury.Inventory, rearrange: true);
        GoAway(how);

        Assert.Equal("""{"money":0,"black":1,"white":0,"diamond":0}""", _game.StoredText("resource_data"));
        Assert.Equal("""{"states":[{"siteID":"treasury","resources":["Black","Black"]}]}""", _game.StoredText("treasury_data"));
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("pause")]
    public void Items_just_taken_from_a_producers_shelf_are_saved_once(string how)
    {
        Start("""{"money":0,"black":0,"white":0,"diamond":0}""",
            ("resource_producer_data", """{"states":[{"siteID":"producer_01","resources":["White","White","White"]}]}"""));
        var stack = new Stackyard.Engine.Core.SceneObject(_game.Runtime, "Shelf").AddComponent<ResourceInventorySystem>();
        stack.Capacity = 5;
        var obj = new Stackyard.Engine.Core.SceneObject(_game.Runtime, "Producer");
        var producer = obj.AddComponent<ResourceProducer>();
        producer.constructionSiteID = "producer_01";
        producer.Inventory = stack;
        producer.Resource = _game.White;
        _game.Host.Step();
        Assert.Equal(3, stack.Count);

        stack.RelocateResource(_game.White, Load, rearrange: true);
        stack.RelocateResource(_game.White, Load, rearrange: true);
        GoAway(how);

        Assert.Equal("""{"money":0,"black":0,"white":2,"diamond":0}""", _game.StoredText("resource_data"));
        Assert.Equal("""{"states":[{"siteID":"producer_01","resources":["White"]}]}""", _game.StoredText("resource_producer_data"));
    }
}
