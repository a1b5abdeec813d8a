using Stackyard.Engine.Data;
using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>Number of completed levels in multi-level mode.</summary>
[Serializable]
public sealed class LevelData : IStorableData
{
    public const string Key = "levelData";

    [SavedRange(0, int.MaxValue)] public int level;

    string IStorableData.StorageKey => Key;
}
