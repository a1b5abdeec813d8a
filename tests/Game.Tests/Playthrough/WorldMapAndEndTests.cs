using Stackyard.Engine.Input;
using Stackyard.Engine.Ui;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Playthrough;

/// <summary>
/// The map of the world and the end of the map in numbers on the real game scene: M, the map button and the
/// gamepad's back button open the map, which holds the game through its popup and shows the next step with its
/// price; Esc or M close it; the play is counted for the end screen, which the pause menu offers once the map
/// is complete.
/// </summary>
public sealed class WorldMapAndEndTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-worldmap-");
    readonly PlaythroughGame _game;

    public WorldMapAndEndTests() { _game = new PlaythroughGame(_dir.FullName); }

    public void Dispose()
    {
        _game.Dispose();
        _dir.Delete(recursive: true);
    }

    WorldMap Map => _game.Runtime.FindObjectOfType<WorldMap>()!;
    EndScreen End => _game.Runtime.FindObjectOfType<EndScreen>()!;
    bool Paused => _game.Runtime.Time.Pause.IsPaused;

    void Press(Key key)
    {
        _game.Runtime.Input.FeedKey(key, true);
        _game.Step();
        _game.Runtime.Input.FeedKey(key, false);
        _game.Step();
    }

    [Theory]
    [InlineData("M", "M")]
    [InlineData("button", "Esc")]
    [InlineData("back", "back")]
    public void The_map_opens_holds_the_game_and_closes(string open, string close)
    {
        _game.Step(5);
        switch (open)
        {
            case "M": Press(Key.M); break;
            case "button": Assert.True(_game.Runtime.Ui.Click(Map.GetComponent<Button>())); break;
            case "back":
                _game.Runtime.Input.FeedGamepadButton(GamepadButton.Select, true);
                _game.Step();
                _game.Runtime.Input.FeedGamepadButton(GamepadButton.Select, false);
                _game.Step();
                break;
        }
        Assert.True(Map.IsOpen);
        Assert.True(Paused);
        Assert.Same(Map.Popup!.SceneObject, _game.Runtime.Ui.OpenPopup?.SceneObject);
        // A fresh game: the first site gives the next step, with its price.
        var next = Map.Popup.Places.Next;
        Assert.NotNull(next);
        Assert.Equal(0, Map.Popup.Places.Step);
        Assert.StartsWith("Build ", next!.Value.Name);
        Assert.Contains("Black", next.Value.Price);
        Assert.Contains(Map.Popup.Places.Places, p => p.Kind == WorldMapPlaces.Kind.Player);
        Assert.Contains(Map.Popup.Places.Places, p => p.Kind == WorldMapPlaces.Kind.Ridge);
        Assert.Contains(Map.Popup.Places.Places, p => p.Kind == WorldMapPlaces.Kind.Barrier);

        switch (close)
        {
            case "M": Press(Key.M); break;
            case "Esc": Press(Key.Escape); break;
            case "back":
                _game.Runtime.Input.FeedGamepadButton(GamepadButton.Select, true);
                _game.Step();
                _game.Runtime.Input.FeedGamepadButton(GamepadButton.Select, false);
                _game.Step();
                break;
        }
        Assert.False(Map.IsOpen);
        Assert.False(Paused);
    }

    [Fact]
    public void M_does_not_open_the_map_over_the_pause_menu()
    {
        _game.Step(5);
        Press(Key.Escape);
        Press(Key.M);
        Assert.False(Map.IsOpen);
    }

    [Fact]
    public void Money_and_steps_are_counted_and_the_end_screen_shows_them_when_asked()
    {
        _game.Step(5);
        var stats = _game.Manager.dataManager.playStatsData.Value;
        float before = stats.playSeconds;
        _game.Manager.AddMoney(40);
        Assert.True(_game.Manager.RemoveMoney(15));
        Assert.False(_game.Manager.RemoveMoney(1000));
        _game.Manager.Progress();
        _game.Step(60);
        Assert.Equal(40, stats.moneyEarned);
        Assert.Equal(15, stats.moneySpent);
        Assert.Equal(new[] { 1 }, stats.stepNumbers);
        Assert.InRange(stats.playSeconds - before, 0.9f, 1.2f);

        // Not complete: the pause menu keeps its results button hidden.
        Press(Key.Escape);
        Assert.False(_game.Runtime.FindByName("Results", includeInactive: true)!.ActiveSelf);
        Press(Key.Escape);

        End.Show();
        _game.Step();
        Assert.True(End.IsOpen);
        Assert.True(Paused);
        Assert.Contains(_game.Runtime.FindObjectsOfType<Text>(), t => t.text == "Money earned");
        Press(Key.Escape);
        Assert.False(End.IsOpen);
        Assert.False(Paused);
    }
}
