/*
 * Loads a scene whose source refuses to prepare and checks how StartFailure reacts to it. The
 * helper is created before the load so that it is there when the failure comes. With a window the
 * player gets a ScreenNotice and the app keeps running; without one the app is asked to quit and
 * no page is made. In both cases Problem holds the full message.
 */
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Ui;

namespace Stackyard.Engine.Tests.Core;

public sealed class StartFailureTests
{
    sealed class RefusedScene : ISceneSource
    {
        public bool TryPrepare(Runtime runtime, out string error)
        {
            // The text has the form file, JSON path, problem, parted by colons. The page takes it
            // apart into the three lines checked below.
            error = "Scenes/Yard.json: $.objects[2].name: expected a string, found the number 4";
            return false;
        }

        public void Build(Runtime runtime, Scene scene) { }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_that_does_not_load_shows_a_page_in_a_window_and_ends_a_headless_run(bool window)
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(1, "Yard", new RefusedScene());
        using var failure = new StartFailure(host.Runtime, window);

        host.Runtime.Scenes.LoadScene(1);
        host.Step(2);

        Assert.Equal("the scene 'Yard' did not load: Scenes/Yard.json: $.objects[2].name: expected a string, found the number 4", failure.Problem);
        Assert.Equal(!window, host.Runtime.App.QuitRequested);
        var pages = host.Runtime.FindObjectsOfType<ScreenNotice>();
        // Without a window there is no page to read, so the case ends here.
        if (!window) { Assert.Empty(pages); return; }
        var shown = Assert.Single(pages).SceneObject.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();
        Assert.Equal("The game cannot start", shown[0]);
        Assert.Contains("File: Scenes/Yard.json", shown);
        Assert.Contains("Where in it: $.objects[2].name", shown);
        Assert.Contains("What is wrong: expected a string, found the number 4", shown);
    }
}
