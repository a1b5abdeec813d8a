using Stackyard.Engine.Data;
using Tarn.Systems.Data;

namespace Stackyard.Game.Core.Data;

/// <summary>The progression counter that reveals the map step by step.</summary>
[Serializable]
public sealed class ProgressionData : IStorableData
{
    public const string Key = "progressionData";

    [SavedRange(0, int.MaxValue)] public int progression;

    string IStorableData.StorageKey => Key;
}
