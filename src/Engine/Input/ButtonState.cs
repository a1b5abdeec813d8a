namespace Stackyard.Engine.Input;

/// <summary>
/// One on/off input turned into frame states. A press and a release fed between the same two frames both
/// show in that frame, so a quick click is never lost.
/// </summary>
internal struct ButtonState
{
    bool _fedDown;
    bool _fedPress;
    bool _fedRelease;

    public bool Held;
    public bool Pressed;
    public bool Released;

    public void Feed(bool down)
    {
        if (down == _fedDown) return;
        _fedDown = down;
        if (down) _fedPress = true;
        else _fedRelease = true;
    }

    public void BeginFrame()
    {
        Pressed = _fedPress;
        Released = _fedRelease;
        Held = _fedDown;
        _fedPress = false;
        _fedRelease = false;
    }

    public void Reset()
    {
        if (_fedDown) _fedRelease = true;
        _fedDown = false;
    }
}
