using System.Collections;
using System.Globalization;
using Stackyard.Engine.Core;
using Stackyard.Engine.Routines;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Ui;

using Stackyard.Game.Language;

namespace Stackyard.Game.Progression;

/// <summary>
/// A tutorial task: earn the barrier's price and blow it up. While the money is short the arrow points at the
/// shop, where carried items turn into money; once it is there, at the barrier's panel.
/// </summary>
public class BarrierTask : TutorialTask
{
    /// <summary>The barrier's id (its <see cref="SectorUnlock.id"/>).</summary>
    public string barrierID = "";
    SectorUnlock? _barrier;

    public SectorUnlock? Barrier => _barrier;

    public override void StartTask(PlayerController player, TutorialController controller)
    {
        _barrier = FindBarrier(barrierID);
        int cost = _barrier?.cost ?? 0;
        controller.SetTaskText(Texts.Format(TextKeys.EarnAndBlowUp, cost));
        base.StartTask(player, controller);
    }

    public override bool Guides(StepGiver giver) => giver.Kind == StepKind.Barrier && giver.Id == barrierID;

    /// <summary>Done once the barrier is blown up or not on the map at all.</summary>
    public override bool CheckConditions() => _barrier == null || _barrier.IsDestroyed || _barrier.Detonated;

    public override IEnumerator ShowCurrentStep()
    {
        yield return Wait.EndOfFrame;
        while (!CheckConditions())
        {
            _controller?.ShowArrow(Target());
            yield return null;
        }
    }

    /// <summary>The shop while the money is short (the barrier when there is no shop), else the barrier.</summary>
    public Transform? Target()
    {
        if (_barrier == null || _barrier.IsDestroyed) return null;
        var manager = GameManager.Instance;
        if (manager != null && !manager.HasMoney(_barrier.cost))
        {
            var shop = _controller?.ShopZone?.InteractionLocation;
            if (shop != null && !shop.IsDestroyed) return shop.Transform;
        }
        return _barrier.Transform;
    }

    static SectorUnlock? FindBarrier(string id)
    {
        foreach (var barrier in Registry<SectorUnlock>.Current)
            if (barrier.id == id && !barrier.Detonated) return barrier;
        return null;
    }
}
