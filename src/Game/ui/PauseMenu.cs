using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Input;
using Stackyard.Engine.Ui;

namespace Stackyard.Game.Ui;

/// <summary>
/// The desktop pause menu: Esc or the gamepad's start button opens it when no other popup is open; it offers
/// resume, settings and quit. The window losing focus opens it too (the app's pause path saves), and regaining
/// focus closes it again if that is what opened it. The menu's own <see cref="Popup"/> holds the game still.
/// </summary>
public sealed class PauseMenu : Component
{
    [Serialized] SceneObject? menu;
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
        var input = SceneObject.Runtime.Input;
        var ui = SceneObject.Runtime.Ui;
        bool start = input.GetGamepadButtonDown(GamepadButton.Start);
        if (IsOpen)
        {
            if (start) Resume();
            return;
        }
        if (ui.BackConsumedThisFrame || ui.OpenPopup != null) return;
        if (start || input.GetKeyDown(Key.Escape)) Open();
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

    /// <summary>Bound to the settings button: one popup at a time, so the menu gives way to the settings.</summary>
    public void OpenSettings()
    {
        Resume();
        SettingsPopup.show();
    }

    /// <summary>Bound to the quit button: the app's quit path saves everything.</summary>
    public void Quit()
    {
        SoundsManager.Play(SoundType.CLICK);
        Log.Info("[UI] Quit from the pause menu.");
        Application.Quit();
    }
}
