/*
 * Checks the JSON form of saved records: exact text out, tolerant reading in, and a clean error
 * for text that does not parse. The nested classes stand for different ways a record can be built,
 * with default values, through a constructor, or not at all. ToJson and ToUtf8 must give the same
 * text, and FromJson must bring it back. Expected strings are compared whole, so renaming or
 * reordering a field in these classes changes the result.
 */
using Stackyard.Engine.Data;

namespace Stackyard.Engine.Tests.Data;

public class JsonRecordTests
{
    // Shapes like the ones the game saves.
    public sealed class Money { public int money; public int black; public int white; public int diamond; }
    public sealed class Level { public int level = 1; public string name = "first"; public bool done; public float ratio = 0.5f; }

    /// <summary>
    /// Has no constructor without parameters, and makes its own list there. Reading must go through
    /// the constructor and then fill resources, which is not a parameter.
    /// </summary>
    public sealed class SiteState
    {
        public string siteID;
        public bool isConstructed;
        public List<string> resources;
        public SiteState(string siteID, bool isConstructed)
        {
            this.siteID = siteID;
            this.isConstructed = isConstructed;
            resources = new List<string>();
        }
    }

    /// <summary>
    /// Here the list itself is a constructor argument, so a missing key would hand the constructor
    /// nothing unless the reader supplies a list.
    /// </summary>
    public sealed class StackState
    {
        public string siteID;
        public List<string> resources;
        public StackState(string siteID, List<string> resources) { this.siteID = siteID; this.resources = resources; }
    }

    public sealed class Sites { public List<SiteState> states = new(); }
    public sealed class Stacks { public List<StackState> states = new(); }

    public sealed class Entry { public string resource = "Black"; public float x; public bool canWorkerPick = true; }
    public sealed class Items { public List<Entry> items = new(); public int count; }
    public abstract class NotMade { public int n; }

    [Fact]
    public void WritersArePreparedOffTheMainThreadForRecordsThatCanBeMadeAndTheRestArePassedOver()
    {
        // Runs on a pool thread. Of the four types, Items and Entry can be made, hence the
        // expected count of 2.
        int written = Task.Run(() => JsonRecord.PrepareWriters(new[] { typeof(Items), typeof(Entry), typeof(NotMade), typeof(SiteState) })).Result;
        // SiteState has no constructor without parameters, NotMade is abstract: both are left to their first save.
        Assert.Equal(2, written);
        // A prepared record still writes as before, its list's entries included.
        var record = new Items { count = 2, items = { new Entry { x = 1.5f } } };
        Assert.Equal("""{"items":[{"resource":"Black","x":1.5,"canWorkerPick":true}],"count":2}""", JsonRecord.ToJson(record));
    }

    [Fact]
    public void TheUtf8TextIsTheTextAndItsBufferIsWrittenOver()
    {
        var sites = new Sites();
        sites.states.Add(new SiteState("Åsa \"quoted\" \U0001F600", false) { resources = { "Black", "White" } });
        // ToArray takes a copy because the next ToUtf8 call writes over the same buffer.
        var first = JsonRecord.ToUtf8(sites).ToArray();
        Assert.Equal(JsonRecord.ToJson(sites), System.Text.Encoding.UTF8.GetString(first));
        // A short record after a longer one shows that only the bytes of the current text are
        // returned, with no tail from the previous one.
        Assert.Equal("{\"money\":0,\"black\":0,\"white\":0,\"diamond\":0}", System.Text.Encoding.UTF8.GetString(JsonRecord.ToUtf8(new Money())));
        Assert.Equal(JsonRecord.ToJson(sites), System.Text.Encoding.UTF8.GetString(JsonRecord.ToUtf8(sites)));
    }

    [Fact]
    public void WritesCompactTextWithFieldsInDeclaredOrder()
    {
        Assert.Equal("{\"money\":0,\"black\":0,\"white\":0,\"diamond\":0}", JsonRecord.ToJson(new Money()));
        // A null string is written as an empty one, and 0.1f as 0.1 rather than its longer double
        // form.
        Assert.Equal("{\"level\":1,\"name\":\"\",\"done\":true,\"ratio\":0.1}", JsonRecord.ToJson(new Level { name = null!, done = true, ratio = 0.1f }));
        var sites = new Sites();
        sites.states.Add(new SiteState("shop", true) { resources = { "Black", "Diamond" } });
        Assert.Equal("{\"states\":[{\"siteID\":\"shop\",\"isConstructed\":true,\"resources\":[\"Black\",\"Diamond\"]}]}", JsonRecord.ToJson(sites));
        Assert.Equal("{\"states\":[]}", JsonRecord.ToJson(new Sites()));
    }

    /// <summary>
    /// Covers the list kinds with their awkward entries: a null string, quotes and a letter outside
    /// ASCII, a list that is null, and records nested two lists deep.
    /// </summary>
    public sealed class Lists
    {
        public List<int> steps = new() { 3, 7 };
        public List<float> seconds = new() { 0.5f, 12.25f };
        public List<string> names = new() { "Black", null!, "Åsa \"x\"" };
        public List<string>? none;
        public List<Stacks> nested = new() { new Stacks { states = { new StackState("mine", new List<string> { "Diamond" }) } } };
    }

    [Fact]
    public void ListsAreWrittenInPlaceAsTheSerializerWritesThemAndWithoutAllocating()
    {
        var lists = new Lists();
        // A null string inside a list becomes "", but a list that is itself null stays null.
        const string expected = "{\"steps\":[3,7],\"seconds\":[0.5,12.25],\"names\":[\"Black\",\"\",\"Åsa \\\"x\\\"\"],\"none\":null,"
            + "\"nested\":[{\"states\":[{\"siteID\":\"mine\",\"resources\":[\"Diamond\"]}]}]}";
        Assert.Equal(expected, JsonRecord.ToJson(lists));
        Assert.Equal(expected, System.Text.Encoding.UTF8.GetString(JsonRecord.ToUtf8(lists)));
        // Read back with the serializer's own converters, the same text again.
        Assert.Equal(expected, JsonRecord.ToJson(JsonRecord.FromJson<Lists>(expected)));
        // A record with lists is saved many times a minute: writing it makes nothing on the heap.
        Assert.Equal(0, Allocations.Fewest(() => JsonRecord.ToUtf8(lists)));
    }

    /// <summary>
    /// The third text has no isConstructed key, so it reads as Stacks; the second has it and reads
    /// as Sites.
    /// </summary>
    [Theory]
    [InlineData("{\"money\":5,\"black\":1,\"white\":2,\"diamond\":3}")]
    [InlineData("{\"states\":[{\"siteID\":\"a\",\"isConstructed\":false,\"resources\":[]},{\"siteID\":\"Åsa \\\"x\\\"\",\"isConstructed\":true,\"resources\":[\"White\"]}]}")]
    [InlineData("{\"states\":[{\"siteID\":\"defaultMine\",\"resources\":[\"Black\",\"Black\"]}]}")]
    public void StoredTextsReadBackUnchanged(string text)
    {
        // The order of the checks matters: a Sites text contains "states" too, so the narrower key
        // is tested first.
        string again = text.Contains("isConstructed") ? JsonRecord.ToJson(JsonRecord.FromJson<Sites>(text))
            : text.Contains("states") ? JsonRecord.ToJson(JsonRecord.FromJson<Stacks>(text))
            : JsonRecord.ToJson(JsonRecord.FromJson<Money>(text));
        Assert.Equal(text, again);
    }

    [Fact]
    public void MissingKeysKeepDefaultsAndUnknownKeysAreIgnored()
    {
        // Both an object and a number sit under unknown keys, so skipping has to step over nested
        // values as well as plain ones.
        var level = JsonRecord.FromJson<Level>("{\"done\":true,\"later\":{\"x\":[1,2]},\"extra\":3}");
        Assert.Equal(1, level.level);
        Assert.Equal("first", level.name);
        Assert.True(level.done);
        Assert.Equal(0.5f, level.ratio);

        var sites = JsonRecord.FromJson<Sites>("{\"states\":[{\"siteID\":\"a\"}]}");
        Assert.Equal("a", sites.states[0].siteID);
        Assert.False(sites.states[0].isConstructed);
        // The list comes from SiteState's constructor, as the text has no key for it.
        Assert.Empty(sites.states[0].resources);

        // A record built only through its constructor still gets a usable list when the key is missing.
        var stacks = JsonRecord.FromJson<Stacks>("{\"states\":[{\"siteID\":\"treasury\"}]}");
        Assert.Equal("treasury", stacks.states[0].siteID);
        Assert.NotNull(stacks.states[0].resources);
        Assert.Empty(stacks.states[0].resources);

        // An explicit null differs from a missing key: it gives an empty string, not the default
        // "first".
        Assert.Equal("", JsonRecord.FromJson<Level>("{\"name\":null}").name);
        Assert.Empty(JsonRecord.FromJson<Sites>("{}").states);
    }

    /// <summary>
    /// Besides broken syntax, this includes valid JSON that does not fit: text or 1.5 for an int,
    /// an array or null at the root, and a second object after the first.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"money\":")]
    [InlineData("{\"money\":\"lots\"}")]
    [InlineData("{\"money\":1.5}")]
    [InlineData("[1]")]
    [InlineData("null")]
    [InlineData("{\"money\":1}{\"money\":2}")]
    public void TextThatDoesNotParseIsAnErrorTheCallerCanHandle(string text)
    {
        // The two entry points report the same failure differently: TryFromJson returns false with
        // a null value and a message, while FromJson throws FormatException.
        Assert.False(JsonRecord.TryFromJson<Money>(text, out var value, out var error));
        Assert.Null(value);
        Assert.NotEmpty(error);
        Assert.Throws<FormatException>(() => JsonRecord.FromJson<Money>(text));
    }
}
