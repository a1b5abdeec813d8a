/*
 * Carries three integers compared by value, which the item stack uses both as its grid dimensions
 * and as cell addresses.
 */
namespace Stackyard.Game.Resources;

/// <summary>Whole-number size or cell address of a stack grid (x, y, z).</summary>
public struct Int3 : IEquatable<Int3>
{
    public int x;
    public int y;
    public int z;

    public Int3(int x, int y, int z) { this.x = x; this.y = y; this.z = z; }

    /// <summary>
    /// SetupInventory allocates this many cells: (2, 3, 4) gives 24, and a zero on one axis makes
    /// the whole product zero.
    /// </summary>
    public readonly int Volume => x * y * z;

    public readonly bool Equals(Int3 other) => x == other.x && y == other.y && z == other.z;
    public override readonly bool Equals(object? obj) => obj is Int3 o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public static bool operator ==(Int3 a, Int3 b) => a.Equals(b);
    public static bool operator !=(Int3 a, Int3 b) => !a.Equals(b);
    public override readonly string ToString() => $"({x}, {y}, {z})";
}
