/*
 * Feeds broken content files to the validator, the scene loader and the asset store, and checks
 * both the message and what is left behind. ContentValidator reads a whole folder and returns one
 * line per problem, while the scene and asset tests go through a headless host and read its log.
 * The types the files name come from this test assembly. After a refusal the earlier scene, the
 * store and the scene's root objects must be as they were before.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Hosting;

namespace Stackyard.Engine.Tests.Data;

/// <summary>Refused content names the file and the JSON path, and never half-loads a scene.</summary>
public class ContentErrorTests
{
    /// <summary>
    /// The folder lies beside the built tests, so the content files have to be copied to the output
    /// for these tests to find them.
    /// </summary>
    static string BadRoot => Path.Combine(AppContext.BaseDirectory, "BadContent");

    /// <summary>
    /// A case gives the file's name without extension and the start of its message. Indexes in a
    /// path count from 0, so objects[1] is the second object. When a required name is missing the
    /// path goes as deep as the file does: $.fields.resourceName if the key is there but blank,
    /// $.fields if the key is absent, $ if there are no fields at all. A template that fails inside
    /// another file carries its own full message after the outer one.
    /// </summary>
    [Theory]
    [InlineData("UnknownType", "UnknownType.json: $.objects[0].components[0].type: unknown type 'NoSuchThing'")]
    [InlineData("UnknownField", "UnknownField.json: $.objects[0].components[0].fields.capacty: unknown field 'capacty' on Holder")]
    [InlineData("WrongValue", "WrongValue.json: $.objects[1].components[0].fields.capacity: expected a whole number, found the string \"ten\"")]
    [InlineData("Fraction", "Fraction.json: $.objects[0].components[0].fields.capacity: expected a whole number, found 2.5")]
    [InlineData("Dangling", "Dangling.json: $.objects[1].components[0].fields.anchor: no object at path 'Shop/Zone'")]
    [InlineData("NoComponent", "NoComponent.json: $.objects[1].components[0].fields.firstItem: object 'A' has no Item component")]
    [InlineData("BadEnum", "BadEnum.json: $.objects[0].components[0].fields.kind: 'Gold' is not a Kind (one of Black, White, Diamond)")]
    [InlineData("EnumNumber", "EnumNumber.json: $.objects[0].components[0].fields.kind: expected the name of a Kind value, found the number 2")]
    [InlineData("MissingAsset", "MissingAsset.json: $.objects[0].components[0].fields.config: asset 'Configs/Gold': no such file under the content root")]
    [InlineData("WrongAssetType", "WrongAssetType.json: $.objects[0].components[0].fields.config: asset 'Configs/Tuning': is a Tuning, not an ItemKind")]
    [InlineData("Escape", "Escape.json: $.objects[0].components[0].fields.config: path '../Content/Configs/Black' is not a plain relative path")]
    [InlineData("Malformed", "Malformed.json: malformed JSON at line 2, position")]
    [InlineData("Ambiguous", "Ambiguous.json: $.objects[2].components[0].fields.target: path 'A' names 2 objects")]
    [InlineData("UnknownObjectKey", "UnknownObjectKey.json: $.objects[0].postion: unknown key 'postion' in object")]
    [InlineData("BadVector", "BadVector.json: $.objects[0].position: expected [x, y, z], found an array of 2")]
    [InlineData("BadColour", "BadColour.json: $.objects[0].components[0].fields.colour: 'orange' is not a colour")]
    [InlineData("RecordField", "RecordField.json: $.objects[0].components[0].fields.costs[0].colour: unknown field 'colour' on Amount")]
    [InlineData("NotAComponent", "NotAComponent.json: $.objects[0].components[0].type: type 'ItemKind' is not a Component")]
    [InlineData("HiddenField", "HiddenField.json: $.objects[0].components[0].fields._hidden: unknown field '_hidden' on Holder")]
    [InlineData("BrokenTemplateRef", "BrokenTemplateRef.json: $.objects[0].components[0].fields.spawnTemplate: template 'Parts/BrokenItem' does not load: Parts/BrokenItem.json: $.object.components[0].fields.model: no object at path 'Broken/Nothing'")]
    [InlineData("Configs/ObjectRef", "Configs/ObjectRef.json: $.fields.spot: references to objects are only allowed in scenes and templates")]
    [InlineData("Configs/UnknownAsset", "Configs/UnknownAsset.json: $.type: type 'Holder' is not an Asset")]
    [InlineData("Configs/Nameless", "Configs/Nameless.json: $.fields: NamedKind needs a non-empty \"resourceName\"")]
    [InlineData("Configs/BlankName", "Configs/BlankName.json: $.fields.resourceName: NamedKind needs a non-empty \"resourceName\"")]
    [InlineData("Configs/NoFields", "Configs/NoFields.json: $: NamedKind needs a non-empty \"resourceName\"")]
    [InlineData("Unlabelled", "Unlabelled.json: $.objects[0].components[0]: Labelled needs a non-empty \"label\"")]
    [InlineData("Unrecognised", "Unrecognised.json: $: expected a scene")]
    [InlineData("Empty", "Empty.json: malformed JSON at line 1")]
    public void RefusedFileNamesFileAndPath(string file, string expected)
    {
        // The assembly supplies the types that content may name, such as Holder and ItemKind.
        var errors = ContentValidator.ValidateAll(BadRoot, typeof(Holder).Assembly);
        // Exactly one line may start with the file's name, so a follow-up error for the same file
        // fails the test. The ".json:" keeps a name from matching a longer one.
        var line = Assert.Single(errors, e => e.StartsWith(file + ".json:", StringComparison.Ordinal));
        // Only the start is compared, so a case may leave out the tail of a message, as Malformed
        // does with the position.
        Assert.StartsWith(expected, line, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryBadFileIsReportedOnceAndTheGoodOnesAreNot()
    {
        var errors = ContentValidator.ValidateAll(BadRoot, typeof(Holder).Assembly);
        // Parts/BrokenItem is refused on its own as well; Configs/Black, Configs/Tuning and Configs/Named are fine.
        Assert.DoesNotContain(errors, e => e.StartsWith("Configs/Black.json") || e.StartsWith("Configs/Tuning.json") || e.StartsWith("Configs/Named.json"));
        // BrokenTemplateRef quotes this same problem, but its line starts with its own name, so
        // this one proves that the template was also checked by itself.
        Assert.Contains(errors, e => e.StartsWith("Parts/BrokenItem.json: $.object.components[0].fields.model"));
        // Equal counts mean that no line occurs twice.
        Assert.Equal(errors.Count, errors.Distinct().Count());
    }

    [Fact]
    public void RefusedSceneKeepsTheCurrentSceneAndLogsWhatAndWhere()
    {
        using var host = new HeadlessHost();
        // Set before the load, since the content scene looks for its file under this root.
        host.Runtime.Assets.Root = BadRoot;
        host.Runtime.Scenes.Register(0, "Good", new CodeScene(s => new SceneObject(host.Runtime, "Keeper", s)));
        host.Runtime.Scenes.Register(1, "Bad", new ContentScene("Dangling"));
        host.LoadScene(0);

        host.Runtime.Scenes.LoadScene("Bad");
        host.Step();

        // The old scene is still active with its Keeper, and no Shop exists, so the load was
        // refused before it replaced or added anything.
        Assert.Equal("Good", host.Runtime.ActiveScene.Name);
        Assert.NotNull(host.Runtime.FindByName("Keeper"));
        Assert.Null(host.Runtime.FindByName("Shop"));
        Assert.True(host.Logs.Contains("Scene 'Bad' could not be loaded: Dangling.json: $.objects[1].components[0].fields.anchor: no object at path 'Shop/Zone'", LogLevel.Error));
    }

    [Fact]
    public void FailedLoadLeavesNothingHalfReadInTheStore()
    {
        using var host = new HeadlessHost();
        var store = host.Runtime.Assets;
        store.Root = BadRoot;

        Assert.Null(store.Load<Template>("Parts/BrokenItem"));
        // The second call must fail like the first. A half-read template left in the store would
        // come back here instead of null.
        Assert.Null(store.Load<Template>("Parts/BrokenItem"));

        // Two failed loads log one error between them, so code that asks again and again does not
        // flood the log.
        Assert.Equal(1, host.Logs.Count("Could not load Template 'Parts/BrokenItem': Parts/BrokenItem.json: $.object.components[0].fields.model: no object at path 'Broken/Nothing'", LogLevel.Error));
        // TryLoad still gives the reason after the log has gone quiet.
        Assert.False(store.TryLoad<Template>("Parts/BrokenItem", out _, out var again));
        Assert.Contains("no object at path 'Broken/Nothing'", again);
    }

    /// <summary>
    /// The cases are an absolute path, a climb at the start, a climb from the middle, an empty
    /// segment and an empty path. The second is refused although it names a folder that exists
    /// beside the root.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../BadContent/Configs/Black")]
    [InlineData("Configs/../../x")]
    [InlineData("Configs//Black")]
    [InlineData("")]
    public void PathsThatCouldLeaveTheRootAreRefused(string path)
    {
        using var host = new HeadlessHost();
        Assert.False(host.Runtime.Assets.TryLoad<ItemKind>(path, out var value, out var error));
        Assert.Null(value);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void ExceptionInAComponentDuringInstantiateLeavesNoCopyBehind()
    {
        using var host = new HeadlessHost();
        // Loaded while the switch is off, so the failure below comes from making the copy and not
        // from reading the template.
        var template = host.Runtime.Assets.Load<Template>("Items/Exploding");
        Assert.NotNull(template);
        int before = host.Runtime.ActiveScene.RootObjects.Count;

        // The switch is static and outlives this test. Without the finally, a failed assertion
        // would leave it on for later tests on the same thread.
        Exploder.ThrowOnCreate = true;
        // The exception must not reach the caller: Instantiate logs it and returns null.
        try { Assert.Null(template!.Instantiate()); }
        finally { Exploder.ThrowOnCreate = false; }

        // An unchanged number of roots shows that the partly built copy was taken out of the scene
        // again.
        Assert.Equal(before, host.Runtime.ActiveScene.RootObjects.Count);
        Assert.True(host.Logs.Contains("Template 'Items/Exploding' could not be instantiated", LogLevel.Error));
        // The same template works once the cause is gone, so a failed copy does not spoil it.
        Assert.NotNull(template.Instantiate());
    }
}
