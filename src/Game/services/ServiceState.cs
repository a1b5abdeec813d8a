using System.Runtime.CompilerServices;
using Stackyard.Engine.Core;
using Tarn.Local;

namespace Tarn.Core;

/// <summary>
/// Everything the service layer keeps for one runtime: the one core, the fallback managers handed out while
/// there is none, and the local stand-ins of the outside services. Two runtimes (two tests side by side)
/// never share any of it.
/// </summary>
internal sealed class ServiceState
{
    static readonly ConditionalWeakTable<Runtime, ServiceState> States = new();

    readonly Runtime _runtime;
    LocalServices? _local;

    ServiceState(Runtime runtime) { _runtime = runtime; }

    public static ServiceState Current => States.GetValue(Runtime.Current, static r => new ServiceState(r));

    public TarnCore? Core;
    public TarnCore.StandaloneManagers? Standalone;
    public LocalServices Local => _local ??= new LocalServices(_runtime);

    /// <summary>Forgets the runtime's service state (tests that reuse a runtime).</summary>
    public static void Reset(Runtime? runtime)
    {
        if (runtime != null) States.Remove(runtime);
    }
}
