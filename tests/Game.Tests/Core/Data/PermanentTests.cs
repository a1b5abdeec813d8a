/*
 * Checks the settings that Permanent keeps directly in the preference store, outside the JSON
 * records, by comparing its properties with the raw keys.
 */
using Stackyard.Game.Core.Data;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Core.Data;

public sealed class PermanentTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Vibrate_on_an_empty_store_is_on_and_stores_1()
    {
        // Reading comes first on purpose: the read itself stores the 1. The fallback of -1 below
        // would reveal a key that was never written.
        Assert.True(Permanent.vibrate);
        Assert.Equal(1, _game.Runtime.Prefs.GetInt("vibrate", -1));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Writing_vibrate_stores_1_or_0_and_reads_back(bool value, int stored)
    {
        Permanent.vibrate = value;

        Assert.Equal(value, Permanent.vibrate);
        Assert.Equal(stored, _game.Runtime.Prefs.GetInt("vibrate", -1));
    }

    /// <summary>
    /// Only the exact value 1 means on, so 2 and -1 read as off and not as "anything but zero".
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Vibrate_is_on_only_for_a_stored_1(int stored, bool expected)
    {
        _game.Runtime.Prefs.SetInt("vibrate", stored);

        Assert.Equal(expected, Permanent.vibrate);
    }

    [Fact]
    public void Money_and_level_number_live_under_the_prefixed_keys()
    {
        Permanent.money = 30;
        Permanent.levelNo = 2;

        // The raw keys are checked as well as the properties, because renaming one would lose the
        // values players have already stored.
        Assert.Equal(30, _game.Runtime.Prefs.GetInt("permanent_money"));
        Assert.Equal(2, _game.Runtime.Prefs.GetInt("permanent_levelNo"));
        Assert.Equal((30, 2), (Permanent.money, Permanent.levelNo));
    }
}
