/*
 * Checks the manager's money operations, the lookup of resource kinds by name and the timed turn
 * of LerpedLookAt. A money change has to agree in several places: the total in memory, the value
 * announced through onMoneyAmountChanged and the stored JSON text. Starting amounts are stored
 * before StartGame, which loads them, and handlers are attached after it. The lookup tests compare
 * against the kinds that the fixture holds.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Core;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Core;

public sealed class GameManagerMoneyAndKindsTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Payment is all or nothing: 5 asked of 4 takes nothing and announces nothing. Paying 0 out of
    /// 0 succeeds and still announces the total of 0.
    /// </summary>
    [Theory]
    [InlineData(4, 5, false, 4)]
    [InlineData(5, 5, true, 0)]
    [InlineData(9, 5, true, 4)]
    [InlineData(0, 0, true, 0)]
    public void RemoveMoney_takes_only_what_is_there(int money, int amount, bool removed, int left)
    {
        _game.Stored("resource_data", $$"""{"money":{{money}},"black":2,"white":0,"diamond":0}""");
        var manager = _game.StartGame();
        var heard = new List<int>();
        manager.onMoneyAmountChanged.Subscribe(heard.Add);

        Assert.Equal(removed, manager.RemoveMoney(amount));

        Assert.Equal(left, manager.TotalMoney);
        Assert.Equal(removed ? new[] { left } : Array.Empty<int>(), heard);
        // The whole record is written as one text, so the black count of 2 shows that paying
        // leaves the other amounts alone.
        Assert.Equal($$"""{"money":{{(removed ? left : money)}},"black":2,"white":0,"diamond":0}""", _game.StoredText("resource_data"));
    }

    [Fact]
    public void AddMoney_saves_and_announces_the_new_total()
    {
        var manager = _game.StartGame();
        var heard = new List<int>();
        manager.onMoneyAmountChanged.Subscribe(heard.Add);

        manager.AddMoney(30);
        // A negative amount is accepted and lowers the total, 30 - 5 = 25. It is saved and
        // announced like a gain.
        manager.AddMoney(-5);

        Assert.Equal(new[] { 30, 25 }, heard);
        Assert.True(manager.HasMoney(25));
        Assert.False(manager.HasMoney(26));
        Assert.Equal("""{"money":25,"black":0,"white":0,"diamond":0}""", _game.StoredText("resource_data"));
    }

    /// <summary>
    /// In the last row the sum is 2,200,000,000, above the int limit of 2,147,483,647. Plain int
    /// addition would wrap to a negative total and save it.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 10, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(2_000_000_000, 200_000_000, int.MaxValue)]
    public void Money_stops_at_the_largest_value_instead_of_wrapping(int money, int added, int total)
    {
        _game.Stored("resource_data", $$"""{"money":{{money}},"black":0,"white":0,"diamond":0}""");
        var manager = _game.StartGame();

        manager.AddMoney(added);

        Assert.Equal(total, manager.TotalMoney);
        Assert.Equal($$"""{"money":{{total}},"black":0,"white":0,"diamond":0}""", _game.StoredText("resource_data"));
    }

    /// <summary>
    /// The match is case-sensitive, so "diamond" does not find Diamond and falls back to Black,
    /// just like an unknown or empty name.
    /// </summary>
    [Theory]
    [InlineData("Black", "Black")]
    [InlineData("White", "White")]
    [InlineData("Diamond", "Diamond")]
    [InlineData("diamond", "Black")]
    [InlineData("Gold", "Black")]
    [InlineData("", "Black")]
    public void Resource_kinds_are_found_by_name_and_unknown_names_yield_black(string name, string kind)
    {
        var manager = _game.StartGame();

        Assert.Equal(kind, manager.GetResourceConfig(name)?.resourceName);
    }

    [Fact]
    public void An_unknown_resource_name_is_reported_once()
    {
        var manager = _game.StartGame();

        // Asking twice for the same unknown name must log one warning only. A null name gets Black
        // too, instead of an exception.
        manager.GetResourceConfig("Gold");
        manager.GetResourceConfig("Gold");
        manager.GetResourceConfig(null!);

        Assert.Equal(1, _game.Logs.Count("unknown resource name 'Gold'", LogLevel.Warning));
        Assert.Same(_game.Black, manager.GetResourceConfig(null!));
    }

    [Fact]
    public void Kinds_with_equal_names_match_the_first_in_black_white_diamond_order()
    {
        _game.White.resourceName = "Black";
        var manager = _game.StartGame();

        // Both kinds now carry the same name, so only the comparison by reference can tell which
        // of them was found.
        Assert.Same(_game.Black, manager.GetResourceConfig("Black"));
    }

    [Fact]
    public void LerpedLookAt_does_not_turn_at_start_and_turns_fully_once_time_times_speed_reaches_1()
    {
        var manager = _game.StartGame();
        var target = new Vector3(5, 0, 0);

        // The share of the turn is time times speed. Right after the start it is 0 and the
        // rotation stays as it was; after 1 second at speed 1 it is 1, and forward points along X
        // at the target.
        manager.LerpedLookAt(target, 1f);
        Assert.Equal(Quaternion.Identity, manager.Transform.Rotation);

        _game.Host.StepSeconds(1f);
        manager.LerpedLookAt(target, 1f);
        var forward = manager.Transform.Forward;
        Assert.Equal(1f, forward.X, 3);
        Assert.Equal(0f, forward.Z, 3);
    }
}
