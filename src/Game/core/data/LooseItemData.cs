using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>
/// The items lying loose on the ground (loot, gifts, dug diamonds), outside the authored piles, which keep
/// their own counts. Absent: nothing lies about at start, as before it existed.
/// </summary>
[Serializable]
public sealed class LooseItemData : IStorableData
{
    public const string Key = "loose_item_data";

    public List<LooseItemState> items = new();

    string IStorableData.StorageKey => Key;
}
