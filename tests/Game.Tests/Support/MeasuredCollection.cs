namespace Stackyard.Game.Tests.Support;

/// <summary>
/// Tests that compare wall-clock times run alone, after the parallel ones, so other tests' load does not
/// stretch what they measure.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredCollection
{
    public const string Name = "Measured";
}
