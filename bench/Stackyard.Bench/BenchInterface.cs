using System.Numerics;
using Stackyard.App;
using Stackyard.Engine.Core;

namespace Stackyard.Bench;

/// <summary>The interface of the render bench: the demo's screen interface, health bars over units, price tags over buildings.</summary>
internal static class BenchInterface
{
    public static void Build(Runtime rt, int units, int buildings)
    {
        DemoUi.BuildScreen(rt);
        for (int i = 0; i < units; i += 5)
        {
            var unit = rt.FindByName($"Unit{i}");
            if (unit != null) DemoUi.HealthBar(rt, unit.Transform, 0.3f + (i % 7) * 0.1f);
        }
        for (int i = 0; i < buildings; i += 6)
        {
            var b = rt.FindByName($"Building{i}");
            if (b != null) DemoUi.PriceTag(rt, b.Transform.Position + new Vector3(0, 4.5f, 0), (10 + i).ToString(), 0.5f);
        }
    }
}
