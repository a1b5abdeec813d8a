using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>
/// The ten saved records, and the game's own records of what they do not hold (wagons, batteries, workers' loads,
/// loose items, dug ore, the play in numbers), loaded and reset together. The game manager owns the one instance.
/// </summary>
public sealed class DataManager
{
    public GameData<CharacterUpgraderData> characterUpgraderData = Fresh<CharacterUpgraderData>();
    public GameData<ConstructionSiteData> constructionSiteData = Fresh<ConstructionSiteData>();
    public GameData<ResourceProducerData> resourceProducerData = Fresh<ResourceProducerData>();
    public GameData<ResourceConverterData> resourceConverterData = Fresh<ResourceConverterData>();
    public GameData<MineData> mineData = Fresh<MineData>();
    public GameData<TreasuryData> treasuryData = Fresh<TreasuryData>();
    public GameData<ProgressionData> progressionData = Fresh<ProgressionData>();
    public GameData<LevelData> levelData = Fresh<LevelData>();
    public GameData<BuildingData> buildingData = Fresh<BuildingData>();
    public GameData<ResourceData> resourceData = Fresh<ResourceData>();
    public GameData<WagonData> wagonData = Fresh<WagonData>();
    public GameData<BatteryData> batteryData = Fresh<BatteryData>();
    public GameData<WorkerLoadData> workerLoadData = Fresh<WorkerLoadData>();
    public GameData<LooseItemData> looseItemData = Fresh<LooseItemData>();
    public GameData<OreData> oreData = Fresh<OreData>();
    public GameData<PlayStatsData> playStatsData = Fresh<PlayStatsData>();

    /// <summary>Reads every record from the store; a missing key gets its default record written at once.</summary>
    public void LoadLocalData()
    {
        (levelData = Fresh<LevelData>()).Load();
        (treasuryData = Fresh<TreasuryData>()).Load();
        (mineData = Fresh<MineData>()).Load();
        (characterUpgraderData = Fresh<CharacterUpgraderData>()).Load();
        (resourceData = Fresh<ResourceData>()).Load();
        (buildingData = Fresh<BuildingData>()).Load();
        (constructionSiteData = Fresh<ConstructionSiteData>()).Load();
        (resourceConverterData = Fresh<ResourceConverterData>()).Load();
        (resourceProducerData = Fresh<ResourceProducerData>()).Load();
        (progressionData = Fresh<ProgressionData>()).Load();
        (wagonData = Fresh<WagonData>()).Load();
        (batteryData = Fresh<BatteryData>()).Load();
        (workerLoadData = Fresh<WorkerLoadData>()).Load();
        (looseItemData = Fresh<LooseItemData>()).Load();
        (oreData = Fresh<OreData>()).Load();
        (playStatsData = Fresh<PlayStatsData>()).Load();
    }

    /// <summary>Replaces every record with a fresh default and saves it; other preference keys are left alone.</summary>
    public void Reset()
    {
        (levelData = Fresh<LevelData>()).Save();
        (treasuryData = Fresh<TreasuryData>()).Save();
        (mineData = Fresh<MineData>()).Save();
        (characterUpgraderData = Fresh<CharacterUpgraderData>()).Save();
        (resourceData = Fresh<ResourceData>()).Save();
        (buildingData = Fresh<BuildingData>()).Save();
        (constructionSiteData = Fresh<ConstructionSiteData>()).Save();
        (resourceConverterData = Fresh<ResourceConverterData>()).Save();
        (resourceProducerData = Fresh<ResourceProducerData>()).Save();
        (progressionData = Fresh<ProgressionData>()).Save();
        (wagonData = Fresh<WagonData>()).Save();
        (batteryData = Fresh<BatteryData>()).Save();
        (workerLoadData = Fresh<WorkerLoadData>()).Save();
        (looseItemData = Fresh<LooseItemData>()).Save();
        (oreData = Fresh<OreData>()).Save();
        (playStatsData = Fresh<PlayStatsData>()).Save();
    }

    /// <summary>
    /// Value is filled before any Load or Save because GameData takes the storage key from it;
    /// without a record both only log an error. The same default stays in use when the key is
    /// missing or its text cannot be read.
    /// </summary>
    static GameData<T> Fresh<T>() where T : class, IStorableData, new() => new() { Value = new T() };
}
