namespace Stackyard.Engine.Replays;

/// <summary>A replay file that does not read: <see cref="Offset"/> is the byte where the broken part starts.</summary>
public sealed class ReplayDamagedException : Exception
{
    public ReplayDamagedException(long offset, string problem) : base($"damaged at byte {offset}: {problem}")
    {
        Offset = offset;
        Problem = problem;
    }

    public long Offset { get; }
    public string Problem { get; }
}
