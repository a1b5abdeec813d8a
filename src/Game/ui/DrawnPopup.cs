using Stackyard.Engine.Core;

namespace Stackyard.Game.Ui;

/// <summary>
/// A popup whose content is drawn from the game's data each time it opens (the map of the world, the end
/// screen), and drawn again when the window changes size while it is open. Its <see cref="Engine.Ui.Popup"/>
/// holds the game while it shows; Esc presses its close button.
/// </summary>
public abstract class DrawnPopup : Component
{
    int _laidOutWidth, _laidOutHeight;

    public bool IsOpen => SceneObject.ActiveSelf && !IsDestroyed;

    protected override void Update()
    {
        var screen = SceneObject.Runtime.Screen;
        if (screen.Width != _laidOutWidth || screen.Height != _laidOutHeight) Draw();
    }

    public void Open()
    {
        if (IsOpen) return;
        SceneObject.SetActive(true);
        Draw();
        Log.Info(OpenedLine());
    }

    /// <summary>Bound to the close button (and pressed by Esc through the popup's close button).</summary>
    public void Close()
    {
        if (!IsOpen) return;
        SoundsManager.Play(SoundType.CLICK);
        SceneObject.SetActive(false);
        Log.Info(ClosedLine);
    }

    /// <summary>Draws the content for the window as it is now.</summary>
    public void Draw()
    {
        var screen = SceneObject.Runtime.Screen;
        _laidOutWidth = screen.Width;
        _laidOutHeight = screen.Height;
        Layout();
    }

    /// <summary>Reads what it shows and lays it out for the window's size.</summary>
    protected abstract void Layout();

    /// <summary>The log line of an opening, read after the content is drawn.</summary>
    protected abstract string OpenedLine();

    protected abstract string ClosedLine { get; }
}
