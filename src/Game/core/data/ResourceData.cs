using Stackyard.Engine.Data;
using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>Money held, and the number of items of each kind on the player's stack.</summary>
[Serializable]
public sealed class ResourceData : IStorableData
{
    public const string Key = "resource_data";

    [SavedRange(0, int.MaxValue)] public int money;
    [SavedRange(0, int.MaxValue)] public int black;
    [SavedRange(0, int.MaxValue)] public int white;
    [SavedRange(0, int.MaxValue)] public int diamond;

    string IStorableData.StorageKey => Key;
}
