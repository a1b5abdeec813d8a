using Tarn.Common.Initialization;
using Tarn.Common.Interfaces;

namespace Stackyard.Game.Tests.Services;

/// <summary>A module of any key and dependencies, finalizing inside its start or when the test says so.</summary>
public sealed class ServiceTestModule : BaseInitializer
{
    public TarnModuleKey key;
    public List<TarnModuleKey> dependencies = new();
    public bool finalizeAtOnce = true;

    public override TarnModuleKey ModuleKey => key;
    public override TarnModuleKey[] ModuleDependencies => dependencies.ToArray();

    protected override void InitStep()
    {
        if (finalizeAtOnce) FinalizeInit();
    }

    public void Finish() => FinalizeInit();
}
