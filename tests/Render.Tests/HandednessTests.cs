using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Raylib;

namespace Stackyard.Render.Tests;

/// <summary>The single conversion from the engine's left-handed space to raylib's right-handed one.</summary>
public sealed class HandednessTests
{
    public static TheoryData<Vector3, Vector3, Vector3> Placements => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(1, 1, 1) },
        { new Vector3(3, -2, 5), new Vector3(0, 90, 0), new Vector3(1, 2, 3) },
        { new Vector3(-1, 4, -7), new Vector3(30, 45, 60), new Vector3(0.5f, 1, 2) },
        { new Vector3(10, 0, 1), new Vector3(-80, 170, 5), new Vector3(2, 2, 2) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void APlacedShapeLandsOnTheMirroredPoints(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(euler)) * Matrix4x4.CreateTranslation(position);
        var rl = Handedness.ToRaylib(world);
        // raylib matrices hold column vectors: transpose back to apply with System.Numerics.
        var rlApply = Matrix4x4.Transpose(rl);
        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.5f, -0.5f, 0.5f) })
        {
            var expected = Handedness.ToRaylib(Vector3.Transform(local, world));
            // Our shapes are symmetric in z, so the mirrored local point is a point of the same shape.
            var actual = Vector3.Transform(Handedness.ToRaylib(local), rlApply);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{local}: expected {expected}, got {actual}");
        }
        Assert.True(rlApply.GetDeterminant() * world.GetDeterminant() > 0, "the conversion flipped the winding");
    }

    [Fact]
    public void EngineForwardIsRaylibMinusZ()
    {
        Assert.Equal(new Vector3(0, 0, -1), Handedness.ToRaylib(Vector3.UnitZ));
        Assert.Equal(new Vector3(1, 0, 0), Handedness.ToRaylib(Vector3.UnitX));
    }
}
