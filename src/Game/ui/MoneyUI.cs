using Stackyard.Engine.Core;
using Stackyard.Game.Core;

namespace Stackyard.Game.Ui;

/// <summary>The money counter: starts from the saved money and counts along with every change.</summary>
public class MoneyUI : AnimatedCounter
{
    protected override void OnStart()
    {
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Warning($"MoneyUI on '{Name}': there is no game manager; the counter shows {currentAmount}.");
            Begin(null, null, currentAmount);
            return;
        }
        Begin(manager.onMoneyAmountChanged, OnMoneyChanged, manager.dataManager.resourceData.Value.money);
    }

    public void OnMoneyChanged(int newAmount) => RunTo(newAmount);
}
