/*
 * Initializes the statistics service and finalizes in the same call; InitStep does not check
 * consent itself, so that order rests on the dependency declared in ModuleDependencies.
 */
using Tarn.Local;
using Tarn.Common.Initialization;
using Tarn.Common.Interfaces;

namespace Tarn.Startup;

/// <summary>Starts the game-analytics service once consent has finished.</summary>
public sealed class StatsInitializer : BaseInitializer
{
    public override TarnModuleKey ModuleKey => TarnModuleKey.StatsWrapper;
    public override TarnModuleKey[] ModuleDependencies => new[] { TarnModuleKey.ConsentInitializer };

    protected override void InitStep()
    {
        LocalServices.Current.Stats.Initialize();
        FinalizeInit();
    }
}
