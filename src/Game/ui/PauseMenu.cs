using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Input;
using Stackyard.Engine.Ui;

namespace Stackyard.Game.Ui;

/// <summary>
/// The desktop pause menu: the pause action (Esc and the gamepad's start button unless the player chose others) opens it when nothing else is on screen (no popup,
/// no ad, nothing else holding the game); it offers resume, settings and quit. The window losing focus opens it
/// too when no popup is open (the app's pause path saves and holds the game on its own), and regaining focus
/// closes it again if that is what opened it. The menu's own <see cref="Popup"/> holds the game while it shows.
/// </summary>
public sealed class PauseMenu : Component
{
    [Serialized] SceneObject? menu;
    /// <summary>The end of the map in numbers, and the menu's button that opens it again once the map is complete (scene data).</summary>
    public EndScreen? results;
    public SceneObject? resultsButton;
    bool _openedByFocus;

    public bool IsOpen => menu != null && !menu.IsDestroyed && menu.ActiveSelf;
    /// <summary>The menu's popup, hidden until opened (scene data).</summary>
    public SceneObject? Menu { get => menu; set => menu = value; }

    protected override void OnStart()
    {
        if (menu == null) Log.Error($"PauseMenu '{Name}': no menu is set; Esc does nothing.");
        else if (menu.ActiveSelf) menu.SetActive(false);
    }

    protected override void Update()
    {
        var runtime = SceneObject.Runtime;
        var ui = runtime.Ui;
        if (ui.CapturingKeys || ui.BackConsumedThisFrame) return;
        bool pause = runtime.Input.GetActionDown(InputAction.Pause);
        if (IsOpen)
        {
            // Only the menu on top: the pause action does not reach through an ad over it.
            if (pause && ui.OpenPopup?.SceneObject == menu) Resume();
            return;
        }
        if (ui.OpenPopup != null || runtime.Time.Pause.IsPaused) return;
        if (pause) Open();
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused)
        {
            if (IsOpen || SceneObject.Runtime.Ui.OpenPopup != null) return;
            Open();
            _openedByFocus = true;
        }
        else if (_openedByFocus)
        {
            Resume();
        }
    }

    public void Open()
    {
        if (menu == null || menu.IsDestroyed || IsOpen) return;
        _openedByFocus = false;
        resultsButton?.SetActive(results != null && results.Available);
        menu.SetActive(true);
        Log.Info("[UI] Pause menu opened.");
    }

    /// <summary>Bound to the resume button (and pressed by Esc through the menu's close button).</summary>
    public void Resume()
    {
        _openedByFocus = false;
        if (!IsOpen) return;
        SoundsManager.Play(SoundType.CLICK);
        menu!.SetActive(false);
        Log.Info("[UI] Pause menu closed.");
    }

    /// <summary>
    /// Bound to the settings button: one popup at a time, so the menu gives way to the settings, and comes
    /// back when they close.
    /// </summary>
    public void OpenSettings()
    {
        Resume();
        var settings = SettingsPopup.show();
        if (settings != null) settings.returnTo = this;
    }

    /// <summary>Bound to the results button: the menu gives way to the end of the map in numbers.</summary>
    public void OpenResults()
    {
        Resume();
        results?.Show();
    }

    /// <summary>Bound to the quit button: the app's quit path saves everything.</summary>
    public void Quit()
    {
        SoundsManager.Play(SoundType.CLICK);
        Log.Info("[UI] Quit from the pause menu.");
        Application.Quit();
    }
}
