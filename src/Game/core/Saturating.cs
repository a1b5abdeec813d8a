namespace Stackyard.Game.Core;

/// <summary>Sums that stop at the largest (or smallest) int instead of wrapping round to the other sign.</summary>
public static class Saturating
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
