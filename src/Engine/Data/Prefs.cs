using Stackyard.Engine.Core;

namespace Stackyard.Engine.Data;

/// <summary>Static view of the current runtime's preference store.</summary>
public static class Prefs
{
    static PrefStore S => Runtime.Current.Prefs;

    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void SetUtf8(string key, ReadOnlySpan<byte> value) => S.SetUtf8(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>Keeps an unreadable saved text under a new key before it is replaced; see <see cref="PrefStore.KeepAside"/>.</summary>
    public static string? KeepAside(string key, string reason) => S.KeepAside(key, reason);
    /// <summary>Writes now instead of at the next coalesced write.</summary>
    public static void Save() => S.Flush();
}
