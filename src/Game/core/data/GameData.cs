using System.Globalization;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;

namespace Tarn.Systems.Data;

/// <summary>
/// Owns one saved record and moves it to and from the preference store as one compact JSON text under the
/// record's key. Set <see cref="Value"/> to a default record before <see cref="Load"/>: the key comes from it.
/// </summary>
public sealed class GameData<T> where T : class, IStorableData
{
    /// <summary>Most backups of unreadable texts kept per key; after that the last slot is overwritten.</summary>
    internal const int MaxBackups = 10;

    T _value = null!;

    public T Value
    {
        get => _value;
        set => _value = value;
    }

    /// <summary>The last <see cref="Load"/> found no stored text under the key and wrote the default.</summary>
    public bool LoadedMissing { get; private set; }
    /// <summary>The last <see cref="Load"/> found a text it could not read and went on with the default.</summary>
    public bool LoadedUnreadable { get; private set; }
    /// <summary>The record in use is a default because the stored one was missing or unreadable.</summary>
    public bool LoadedDefault => LoadedMissing || LoadedUnreadable;
    /// <summary>The last <see cref="Load"/> read the record but had to bring some of its fields into range.</summary>
    public bool LoadedMended { get; private set; }

    public void Save()
    {
        if (!HasRecord(nameof(Save))) return;
        // Handed over as UTF-8: a save makes no new string, whether or not the record changed.
        Prefs.SetUtf8(_value.StorageKey, JsonRecord.ToUtf8(_value));
    }

    /// <summary>
    /// Reads the stored record, or writes the default at once when the key is missing. A text that cannot be
    /// read is kept under a backup key before the default replaces it, so nothing is lost unnoticed.
    /// </summary>
    public void Load()
    {
        LoadedMissing = LoadedUnreadable = LoadedMended = false;
        if (!HasRecord(nameof(Load))) return;
        string key = _value.StorageKey;
        if (!Prefs.HasKey(key))
        {
            LoadedMissing = true;
            Save();
            return;
        }
        string? text = Prefs.GetString(key, null!);
        string error;
        if (text == null)
        {
            error = "the key holds a number, not a record text";
            text = StoredNumberText(key);
        }
        else
        {
            var mended = new List<string>();
            if (JsonRecord.TryFromJsonMending<T>(text, out var loaded, out error, mended))
            {
                _value = loaded!;
                if (mended.Count > 0) KeepMended(key, text, mended);
                return;
            }
        }
        LoadedUnreadable = true;
        string backupKey = KeepBackup(key, text);
        Log.Error($"Saved record '{key}' could not be read ({error}); its text is kept under '{backupKey}' and the game goes on with the default record.");
        Save();
    }

    // One warning per field brought into range; the text as it was is kept, and the mended record is what the
    // store holds from now on.
    void KeepMended(string key, string text, List<string> mended)
    {
        LoadedMended = true;
        string backupKey = KeepBackup(key, text);
        foreach (var line in mended)
            Log.Warning($"[SAVE] Saved record '{key}': {line}; the rest of the record is kept (the text as it was is under '{backupKey}').");
        Save();
    }

    bool HasRecord(string operation)
    {
        if (_value != null) return true;
        Log.Error($"GameData<{typeof(T).Name}>.{operation}: no record is set, so there is no key to use; nothing is stored.");
        return false;
    }

    static string StoredNumberText(string key)
    {
        float f = Prefs.GetFloat(key, float.NaN);
        return float.IsNaN(f)
            ? Prefs.GetInt(key).ToString(CultureInfo.InvariantCulture)
            : f.ToString(CultureInfo.InvariantCulture);
    }

    // "key.corrupt", then "key.corrupt.1" ...; a text already backed up is not stored twice.
    static string KeepBackup(string key, string text)
    {
        string candidate = key + ".corrupt";
        for (int i = 1; i < MaxBackups; i++)
        {
            if (!Prefs.HasKey(candidate) || Prefs.GetString(candidate, null!) == text) break;
            candidate = $"{key}.corrupt.{i}";
        }
        Prefs.SetString(candidate, text);
        return candidate;
    }
}
