using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>Completed upgrades in completion order, and the resource names lying in the upgrader's stack.</summary>
[Serializable]
public sealed class CharacterUpgraderData : IStorableData
{
    public const string Key = "character_upgrader_data";

    public List<string> completedUpgrades = new();
    public List<string> inventory = new();

    string IStorableData.StorageKey => Key;
}
