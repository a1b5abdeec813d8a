// Headless performance runs. Each mode prints its figure as the last line.
//   dotnet run -c Release --project bench/Stackyard.Bench -- <engine|physics|nav|render [fight|map]|game|pool|combat|soak|start|map|memory>
using Stackyard.Bench;

var mode = args.Length > 0 ? args[0] : "";
var rest = args.Skip(1).ToArray();
return mode switch
{
    "engine" => EngineBench.Run(rest),
    "physics" => PhysicsBench.Run(rest),
    "nav" => NavBench.Run(rest),
    "render" => RenderBench.Run(rest),
    "game" => GameBench.Run(rest),
    "pool" => PoolBench.Run(rest),
    "combat" => CombatBench.Run(rest),
    "soak" => SoakBench.Run(rest),
    "start" => StartBench.Run(rest),
    "map" => MapBench.Run(rest),
    "memory" => MemoryBench.Run(rest),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Stackyard.Bench <engine|physics|nav|render|game|pool|combat|soak|start|map|memory>");
    return 2;
}
