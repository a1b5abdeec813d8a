/*
 * Compares the language tables with each other, with the constants in TextKeys and with the texts
 * found in the content's JSON files. The English keys are the reference: the tests gather them
 * into a set and look the other texts up in it. Tables loads the tables from the Content folder
 * beside the test assembly, while ShownTexts walks raw JSON without building any scene objects.
 * The last two tests cover the choice of language, by system culture and by stored preference.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Stackyard.Engine.Data;
using Stackyard.Game.Language;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Language;

/// <summary>
/// Every text key in every language table: the English table holds the game's own texts as they have always
/// read, every other table has each of its keys, and every text the content or the code shows is a key.
/// </summary>
public sealed class TextTablesTests
{
    static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");

    static List<LanguageTable> Tables()
    {
        var assets = new AssetStore(null, ContentRoot);
        return assets.LoadAll<LanguageTable>(Texts.TablesFolder);
    }

    /// <summary>
    /// Single throws if no table or more than one has the English code. The tables are loaded anew
    /// on each read, so tests that look up many keys copy them into a set first.
    /// </summary>
    static LanguageTable English => Tables().Single(t => t.code == Texts.English);

    [Fact]
    public void There_is_an_English_and_a_German_table_and_the_English_texts_are_their_own_keys()
    {
        var tables = Tables();
        Assert.Equal(new[] { "de", "en" }, tables.Select(t => t.code).Order());
        Assert.All(English.texts, e => Assert.Equal(e.key, e.text));
        // A repeated key would make the distinct count smaller than the number of entries.
        Assert.Equal(English.texts.Count, English.texts.Select(e => e.key).Distinct().Count());
    }

    [Fact]
    public void Every_table_has_every_key_no_other_and_keeps_each_texts_blanks_to_fill()
    {
        var keys = English.texts.Select(e => e.key).ToHashSet();
        foreach (var table in Tables())
        {
            // ToDictionary throws on a repeated key, so a duplicate in any table fails here before
            // the comparisons.
            var own = table.texts.ToDictionary(e => e.key, e => e.text);
            var missing = keys.Where(k => !own.ContainsKey(k)).ToList();
            var extra = own.Keys.Where(k => !keys.Contains(k)).ToList();
            Assert.True(missing.Count == 0, $"the {table.code} table misses: {string.Join(" | ", missing)}");
            Assert.True(extra.Count == 0, $"the {table.code} table has keys the English one has not: {string.Join(" | ", extra)}");
            foreach (var (key, text) in own)
            {
                Assert.False(string.IsNullOrWhiteSpace(text), $"{table.code}: \"{key}\" is empty");
                // A text must have the blank exactly when its key has it: with the blank lost the
                // value would not show, and with one added there may be nothing to fill it.
                Assert.Equal(key.Contains("{0}"), text.Contains("{0}"));
            }
        }
    }

    [Fact]
    public void Every_text_the_code_puts_together_is_a_key()
    {
        var keys = English.texts.Select(e => e.key).ToHashSet();
        // IsLiteral picks the const fields and leaves out static readonly ones. The cast expects
        // each public constant in TextKeys to be a string; one of another type would throw.
        var consts = typeof(TextKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToList();
        // Without this, finding no constants at all would let the next check pass with nothing
        // tested.
        Assert.NotEmpty(consts);
        Assert.All(consts, k => Assert.True(keys.Contains(k), $"TextKeys \"{k}\" is in no table"));
    }

    [Fact]
    public void Every_label_building_name_and_research_name_in_the_content_is_a_key()
    {
        var keys = English.texts.Select(e => e.key).ToHashSet();
        // Misses are gathered over all files and reported together, sorted and without repeats.
        var missing = new SortedSet<string>();
        // The default JSON options reject comments and trailing commas; these let content files
        // have both.
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        foreach (var file in Directory.EnumerateFiles(ContentRoot, "*.json", SearchOption.AllDirectories))
        {
            // The tables are the thing looked up in, not content to check. Separators on both
            // sides keep a folder whose name merely contains this one from being skipped.
            if (file.Contains(Path.DirectorySeparatorChar + Texts.TablesFolder + Path.DirectorySeparatorChar)) continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(file), options);
            // Texts without a letter, such as "100" or "+", need no translation and are passed
            // over.
            foreach (var text in ShownTexts(doc.RootElement))
                if (text.Any(char.IsLetter) && !keys.Contains(text)) missing.Add($"{Path.GetRelativePath(ContentRoot, file)}: \"{text}\"");
        }
        Assert.True(missing.Count == 0, "texts in no table:\n" + string.Join("\n", missing));
    }

    /// <summary>The text of every Text component and every building and research name below <paramref name="e"/>.</summary>
    static IEnumerable<string> ShownTexts(JsonElement e)
    {
        // Goes down through objects and arrays by calling itself; any other value ends the branch
        // and yields nothing.
        if (e.ValueKind == JsonValueKind.Object)
        {
            // The type is read before the loop because "fields" may stand ahead of "type" in the
            // object. For {"type":"Text","fields":{"text":"Level"}} the result is "Level"; the
            // same fields under another type yield nothing.
            bool isText = e.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String && type.GetString() == "Text";
            foreach (var p in e.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String && (p.Name is "buildingName" or "_upgradeName")) yield return p.Value.GetString()!;
                if (isText && p.Name == "fields" && p.Value.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String) yield return t.GetString()!;
                // The walk goes on below matched properties too, so children nested inside a Text
                // component's object are still found.
                foreach (var inner in ShownTexts(p.Value)) yield return inner;
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray())
                foreach (var inner in ShownTexts(item)) yield return inner;
    }

    /// <summary>
    /// Regional cultures map to their language, so de-AT finds "de". A language without a table,
    /// and the invariant culture named by the empty string, get English.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "de")]
    [InlineData("de-AT", "de")]
    [InlineData("de", "de")]
    [InlineData("en-GB", "en")]
    [InlineData("fr-FR", "en")]
    [InlineData("", "en")]
    public void A_first_start_speaks_the_systems_language_when_there_is_a_table_for_it(string culture, string expected)
    {
        Assert.Equal(expected, Texts.LanguageFor(CultureInfo.GetCultureInfo(culture), Tables()));
    }

    [Fact]
    public void A_stored_language_without_a_table_falls_back_to_English_with_one_warning()
    {
        using var game = new GameFixture();
        // The preference is stored before StartGame, so that the game finds the unknown code while
        // starting.
        game.Runtime.Prefs.SetString(Texts.LanguageKey, "xx");
        game.StartGame();
        Assert.Equal("en", Texts.Language);
        Assert.Contains(game.Logs.Entries, e => e.Message.Contains("no table for the language \"xx\""));
        // The German table can still be loaded and read after the fallback.
        Assert.Equal("Stufe {0}", Tables().Single(t => t.code == "de").texts.Single(t => t.key == TextKeys.Level).text);
    }
}
