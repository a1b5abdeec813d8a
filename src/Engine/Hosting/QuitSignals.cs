using System.Runtime.InteropServices;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Hosting;

/// <summary>
/// Turns SIGINT, SIGTERM and SIGHUP into the game's own quit: the frame loop ends after the current frame and
/// takes the quit path, so everything is saved. A second signal while that quit is under way ends the process
/// at once, as usual.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = new();

    public QuitSignals(Runtime runtime)
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (runtime.App.QuitRequested) return;
                    context.Cancel = true;
                    Log.Info($"Got {context.Signal}; saving and quitting.");
                    runtime.App.QuitRequested = true;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
