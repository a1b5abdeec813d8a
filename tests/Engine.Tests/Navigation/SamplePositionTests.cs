using System.Numerics;
using Stackyard.Engine.Navigation;

namespace Stackyard.Engine.Tests.Navigation;

public sealed class SamplePositionTests : IDisposable
{
    readonly NavigationFixture _f = new();

    public SamplePositionTests()
    {
        _f.Ground(new Vector3(0, 0.5f, 0), 20f, 20f);
        _f.Wall(5f, 5f, 2f, 2f);
    }

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(1f, 0.5f, 2f, 10f, true, 1f, 0.5f, 2f)]     // on the ground: same spot
    [InlineData(1f, 3f, 2f, 10f, true, 1f, 0.5f, 2f)]       // above the ground: dropped onto it
    [InlineData(15f, 0.5f, 0f, 10f, true, 10f, 0.5f, 0f)]   // off the edge: onto the edge
    [InlineData(15f, 0.5f, 0f, 4f, false, 15f, 0.5f, 0f)]   // off the edge beyond the radius
    [InlineData(5f, 0.5f, 3.6f, 10f, true, 5f, 0.5f, 3.5f)]   // beside an obstacle's clearance: pushed out of it
    public void The_nearest_walkable_point_within_the_radius(float x, float y, float z, float radius, bool found, float ex, float ey, float ez)
    {
        Assert.Equal(found, _f.World.TrySamplePosition(new Vector3(x, y, z), radius, out var p));
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), p) < 1e-2f, $"got {p}");
    }

    [Fact]
    public void The_centre_of_an_obstacle_maps_to_its_clearance_edge()
    {
        Assert.True(_f.World.TrySamplePosition(new Vector3(5f, 0.5f, 5f), 5f, out var p));
        Assert.True(_f.World.IsWalkable(p));
        float d = MathF.Max(MathF.Abs(p.X - 5f), MathF.Abs(p.Z - 5f));
        Assert.InRange(d, 1.5f, 2.01f);
    }
}
