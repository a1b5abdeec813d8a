using Stackyard.Engine.Core;
using Tarn.Common.Interfaces;

namespace Tarn.Common.Initialization;

/// <summary>
/// A service module: it names itself with a key, lists the keys it waits for, does its work in
/// <see cref="InitStep"/> and reports completion with <see cref="FinalizeInit"/>, at once or later.
/// </summary>
public abstract class BaseInitializer : Component
{
    public enum InitStatus
    {
        NotStarted = 0,
        Pending = 1,
        Finished = 2,
    }

    public event ModuleInitialization? ModuleInitialized;

    public InitStatus Status { get; private set; } = InitStatus.NotStarted;

    public abstract TarnModuleKey ModuleKey { get; }

    /// <summary>A fresh array on each read; empty for none.</summary>
    public abstract TarnModuleKey[] ModuleDependencies { get; }

    public bool Finalized => Status == InitStatus.Finished;

    /// <summary>Starts the module once; later calls return false and do nothing.</summary>
    public bool StartInit()
    {
        if (Status != InitStatus.NotStarted) return false;
        Status = InitStatus.Pending;
        InitStep();
        return true;
    }

    protected abstract void InitStep();

    protected void FinalizeInit()
    {
        Status = InitStatus.Finished;
        ModuleInitialized?.Invoke(this);
    }
}
