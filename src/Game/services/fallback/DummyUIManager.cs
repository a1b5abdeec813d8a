using Stackyard.Engine.Core;
using Tarn.Common.Interfaces;

// The handlers of its events are kept but never raised (a fallback never becomes ready).
#pragma warning disable CS0067
/// <summary>Stands in for the UI manager when the build has none.</summary>
public sealed class DummyUIManager : IUIManager
{
    public event ManagerInitialization? Initialized;

    public void Initialize() => Log.Info("Dummy UI Manager initialized.");

    public bool IsInitalized() => false;

    public void LevelEnd() => Log.Info("Dummy UI");

    public void Dispose() { }
}
#pragma warning restore CS0067
