/*
 * Checks the game's content files and the scenes built from them. Two tests run ContentValidator
 * over a folder, one on the real content and one on a temporary folder with a deliberately bad
 * resource; the others load assets or scenes in the fixture's game. Scenes have to be registered
 * through GameSetup.RegisterScenes before they are loaded by index or name. xUnit makes a new
 * fixture for each test, so no test meets a manager left by another.
 */
using System.Numerics;
using Stackyard.Engine.Data;
using Stackyard.Engine.Rendering;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests;

public sealed class GameContentTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Every_game_content_file_loads()
    {
        // The validator returns its errors as text, so a failure here prints which files are wrong
        // and where.
        Assert.Empty(ContentValidator.ValidateAll(Path.Combine(AppContext.BaseDirectory, "Content"), typeof(GameManager).Assembly));
    }

    [Theory]
    [InlineData("Resources/Black", "Black", "icon_black", "BlackItem")]
    [InlineData("Resources/White", "White", "icon_white", "WhiteItem")]
    [InlineData("Resources/Diamond", "Diamond", "icon_diamond", "DiamondItem")]
    public void The_three_resource_kinds_are_configuration_assets_with_icons_and_item_templates(string path, string name, string icon, string item)
    {
        var kind = _game.Runtime.Assets.Load<ResourceConfig>(path);

        Assert.NotNull(kind);
        // The icon appears twice on purpose: both icon fields of a kind must name the same
        // picture.
        Assert.Equal((name, icon, icon), (kind.resourceName, kind.icon, kind.icon45));
        Assert.Equal(item, kind.itemTemplate?.Name);
    }

    /// <summary>
    /// The reported place depends on the mistake: a missing name is reported at the enclosing
    /// fields object, an empty one at the field itself.
    /// </summary>
    [Theory]
    [InlineData("{ \"icon\": \"icon_gold\" }", "$.fields")]
    [InlineData("{ \"resourceName\": \"\", \"icon\": \"icon_gold\" }", "$.fields.resourceName")]
    public void A_resource_kind_without_a_name_is_refused_like_any_content_error(string fields, string where)
    {
        // An empty name would be written into every saved item of the kind.
        var root = Directory.CreateTempSubdirectory("stackyard-content-");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "Resources"));
            File.WriteAllText(Path.Combine(root.FullName, "Resources", "Gold.json"), "{ \"type\": \"ResourceConfig\", \"fields\": " + fields + " }");

            // The folder holds just Gold.json, so Single also proves that one mistake isn't
            // reported twice.
            var error = Assert.Single(ContentValidator.ValidateAll(root.FullName, typeof(GameManager).Assembly));

            Assert.Equal($"Resources/Gold.json: {where}: ResourceConfig needs a non-empty \"resourceName\"", error);
        }
        finally
        {
            // Runs when an assertion throws as well, so failed runs leave no folder behind.
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_game_scene_from_content_wires_the_manager()
    {
        GameSetup.RegisterScenes(_game.Runtime);

        _game.Host.LoadScene(GameSetup.GameScene);

        var manager = GameManager.Instance;
        Assert.NotNull(manager);
        Assert.Equal(("Black", "White", "Diamond"), (manager.black?.resourceName, manager.white?.resourceName, manager.diamond?.resourceName));
        // The manager must hold the very camera that stands in the scene, not an equal one.
        Assert.Same(_game.Runtime.FindObjectOfType<FollowCamera>(), manager._virtualCam);
        Assert.Equal(27f, manager._virtualCam!.cameraDistance);
        var mountains = _game.Runtime.FindByName("Mountains");
        Assert.NotNull(mountains);
        Assert.Equal(new Vector3(0f, 0.05f, 0f), mountains.Transform.Position);
        Assert.Equal(Quaternion.Identity, mountains.Transform.Rotation);
        // Catches trouble that was logged during the load but did not break the wiring checked
        // above.
        Assert.DoesNotContain(_game.Logs.Entries, e => e.Level == Engine.Core.LogLevel.Error);
    }

    [Fact]
    public void The_first_scene_shows_the_splash_then_opens_the_game_scene()
    {
        GameSetup.RegisterScenes(_game.Runtime);
        _game.Host.LoadScene(0);
        _game.Host.Step();
        // No manager yet after one frame, so the splash really comes before the game scene.
        Assert.Null(GameManager.Instance);

        // Allows six seconds at sixty frames a second. The result is not used, since the assertion
        // below fails if the time runs out.
        _game.Host.StepUntil(() => GameManager.Instance != null, 60 * 6);

        Assert.NotNull(GameManager.Instance);
        Assert.Equal(GameManager.GameSceneBuildIndex, _game.Runtime.ActiveScene.BuildIndex);
    }
}
