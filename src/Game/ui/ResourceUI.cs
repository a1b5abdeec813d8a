/*
 * Chooses at start the game manager event and the saved count that belong to resourceType, and
 * passes both to the base counter's Begin, which subscribes and shows the count. Later events
 * reach OnAmountChanged, whose RunTo animates towards the new number.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;

namespace Stackyard.Game.Ui;

/// <summary>The counter of one resource kind the player carries: starts from the saved count and counts along.</summary>
public class ResourceUI : AnimatedCounter
{
    [Serialized] internal ResourceTypes resourceType;

    protected override void OnStart()
    {
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Warning($"ResourceUI on '{Name}': there is no game manager; the counter shows 0.");
            Begin(null, null, 0);
            return;
        }
        var record = manager.dataManager.resourceData.Value;
        switch (resourceType)
        {
            case ResourceTypes.Black: Begin(manager.onBlackChanged, OnAmountChanged, record.black); break;
            case ResourceTypes.White: Begin(manager.onWhiteChanged, OnAmountChanged, record.white); break;
            case ResourceTypes.Diamond: Begin(manager.onDiamondChanged, OnAmountChanged, record.diamond); break;
            // Passing no source makes Begin skip subscribing, so an unknown kind stays at 0
            // instead of following another kind's changes.
            default:
                Log.Warning($"ResourceUI on '{Name}': resource type {(int)resourceType} is no kind; the counter shows 0.");
                Begin(null, null, 0);
                break;
        }
    }

    public void OnAmountChanged(int newAmount) => RunTo(newAmount);
}
