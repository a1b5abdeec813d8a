using Stackyard.Engine.Core;
using Stackyard.Game.Core;

namespace Stackyard.Game.Buildings;

/// <summary>
/// Credits money the shop owes: a note that arrives, or money that would otherwise vanish with a note or a
/// payout cut short (a scene change, the app quitting). While the game scene is torn down the manager may be
/// gone already; the money then goes straight into its saved record, which the next manager reads.
/// </summary>
internal static class ShopMoney
{
    /// <param name="from">Who pays ("Shop", "Bank note") and <paramref name="name"/> its name, for the log: the
    /// line is put together only when the money is lost, not for every note paid.</param>
    public static void Credit(GameManager? known, int amount, string from, string name)
    {
        if (amount <= 0) return;
        var live = GameManager.Instance;
        if (live != null && !live.IsDestroyed)
        {
            live.AddMoney(amount);
            return;
        }
        if (known != null)
        {
            var record = known.dataManager.resourceData;
            record.Value.money = Saturating.Add(record.Value.money, amount);
            record.Save();
            return;
        }
        Log.Error($"[SHOP] {from} '{name}': there is no game manager to pay {amount} to; the money is lost.");
    }
}
