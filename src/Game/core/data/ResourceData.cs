using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>Money held, and the number of items of each kind on the player's stack.</summary>
[Serializable]
public sealed class ResourceData : IStorableData
{
    public const string Key = "resource_data";

    public int money;
    public int black;
    public int white;
    public int diamond;

    string IStorableData.StorageKey => Key;
}
