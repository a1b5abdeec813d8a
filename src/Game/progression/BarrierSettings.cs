using System.Globalization;
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;

namespace Stackyard.Game.Progression;

/// <summary>
/// Places the one barrier template again in another ridge: set beside the <see cref="Core.MapSection"/> that
/// makes the barrier, it gives the barrier made under it its own id (so its stored flag is its own), its step
/// and its price, and writes that price on its signs. It acts when first enabled, after the section is made and
/// before the barrier starts.
/// </summary>
public sealed class BarrierSettings : Component
{
    /// <summary>The name of the texts on the barrier's signs that show its price.</summary>
    public const string CostTextName = "Cost";

    public string id = "";
    public int revealAt;
    public int cost;

    bool _applied;

    protected override void OnEnable()
    {
        if (_applied) return;
        _applied = true;
        var barrier = GetComponentInChildren<SectorUnlock>(includeInactive: true);
        if (barrier == null)
        {
            Log.Error($"BarrierSettings '{Name}': no barrier was made under it; nothing to set.");
            return;
        }
        barrier.id = id;
        barrier.revealAt = revealAt;
        barrier.cost = cost;
        string price = cost.ToString(CultureInfo.InvariantCulture);
        foreach (var text in barrier.GetComponentsInChildren<Text>(includeInactive: true))
            if (text.Name == CostTextName) text.Content = price;
    }
}
