namespace Tarn.Common.Interfaces;

/// <summary>Both look-ups return the caller's default whenever no value of the right type is known for the key.</summary>
public interface IRemoteConfigManager : IManager
{
    bool GetBool(string key, bool defaultValue);
    string GetString(string key, string defaultValue);
}
