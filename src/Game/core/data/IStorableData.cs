namespace Tarn.Systems.Data;

/// <summary>A saved record: its preference-store key.</summary>
public interface IStorableData
{
    string StorageKey { get; }
}
