namespace Stackyard.Game.Tests.Support;

/// <summary>Tests that measure wall time run alone, not beside the tests that share the machine in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TimedCollection
{
    public const string Name = "Timed";
}
