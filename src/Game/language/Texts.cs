using System.Globalization;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Ui;

namespace Stackyard.Game.Language;

/// <summary>
/// The interface texts in the player's language. Every text the player reads has a key in the language
/// tables (content under "Languages/"); the English table's keys are the English texts themselves, so a
/// label authored in content as "TAKE" is its own key and shows the table's text through the runtime's
/// <see cref="UiSystem.Texts"/>, and code asks <see cref="Get"/> or <see cref="Format"/> by a key of
/// <see cref="TextKeys"/>. The language is stored under "language"; at the first start it follows the
/// system's locale. A key missing from the table in use shows the English text (logged once).
/// </summary>
public static class Texts
{
    public const string LanguageKey = "language";
    public const string TablesFolder = "Languages";
    public const string English = "en";

    static readonly ServiceSlot<TextTables> _tables = new();

    /// <summary>The code of the language in use ("en", "de").</summary>
    public static string Language
    {
        get => Tables(Runtime.Current).Current.code;
        set => Tables(Runtime.Current).Use(value, store: true);
    }

    /// <summary>The languages there are, English first.</summary>
    public static IReadOnlyList<LanguageTable> Languages => Tables(Runtime.Current).All;

    /// <summary>The text of <paramref name="key"/> in the language in use.</summary>
    public static string Get(string key) => Tables(Runtime.Current).Get(key);

    /// <summary>The table's text when <paramref name="textOrKey"/> is a key (a building's name), else the text itself.</summary>
    public static string Shown(string textOrKey) =>
        textOrKey != null && Tables(Runtime.Current).TryGet(textOrKey, out var text) ? text : textOrKey ?? "";

    /// <summary>The text of <paramref name="key"/> with its "{0}", "{1}" filled in.</summary>
    public static string Format(string key, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, Get(key), args);

    /// <summary>Reads the tables and the stored language into <paramref name="runtime"/> and shows its texts; once per runtime.</summary>
    public static void Install(Runtime runtime) => Tables(runtime);

    /// <summary>The language a first start picks for a system set to <paramref name="culture"/>: its own when there is a table for it.</summary>
    public static string LanguageFor(CultureInfo culture, IReadOnlyList<LanguageTable> tables)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
            foreach (var t in tables)
                if (string.Equals(t.code, c.TwoLetterISOLanguageName, StringComparison.OrdinalIgnoreCase)) return t.code;
        return English;
    }

    static TextTables Tables(Runtime runtime) => _tables.GetOrCreate(runtime, r => new TextTables(r));

    sealed class TextTables : ITextTable
    {
        readonly Runtime _runtime;
        readonly HashSet<string> _reported = new(StringComparer.Ordinal);
        Dictionary<string, string> _english = new(StringComparer.Ordinal);
        Dictionary<string, string> _current = new(StringComparer.Ordinal);

        public List<LanguageTable> All { get; } = new();
        public LanguageTable Current { get; private set; } = new() { code = English, languageName = "English" };

        public TextTables(Runtime runtime)
        {
            _runtime = runtime;
            // Content without tables (a test's own, a trimmed build) shows every text as it is written.
            bool hasTables = Directory.Exists(System.IO.Path.Combine(runtime.Assets.Root, TablesFolder));
            if (!hasTables) Log.Info($"[TEXT] The content has no \"{TablesFolder}\" folder; texts show as they are written.");
            foreach (var table in hasTables ? runtime.Assets.LoadAll<LanguageTable>(TablesFolder) : new List<LanguageTable>())
            {
                if (All.Exists(t => t.code == table.code)) { Log.Warning($"[TEXT] Two tables for the language \"{table.code}\"; the first is kept."); continue; }
                if (table.code == English) All.Insert(0, table);
                else All.Add(table);
            }
            var english = All.Find(t => t.code == English);
            if (english != null) { Current = english; _english = Read(english); _current = _english; }
            else if (hasTables) Log.Error($"[TEXT] There is no English table under \"{TablesFolder}\"; texts show their keys.");

            string? stored = runtime.Prefs.HasKey(LanguageKey) ? runtime.Prefs.GetString(LanguageKey, English) : null;
            Use(stored ?? LanguageFor(CultureInfo.CurrentUICulture, All), store: stored == null);
            runtime.Ui.Texts = this;
        }

        public void Use(string? code, bool store)
        {
            var table = All.Find(t => t.code == code);
            if (table == null)
            {
                if (code != null && code != English) Log.Warning($"[TEXT] There is no table for the language \"{code}\"; English is used.");
                table = All.Find(t => t.code == English) ?? Current;
            }
            Current = table;
            _current = table.code == English ? _english : Read(table);
            if (store) _runtime.Prefs.SetString(LanguageKey, table.code);
        }

        public string Get(string key)
        {
            if (key == null) return "";
            if (_current.TryGetValue(key, out var text)) return text;
            if (_reported.Add(key)) Log.Warning($"[TEXT] No text \"{key}\" in the {Current.code} table.");
            return _english.TryGetValue(key, out var english) ? english : key;
        }

        public bool TryGet(string key, out string text)
        {
            if (_current.TryGetValue(key, out text!)) return true;
            return _english.TryGetValue(key, out text!);
        }

        static Dictionary<string, string> Read(LanguageTable table)
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in table.texts)
            {
                if (entry == null || string.IsNullOrEmpty(entry.key)) continue;
                if (!map.TryAdd(entry.key, entry.text ?? "")) Log.Warning($"[TEXT] The {table.code} table has \"{entry.key}\" twice; the first is kept.");
            }
            return map;
        }
    }
}
