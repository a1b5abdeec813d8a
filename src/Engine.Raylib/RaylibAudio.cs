using Stackyard.Engine.Core;
using RL = Raylib_cs.Raylib;

namespace Stackyard.Engine.Raylib;

/// <summary>The engine's sound through raylib's audio device; silent (said once in the log) without one.</summary>
internal sealed class RaylibAudio : IDisposable
{
    public bool IsReady { get; private set; }

    public void Open(Runtime runtime)
    {
        RL.InitAudioDevice();
        IsReady = RL.IsAudioDeviceReady();
        if (!IsReady) Log.Info("Audio: no audio device; the game runs silent.");
    }

    public void Update(Runtime runtime) { }

    public void Dispose()
    {
        if (IsReady) RL.CloseAudioDevice();
        IsReady = false;
    }
}
