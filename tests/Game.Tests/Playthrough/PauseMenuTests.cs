/*
 * Each test starts a game on its own empty folder and drives it through the runtime's input, UI
 * clicks and pause call, stepping frames so the game can react. The results are read from the
 * menu's open state, the current settings popup and the time scale, which is 0 while the game is
 * held and 1 while it runs. One test also reads the saved file back from disk.
 */
using Stackyard.Engine.Input;
using Stackyard.Engine.Ui;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Playthrough;

/// <summary>The desktop's pause menu on the real game scene, driven by keys, the gamepad and the window's focus.</summary>
public sealed class PauseMenuTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-pause-");
    readonly PlaythroughGame _game;

    public PauseMenuTests() { _game = new PlaythroughGame(_dir.FullName); }

    public void Dispose()
    {
        // The game goes first, since it keeps its prefs.json in the folder deleted next.
        _game.Dispose();
        _dir.Delete(recursive: true);
    }

    PauseMenu Menu => _game.Runtime.FindObjectOfType<PauseMenu>()!;
    float TimeScale => _game.Runtime.Time.TimeScale;

    /// <summary>
    /// The frame between down and up lets the game see the key held; the one after the release lets
    /// a second press of the same key count as new.
    /// </summary>
    void Press(Key key)
    {
        _game.Runtime.Input.FeedKey(key, true);
        _game.Step();
        _game.Runtime.Input.FeedKey(key, false);
        _game.Step();
    }

    void Pad(GamepadButton button)
    {
        _game.Runtime.Input.FeedGamepadButton(button, true);
        _game.Step();
        _game.Runtime.Input.FeedGamepadButton(button, false);
        _game.Step();
    }

    [Fact]
    public void EscOrStartOpensTheMenuAndTheSameKeysResumeTheGame()
    {
        Press(Key.Escape);
        Assert.True(Menu.IsOpen);
        Assert.Equal(0f, TimeScale);
        Assert.Equal("Resume", _game.Runtime.Ui.FocusedButton?.Name);

        // The key that opened the menu now acts as its back action.
        Press(Key.Escape);
        Assert.False(Menu.IsOpen);
        Assert.Equal(1f, TimeScale);

        Pad(GamepadButton.Start);
        Assert.True(Menu.IsOpen);
        Pad(GamepadButton.South);   // the focused Resume
        Assert.False(Menu.IsOpen);
        Assert.Equal(1f, TimeScale);
    }

    [Fact]
    public void SettingsFromTheMenuGiveWayOnePopupAtATimeAndGiveTheMenuBackWhenClosed()
    {
        Press(Key.Escape);
        Assert.True(_game.Runtime.Ui.Click(FindButton("Settings")));

        Assert.False(Menu.IsOpen);
        Assert.NotNull(SettingsPopup.Current);
        Press(Key.Escape);   // the back action closes the settings
        // The settings panel takes more than the frame of the key press to close, so it gets 30
        // frames before the check.
        _game.Step(30);
        Assert.Null(SettingsPopup.Current);
        Assert.True(Menu.IsOpen);
        Assert.Equal(0f, TimeScale);

        Press(Key.Escape);   // and the menu's own back action resumes
        Assert.False(Menu.IsOpen);
        Assert.Equal(1f, TimeScale);
    }

    [Fact]
    public void SettingsFromTheGearCloseIntoTheGame()
    {
        // Here the menu was never open, so closing the settings must lead straight back to the
        // running game, not to the menu.
        Assert.True(_game.Runtime.Ui.Click(_game.Runtime.FindObjectOfType<SettingsButtonUI>()!.GetComponent<Button>()!));
        Press(Key.Escape);
        _game.Step(30);
        Assert.Null(SettingsPopup.Current);
        Assert.False(Menu.IsOpen);
        Assert.Equal(1f, TimeScale);
    }

    [Fact]
    public void LosingFocusPausesAndSavesGettingItBackResumes()
    {
        _game.Manager.AddMoney(7);
        _game.Runtime.Pause(true);
        _game.Step();
        Assert.True(Menu.IsOpen);
        Assert.Equal(0f, TimeScale);
        // The resource_data value is itself JSON text inside a JSON string, so the file is parsed
        // first; in the raw file the inner quotes are escaped and the search would miss.
        using (var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir.FullName, "prefs.json"))))
            Assert.Contains("\"money\":7", saved.RootElement.GetProperty("string").GetProperty("resource_data").GetString());

        _game.Runtime.Pause(false);
        _game.Step();
        Assert.False(Menu.IsOpen);
        Assert.Equal(1f, TimeScale);
    }

    [Fact]
    public void QuitAsksTheAppToEnd()
    {
        Press(Key.Escape);
        Assert.True(_game.Runtime.Ui.Click(FindButton("Quit")));
        Assert.True(_game.Runtime.App.QuitRequested);
    }

    /// <summary>
    /// The search is limited to buttons below PauseMenu, so one of the same name elsewhere in the
    /// scene cannot be picked. Single throws unless exactly one matches.
    /// </summary>
    Button FindButton(string name) =>
        _game.Runtime.FindObjectsOfType<Button>().Single(b => b.Name == name && b.Transform.IsChildOf(_game.Runtime.FindByName("PauseMenu", includeInactive: true)!.Transform));
}
